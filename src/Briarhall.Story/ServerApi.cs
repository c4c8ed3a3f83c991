namespace Briarhall.Story;

/// <summary>The server's scripts under the API base URL, as the game asks for them and the server maps them.</summary>
public static class ServerScripts
{
    public const string GetConfig = "get_config.php";
    public const string GetScript = "get_script.php";

    /// <summary>The admin test script, and also the blocked and admin lists, the notices and the news.</summary>
    public const string GetScriptTest = "get_script_test.php";
    public const string GetPreview = "get_preview.php";
    public const string GetUser = "getuser.php";
    public const string Signup = "signup.php";
    public const string UpdateCoin = "update_coin.php";
    public const string SetProceed = "set_proceed.php";
    public const string UpdateProceed = "update_proceed.php";
    public const string GetMymaid = "get_mymaid.php";
}

/// <summary>
/// The "mode" values each script answers, by script. The Japanese edition's forms end in "_jp"; a
/// script's plain call has the empty mode.
/// </summary>
public static class ServerModes
{
    // get_script.php
    public const string ScriptJp = "get_jp";

    // get_script_test.php
    public const string BlockedList = "blackuser";
    public const string AdminList = "testuid";
    public const string Notice = "getNotice";
    public const string NoticeIos = "getNotice_ios";
    public const string NoticeJp = "getNotice_jp";
    public const string News = "getNews";

    // get_preview.php
    public const string PreviewJp = "jp";

    // getuser.php
    public const string UpdateVersion = "updateVersion";
    public const string CoinInfo = "getCoinInfo";
    public const string ChangeName = "changeName";
    public const string SetToken = "setToken";
    public const string OpenStory = "getOpenStory";
    public const string OpenStoryJp = "getOpenStory_jp";

    /// <summary>Every episode the player has opened in the language, with its title: the home screen's episodes list.</summary>
    public const string OpenStoryList = "getOpenStoryList";
    public const string OpenStoryListJp = "getOpenStoryList_jp";
    public const string Gallery = "getGallery";
    public const string GalleryPreview = "getGallery_preview";

    /// <summary>A one-time code that carries the account to another device (POST uid, service); answers the code.</summary>
    public const string MakeTransferCode = "makeTransferCode";

    /// <summary>This device takes over the account of the code (POST uid, service, code); answers the user document.</summary>
    public const string UseTransferCode = "useTransferCode";

    // set_proceed.php
    public const string SeenIllustration = "setGallery";
    public const string SeenPreview = "setGallery_preview";
    public const string SlotProbe = "slotIndexCheck";
    public const string SlotProbeJp = "slotIndexCheck_jp";
    public const string Insert = "insert";
    public const string InsertJp = "insert_jp";
    public const string SlotList = "countCheck";
    public const string SlotListJp = "countCheck_jp";
    public const string SlotCount = "userSlotCheck";
    public const string StoryInfo = "getStoryInfo";
    public const string StoryInfoJp = "getStoryInfo_jp";

    // update_proceed.php
    public const string Update = "update";
    public const string UpdateJp = "update_jp";

    // update_coin.php
    public const string ConsumeCoin = "consume_coin";
    public const string OpenEpisode = "set_userOpenStory";
    public const string OpenEpisodeJp = "set_userOpenStory_jp";
    public const string BuySlot = "set_slot";
    public const string FreeCoinsClaimed = "check_app_installed";
    public const string FreeCoins = "free_app_install";

    // get_mymaid.php
    public const string Catalogue = "get_info";
    public const string CatalogueTest = "get_info_test";
    public const string Owned = "get_mymaid";
    public const string Buy = "set_mymaid";
}

/// <summary>The status words of the server's answers, compared by the game after trimming.</summary>
public static class ServerWords
{
    public const string Fail = "fail";
    public const string Ok = "ok";
    public const string True = "true";
    public const string False = "false";

    /// <summary>No saved story (slot list, slot read) and no gallery picture.</summary>
    public const string NoData = "noData";

    /// <summary>No news.</summary>
    public const string NoNews = "없다";

    /// <summary>The account of this id went to another device with a transfer code.</summary>
    public const string Moved = "moved";

    /// <summary>Too many wrong transfer codes from this device or address lately.</summary>
    public const string TooMany = "tooMany";
}

namespace Briarhall.Story;

/// <summary>
/// The interface pictures by name, each spelt once: the content builder paints them into the app's
/// "ui/" resources and the layouts ask for them. An artist's picture dropped in the content folder under
/// one of these names replaces the painted one, so a name never changes lightly.
/// </summary>
public static class SkinNames
{
    // Stretched by their borders.
    public const string Panel = "panel";
    public const string PanelDark = "panel_dark";
    public const string Popup = "popup";
    public const string Button = "button";
    public const string ButtonPrimary = "button_primary";
    public const string ButtonSmall = "button_small";
    public const string SlotFrame = "slot_frame";
    public const string TextBox = "textbox";
    public const string NamePlate = "nameplate";
    public const string Choice = "choice";
    public const string SliderBar = "slider_bar";
    public const string SliderFill = "slider_fill";
    public const string Input = "input";
    public const string ProgressBar = "progress_bar";
    public const string ProgressFill = "progress_fill";
    public const string PlaceCaption = "place_caption";

    public const string TabOn = "tab_on";
    public const string TabOff = "tab_off";
    public const string Lock = "lock";
    public const string SlotEmpty = "slot_empty";
    public const string AutoOn = "auto_on";
    public const string AutoOff = "auto_off";
    public const string NextMarker = "next_marker";
    public const string Coin = "coin";
    public const string Menu = "menu";
    public const string Close = "close";
    public const string Spinner = "spinner";
    public const string CheckOn = "check_on";
    public const string CheckOff = "check_off";
    public const string SliderKnob = "slider_knob";
    public const string Fade = "fade";

    /// <summary>The title with its subtitle; its Japanese form is <see cref="LogoJp"/>.</summary>
    public const string Logo = "logo";
    public const string LogoJp = "logo_jp";

    public const string HomeBackground = "home_bg";
    public const string BootBackground = "boot_bg";

    /// <summary>The character room's own background, the one every player has.</summary>
    public const string RoomBackground = "b_0";

    public const string IconNews = "icon_news";
    public const string IconSettings = "icon_settings";
    public const string IconGallery = "icon_gallery";
    public const string IconShop = "icon_shop";
    public const string IconWardrobe = "icon_wardrobe";
    public const string IconStory = "icon_story";
    public const string IconContinue = "icon_continue";
    public const string IconEpisodes = "icon_episodes";
    public const string LangKo = "lang_ko";
    public const string LangJp = "lang_jp";
}

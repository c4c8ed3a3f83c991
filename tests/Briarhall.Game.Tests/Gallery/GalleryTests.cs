/*
 * Runs the gallery scene against a scripted server that supplies the name lists, the pictures and
 * the banner's description. A test scripts its answers first, then calls OpenGallery, waits with
 * RunUntil for the state it needs, and compares the manager's ImageList with the sprites in the
 * slots, the viewer and the requests the server recorded. ImageList and the slots share their
 * index: entry i belongs to Frame i and Slot i, and an entry is null until its picture has loaded.
 * The banner tests follow the ad from its JSON to the log lines, the opened link and its removal
 * with the scene.
 */
using System.Text.Json;
using Briarhall.Game.Gallery;
using Briarhall.Game.Home;
using Briarhall.Game.Startup;
using Briarhall.Game.Tests.Harness;
using Briarhall.Game.Tests.Home;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Gallery;

/// <summary>The gallery scene and its banner on a scripted server and asset host.</summary>
public sealed partial class GalleryTests : HomeFixture
{
    /// <summary>
    /// Path prefixes of the two tabs' lists; they end in a slash so that "Frame0/Slot0" can be
    /// appended directly.
    /// </summary>
    private const string Pre = "Canvas/pre_scroll/";
    private const string Hq = "Canvas/hq_scroll/";

    /// <summary>
    /// Found anew on each use, so it follows the scene that is loaded; it needs the gallery to be
    /// open.
    /// </summary>
    private GalleryManager Gallery => Game.Find("Canvas/GalleryManager").RequireComponent<GalleryManager>();

    /// <summary>
    /// Names("p0", "p1") gives {"data":["p0","p1"]}, the form in which the server lists pictures.
    /// </summary>
    private static string Names(params string[] names) => JsonSerializer.Serialize(new { data = names });

    /// <summary>
    /// Scripts both halves of the ad, the description and the picture it names. The link can be
    /// replaced to test one that must be refused.
    /// </summary>
    private void ServeBanner(string link = "https://plumgate.example/briarhall")
    {
        Server.On("bottom.json", JsonSerializer.Serialize(new { picture = "house_bottom.png", link }));
        Server.OnBytes("house_bottom.png", BootScript.Png(320, 50, 200, 80, 120));
    }

    /// <summary>
    /// The asset address has to be set before the scene loads, since the scene starts fetching from
    /// it. Settling waits for open requests, so a test that holds an answer back must load the
    /// scene by hand instead.
    /// </summary>
    private void OpenGallery()
    {
        InitManager.assetUrl = Server.BaseUrl + "/a/";
        Game.Load("Gallery");
        Game.Step();
        Game.Settle();
        Game.Step();
    }

    private Platform.Assets.Sprite? SlotPicture(string list, int i) => Game.Find(list + "Frame" + i + "/Slot" + i).RequireComponent<Image>().Sprite;

    /// <summary>
    /// False both when the banner object does not exist and when it exists but is hidden.
    /// </summary>
    private bool BannerShown => Game.TryFind("BannerView")?.ActiveInHierarchy ?? false;

    [Fact]
    public void No_previews_at_opening_show_six_placeholders_and_no_slot_opens_the_viewer()
    {
        // The spaces and the line break are deliberate input: the answer must count as "no data"
        // in spite of them.
        Server.On("getuser.php?getGallery_preview", " noData\n");
        OpenGallery();
        Game.RunUntil(() => !Game.IsShown("Canvas/loading"), what: "loading hidden");

        Assert.True(Game.IsShown("Canvas/pre_scroll"));
        Assert.False(Game.IsShown("Canvas/hq_scroll"));
        Assert.Empty(Gallery.ImageList);
        // Compared by reference, so the slots must hold the placeholder itself and not a picture
        // that looks like it.
        Assert.All(Enumerable.Range(0, 6), i => Assert.Same(Gallery.Preview_default, SlotPicture(Pre, i)));
        Game.Click(Pre + "Frame2/Slot2");
        Assert.False(Game.IsShown("Canvas/OriginImage_pre"));
        Assert.True(Game.IsShown("Canvas/Tab"));
    }

    [Fact]
    public void Pictures_are_fetched_one_after_another_and_a_slot_beyond_the_list_does_nothing()
    {
        ServeBanner();
        // Holds back the answer for p0 until SetResult, which makes the order of the requests
        // visible.
        var first = new TaskCompletionSource();
        Server.On("getuser.php?getGallery_preview", Names("p0", "p1", "p2"));
        Server.On("p0.png", _ => new ScriptedAnswer { Bytes = BootScript.Png(4, 4, 255, 0, 0), Gate = first.Task });
        Server.OnBytes("p1.png", BootScript.Png(4, 4, 0, 255, 0));
        Server.OnBytes("p2.png", BootScript.Png(4, 4, 0, 0, 255));
        InitManager.assetUrl = Server.BaseUrl + "/a/";
        Game.Load("Gallery");
        // The usual waits would not end while p0 is held, so this one pumps frames until the
        // request has arrived.
        Game.RunUntilWhileHeld(() => Server.RequestsTo("p0.png").Length == 1, "first picture asked");

        // The second picture waits for the first.
        Game.Step(10);
        Assert.Empty(Server.RequestsTo("p1.png"));
        Assert.True(Game.IsShown("Canvas/loading"));
        first.SetResult();
        Game.RunUntil(() => Gallery.ImageList.All(s => s is not null), what: "three pictures");

        // The filter on "preview" leaves out the banner's own PNG, which this test serves as well.
        Assert.Equal(["/a/preview/p0.png", "/a/preview/p1.png", "/a/preview/p2.png"], Server.Requests.Where(r => r.Path.EndsWith(".png", StringComparison.Ordinal) && r.Path.Contains("preview", StringComparison.Ordinal)).Select(r => r.Path));
        Assert.Equal(Gallery.ImageList, Enumerable.Range(0, 3).Select(i => SlotPicture(Pre, i)));
        Assert.False(Game.IsShown("Canvas/loading"));
        Assert.True(BannerShown);

        // The first slot past the list as well as one further on.
        foreach (var slot in new[] { 3, 4 })
        {
            Game.Click(Pre + "Frame" + slot + "/Slot" + slot);
            Assert.False(Game.IsShown("Canvas/OriginImage_pre"));
            Assert.True(BannerShown);
        }

        Assert.Empty(Game.Host.Faults);
    }

    [Fact]
    public void Opening_a_picture_hides_the_tabs_and_the_banner_and_closing_brings_them_back()
    {
        ServeBanner();
        // The preview list is empty, so the one picture awaited below can only come from the
        // illustration tab.
        Server.On("getuser.php?getGallery_preview", "noData");
        Server.On("getuser.php?getGallery", Names("i0"));
        Server.OnBytes("i0.png", BootScript.Png(9, 16, 10, 20, 30));
        OpenGallery();
        // The banner must be up before the viewer opens; otherwise finding it hidden later would
        // prove nothing.
        Game.RunUntil(() => BannerShown, what: "banner");
        Assert.Contains("HandleAdLoaded event received_banner", Game.Log);

        Game.Click("Canvas/Tab/hq_btn");
        Game.RunUntil(() => Gallery.ImageList is [not null], what: "illustration");
        // The pressed tab takes its active sprite and the other one its inactive sprite.
        Assert.Same(Gallery.hq_active_btn, Game.Find("Canvas/Tab/hq_btn").RequireComponent<Image>().Sprite);
        Assert.Same(Gallery.pre_btn_i, Game.Find("Canvas/Tab/pre_btn").RequireComponent<Image>().Sprite);
        Assert.True(Game.IsShown("Canvas/hq_scroll"));

        Game.Click(Hq + "Frame0/Slot0");
        Assert.True(Game.IsShown("Canvas/OriginImage"));
        Assert.Same(Gallery.ImageList[0], Game.Find("Canvas/OriginImage/Picture").RequireComponent<Image>().Sprite);
        Assert.False(Game.IsShown("Canvas/Tab"));
        Assert.False(BannerShown);

        Game.Click("Canvas/OriginImage");
        Assert.False(Game.IsShown("Canvas/OriginImage"));
        Assert.True(Game.IsShown("Canvas/Tab"));
        Assert.True(BannerShown);
    }

    [Fact]
    public void A_failed_picture_keeps_its_slot_and_opens_an_empty_viewer_and_the_next_is_still_fetched()
    {
        Server.On("getuser.php?getGallery_preview", Names("gone", "p1"));
        // Answers with status 200 but with text in place of an image, so the failure lies in the
        // content and not in the request.
        Server.On("gone.png", "fail");
        Server.OnBytes("p1.png", BootScript.Png(4, 4, 0, 255, 0));
        OpenGallery();
        Game.RunUntil(() => Gallery.ImageList is [_, not null], what: "second picture");

        // The failed entry stays as null and is not removed, so p1 keeps index 1 and still matches
        // Slot1.
        Assert.Null(Gallery.ImageList[0]);
        Assert.Same(Gallery.Preview_default, SlotPicture(Pre, 0));
        Game.Click(Pre + "Frame0/Slot0");
        // The slot lies within the list, so it opens the viewer even without a picture; a slot
        // beyond the list does not.
        Assert.True(Game.IsShown("Canvas/OriginImage_pre"));
        Assert.Null(Game.Find("Canvas/OriginImage_pre/Picture").RequireComponent<Image>().Sprite);
    }

    [Fact]
    public void More_names_than_slots_fill_the_slots_and_fetch_no_more()
    {
        // Three names more than there are slots, all of them served, so a surplus request would
        // succeed and be counted.
        var names = Enumerable.Range(0, Scenes.GalleryLayout.SlotCount + 3).Select(i => "n" + i).ToArray();
        Server.On("getuser.php?getGallery_preview", Names(names));
        foreach (var name in names)
        {
            Server.OnBytes(name + ".png", BootScript.Png(2, 2, 1, 2, 3));
        }

        OpenGallery();
        Game.RunUntil(() => Gallery.ImageList.Count(s => s is not null) == Scenes.GalleryLayout.SlotCount, what: "slots filled");
        // Settling after the slots are full gives surplus requests the chance to be recorded
        // before they are counted.
        Game.Settle();
        // No banner is served here, so the PNG requests are those for gallery pictures.
        Assert.Equal(Scenes.GalleryLayout.SlotCount, Server.Requests.Count(r => r.Path.EndsWith(".png", StringComparison.Ordinal)));
        // The array is as long as the list of names; the three entries past the last slot stay
        // null.
        Assert.Equal(names.Length, Gallery.ImageList.Length);
    }

    /// <summary>
    /// In the third case the Japanese description is not scripted and answers 404, so the Korean
    /// one is asked next: two requests, in that order, and the Korean picture.
    /// </summary>
    [Theory]
    [InlineData(false, true, "bottom.json", "house_bottom.png")]
    [InlineData(true, true, "bottom_jp.json", "house_bottom_jp.png")]
    [InlineData(true, false, "bottom_jp.json bottom.json", "house_bottom.png")]
    public void The_house_ad_shows_in_the_language_chosen_and_in_korean_where_it_has_no_japanese_form(bool japanese, bool japaneseServed, string asked, string shown)
    {
        ServeBanner();
        if (japaneseServed)
        {
            Server.On("bottom_jp.json", JsonSerializer.Serialize(new { picture = "house_bottom_jp.png", link = "https://plumgate.example/jp" }));
            Server.OnBytes("house_bottom_jp.png", BootScript.Png(320, 50, 120, 80, 200));
        }

        Server.On("getuser.php?getGallery_preview", "noData");
        // Set in both cases, and before the scene opens, because the value is static and could
        // otherwise carry over from another test.
        MainManager.LangNum = japanese ? 1 : 0;
        OpenGallery();
        Game.RunUntil(() => BannerShown, what: "banner");

        Assert.Equal(shown, Game.Find("BannerView").RequireComponent<Image>().Sprite?.Name);
        // Reduces the paths to file names and keeps their order, so a needless request for the
        // other language fails the test too.
        Assert.Equal(asked.Split(' '), Server.Requests.Where(r => r.Path.EndsWith(".json", StringComparison.Ordinal)).Select(r => r.Path[(r.Path.LastIndexOf('/') + 1)..]));
        Assert.Contains("HandleAdLoaded event received_banner", Game.Log);
        // Falling back to Korean is not a failure: the missing Japanese form must not be logged as
        // one.
        Assert.DoesNotContain(Game.Log, l => l.StartsWith("HandleFailedToReceiveAd_banner", StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing description counts as "No fill", while one that arrives with a link that is not a
    /// web address is an invalid response. The status is used only in the case without a link.
    /// </summary>
    [Theory]
    [InlineData(null, 404, "HandleFailedToReceiveAd_banner event received with message: No fill")]
    [InlineData("javascript:alert(1)", 200, "HandleFailedToReceiveAd_banner event received with message: Invalid response: bad picture or link")]
    public void A_banner_that_cannot_load_logs_why_and_stays_hidden(string? link, int status, string line)
    {
        if (link is not null)
        {
            ServeBanner(link);
        }
        else
        {
            Server.On("bottom.json", "", status);
        }

        Server.On("getuser.php?getGallery_preview", "noData");
        OpenGallery();
        // Waits for the log line itself, because a banner that is still loading is hidden as well.
        Game.RunUntil(() => Game.Log.Contains(line), what: "failure line");
        Assert.False(BannerShown);
    }

    [Fact]
    public void Pressing_the_banner_opens_its_link_and_logs_the_three_events()
    {
        ServeBanner();
        Server.On("getuser.php?getGallery_preview", "noData");
        OpenGallery();
        Game.RunUntil(() => BannerShown, what: "banner");
        // Single also proves that the description is asked for just once.
        Assert.Equal("app=briarhall-desktop", Server.RequestsTo("bottom.json").Single().RawQuery.TrimStart('?'));

        Game.Click("BannerView");
        Assert.Equal(["https://plumgate.example/briarhall"], Game.Backend.OpenedUrls);
        // The order matters: opened, leaving the app, closed. The filter drops the "Loaded" line
        // written before the press.
        Assert.Equal(
            ["HandleAdOpened event received_banner", "HandleAdLeavingApplication event received_banner", "HandleAdClosed event received_banner"],
            Game.Log.Where(l => l.StartsWith("HandleAd", StringComparison.Ordinal) && !l.Contains("Loaded", StringComparison.Ordinal)));

        // Leaving the scene hides the banner with it.
        Game.Click("Canvas/Back");
        Game.Step();
        // Stricter than BannerShown: the object must be gone, not merely inactive.
        Assert.Null(Game.TryFind("BannerView"));
    }
}

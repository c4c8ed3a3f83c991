/*
 * Checks the "found / all" text on the gallery's tabs and the full-screen view reached from the
 * picture viewer. The count tests script the player's list on the server and, through
 * OpenWithIndex, replace the app's own list of pictures, so the totals are known; one test keeps
 * the built app's list to show that it is filled. The full-screen test goes from slot to viewer to
 * full screen and back again. Scene paths, the scripted server and OpenGallery are shared with the
 * rest of the class.
 */
using Briarhall.Game.Gallery;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Driving;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Gallery;

/// <summary>Each tab's found-of-all count and the full-screen view of an opened picture.</summary>
public sealed partial class GalleryTests
{
    /// <summary>
    /// The tabs have different totals, 3 and 4, so a count made against the wrong tab's list shows
    /// up.
    /// </summary>
    private const string Index = """{"illust":["i0","i1","i2"],"preview":["p0","p1","p2","p3"]}""";

    private string CountOf(string tab) => Game.Text("Canvas/Tab/" + tab + "/Count");

    /// <summary>
    /// The scene has to be open first, because the component that takes the index lives in it. Null
    /// stands for an app without a list.
    /// </summary>
    private void OpenWithIndex(string? index)
    {
        OpenGallery();
        Game.Find("Canvas/GalleryManager").RequireComponent<GalleryCount>().UseIndex(index);
    }

    /// <summary>
    /// Repeats count once: p1, p1, p3 gives 2 of 4. Names missing from the index raise the total
    /// too: p0, new1, new2 gives 3 found of 4 + 2 = 6, so the first number cannot pass the second.
    /// </summary>
    [Theory]
    [InlineData("noData", "0 / 4")]
    [InlineData("""{"data":["p2","p0"]}""", "2 / 4")]
    [InlineData("""{"data":["p1","p1","p3"]}""", "2 / 4")]
    [InlineData("""{"data":["p0","new1","new2"]}""", "3 / 6")]
    public void A_tab_counts_its_distinct_pictures_against_all_it_can_hold_and_never_more_than_the_whole(string list, string count)
    {
        Server.On("getuser.php?getGallery_preview", list);
        Server.On("getuser.php?getGallery", "noData");
        OpenWithIndex(Index);
        Game.Click("Canvas/Tab/pre_btn");
        Game.RunUntil(() => CountOf("pre_btn").Length > 0, what: "preview count");
        Assert.Equal(count, CountOf("pre_btn"));

        // The other tab is counted once its own list has been read.
        Assert.Equal("", CountOf("hq_btn"));
        Game.Click("Canvas/Tab/hq_btn");
        Game.RunUntil(() => CountOf("hq_btn").Length > 0, what: "illustration count");
        // Counting the second tab must leave the first tab's text as it was.
        Assert.Equal(("0 / 3", count), (CountOf("hq_btn"), CountOf("pre_btn")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not json")]
    public void Without_the_apps_list_of_pictures_no_count_is_shown(string? index)
    {
        Server.On("getuser.php?getGallery_preview", Names("p0"));
        Server.OnBytes("p0.png", BootScript.Png(4, 4, 1, 2, 3));
        OpenWithIndex(index);
        Game.Click("Canvas/Tab/pre_btn");
        // Waiting for the picture proves the list was read and handled; without it the empty count
        // could merely mean "not yet".
        Game.RunUntil(() => Gallery.ImageList is [not null], what: "picture");
        Assert.Equal("", CountOf("pre_btn"));
    }

    [Fact]
    public void The_built_app_lists_the_pictures_of_both_tabs()
    {
        Server.On("getuser.php?getGallery_preview", "noData");
        OpenGallery();
        Game.RunUntil(() => CountOf("pre_btn").Length > 0, what: "preview count");
        // The total depends on the built content, so the pattern asks only for a number above
        // zero.
        Assert.Matches(@"^0 / [1-9][0-9]*$", CountOf("pre_btn"));
    }

    [Theory]
    [InlineData("click")]
    [InlineData("Escape")]
    [InlineData("Space")]
    [InlineData("K")]
    public void A_picture_opens_full_screen_with_nothing_else_and_a_click_or_any_key_returns_to_the_viewer(string how)
    {
        ServeBanner();
        Server.On("getuser.php?getGallery_preview", Names("p0", "gone"));
        Server.OnBytes("p0.png", BootScript.Png(9, 16, 10, 20, 30));
        Server.On("gone.png", "fail");
        OpenGallery();
        // The second name has no usable picture, so its request is awaited instead, and settling
        // then lets its answer be handled.
        Game.RunUntil(() => Gallery.ImageList is [not null, _] && Server.RequestsTo("gone.png").Length == 1, what: "pictures");
        Game.Settle();

        Game.Click(Pre + "Frame0/Slot0");
        Game.Click("Canvas/OriginImage_pre/FullScreenBtn");
        Assert.True(Game.IsShown("Canvas/FullScreen"));
        Assert.Same(Gallery.ImageList[0], Game.Find("Canvas/FullScreen/Picture").RequireComponent<Image>().Sprite);
        Assert.Equal(Game.Find("Canvas").Rect, Game.Find("Canvas/FullScreen").WorldRect);
        // The driver refuses a click on something covered, and its message names what lies on top;
        // this proves the view blocks the buttons beneath.
        Assert.Contains("Canvas/FullScreen", Assert.Throws<DriverException>(() => Game.Click("Canvas/Back")).Message, StringComparison.Ordinal);
        Assert.False(BannerShown);

        if (how == "click")
        {
            Game.Click("Canvas/FullScreen");
        }
        else
        {
            // The Escape case is sent as Key.Back; the other names are parsed as they stand.
            Game.PressKey(Enum.Parse<Key>(how == "Escape" ? "Back" : how));
        }

        Game.Step();
        Assert.False(Game.IsShown("Canvas/FullScreen"));
        Assert.True(Game.IsShown("Canvas/OriginImage_pre"));
        // Even the Back key closes just the top layer: the viewer stays open and the scene is not
        // left.
        Assert.Equal("Gallery", Scene);

        // A viewer without its picture offers no full-screen view.
        Game.Click("Canvas/OriginImage_pre");
        Game.Click(Pre + "Frame1/Slot1");
        Assert.True(Game.IsShown("Canvas/OriginImage_pre"));
        Assert.False(Game.IsShown("Canvas/OriginImage_pre/FullScreenBtn"));
    }
}

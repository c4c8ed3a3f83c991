/*
 * Checks how the room turns the owned list, the catalogue and the stored preferences into tiles,
 * badges and worn marks. Tests fill Owned and Prefs before OpenRoom, because the room reads them
 * while it loads, then look at the tiles through the fixture's Badge, Worn and Locked helpers.
 * Further tests cover thumbnails, the item box that the tabs and the arrow move, the background
 * picture with its fade, and list requests that break off. Gated answers hold downloads back where
 * the state before their arrival matters.
 */
using Briarhall.Game.Startup;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.Net;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Wardrobe;

/// <summary>The tabs, the owned list and the catalogue, the tiles and what they mark worn.</summary>
public sealed class CatalogueTests : RoomFixture
{
    [Fact]
    public void With_nothing_owned_or_stored_the_default_outfit_is_owned_and_worn_and_the_rest_is_priced_and_locked()
    {
        // Keeps the loading cover, since its removal is timed at the end of this test.
        OpenRoom(keepCover: true);

        Assert.Equal(["A_1_p", "A_2_p", "A_5_p"], Tiles());
        Assert.Equal(("착용", true, false), (Badge("A_1_p"), Worn("A_1_p"), Locked("A_1_p")));
        Assert.Equal(("6coin", false, true), (Badge("A_2_p"), Worn("A_2_p"), Locked("A_2_p")));
        Assert.Equal("12coin", Badge("A_5_p"));
        Assert.Equal(1f, Game.Alpha(List + "A_1_p"));
        // An unowned tile is drawn with the alpha of Canvas/ItemObj, an owned one fully opaque.
        Assert.Equal(Game.Alpha("Canvas/ItemObj"), Game.Alpha(List + "A_2_p"));
        Assert.False(Game.IsShown("Canvas/ShopBox/SideStoryBtn"));

        // The owned list names the account; the catalogue does not. Every tile's thumbnail is asked for.
        var owned = Server.RequestsTo("get_mymaid.php").Single(r => r.Mode == "get_mymaid");
        // Matching the end of the path fixes the order of the query parameters as well as their
        // values.
        Assert.EndsWith("get_mymaid.php?mode=get_mymaid&ch=1&category=clothes&uid=" + BootScript.DeviceId, owned.PathAndQuery);
        Assert.EndsWith("get_mymaid.php?mode=get_info&ch=1&category=clothes", Server.RequestsTo("get_mymaid.php").Single(r => r.Mode == "get_info").PathAndQuery);
        Assert.Equal(3, Game.Host.Http.Sent.Count(s => s.Contains("/assets/mymaid/A_", StringComparison.Ordinal)));
        // The fixture serves thumbnails 20 pixels wide, so this width shows that the downloaded
        // picture reached the tile.
        Assert.All(Tiles(), t => Assert.Equal(20, Game.Find(List + t).RequireComponent<Image>().Sprite!.Width));

        // The loading cover goes 1.5 s after the list.
        Assert.True(Game.IsShown("Canvas/LoadingObj"));
        Game.StepSeconds(1.5);
        Assert.False(Game.IsShown("Canvas/LoadingObj"));
        Assert.Empty(Game.Host.Faults);
    }

    [Fact]
    public void The_list_shows_at_once_and_every_thumbnail_is_asked_for_together_and_fills_its_tile_when_it_comes()
    {
        var gate = new TaskCompletionSource();
        foreach (var item in new[] { "A_1_p", "A_2_p", "A_5_p" })
        {
            // The third character of the name sets the width, so A_2_p gets 20 + 2 = 22 pixels.
            // Different widths reveal a picture that lands on the wrong tile, while the common
            // height of 20 tells a downloaded picture from whatever the tile showed before.
            var png = BootScript.Png(20 + item[2] - '0', 20, 200, 120, 140);
            Server.On(item + ".png", _ => new ScriptedAnswer { Bytes = png, Gate = gate.Task });
        }

        Game.Load("MyMaid");
        // Three PNG requests open at once, with none answered yet, prove that the downloads do not
        // wait for one another and that the list does not wait for them.
        Game.RunUntilWhileHeld(() => Tiles().Length == 3 && Server.Requests.Count(r => r.Path.EndsWith(".png", StringComparison.Ordinal)) == 3, "list shown with every thumbnail asked for");
        Assert.All(Tiles(), t => Assert.NotEqual(20, Game.Find(List + t).RequireComponent<Image>().Sprite?.Height));

        gate.SetResult();
        Game.RunUntil(() => Tiles().All(t => Game.Find(List + t).RequireComponent<Image>().Sprite?.Height == 20), what: "thumbnails");
        Assert.Equal([21, 22, 25], Tiles().Select(t => Game.Find(List + t).RequireComponent<Image>().Sprite!.Width));
    }

    /// <summary>
    /// The badge strings follow catalogue order. With nothing owned, the first clothes and
    /// background tiles still read 착용 (wear), while the first accessory keeps its price of 3. An
    /// answer of "fail" counts as owning nothing.
    /// </summary>
    [Theory]
    [InlineData("clothes", "fail", "착용|6coin|12coin")]
    [InlineData("accessory", "", "3coin|4coin|3coin|6coin")]
    [InlineData("background", "fail", "착용|4coin|6coin")]
    [InlineData("background", "b_2", "착용|4coin|착용")]
    public void Only_the_first_clothes_and_background_entries_are_owned_by_default(string tab, string owned, string badges)
    {
        // Backgrounds are stored under character 0, whichever character is shown.
        var ch = tab == "background" ? "0" : "1";
        // "fail" is sent as it stands; other values become rows, and the empty string becomes a
        // list without rows because empty entries are dropped.
        Owned[(ch, tab)] = owned == "fail" ? "fail" : BootScript.Rows(owned.Split(',', StringSplitOptions.RemoveEmptyEntries).Cast<object>().ToArray());
        OpenRoom();
        if (tab != "clothes")
        {
            OpenTab(tab);
        }

        Assert.Equal(badges, string.Join("|", Tiles().Select(Badge)));
        Assert.Contains(Server.RequestsTo("get_mymaid.php"), r => r.Mode == "get_info" && r.Q("ch") == ch && r.Q("category") == tab);
        Assert.Contains(Server.RequestsTo("get_mymaid.php"), r => r.Mode == "get_mymaid" && r.Q("ch") == ch && r.Q("category") == tab);
    }

    [Fact]
    public void The_stored_costume_is_put_on_marked_and_its_side_story_offered()
    {
        Owned[("1", "clothes")] = BootScript.Rows("A_5_p");
        Prefs["clothes_1"] = "A_5_p";
        Prefs["sideStory_1"] = "A_5_p";
        OpenRoom();

        Assert.Equal(("A_5_p", "A_5_p"), (Room.curWearing, Room.curSideStoryId));
        Assert.Equal(("A_5_p", true), (A_CostumeLastUpdate.ins!.ParameterID, A_CostumeLastUpdate.ins.change));
        Assert.True(Worn("A_5_p"));
        Assert.False(Worn("A_1_p"));
        Assert.True(Game.IsShown("Canvas/ShopBox/SideStoryBtn"));
        // The parameter is read from the model after one more frame, to see the costume on the
        // model itself and not just in the driver's fields.
        Game.Step();
        Assert.Equal(1f, A_CostumeLastUpdate.ins._model!.FindParameter("A_5_p")!.Value);
    }

    /// <summary>
    /// Tiles come in the order A_1_h, A_2_h, A_1_f, A_3_f. A_2_h is owned but not stored as worn,
    /// so its badge reads 착용 while its button stays visible; A_3_f alone has the button hidden.
    /// </summary>
    [Fact]
    public void The_first_accessory_tab_with_only_a_face_piece_stored_marks_only_that_piece()
    {
        Owned[("1", "accessory")] = BootScript.Rows("A_2_h", "A_3_f");
        Prefs["face_1"] = "A_3_f";
        OpenRoom();
        OpenTab("accessory");

        Assert.Equal(("", "A_3_f"), (Room.curhair, Room.curFace));
        Assert.Equal([false, false, false, true], Tiles().Select(Worn));
        Assert.Equal(["3coin", "착용", "3coin", "착용"], Tiles().Select(Badge));
    }

    [Fact]
    public void An_admin_sees_the_test_catalogue_all_wearable_none_priced_locked_or_marked()
    {
        InitManager.isAdmin = true;
        // A stored costume would normally be marked worn; setting one here shows that the mark is
        // left out for an admin.
        Prefs["clothes_1"] = "A_2_p";
        OpenRoom();

        Assert.All(Tiles(), t => Assert.Equal(("착용", false, false), (Badge(t), Locked(t), Worn(t))));
        // The prefix matches both catalogue modes, so Single also proves that the ordinary
        // catalogue was not requested alongside the test one.
        var info = Server.RequestsTo("get_mymaid.php").Single(r => r.Mode.StartsWith("get_info", StringComparison.Ordinal));
        Assert.EndsWith("get_mymaid.php?mode=get_info_test&ch=1&category=clothes&uid=" + BootScript.DeviceId, info.PathAndQuery);
    }

    [Fact]
    public void The_accessory_and_background_tabs_open_the_box_the_clothes_tab_leaves_it_and_the_arrow_toggles_it()
    {
        OpenRoom();
        var opened = Game.Rect("Canvas/ShopBox");
        var modelUp = Game.Rect("Canvas/ModelBox");
        Assert.Equal(("▼", true), (Game.Text("Canvas/ShopBox/Arrow/Text"), Room.open));
        // While the box is up the character buttons are hidden, which is why tests that switch
        // character call LowerBox first.
        Assert.False(Game.IsShown("Canvas/ChBtn") || Game.IsShown("Canvas/ShopBox/Cover"));
        Assert.True(Game.IsShown("Canvas/Back"));   // the way home, whatever the box does

        Game.Click("Canvas/ShopBox/Arrow");
        var closed = Game.Rect("Canvas/ShopBox");
        // Rect Y grows as the box goes down: it moves by 320 × 1.25 = 400 and the model by 100 ×
        // 1.25 = 125, compared to three decimals.
        Assert.Equal(320 * 1.25f, closed.Y - opened.Y, 3);
        Assert.Equal(100 * 1.25f, Game.Rect("Canvas/ModelBox").Y - modelUp.Y, 3);
        Assert.Equal(("▲", false), (Game.Text("Canvas/ShopBox/Arrow/Text"), Room.open));
        Assert.True(Game.IsShown("Canvas/ChBtn") && Game.IsShown("Canvas/Back") && Game.IsShown("Canvas/ShopBox/Cover"));

        // Pressed once with the box down and once, at the end, with it up: the clothes tab keeps
        // either state, while the other two tabs raise a lowered box.
        OpenTab("clothes");
        Assert.Equal((closed, false), (Game.Rect("Canvas/ShopBox"), Room.open));
        OpenTab("accessory");
        Assert.Equal((opened, true), (Game.Rect("Canvas/ShopBox"), Room.open));
        OpenTab("background");
        Assert.Equal((opened, true), (Game.Rect("Canvas/ShopBox"), Room.open));
        OpenTab("clothes");
        Assert.Equal((opened, true), (Game.Rect("Canvas/ShopBox"), Room.open));
    }

    [Fact]
    public void The_default_room_is_shown_without_a_request_or_a_fade_and_another_room_fades_in()
    {
        // Replaces the fixture's 20 pixel picture with one 30 wide, so the background's sprite can
        // be recognised by its width.
        Server.OnBytes("b_1.png", BootScript.Png(30, 40, 10, 200, 10));
        // Owned, so that pressing the tile puts the room on instead of asking to buy it.
        Owned[("0", "background")] = BootScript.Rows("b_1");
        OpenRoom();
        OpenTab("background");
        var bg = Game.Find("Canvas/BackgroundObj").RequireComponent<Image>();

        PressTile("b_1");
        Game.RunUntil(() => bg.Sprite?.Width == 30, what: "room b_1");
        Assert.True(FadeAni.ins!.isPlaying);
        Assert.Contains(Game.Host.Http.Sent, s => s.EndsWith("/assets/mymaid/bg/b_1.png", StringComparison.Ordinal));
        // Lets the first fade run out, so that a fade seen after the next press could only come
        // from b_0.
        Game.StepSeconds(1.1);

        // Marks the end of the traffic so far; the last assertion looks just at what was sent
        // after b_0 was pressed.
        var sent = Game.Host.Http.Sent.Count;
        PressTile("b_0");
        Assert.Same(Room.b_0, bg.Sprite);
        Assert.False(FadeAni.ins.isPlaying);
        Assert.Equal(1f, bg.Color.A);
        Assert.DoesNotContain(Game.Host.Http.Sent.Skip(sent), s => s.Contains("/bg/", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("get_mymaid.php?get_mymaid")]
    [InlineData("get_mymaid.php?get_info")]
    public void A_list_request_that_fails_leaves_the_loading_label_and_builds_nothing(string route)
    {
        Server.On(route, _ => new ScriptedAnswer { Abort = true });
        Game.Load("MyMaid");
        Game.Step();
        // OpenRoom cannot be used, as it waits for a list that never comes. A fixed number of
        // rounds gives any late request or tile time to appear.
        for (var i = 0; i < 5; i++)
        {
            Game.Settle();
            Game.Step();
        }

        // The owned list is requested first and the catalogue after it, so a broken owned request
        // leaves one request and a broken catalogue request leaves two.
        Assert.Equal(route.EndsWith("get_info", StringComparison.Ordinal) ? 2 : 1, Server.RequestsTo("get_mymaid.php").Length);
        Assert.True(Game.IsShown("Canvas/ShopBox/loadingText"));
        Assert.False(Game.IsShown("Canvas/ShopBox/ItemContents"));
        Assert.Empty(Tiles());
        Assert.Empty(Game.Host.Faults);
    }
}

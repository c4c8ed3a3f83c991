/*
 * Covers the news box: when it opens by itself, how its rows become banner items with pictures and
 * links, and what its tick box stores when it closes. Tests script getNews and the banner files
 * before OpenHome, because the box can ask for them as soon as the home screen starts. Items are
 * made from the news answer and their pictures arrive by separate requests, so tests wait either
 * for the items or for the pictures, depending on what they check.
 */
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Home;

public sealed class NewsTests : HomeFixture
{
    private const string Items = "Canvas/NewsBox/Card/ItemPos";

    /// <summary>
    /// Puts each pair into the fields the game reads: note carries the banner's file name and
    /// content the address opened by a press.
    /// </summary>
    private static string News(params (string Note, string Link)[] rows) =>
        BootScript.Rows(rows.Select(r => (object)new { note = r.Note, content = r.Link }).ToArray());

    /// <summary>
    /// Width 0 stands for an item without a sprite. The scripted banners differ in width, so the
    /// number also tells which picture an item got.
    /// </summary>
    private SceneObjectView[] ShownItems() =>
        Game.Find(Items).Children.Select(c => new SceneObjectView(c.Name, c.GetComponent<Image>()!.Sprite?.Width ?? 0)).ToArray();

    /// <summary>
    /// A record, so that Assert.Equal compares items by name and width and not by reference.
    /// </summary>
    private sealed record SceneObjectView(string Name, int PictureWidth);

    [Fact]
    public void The_news_box_s_close_button_takes_a_press_as_soon_as_it_shows_and_no_hidden_popup_lies_over_it()
    {
        Server.On("get_script_test.php?getNews", News(("wide.png", "https://example.org/one")));
        // Loads without a step, so the checks that follow see the scene before its first frame has
        // run.
        Game.Load("Main");

        // Before the home screen's first frame nothing it hides is shown, so nothing takes the press.
        Assert.False(Game.IsShown("Canvas/popup2"));
        Assert.False(Game.IsShown("Canvas/LoadUI"));
        // Play throws at the first failing step. A popup lying over the close button would stop
        // the click, and the last step needs the home menu's caption to be visible.
        Game.Play("wait \"닫기\" 5\nclick \"닫기\"\nexpect \"새 이야기\"");
        Assert.False(Game.IsShown("Canvas/NewsBox"));
    }

    [Fact]
    public void News_answered_no_news_with_white_space_hides_the_box()
    {
        OpenHome();
        Main.ShowNewsPopup();
        // The answer is the fixture's padded no-news word, so the box hides only if the white
        // space is ignored.
        Game.RunUntil(() => !Game.IsShown("Canvas/NewsBox"), what: "box hidden");
        Assert.Empty(Game.Find(Items).Children);
    }

    [Fact]
    public void Two_rows_make_two_items_in_row_order_each_with_its_own_picture_and_link_and_a_second_request_replaces_them()
    {
        Server.On("get_script_test.php?getNews", News(("wide.png", "https://example.org/one"), ("narrow.png", "https://example.org/two")));
        Server.OnBytes("wide.png", BootScript.Png(64, 24, 200, 10, 10));
        Server.OnBytes("narrow.png", BootScript.Png(32, 24, 10, 200, 10));
        OpenHome();
        Game.RunUntil(() => ShownItems().Count(i => i.PictureWidth > 0) == 2, what: "two pictures");

        Assert.Equal([new("Item0", 64), new("Item1", 32)], ShownItems());
        // Sorted by path, since the two pictures may be asked for in either order.
        var banners = Server.Requests.Where(r => r.Path.EndsWith(".png", StringComparison.Ordinal)).Select(r => r.Path).Order().ToArray();
        Assert.Equal(["/moonletter/admin/plumgate/banner/narrow.png", "/moonletter/admin/plumgate/banner/wide.png"], banners);
        Assert.True(Game.Find(Items + "/Item1").Rect.Y > Game.Find(Items + "/Item0").Rect.Y);

        // The second item is pressed first, so the order of the opened addresses shows that each
        // item kept its own link.
        Game.Click(Items + "/Item1");
        Game.Click(Items + "/Item0");
        Assert.Equal(["https://example.org/two", "https://example.org/one"], Game.Backend.OpenedUrls);

        Main.ShowNewsPopup();
        // The old items go at once, before the new answer is in. Without that, the second request
        // would leave four items instead of two.
        Assert.Empty(Game.Find(Items).Children);
        Game.RunUntil(() => ShownItems().Count(i => i.PictureWidth > 0) == 2, what: "pictures again");
        Assert.Equal(2, Game.Find(Items).Children.Count);
    }

    /// <summary>
    /// In Japanese each banner is asked for in its _jp form first. wide_jp.png exists and gives
    /// width 48; narrow_jp.png does not, so narrow.png is asked next and gives 32. Language 2 asks
    /// only for the plain names, as Korean does.
    /// </summary>
    [Theory]
    [InlineData("ko", new[] { 64, 32 }, new[] { "narrow.png", "wide.png" })]
    [InlineData("jp", new[] { 48, 32 }, new[] { "narrow.png", "narrow_jp.png", "wide_jp.png" })]
    [InlineData("2", new[] { 64, 32 }, new[] { "narrow.png", "wide.png" })]
    public void Banners_show_in_the_language_chosen_and_in_korean_where_there_is_no_japanese_form(string language, int[] widths, string[] asked)
    {
        // "wide" has a Japanese form on the host, "narrow" has none.
        Server.On("get_script_test.php?getNews", News(("wide.png", "https://example.org/one"), ("narrow.png", "https://example.org/two")));
        Server.OnBytes("wide.png", BootScript.Png(64, 24, 200, 10, 10));
        Server.OnBytes("wide_jp.png", BootScript.Png(48, 24, 10, 10, 200));
        Server.OnBytes("narrow.png", BootScript.Png(32, 24, 10, 200, 10));
        OpenHome();
        Game.RunUntil(() => ShownItems().Count(i => i.PictureWidth > 0) == 2, what: "korean pictures");
        Assert.Equal([64, 32], ShownItems().Select(i => i.PictureWidth));
        Game.Click("Canvas/NewsBox/Card/Close");

        // The player picks her language on the home screen, then opens the news again.
        switch (language)
        {
            case "ko":
                Game.Click("Canvas/koObj");
                break;
            case "jp":
                Game.Click("Canvas/jpObj");
                break;
            default:
                // No button chooses this number, so the manager is called directly.
                Main.SelectLanguage(2);
                break;
        }

        // Marks where the requests of the second opening begin, so the Korean pictures fetched
        // earlier are left out of the comparison.
        var before = Server.Requests.Count;
        Game.Click("Canvas/Menu/News");
        Game.RunUntil(() => ShownItems().Count(i => i.PictureWidth > 0) == 2, what: "pictures after the choice");
        // Lets requests still in flight finish, so a surplus banner request would be in the list
        // as well.
        Game.Settle();

        Assert.Equal(widths, ShownItems().Select(i => i.PictureWidth));
        // Ordinal order puts the dot before the underscore, so narrow.png comes ahead of
        // narrow_jp.png as in the expected arrays, whatever the machine's culture.
        var banners = Server.Requests.Skip(before).Where(r => r.Path.EndsWith(".png", StringComparison.Ordinal)).Select(r => r.Path).Order(StringComparer.Ordinal);
        Assert.Equal(asked.Select(a => "/moonletter/admin/plumgate/banner/" + a), banners);
        Game.Click(Items + "/Item1");
        Assert.Equal(["https://example.org/two"], Game.Backend.OpenedUrls);
        Assert.Empty(Game.Host.Faults);
    }

    /// <summary>
    /// Three ways to get no picture: the server's word "fail", other text with a good status, and a
    /// 404.
    /// </summary>
    [Theory]
    [InlineData("fail", 200)]
    [InlineData("not a picture", 200)]
    [InlineData("", 404)]
    public void A_banner_that_cannot_be_shown_keeps_the_template_picture(string body, int status)
    {
        Server.On("get_script_test.php?getNews", News(("b.png", "https://example.org/")));
        Server.On("b.png", body, status);
        OpenHome();
        Game.RunUntil(() => Server.Requests.Any(r => r.Path.EndsWith("b.png", StringComparison.Ordinal)), what: "banner asked");
        Game.Step();

        var item = Game.Find(Items + "/Item0");
        // The tile keeps the picture of its template (the skin, or none when the skin is not built).
        var picture = item.RequireComponent<Image>().Sprite;
        Assert.True(picture is null || picture.Name.StartsWith("ui/", StringComparison.Ordinal));
        // The caption stays visible, so the item can still be read without its picture.
        Assert.True(Game.IsShown(Items + "/Item0/Caption"));
        Assert.Empty(Game.Host.Faults);
    }

    [Fact]
    public void A_banner_pressed_with_no_browser_tells_the_player_why_nothing_opened()
    {
        Server.On("get_script_test.php?getNews", News(("b.png", "https://example.org/")));
        Game.Backend.NoBrowser = true;
        OpenHome();
        // Waits for the item and not for a picture, as no banner file is scripted and the press
        // needs only the item.
        Game.RunUntil(() => Game.Find(Items).Children.Count == 1, what: "item");
        Game.Click(Items + "/Item0");
        Game.Step();

        Assert.True(SharedPopupShown);
        Assert.Equal(("알림", "브라우저를 열 수 없어요.\n브라우저가 설치되어 있는지 확인해 주세요."), (Game.Text("KeepGoingObject/popup/Panel/Title"), Game.Text("KeepGoingObject/popup/Panel/Message")));
        // Has to match a whole log line, address included.
        Assert.Contains("no browser opened https://example.org/", Game.Log);
    }

    [Fact]
    public void A_link_that_is_no_web_address_is_not_opened()
    {
        Server.On("get_script_test.php?getNews", News(("b.png", "javascript:alert(1)")));
        OpenHome();
        Game.RunUntil(() => Game.Find(Items).Children.Count == 1, what: "item");
        Game.Click(Items + "/Item0");
        // The item is still made and can be pressed, but an address of this kind never reaches the
        // backend.
        Assert.Empty(Game.Backend.OpenedUrls);
    }

    [Fact]
    public void With_on_stored_the_box_opens_ticked_and_closing_stores_on_with_today()
    {
        Server.On("get_script_test.php?getNews", News(("b.png", "https://example.org/")));
        // Only the flag is stored, without a month or day; closing the box has to add both.
        Game.Host.Prefs.SetString("dayoff", "on");
        OpenHome();
        Main.ShowNewsPopup();

        Assert.True(Game.Find("Canvas/NewsBox/Card/DayOffToggle").RequireComponent<Toggle>().IsOn);
        Assert.True(Main.DayOff);
        Game.Click("Canvas/NewsBox/Card/Close");

        Assert.False(Game.IsShown("Canvas/NewsBox"));
        // Month and day come from the fixed calendar TestGame supplies and are stored as strings,
        // so the result does not depend on the day the test runs.
        Assert.Equal(("on", "12", "23"), (Game.Host.Prefs.GetString("dayoff"), Game.Host.Prefs.GetString("dayoffM"), Game.Host.Prefs.GetString("dayoffD")));
    }

    [Fact]
    public void With_nothing_stored_the_box_opens_unticked_and_closing_stores_off()
    {
        Server.On("get_script_test.php?getNews", News(("b.png", "https://example.org/")));
        OpenHome();
        Assert.True(Game.IsShown("Canvas/NewsBox"));
        Assert.False(Game.Find("Canvas/NewsBox/Card/DayOffToggle").RequireComponent<Toggle>().IsOn);

        Game.Click("Canvas/NewsBox/Card/Close");
        Assert.Equal("off", Game.Host.Prefs.GetString("dayoff"));
        // Closing unticked stores the flag alone. The date is written only with "on", as the
        // second half of the test shows.
        Assert.False(Game.Host.Prefs.HasKey("dayoffM"));

        Main.ShowNewsPopup();
        Game.Click("Canvas/NewsBox/Card/DayOffToggle");
        Game.Click("Canvas/NewsBox/Card/Close");
        Assert.Equal(("on", "12", "23"), (Game.Host.Prefs.GetString("dayoff"), Game.Host.Prefs.GetString("dayoffM"), Game.Host.Prefs.GetString("dayoffD")));
    }

    /// <summary>
    /// The box stays closed only when the flag is "on" and both month and day match the calendar.
    /// "on" with 12 and 22 was ticked the day before, so it opens again; null means that nothing is
    /// stored at all.
    /// </summary>
    [Theory]
    [InlineData("on", "12", "23", false)]
    [InlineData("on", "12", "22", true)]
    [InlineData("on", "11", "23", true)]
    [InlineData("off", "12", "23", true)]
    [InlineData(null, null, null, true)]
    public void The_box_opens_by_itself_on_the_first_home_screen_unless_ticked_off_today(string? dayoff, string? month, string? day, bool opens)
    {
        Server.On("get_script_test.php?getNews", News(("b.png", "https://example.org/")));
        if (dayoff is not null)
        {
            Game.Host.Prefs.SetString("dayoff", dayoff);
            Game.Host.Prefs.SetString("dayoffM", month!);
            Game.Host.Prefs.SetString("dayoffD", day!);
        }

        OpenHome();
        Assert.Equal(opens, Game.IsShown("Canvas/NewsBox"));
        // A box that stays closed must not ask for news either, so the count is 0 and not merely
        // an unseen answer.
        Assert.Equal(opens ? 1 : 0, Server.RequestsTo("get_script_test.php").Count(r => r.Mode == "getNews"));
    }

    [Fact]
    public void The_box_opens_by_itself_only_once_per_launch()
    {
        Server.On("get_script_test.php?getNews", News(("b.png", "https://example.org/")));
        OpenHome();
        Assert.True(Game.IsShown("Canvas/NewsBox"));

        // Loads the home scene a second time in the same launch. The box stays closed though
        // nothing was ticked, and the single getNews request shows that the news was not asked for
        // again.
        OpenHome();
        Assert.False(Game.IsShown("Canvas/NewsBox"));
        Assert.Single(Server.RequestsTo("get_script_test.php"), r => r.Mode == "getNews");
    }
}

/*
 * Checks that a language button changes what labels show and draw while the text they hold stays
 * Korean. Label.Text is the held string and Label.ShownText the one the player sees, so most
 * checks open the home screen, click a language and compare the two or the drawn runs. The notice
 * bar works differently: its held text itself changes, because the notice is asked from the server
 * again in the chosen language.
 */
using Briarhall.Game.Scenes;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Home;

/// <summary>The interface's words follow the language buttons at once; what the game's rules read stays Korean.</summary>
public sealed class LanguageTextsTests : HomeFixture
{
    [Fact]
    public void Choosing_a_language_changes_what_the_labels_show_on_the_next_frame_and_nothing_they_hold()
    {
        OpenHome();
        var label = Game.Find("Canvas/Menu/New/Text").RequireComponent<Label>();
        var notice = Game.Find("Canvas/NoticeBar/newsbar").RequireComponent<Label>();
        Assert.Equal("새 이야기", label.ShownText);

        Game.Click("Canvas/jpObj");
        Assert.Equal(("새 이야기", "新しい物語"), (label.Text, label.ShownText));
        // Lays the label out in its own rectangle, so the check covers what is drawn as well as
        // ShownText. Assert.Single also requires the caption to be one run.
        Assert.Equal("新しい物語", Assert.Single(label.RunsFor(label.GameObject.WorldRect, Game.Host.Backend.Text)).Text);
        Assert.Equal("日本語", Game.Find("Canvas/jpObj/Text").RequireComponent<Label>().ShownText);
        Assert.Equal("한국어", Game.Find("Canvas/koObj/Text").RequireComponent<Label>().ShownText);   // each language by its own name
        Assert.Equal("오늘 밤 점검이 있어요.", notice.ShownText);                                      // the server's words as they come

        // The player finds and presses controls by what they show.
        Game.ClickText("つづきから");
        Assert.True(Game.IsShown("Canvas/LoadUI"));
        // The panel is closed before the next click, as Click fails when something lies on top of
        // its target.
        Game.ClickText("閉じる");

        Game.Click("Canvas/koObj");
        Assert.Equal("새 이야기", label.ShownText);
        Assert.False(Game.Shows("新しい物語"));
    }

    /// <summary>
    /// The second row is the fallback: a Japanese notice answered with "fail" leaves the Korean one
    /// on the bar.
    /// </summary>
    [Theory]
    [InlineData("お知らせです。", "お知らせです。")]
    [InlineData("fail", "오늘 밤 점검이 있어요.")]
    public void The_notice_bar_follows_the_language_with_the_Korean_notice_where_there_is_no_Japanese_one(string japanese, string shown)
    {
        Server.On("get_script_test.php?getNotice_jp", japanese == "fail" ? "fail" : "{\"data\":[{\"content\":\"" + japanese + "\"}]}");
        OpenHome();
        Game.Click("Canvas/jpObj");
        // Waits for the Japanese request first. In the fallback row the bar already shows the
        // expected Korean text, so the wait on the text alone would end before Japanese had been
        // tried.
        Game.RunUntil(() => Server.RequestsTo("get_script_test.php").Any(r => r.Mode == "getNotice_jp"), what: "Japanese notice asked");
        Game.RunUntil(() => Game.Text("Canvas/NoticeBar/newsbar") == shown, what: "notice in Japanese");

        Game.Click("Canvas/koObj");
        Game.RunUntil(() => Game.Text("Canvas/NoticeBar/newsbar") == "오늘 밤 점검이 있어요.", what: "notice in Korean again");
    }

    [Theory]
    [InlineData("Canvas/koObj")]
    [InlineData("Canvas/jpObj")]
    public void The_menus_small_buttons_draw_their_captions_at_one_size_in_either_language(string language)
    {
        // "エピソード" is the longest caption of the side column; a shrunk one stood out beside its neighbours.
        OpenHome();
        Game.Click(language);
        var sizes = new[] { "News", "Setting", "Episodes", "MyMaid", "Gallery", "Shop" }.Select(button =>
        {
            var label = Game.Find("Canvas/Menu/" + button + "/Text").RequireComponent<Label>();
            var runs = label.RunsFor(label.GameObject.WorldRect, Game.Host.Backend.Text);
            // The smallest run shows whether a part of the caption was shrunk, and the number of
            // distinct Y values is the number of lines; a caption wrapped once gives 2.
            return (label.ShownText, Size: runs.Min(r => r.Size), Lines: runs.Select(r => r.Y).Distinct().Count());
        }).ToList();
        Assert.All(sizes, s => Assert.True(s.Size == Theme.Small && s.Lines == 1, s.ShownText + " drawn at " + s.Size + " px on " + s.Lines + " lines"));
    }
}

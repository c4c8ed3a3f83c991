/*
 * Checks where text is placed: first TextLayout itself, then the Label that wraps it. The three
 * classes cover line breaking and tags, text revealed letter by letter, and fresh layout after a
 * setting changes. They measure with a HeadlessBackend, under which a Hangul or kana letter at
 * size 20 is 20 wide, so the expected breaks can be worked out by hand.
 */
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Platform.Tests.UI;

public sealed class TextLayoutTests
{
    private static readonly HeadlessBackend Metrics = new();

    /// <summary>
    /// Rebuilds the visible lines from the runs: runs with the same Y form one line and are joined
    /// in order. The box is 1000 high, so only the width decides the breaks.
    /// </summary>
    private static List<string> Lines(string text, float width, bool rich = true)
    {
        var runs = TextLayout.Layout(text, new Rect(0, 0, width, 1000), 20, Color.Black, TextAlign.TopLeft, true, rich, 1, false, Metrics);
        return runs.GroupBy(r => r.Y).Select(g => string.Concat(g.Select(r => r.Text))).ToList();
    }

    [Fact]
    public void Korean_wraps_between_words_and_only_breaks_a_word_that_cannot_fit()
    {
        // Each syllable is 20 wide here: a 100-wide line holds five.
        Assert.Equal(["안녕하세요", "아가씨"], Lines("안녕하세요 아가씨", 100));
        // The six syllables take 120, so at that width the space no longer fits and the second
        // word moves down. At 130 the whole text fits, so a space is at most 10 wide. The space at
        // a break is dropped.
        Assert.Equal(["오늘은", "날씨가"], Lines("오늘은 날씨가", 120));
        Assert.Equal(["오늘은 날씨가"], Lines("오늘은 날씨가", 130));
        Assert.Equal(["가나다라마", "바사"], Lines("가나다라마바사", 100));
    }

    [Fact]
    public void Japanese_breaks_anywhere_but_keeps_closing_punctuation_off_a_line_start()
    {
        // Five letters would fit, but then 。 would open the second line, so は goes down with it.
        // In the next case the lines fill at four letters each and the mark already follows す.
        Assert.Equal(["こんにち", "は。"], Lines("こんにちは。", 100));
        Assert.Equal(["おはよう", "ございま", "す。"], Lines("おはようございます。", 80));
    }

    [Fact]
    public void Rich_text_tags_style_runs_and_are_not_drawn_while_unknown_tags_stay_text()
    {
        // Each change of style starts a new run. Size and colour apply only up to their closing
        // tags, and the unsupported tag comes out as a literal run.
        var runs = TextLayout.Layout("a<size=40>B</size><color=#ff0000ff>c</color><i>", new Rect(0, 0, 500, 100), 20, Color.Black, TextAlign.TopLeft, true, true, 1, false, Metrics);
        Assert.Equal(["a", "B", "c", "<i>"], runs.Select(r => r.Text));
        Assert.Equal(40, runs[1].Size);
        Assert.Equal(new Color(1, 0, 0, 1), runs[2].Color);
        Assert.Equal("aBc", TextLayout.StripTags("a<size=40>B</size><color=#ff0000ff>c</color>"));
    }

    [Fact]
    public void Line_feeds_break_and_carriage_returns_are_not_drawn()
    {
        Assert.Equal(["ab", "cd"], Lines("ab\r\ncd", 500));
    }
}

public sealed class RevealTests
{
    private static readonly HeadlessBackend Metrics = new();

    [Theory]
    [InlineData("가나다 라마바", "가나다 라")]
    [InlineData("가<b>나다</b> 라마<color=#ff0000ff>바</color>", "가<b>나다</b> 라")]
    public void A_line_revealed_letter_by_letter_keeps_every_letter_where_the_finished_line_has_it(string whole, string typed)
    {
        // Five 20-wide syllables fit a line: typed alone, the fifth would sit on line 1.
        var rect = new Rect(0, 0, 100, 200);
        var finished = new Label { Text = whole, FontSize = 20 }.RunsFor(rect, Metrics);
        // Guards the premise: the typed part alone fits on one line, so without RevealOf its last
        // syllable would sit on the first line and jump down later.
        Assert.Single(new Label { Text = typed, FontSize = 20 }.RunsFor(rect, Metrics).Select(r => r.Y).Distinct());

        // RevealOf makes the label break lines as the whole text does and show only the typed
        // part. In the whole text 라마바 does not fit beside 가나다, so 라 already starts the second line
        // at X 0.
        var label = new Label { Text = typed, FontSize = 20, RevealOf = whole };
        var shown = label.RunsFor(rect, Metrics);
        Assert.Equal(["가나다", "라"], shown.GroupBy(r => r.Y).Select(g => string.Concat(g.Select(r => r.Text))));
        Assert.Equal((0f, finished.Max(r => r.Y)), (shown[^1].X, shown[^1].Y));

        label.Text = whole;
        Assert.Equal(finished, label.RunsFor(rect, Metrics));
        // This text is no beginning of RevealOf, so the label must fall back to laying it out on
        // its own.
        label.Text = "다른 말";
        Assert.Equal(new Label { Text = "다른 말", FontSize = 20 }.RunsFor(rect, Metrics), label.RunsFor(rect, Metrics));
    }
}

public sealed class LabelLayoutCacheTests
{
    private static readonly HeadlessBackend Metrics = new();

    /// <summary>
    /// Each entry changes one setting that affects layout. The theory passes only the name, and the
    /// test looks the action up here; a new setting of that kind needs an entry.
    /// </summary>
    private static readonly Dictionary<string, Action<Label>> Changes = new()
    {
        ["wrap"] = l => l.Wrap = false,
        ["rich text"] = l => l.RichText = false,
        ["line spacing"] = l => l.LineSpacing = 2,
        ["bold"] = l => l.Bold = true,
        ["auto-shrink"] = l => l.AutoShrink = true,
        ["smallest size"] = l => l.MinFontSize = 10,
    };

    public static TheoryData<string> Cases => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_change_after_the_first_layout_is_laid_out_again_as_a_new_label_would_be(string change)
    {
        // Two wrapped lines of 20-wide syllables with a bold tag, too tall for the 40-high box at size 20.
        var rect = new Rect(0, 0, 100, 40);
        // MinFontSize matters only while AutoShrink is on, so that one case starts with shrinking
        // on and a floor of 18, which the change then lowers to 10.
        var label = new Label { Text = "안녕<b>하세요</b> 아가씨", FontSize = 20, AutoShrink = change == "smallest size", MinFontSize = 18 };
        // Copied into a list of its own, so laying the label out again cannot alter the runs kept
        // for comparison.
        var before = label.RunsFor(rect, Metrics).ToList();

        Changes[change](label);
        var fresh = ((Label)label.CloneComponent()).RunsFor(rect, Metrics);

        Assert.Equal(fresh, label.RunsFor(rect, Metrics));
        // Without this check, a change that has no effect on this text would pass even if the
        // label went on using its old runs.
        Assert.NotEqual(before, fresh);
    }
}

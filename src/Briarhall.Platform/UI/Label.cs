using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;

namespace Briarhall.Platform.UI;

/// <summary>A text label: size, colour, alignment, wrapping and rich-text tags.</summary>
public sealed class Label : Component, IDrawable, ICloneableComponent
{
    private List<TextRun>? _layout;
    private LayoutKey _layoutKey;
    private (string Text, IShownTexts? By, int Generation, string Shown)? _shown;

    public string Text { get; set; } = "";

    /// <summary>
    /// Whether the text is one of the interface's own, which the host's <see cref="IShownTexts"/> may
    /// show in another language; off for content (story lines, the player's names, typed text).
    /// </summary>
    public bool Translate { get; set; } = true;

    /// <summary>The text as shown: looked up in the host's shown texts for the language chosen now.</summary>
    public string ShownText
    {
        get
        {
            var by = Translate && Text.Length > 0 ? GameObject?.Scene.Host?.ShownTexts : null;
            if (by is null)
            {
                return Text;
            }

            var generation = by.Generation;
            if (_shown is not { } s || !ReferenceEquals(s.Text, Text) || s.By != by || s.Generation != generation)
            {
                _shown = s = (Text, by, generation, by.Shown(Text));
            }

            return s.Shown;
        }
    }

    public float FontSize { get; set; } = 28;

    public Color Color { get; set; } = Color.Black;

    public TextAlign Alignment { get; set; } = TextAlign.TopLeft;

    public bool Wrap { get; set; } = true;

    public bool RichText { get; set; } = true;

    public bool Bold { get; set; }

    /// <summary>Line height as a multiple of the font's own.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Shrink the font (down to <see cref="MinFontSize"/>) until the text fits its rectangle.</summary>
    public bool AutoShrink { get; set; }

    /// <summary>The smallest size shrinking may reach; below it text is no longer legible.</summary>
    public float MinFontSize { get; set; } = LegibleSize;

    /// <summary>The smallest font size any text on the canvas is drawn at.</summary>
    public const float LegibleSize = 18;

    /// <summary>A single line that still does not fit ends in "…" where it is cut.</summary>
    public bool Ellipsis { get; set; }

    /// <summary>A soft shadow under the text, for text over pictures.</summary>
    public Color? Shadow { get; set; }

    /// <summary>
    /// The whole text that <see cref="Text"/> is being revealed from, letter by letter. While the text
    /// is a beginning of it, the whole is laid out and only the letters shown so far are drawn, so a
    /// word never sits at the end of one line until its last letter arrives and then drops to the next.
    /// </summary>
    public string? RevealOf { get; set; }

    public Component CloneComponent() => new Label
    {
        Text = Text, Translate = Translate, FontSize = FontSize, Color = Color, Alignment = Alignment, Wrap = Wrap, RichText = RichText,
        Bold = Bold, LineSpacing = LineSpacing, AutoShrink = AutoShrink, MinFontSize = MinFontSize, Shadow = Shadow, RevealOf = RevealOf, Ellipsis = Ellipsis,
    };

    public void Draw(IRenderer renderer, ITextMeasurer text, Rect rect)
    {
        if (Text.Length == 0 || Color.A <= 0)
        {
            return;
        }

        foreach (var run in RunsFor(rect, text))
        {
            if (Shadow is { } s)
            {
                renderer.DrawText(run.Text, new Vec2(run.X + 2, run.Y + 2), run.Size, s, run.Bold);
            }

            renderer.DrawText(run.Text, new Vec2(run.X, run.Y), run.Size, run.Color, run.Bold);
        }
    }

    /// <summary>The laid-out runs, recomputed only when something that shapes them changes.</summary>
    public List<TextRun> RunsFor(Rect rect, ITextMeasurer m)
    {
        var revealing = RevealOf is { } whole && whole.Length > Text.Length && whole.StartsWith(Text, StringComparison.Ordinal);

        // A text being revealed letter by letter is content, drawn as it is.
        var text = revealing ? Text : ShownText;
        var key = new LayoutKey(text, revealing ? RevealOf : null, rect, FontSize, Color, Alignment, Wrap, RichText, LineSpacing, Bold, AutoShrink, MinFontSize, Ellipsis, m);
        if (_layout is not null && _layoutKey == key)
        {
            return _layout;
        }

        var laidOut = revealing ? RevealOf! : text;
        var size = FontSize;
        var runs = TextLayout.Layout(laidOut, rect, size, Color, Alignment, Wrap, RichText, LineSpacing, Bold, m);
        while (AutoShrink && size > MinFontSize && Overflows(runs, rect, m))
        {
            size = Math.Max(MinFontSize, size - 2);
            runs = TextLayout.Layout(laidOut, rect, size, Color, Alignment, Wrap, RichText, LineSpacing, Bold, m);
        }

        if (Ellipsis && !Wrap && Overflows(runs, rect, m))
        {
            runs = Shortened(Plain(laidOut), rect, size, m);
        }

        _layout = revealing ? FirstLetters(runs, Plain(laidOut), Plain(text).Length) : runs;
        _layoutKey = key;
        return _layout;
    }

    /// <summary>The longest beginning of the text that fits on the line with "…" after it.</summary>
    private List<TextRun> Shortened(string plain, Rect rect, float size, ITextMeasurer m)
    {
        var elements = System.Globalization.StringInfo.ParseCombiningCharacters(plain);
        List<TextRun> Cut(int count) => TextLayout.Layout(
            (count < elements.Length ? plain[..elements[count]] : plain).TrimEnd() + "…", rect, size, Color, Alignment, false, false, LineSpacing, Bold, m);

        var (lo, hi) = (0, elements.Length);
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (Overflows(Cut(mid), rect, m))
            {
                hi = mid - 1;
            }
            else
            {
                lo = mid;
            }
        }

        return Cut(lo);
    }

    private string Plain(string text) => RichText ? TextLayout.StripTags(text) : text;

    /// <summary>
    /// The runs cut after the first <paramref name="shown"/> letters of the plain whole text; the
    /// letters a line break swallowed (spaces, line feeds) are in the whole text but in no run.
    /// </summary>
    private static List<TextRun> FirstLetters(List<TextRun> runs, string whole, int shown)
    {
        var cut = new List<TextRun>();
        var at = 0;
        foreach (var run in runs)
        {
            var take = 0;
            foreach (var c in run.Text)
            {
                while (at < whole.Length && whole[at] != c)
                {
                    at++;
                }

                if (at >= shown)
                {
                    break;
                }

                take++;
                at++;
            }

            if (take > 0)
            {
                cut.Add(run with { Text = run.Text[..take] });
            }

            if (take < run.Text.Length)
            {
                break;
            }
        }

        return cut;
    }

    private static bool Overflows(List<TextRun> runs, Rect rect, ITextMeasurer m) =>
        runs.Count > 0 && (runs.Min(r => r.Y) < rect.Y - 0.5f || runs.Max(r => r.Y + m.LineHeight(r.Size)) > rect.Bottom + 0.5f
            || runs.Min(r => r.X) < rect.X - 0.5f || runs.Max(r => r.X + m.Measure(r.Text, r.Size, r.Bold)) > rect.Right + 0.5f);

    // Everything the runs depend on; the measurer by reference, as another backend measures differently.
    private readonly record struct LayoutKey(
        string Text, string? RevealOf, Rect Rect, float Size, Color Color, TextAlign Alignment, bool Wrap, bool RichText, float LineSpacing, bool Bold, bool AutoShrink, float MinSize, bool Ellipsis, ITextMeasurer Measurer);
}

using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;

namespace Briarhall.Platform.UI;

/// <summary>A text label: size, colour, alignment, wrapping and rich-text tags.</summary>
public sealed class Label : Component, IDrawable, ICloneableComponent
{
    private List<TextRun>? _layout;
    private LayoutKey _layoutKey;

    public string Text { get; set; } = "";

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

    public float MinFontSize { get; set; } = 14;

    /// <summary>A soft shadow under the text, for text over pictures.</summary>
    public Color? Shadow { get; set; }

    public Component CloneComponent() => new Label
    {
        Text = Text, FontSize = FontSize, Color = Color, Alignment = Alignment, Wrap = Wrap, RichText = RichText,
        Bold = Bold, LineSpacing = LineSpacing, AutoShrink = AutoShrink, MinFontSize = MinFontSize, Shadow = Shadow,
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
        var key = new LayoutKey(Text, rect, FontSize, Color, Alignment, Wrap, RichText, LineSpacing, Bold, AutoShrink, MinFontSize, m);
        if (_layout is not null && _layoutKey == key)
        {
            return _layout;
        }

        var size = FontSize;
        var runs = TextLayout.Layout(Text, rect, size, Color, Alignment, Wrap, RichText, LineSpacing, Bold, m);
        while (AutoShrink && size > MinFontSize && Overflows(runs, rect, m))
        {
            size = Math.Max(MinFontSize, size - 2);
            runs = TextLayout.Layout(Text, rect, size, Color, Alignment, Wrap, RichText, LineSpacing, Bold, m);
        }

        _layout = runs;
        _layoutKey = key;
        return runs;
    }

    private static bool Overflows(List<TextRun> runs, Rect rect, ITextMeasurer m) =>
        runs.Count > 0 && (runs.Min(r => r.Y) < rect.Y - 0.5f || runs.Max(r => r.Y + m.LineHeight(r.Size)) > rect.Bottom + 0.5f
            || runs.Min(r => r.X) < rect.X - 0.5f || runs.Max(r => r.X + m.Measure(r.Text, r.Size, r.Bold)) > rect.Right + 0.5f);

    // Everything the runs depend on; the measurer by reference, as another backend measures differently.
    private readonly record struct LayoutKey(
        string Text, Rect Rect, float Size, Color Color, TextAlign Alignment, bool Wrap, bool RichText, float LineSpacing, bool Bold, bool AutoShrink, float MinSize, ITextMeasurer Measurer);
}

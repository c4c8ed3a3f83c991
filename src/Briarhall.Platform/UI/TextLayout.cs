/*
 * Turns a string into positioned runs of one style each, using widths and heights from the
 * caller's ITextMeasurer. Layout splits the text into glyphs, with or without reading tags, breaks
 * them into lines, then aligns each line and joins neighbours of equal style into runs. Nothing is
 * cut to fit, so runs may lie outside the rectangle; Label tests for that and lays out again at a
 * smaller size. StripTags shares the tag parser with Layout, which lets Label match the runs
 * against the plain text letter by letter.
 */
using System.Globalization;
using System.Text;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;

namespace Briarhall.Platform.UI;

/// <summary>
/// Left, Center and Right without Top or Bottom also mean the vertical middle. The switches in
/// Layout send values they don't name to the top and to the left.
/// </summary>
public enum TextAlign
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>One run of text in one style, placed on the canvas.</summary>
public readonly record struct TextRun(string Text, float X, float Y, float Size, Color Color, bool Bold);

/// <summary>
/// Lays out a label: rich-text tags (&lt;size=N&gt;, &lt;color=#rrggbbaa&gt;, &lt;b&gt;), line breaks,
/// wrapping that suits Korean (between words, and inside a word only when it does not fit a line) and
/// Japanese (between any two letters, keeping closing punctuation off the start of a line), and alignment.
/// </summary>
public static class TextLayout
{
    private const string NoLineStart = "、。，．,.!?！？」』）)]】〉》ー～…ぁぃぅぇぉっゃゅょァィゥェォッャュョ";

    /// <summary>
    /// Runs come back in reading order, which Label.FirstLetters relies on. Empty text gives one
    /// empty line and no runs.
    /// </summary>
    public static List<TextRun> Layout(string text, Rect rect, float size, Color color, TextAlign align, bool wrap, bool rich, float lineSpacing, bool bold, ITextMeasurer m)
    {
        var glyphs = rich ? ParseRich(text, size, color, bold) : Plain(text, size, color, bold);
        var lines = BreakLines(glyphs, wrap ? rect.Width : float.PositiveInfinity, m);

        // The tallest glyph sets a line's height; an empty line has no glyph, so it takes the base
        // size and still holds its space.
        var heights = lines.Select(l => m.LineHeight(l.Count == 0 ? size : l.Max(g => g.Size)) * lineSpacing).ToList();
        var total = heights.Sum();
        // Text taller than the rectangle spills over: at Y 100 and height 100, a total of 140
        // starts at 80 when centred and at 60 when aligned to the bottom.
        var y = align switch
        {
            TextAlign.Left or TextAlign.Center or TextAlign.Right => rect.Y + ((rect.Height - total) / 2),
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => rect.Bottom - total,
            _ => rect.Y,
        };

        var runs = new List<TextRun>();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var width = LineWidth(line, m);
            var x = align switch
            {
                TextAlign.Top or TextAlign.Center or TextAlign.Bottom => rect.X + ((rect.Width - width) / 2),
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => rect.Right - width,
                _ => rect.X,
            };

            var lineHeight = heights[i];
            var start = 0;
            while (start < line.Count)
            {
                var end = start;
                var sb = new StringBuilder();
                while (end < line.Count && line[end].SameStyle(line[start]))
                {
                    sb.Append(line[end].Text);
                    end++;
                }

                var runText = sb.ToString();
                var g = line[start];
                // Smaller runs sit on the line's baseline rather than its top.
                var runY = y + lineHeight - (m.LineHeight(g.Size) * lineSpacing);
                runs.Add(new TextRun(runText, x, runY, g.Size, g.Color, g.Bold));
                x += m.Measure(runText, g.Size, g.Bold);
                start = end;
            }

            y += lineHeight;
        }

        return runs;
    }

    /// <summary>The text without its rich-text tags.</summary>
    public static string StripTags(string text) =>
        string.Concat(ParseRich(text, 10, Color.White, false).Select(g => g.Text));

    /// <summary>
    /// Splitting by text element keeps surrogate pairs and combining marks in one glyph, so neither
    /// a line break nor a style can part them.
    /// </summary>
    private static List<Glyph> Plain(string text, float size, Color color, bool bold)
    {
        var list = new List<Glyph>();
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            list.Add(new Glyph(e.GetTextElement(), size, color, bold));
        }

        return list;
    }

    /// <summary>
    /// Each style has its own stack, so tags may overlap without nesting. The caller's style stays
    /// at the bottom, as closing tags pop only above it. A tag that matches no case, such as a
    /// stray closing one, is kept as visible text.
    /// </summary>
    private static List<Glyph> ParseRich(string text, float size, Color color, bool bold)
    {
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        var bolds = new Stack<bool>();
        sizes.Push(size);
        colors.Push(color);
        bolds.Push(bold);
        var list = new List<Glyph>();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out var tag, out var next))
            {
                switch (tag)
                {
                    // The size is absolute, not a factor of the base, so text inside the tag keeps
                    // its size when Label shrinks the font.
                    case ("size", { } v) when float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0:
                        sizes.Push(s);
                        i = next;
                        continue;
                    case ("color", { } v) when Color.ParseHex(v.Trim('"')) is { } c:
                        colors.Push(c);
                        i = next;
                        continue;
                    case ("b", null):
                        bolds.Push(true);
                        i = next;
                        continue;
                    case ("/size", null) when sizes.Count > 1:
                        sizes.Pop();
                        i = next;
                        continue;
                    case ("/color", null) when colors.Count > 1:
                        colors.Pop();
                        i = next;
                        continue;
                    case ("/b", null) when bolds.Count > 1:
                        bolds.Pop();
                        i = next;
                        continue;
                }
            }

            var len = StringInfo.GetNextTextElementLength(text, i);
            list.Add(new Glyph(text.Substring(i, len), sizes.Peek(), colors.Peek(), bolds.Peek()));
            i += len;
        }

        return list;
    }

    /// <summary>
    /// Reads the tag opening at the given index; the name ignores case and the value is kept as
    /// written, so "&lt;SIZE=40&gt;" gives "size" and "40". The next index is of use only when the
    /// result is true.
    /// </summary>
    private static bool TryTag(string text, int at, out (string Name, string? Value) tag, out int next)
    {
        tag = default;
        next = at;
        var close = text.IndexOf('>', at);
        if (close < 0 || close - at > 40)
        {
            return false;
        }

        var body = text[(at + 1)..close];
        var eq = body.IndexOf('=', StringComparison.Ordinal);
        tag = eq < 0 ? (body.ToLowerInvariant(), null) : (body[..eq].ToLowerInvariant(), body[(eq + 1)..]);
        next = close + 1;
        return tag.Name is "size" or "color" or "b" or "/size" or "/color" or "/b";
    }

    /// <summary>
    /// Fills lines greedily and returns at least one. With an infinite width only line feeds break,
    /// and a text ending in one gets an empty last line.
    /// </summary>
    private static List<List<Glyph>> BreakLines(List<Glyph> glyphs, float maxWidth, ITextMeasurer m)
    {
        var lines = new List<List<Glyph>>();
        var line = new List<Glyph>();
        float width = 0;
        var lastBreak = -1; // index in line after which a break is allowed (a space)

        foreach (var g in glyphs)
        {
            if (g.Text is "\n" or "\r\n")
            {
                lines.Add(line);
                line = [];
                width = 0;
                lastBreak = -1;
                continue;
            }

            if (g.Text == "\r")
            {
                continue;
            }

            var w = m.Measure(g.Text, g.Size, g.Bold);
            // A line takes its first glyph even if that is too wide, which avoids empty lines. A
            // space may hang over the edge, as it never causes a wrap.
            if (width + w > maxWidth && line.Count > 0 && g.Text != " ")
            {
                List<Glyph> carry;
                if (lastBreak >= 0 && !IsCjkBreakable(g))
                {
                    // Break after the last space; the word being written moves down whole.
                    carry = line.GetRange(lastBreak + 1, line.Count - lastBreak - 1);
                    // With letters 10 wide and a width of 50, "one two" overflows at "w": the
                    // space is at index 3, "t" is carried, the space is dropped, and the lines
                    // become "one" and "two".
                    line.RemoveRange(lastBreak, line.Count - lastBreak);
                }
                else
                {
                    carry = [];
                    // Closing punctuation stays with the letter before it.
                    if (NoLineStart.Contains(g.Text, StringComparison.Ordinal) && line.Count > 1)
                    {
                        // If four letters fill the line and "。" comes next, the fourth moves down
                        // with it; the count check above keeps the old line from ending up empty.
                        carry.Add(line[^1]);
                        line.RemoveAt(line.Count - 1);
                    }
                }

                lines.Add(line);
                line = carry;
                width = LineWidth(line, m);
                // The old index pointed into the finished line and means nothing in the new one.
                lastBreak = -1;
            }

            if (g.Text == " ")
            {
                // An empty line here follows a line feed, since the glyph that causes a wrap is
                // added at once. Spaces opening the first line are kept.
                if (line.Count == 0 && lines.Count > 0)
                {
                    continue; // no space at the start of a wrapped line
                }

                lastBreak = line.Count;
            }

            line.Add(g);
            width += w;
        }

        lines.Add(line);
        return lines;
    }

    // Kana and kanji may break anywhere; Hangul breaks between words like Latin.
    private static bool IsCjkBreakable(Glyph g)
    {
        var c = g.Text[0];
        return (c >= 0x3040 && c <= 0x30FF) || (c >= 0x4E00 && c <= 0x9FFF) || (c >= 0x3000 && c <= 0x303F) || (c >= 0xFF00 && c <= 0xFFEF);
    }

    /// <summary>
    /// Adds up glyph by glyph, as BreakLines does, so alignment and wrapping agree on a line's
    /// width.
    /// </summary>
    private static float LineWidth(List<Glyph> line, ITextMeasurer m)
    {
        float w = 0;
        foreach (var g in line)
        {
            w += m.Measure(g.Text, g.Size, g.Bold);
        }

        return w;
    }

    private readonly record struct Glyph(string Text, float Size, Color Color, bool Bold)
    {
        public bool SameStyle(Glyph o) => Size == o.Size && Color == o.Color && Bold == o.Bold;
    }
}

using System.Text;
using Briarhall.Platform.Backend;
using SkiaSharp;

namespace Briarhall.Desktop.Text;

/// <summary>One character of a run: which typeface and glyph draw it, and its advance per unit of font size.</summary>
public readonly record struct ShapedGlyph(int Face, ushort Glyph, float Advance, bool FakeBold);

/// <summary>
/// Turns text into glyphs of the window's fonts and measures it; drawing places glyphs with the
/// same advances, so what the layout measured is what appears.
/// </summary>
public sealed class TextShaper : ITextMeasurer, IDisposable
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineFactor = 1.3f;

    /// <summary>Where the baseline sits below a line's top, as a multiple of the font size: it centres the em box in the line.</summary>
    public const float BaselineFactor = 1.03f;

    private readonly FontFaces _fonts;
    private readonly List<SKTypeface> _faces = [];
    private readonly List<SKFont> _unitFonts = [];
    private readonly Dictionary<(int Base, int Rune), ShapedGlyph> _glyphs = [];
    private readonly Dictionary<int, int> _fallbackFaces = [];
    private readonly List<ShapedGlyph> _scratch = [];

    public TextShaper(FontFaces fonts)
    {
        _fonts = fonts;
        KoreanFace = AddFace(fonts.Korean);
        KoreanBoldFace = fonts.KoreanBold is { } kb ? AddFace(kb) : -1;
        JapaneseFace = AddFace(fonts.Japanese);
        JapaneseBoldFace = fonts.JapaneseBold is { } jb ? AddFace(jb) : -1;
    }

    public int KoreanFace { get; }

    public int KoreanBoldFace { get; }

    public int JapaneseFace { get; }

    public int JapaneseBoldFace { get; }

    public SKTypeface Face(int index) => _faces[index];

    public float Measure(string text, float size, bool bold)
    {
        float w = 0;
        foreach (var g in Shape(text, bold))
        {
            w += g.Advance;
        }

        return w * size;
    }

    public float LineHeight(float size) => size * LineFactor;

    /// <summary>The glyphs of a run; the list is reused by the next call.</summary>
    public List<ShapedGlyph> Shape(string text, bool bold)
    {
        _scratch.Clear();
        var face = BaseFace(text, bold, out var fakeBold);
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsControl(rune))
            {
                continue;
            }

            _scratch.Add(Glyph(face, rune.Value, fakeBold));
        }

        return _scratch;
    }

    // Runs written in kana or kanji without Hangul (Japanese words such as "設定" are kanji alone) take the
    // Japanese face, whose kanji have the Japanese forms; all else the Korean one.
    private int BaseFace(string text, bool bold, out bool fakeBold)
    {
        var japanese = false;
        foreach (var c in text)
        {
            if (c is >= '\uAC00' and <= '\uD7A3' or >= '\u1100' and <= '\u11FF' or >= '\u3130' and <= '\u318F')
            {
                japanese = false;
                break;
            }

            if (c is >= '\u3040' and <= '\u30FF' or >= '\u31F0' and <= '\u31FF' or >= '\uFF66' and <= '\uFF9F' or >= '\u4E00' and <= '\u9FFF' or >= '\u3400' and <= '\u4DBF')
            {
                japanese = true;
            }
        }

        var regular = japanese ? JapaneseFace : KoreanFace;
        var boldFace = japanese ? JapaneseBoldFace : KoreanBoldFace;
        fakeBold = bold && boldFace < 0;
        return bold && boldFace >= 0 ? boldFace : regular;
    }

    private ShapedGlyph Glyph(int baseFace, int rune, bool fakeBold)
    {
        if (_glyphs.TryGetValue((baseFace, rune), out var known))
        {
            return fakeBold ? known with { FakeBold = true } : known;
        }

        var face = baseFace;
        var id = _faces[face].GetGlyph(rune);
        if (id == 0 && !char.IsWhiteSpace((char)Math.Min(rune, 0xFFFF)))
        {
            var fb = FallbackFace(rune);
            if (fb >= 0)
            {
                face = fb;
                id = _faces[fb].GetGlyph(rune);
            }
        }

        var advance = _unitFonts[face].GetGlyphWidths([id])[0] / UnitSize;
        var g = new ShapedGlyph(face, id, advance, false);
        _glyphs[(baseFace, rune)] = g;
        return fakeBold ? g with { FakeBold = true } : g;
    }

    private int FallbackFace(int rune)
    {
        if (_fallbackFaces.TryGetValue(rune, out var known))
        {
            return known;
        }

        var index = -1;
        var t = SKFontManager.Default.MatchCharacter(_fonts.Korean.FamilyName, SKFontStyle.Normal, ["ko", "ja"], rune);
        if (t is not null && FontFaces.Covers(t, rune))
        {
            index = _faces.FindIndex(f => f.FamilyName == t.FamilyName && f.FontStyle.Weight == t.FontStyle.Weight);
            if (index < 0)
            {
                index = AddFace(t);
            }
            else
            {
                t.Dispose();
            }
        }
        else
        {
            t?.Dispose();
        }

        _fallbackFaces[rune] = index;
        return index;
    }

    // Advances are read at a large size with linear metrics and scaled, so they do not depend on hinting.
    private const float UnitSize = 256;

    private int AddFace(SKTypeface t)
    {
        _faces.Add(t);
        _unitFonts.Add(new SKFont(t, UnitSize) { LinearMetrics = true, Subpixel = true, Hinting = SKFontHinting.None });
        return _faces.Count - 1;
    }

    public void Dispose()
    {
        foreach (var f in _unitFonts)
        {
            f.Dispose();
        }

        _unitFonts.Clear();
    }
}

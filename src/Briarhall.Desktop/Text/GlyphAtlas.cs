using Raylib_cs;
using SkiaSharp;

namespace Briarhall.Desktop.Text;

/// <summary>A glyph's place in an atlas page and where it sits against the pen position, in window pixels.</summary>
public readonly record struct AtlasGlyph(int Page, Rectangle Source, float Left, float Top);

/// <summary>
/// Glyph bitmaps made on demand with the vector font and packed into atlas textures by rows, one
/// entry per glyph and pixel size, so a new syllable costs one small upload the first time it is drawn.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;

    /// <summary>Pages kept before the atlas starts over (many sizes after repeated resizing).</summary>
    public const int MaxPages = 6;
    private const int Pad = 1;

    private readonly TextShaper _shaper;
    private readonly Dictionary<(int Face, ushort Glyph, int Px, bool Bold), AtlasGlyph?> _entries = [];
    private readonly Dictionary<(int Face, int Px), SKFont> _fonts = [];
    private readonly List<Texture2D> _pages = [];
    private readonly SKPaint _fill = new() { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill };
    private readonly SKPaint _bold = new() { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.StrokeAndFill };
    private int _x = Pad, _y = Pad, _rowHeight;

    public GlyphAtlas(TextShaper shaper) => _shaper = shaper;

    public IReadOnlyList<Texture2D> Pages => _pages;

    public int GlyphCount => _entries.Count;

    /// <summary>Called between frames: an atlas that has grown past its page limit is emptied and refilled on demand.</summary>
    public void TrimBetweenFrames()
    {
        if (_pages.Count <= MaxPages)
        {
            return;
        }

        foreach (var p in _pages)
        {
            Raylib.UnloadTexture(p);
        }

        _pages.Clear();
        _entries.Clear();
    }

    /// <summary>The glyph at a pixel size; null for glyphs with no ink (spaces).</summary>
    public AtlasGlyph? Get(ShapedGlyph g, int px)
    {
        var key = (g.Face, g.Glyph, px, g.FakeBold);
        if (_entries.TryGetValue(key, out var e))
        {
            return e;
        }

        e = Rasterise(g, px);
        _entries[key] = e;
        return e;
    }

    private AtlasGlyph? Rasterise(ShapedGlyph g, int px)
    {
        if (!_fonts.TryGetValue((g.Face, px), out var font))
        {
            font = new SKFont(_shaper.Face(g.Face), px) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight };
            _fonts[(g.Face, px)] = font;
        }

        using var path = font.GetGlyphPath(g.Glyph);
        if (path is null || path.IsEmpty)
        {
            return null;
        }

        var stroke = g.FakeBold ? MathF.Max(1, px / 24f) : 0;
        var b = path.Bounds;
        var left = (int)MathF.Floor(b.Left - stroke);
        var top = (int)MathF.Floor(b.Top - stroke);
        var w = (int)MathF.Ceiling(b.Right + stroke) - left + 1;
        var h = (int)MathF.Ceiling(b.Bottom + stroke) - top + 1;
        if (w <= 0 || h <= 0 || w > PageSize - (2 * Pad) || h > PageSize - (2 * Pad))
        {
            return null;
        }

        var info = new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        bitmap.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Translate(-left, -top);
            if (g.FakeBold)
            {
                _bold.StrokeWidth = stroke;
                canvas.DrawPath(path, _bold);
            }
            else
            {
                canvas.DrawPath(path, _fill);
            }
        }

        // Grey and alpha both the coverage: white, premultiplied, so the tint colours it (half the bytes of RGBA).
        var coverage = bitmap.GetPixelSpan();
        var grayAlpha = new byte[w * h * 2];
        var stride = bitmap.RowBytes;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var a = coverage[(y * stride) + x];
                var o = ((y * w) + x) * 2;
                grayAlpha[o] = a;
                grayAlpha[o + 1] = a;
            }
        }

        var (page, sx, sy) = Place(w, h);
        var src = new Rectangle(sx, sy, w, h);
        Raylib.UpdateTextureRec(_pages[page], src, grayAlpha);
        return new AtlasGlyph(page, src, left, top);
    }

    private (int Page, int X, int Y) Place(int w, int h)
    {
        if (_pages.Count == 0)
        {
            NewPage();
        }

        if (_x + w + Pad > PageSize)
        {
            _x = Pad;
            _y += _rowHeight + Pad;
            _rowHeight = 0;
        }

        if (_y + h + Pad > PageSize)
        {
            NewPage();
        }

        var at = (_pages.Count - 1, _x, _y);
        _x += w + Pad;
        _rowHeight = Math.Max(_rowHeight, h);
        return at;
    }

    private unsafe void NewPage()
    {
        var blank = new byte[PageSize * PageSize * 2];
        fixed (byte* p = blank)
        {
            var image = new Image { Data = p, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            _pages.Add(texture);
        }

        _x = Pad;
        _y = Pad;
        _rowHeight = 0;
    }

    public void Dispose()
    {
        foreach (var p in _pages)
        {
            Raylib.UnloadTexture(p);
        }

        _pages.Clear();
        foreach (var f in _fonts.Values)
        {
            f.Dispose();
        }

        _fonts.Clear();
        _entries.Clear();
        _fill.Dispose();
        _bold.Dispose();
    }
}

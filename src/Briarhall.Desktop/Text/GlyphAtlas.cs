using System.Runtime.InteropServices;
using Raylib_cs;
using SkiaSharp;

namespace Briarhall.Desktop.Text;

/// <summary>A glyph's place in an atlas page and where it sits against the pen position, in window pixels.</summary>
public readonly record struct AtlasGlyph(int Page, Rectangle Source, float Left, float Top);

/// <summary>
/// Glyph bitmaps made on demand with the vector font and packed into atlas textures by rows, one
/// entry per glyph and pixel size, so a new syllable costs one small upload the first time it is drawn.
/// </summary>
public sealed partial class GlyphAtlas : IDisposable
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleA = 0x8E45;
    private const int GlRed = 0x1903;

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

        // The coverage alone, one byte a texel: the page reads it as white, premultiplied, so the tint colours it.
        var coverage = bitmap.GetPixelSpan();
        var texels = new byte[w * h];
        var stride = bitmap.RowBytes;
        for (var y = 0; y < h; y++)
        {
            coverage.Slice(y * stride, w).CopyTo(texels.AsSpan(y * w, w));
        }

        var (page, sx, sy) = Place(w, h);
        var src = new Rectangle(sx, sy, w, h);
        Raylib.UpdateTextureRec(_pages[page], src, texels);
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
        var blank = new byte[PageSize * PageSize];
        fixed (byte* p = blank)
        {
            // One channel (a quarter of RGBA), read as the coverage in all four: white, premultiplied.
            var image = new Image { Data = p, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Rlgl.EnableTexture(texture.Id);
            GlTexParameteri(GlTexture2D, GlTextureSwizzleA, GlRed);
            Rlgl.DisableTexture();
            _pages.Add(texture);
        }

        _x = Pad;
        _y = Pad;
        _rowHeight = 0;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void GlTexParameteri(int target, int name, int value);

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

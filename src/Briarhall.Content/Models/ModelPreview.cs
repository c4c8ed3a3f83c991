/*
 * Rasterises model views into an in-memory RGBA bitmap by standing in as the renderer a ModelView
 * draws through. Draw hands this object to the view, and the mesh, fill and clip calls it receives
 * all land on one canvas over one bitmap. The picture must be read through Bitmap or EncodePng
 * before Dispose. Sprite and text calls leave no mark.
 */
using Briarhall.Platform.Assets;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Models;
using SkiaSharp;

namespace Briarhall.Content.Models;

/// <summary>Draws model views into a picture with SkiaSharp, for previews and checks without a window.</summary>
public sealed class ModelPreview : IRenderer, IDisposable
{
    private readonly SKBitmap _bitmap;
    private readonly SKCanvas _canvas;
    /// <summary>
    /// One shader per texture, kept until Dispose, so meshes that share an atlas copy its pixels
    /// once.
    /// </summary>
    private readonly Dictionary<Sprite, SKShader> _shaders = [];

    public ModelPreview(int width, int height, SKColor background)
    {
        _bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        _canvas = new SKCanvas(_bitmap);
        _canvas.Clear(background);
    }

    /// <summary>
    /// Still owned by this object and gone after Dispose; ModelShots.Draw returns a Copy for that
    /// reason.
    /// </summary>
    public SKBitmap Bitmap => _bitmap;

    /// <summary>Draws a view into the rectangle.</summary>
    public void Draw(ModelView view, Rect rect)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.Draw(this, null!, rect);
    }

    public byte[] EncodePng()
    {
        _canvas.Flush();
        using var image = SKImage.FromBitmap(_bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public void DrawMesh(Sprite texture, ReadOnlySpan<float> positions, ReadOnlySpan<float> uvs, ReadOnlySpan<ushort> indices, Color tint, BlendMode blend)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!_shaders.TryGetValue(texture, out var shader))
        {
            // Model atlases hold premultiplied colours.
            var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, blend == BlendMode.Premultiplied ? SKAlphaType.Premul : SKAlphaType.Unpremul);
            using var image = SKImage.FromPixelCopy(info, texture.Pixels);
            shader = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            _shaders[texture] = shader;
        }

        // Positions and UVs are flat x, y pairs: 8 floats make 4 vertices. The UV span must be at
        // least as long as the positions.
        var n = positions.Length / 2;
        var pos = new SKPoint[n];
        var tex = new SKPoint[n];
        for (var i = 0; i < n; i++)
        {
            pos[i] = new SKPoint(positions[i * 2], positions[(i * 2) + 1]);
            // UVs are fractions of the texture, while Skia samples a shader in pixels: u = 0.5 on
            // a 1024-wide atlas becomes 512.
            tex[i] = new SKPoint(uvs[i * 2] * texture.Width, uvs[(i * 2) + 1] * texture.Height);
        }

        // Only the tint's alpha takes part: 0.5 gives 127, and values outside 0 to 1 are clamped
        // before the byte cast.
        using var paint = new SKPaint { Shader = shader, IsAntialias = true, Color = SKColors.White.WithAlpha((byte)Math.Clamp(tint.A * 255, 0, 255)) };
        using var vertices = SKVertices.CreateCopy(SKVertexMode.Triangles, pos, tex, null, indices.ToArray());
        _canvas.DrawVertices(vertices, SKBlendMode.Modulate, paint);
    }

    public void BeginFrame()
    {
    }

    public void EndFrame()
    {
    }

    public void DrawSprite(Sprite sprite, Rect destination, Color tint)
    {
    }

    public void DrawSlicedSprite(Sprite sprite, Rect destination, Color tint)
    {
    }

    public void FillRect(Rect rect, Color color, float cornerRadius = 0)
    {
        using var p = new SKPaint { Color = new SKColor((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255), (byte)(color.A * 255)) };
        _canvas.DrawRect(rect.X, rect.Y, rect.Width, rect.Height, p);
    }

    public void DrawText(string text, Vec2 position, float size, Color color, bool bold)
    {
    }

    /// <summary>
    /// Clips nest by intersection. Each call saves the canvas state, so it needs exactly one
    /// matching PopClip.
    /// </summary>
    public void PushClip(Rect rect)
    {
        _canvas.Save();
        _canvas.ClipRect(new SKRect(rect.X, rect.Y, rect.Right, rect.Bottom));
    }

    public void PopClip() => _canvas.Restore();

    public void Dispose()
    {
        foreach (var s in _shaders.Values)
        {
            s.Dispose();
        }

        _canvas.Dispose();
        _bitmap.Dispose();
    }
}

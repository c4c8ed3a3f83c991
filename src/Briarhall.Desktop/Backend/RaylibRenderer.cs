using System.Numerics;
using Briarhall.Desktop.Text;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Raylib_cs;
using BlendMode = Briarhall.Platform.Backend.BlendMode;
using Color = Briarhall.Platform.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Briarhall.Desktop.Backend;

/// <summary>
/// Draws the canvas into the window: canvas units are mapped to window pixels by the letterbox fit,
/// and text is rasterised at the window's pixel size so it stays crisp at any scale. Everything is
/// blended premultiplied (textures are uploaded that way).
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    public static readonly RlColor LetterboxColour = new(0x2B, 0x14, 0x2A, 0xFF);

    private const int GlZero = 0;
    private const int GlOne = 1;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlDstColor = 0x0306;
    private const int GlFuncAdd = 0x8006;
    private const int RlTriangles = 0x0004;

    private readonly TextShaper _shaper;
    private readonly GlyphAtlas _atlas;
    private readonly Stack<Rect> _clips = new();
    private readonly SideBars _sideBars = new();
    private readonly Func<string, float, bool, float> _measure;
    private BlendMode _blend;
    private bool _drawing;

    public RaylibRenderer(TextShaper shaper)
    {
        _shaper = shaper;
        _atlas = new GlyphAtlas(shaper);
        _measure = shaper.Measure;
    }

    public TextureCache Textures { get; } = new();

    public GlyphAtlas Atlas => _atlas;

    internal SideBars SideBars => _sideBars;

    public CanvasFit Fit { get; private set; } = CanvasFit.For(720, 1280);

    /// <summary>When the window is minimised nothing is drawn and the frame waits instead of presenting.</summary>
    public bool Skip { get; set; }

    /// <summary>
    /// Whether a frame waits for the display's next one (60 a second). Off while a step file plays on
    /// game time: its frames follow one another as fast as they are drawn.
    /// </summary>
    public bool Paced { get; set; } = true;

    /// <summary>Set to have the next frame's pixels read back before they are presented.</summary>
    public Action<Image>? OnNextFrameCaptured { get; set; }

    /// <summary>Time the last drawn frame took to submit its draw calls to GL (before flushing and presenting).</summary>
    public double LastSubmitMilliseconds { get; private set; }

    public void DrawSprite(Sprite sprite, Rect destination, Color tint) => _current.Add(DrawOp.Sprite, sprite, destination, tint);

    public void DrawSlicedSprite(Sprite sprite, Rect destination, Color tint) => _current.Add(DrawOp.Sliced, sprite, destination, tint);

    public void FillRect(Rect rect, Color color, float cornerRadius = 0) => _current.Add(DrawOp.Fill, null, rect, color, cornerRadius);

    public void DrawText(string text, Vec2 position, float size, Color color, bool bold) => _current.Add(DrawOp.Text, text, new Rect(position.X, position.Y, 0, 0), color, size, bold);

    public void DrawMesh(Sprite texture, ReadOnlySpan<float> positions, ReadOnlySpan<float> uvs, ReadOnlySpan<ushort> indices, Color tint, BlendMode blend) =>
        _current.AddMesh(texture, positions, uvs, indices, tint, blend);

    public void PushClip(Rect rect) => _current.Add(DrawOp.PushClip, null, rect, default);

    public void PopClip() => _current.Add(DrawOp.PopClip, null, default, default);

    /// <summary>
    /// Paints the current frame's calls into the kept picture, inside the damaged pixels only; calls
    /// that paint nothing there, or only what an opaque call after them paints over, are left out.
    /// </summary>
    private void Paint(PixelRect damage, List<(int Index, PixelRect Rect)> covers)
    {
#pragma warning disable RS0030 // how long the GL calls took to submit, on the wall clock, for the frame's statistics
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
#pragma warning restore RS0030
        _damage = damage;
        PixelsPainted += damage.Area;
        _clips.Clear();
        Raylib.BeginTextureMode(_canvas);
        _drawing = true;
        ApplyClip();
        Raylib.ClearBackground(LetterboxColour);
        _sideBars.Draw(Fit, _canvas.Texture.Width, _canvas.Texture.Height, _current.Commands);

        // Model meshes come in either winding; nothing drawn in 2D needs culling.
        Rlgl.DisableBackfaceCulling();
        var area = Fit.CanvasArea;
        var canvas = new PixelRect((int)area.X, (int)area.Y, (int)MathF.Ceiling(area.Width), (int)MathF.Ceiling(area.Height)).Intersect(damage);
        if (!DrawDamage.UnderAny(canvas, covers, -1))
        {
            Raylib.DrawRectangleRec(new Rectangle(area.X, area.Y, area.Width, area.Height), RlColor.Black);
        }

        _blend = (BlendMode)(-1);
        SetBlend(BlendMode.Normal);
        var commands = _current.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (DrawDamage.Overdrawn(_current, i, Fit, damage, covers, _measure))
            {
                continue;
            }

            switch (c.Op)
            {
                case DrawOp.Sprite:
                    ExecSprite((Sprite)c.Subject!, c.Rect, c.Color);
                    break;
                case DrawOp.Sliced:
                    ExecSliced((Sprite)c.Subject!, c.Rect, c.Color);
                    break;
                case DrawOp.Fill:
                    ExecFill(c.Rect, c.Color, c.Value);
                    break;
                case DrawOp.Text:
                    ExecText((string)c.Subject!, new Vec2(c.Rect.X, c.Rect.Y), c.Value, c.Color, c.Bold);
                    break;
                case DrawOp.Mesh:
                    ExecMesh((Sprite)c.Subject!, _current.Floats(c.Positions, c.PositionCount), _current.Floats(c.Uvs, c.UvCount), _current.Indices(c.Indices, c.IndexCount), c.Color, c.Blend);
                    break;
                case DrawOp.PushClip:
                    ExecPushClip(c.Rect);
                    break;
                case DrawOp.PopClip:
                    ExecPopClip();
                    break;
            }
        }

        _clips.Clear();
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _drawing = false;

        // Ending texture mode restores the viewport of the size the window opened at, which lags a
        // resize; the window's current size is the one to present at.
        var (w, h) = (_canvas.Texture.Width, _canvas.Texture.Height);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
#pragma warning disable RS0030 // how long the GL calls took to submit, on the wall clock, for the frame's statistics
        LastSubmitMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
#pragma warning restore RS0030
    }

    private void ExecSprite(Sprite sprite, Rect destination, Color tint)
    {
        if (!_drawing || tint.A <= 0)
        {
            return;
        }

        SetBlend(BlendMode.Normal);
        var texture = Textures.Get(sprite);
        var d = Fit.ToWindow(destination);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, sprite.Width, sprite.Height), new Rectangle(d.X, d.Y, d.Width, d.Height), Vector2.Zero, 0, Premultiplied(tint));
    }

    private void ExecSliced(Sprite sprite, Rect destination, Color tint)
    {
        if (!_drawing || tint.A <= 0)
        {
            return;
        }

        SetBlend(BlendMode.Normal);
        var texture = Textures.Get(sprite);
        var (l, t, r, b) = sprite.Border;
        var patch = new NPatchInfo
        {
            Source = new Rectangle(0, 0, sprite.Width, sprite.Height),
            Left = l, Top = t, Right = r, Bottom = b,
            Layout = NPatchLayout.NinePatch,
        };

        // The corners keep their size in canvas units, so the patch is drawn on the canvas scale.
        Rlgl.PushMatrix();
        Rlgl.Translatef(Fit.OffsetX, Fit.OffsetY, 0);
        Rlgl.Scalef(Fit.Scale, Fit.Scale, 1);
        Raylib.DrawTextureNPatch(texture, patch, new Rectangle(destination.X, destination.Y, destination.Width, destination.Height), Vector2.Zero, 0, Premultiplied(tint));
        Rlgl.PopMatrix();
    }

    private void ExecFill(Rect rect, Color color, float cornerRadius)
    {
        if (!_drawing || color.A <= 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        SetBlend(BlendMode.Normal);
        var d = Fit.ToWindow(rect);
        var r = new Rectangle(d.X, d.Y, d.Width, d.Height);
        var c = Premultiplied(color);
        if (cornerRadius <= 0)
        {
            Raylib.DrawRectangleRec(r, c);
            return;
        }

        var roundness = Math.Clamp(cornerRadius * 2 / Math.Min(rect.Width, rect.Height), 0, 1);
        var segments = Math.Clamp((int)(cornerRadius * Fit.Scale / 2), 4, 24);
        Raylib.DrawRectangleRounded(r, roundness, segments, c);
    }

    private void ExecText(string text, Vec2 position, float size, Color color, bool bold)
    {
        if (!_drawing || color.A <= 0 || size <= 0 || text.Length == 0)
        {
            return;
        }

        SetBlend(BlendMode.Normal);
        var scale = Fit.Scale;
        var px = Math.Max(1, (int)MathF.Round(size * scale));

        // Glyphs are made at a whole pixel size; this stretches them the last fraction of a pixel.
        var k = size * scale / px;
        var tint = Premultiplied(color);
        var baseline = MathF.Round(Fit.ToWindowY(position.Y + (size * TextShaper.BaselineFactor)));
        var pen = Fit.ToWindowX(position.X);
        foreach (var g in _shaper.Shape(text, bold))
        {
            if (_atlas.Get(g, px) is { } a)
            {
                var x = MathF.Round(pen + (a.Left * k));
                var y = baseline + MathF.Round(a.Top * k);
                var dest = new Rectangle(x, y, a.Source.Width * k, a.Source.Height * k);
                Raylib.DrawTexturePro(_atlas.Pages[a.Page], a.Source, dest, Vector2.Zero, 0, tint);
            }

            pen += g.Advance * size * scale;
        }
    }

    private void ExecMesh(Sprite texture, ReadOnlySpan<float> positions, ReadOnlySpan<float> uvs, ReadOnlySpan<ushort> indices, Color tint, BlendMode blend)
    {
        if (!_drawing || indices.Length < 3)
        {
            return;
        }

        // A model's atlas is premultiplied already, and so is the tint it passes.
        var premultipliedSource = blend == BlendMode.Premultiplied;
        var tex = Textures.Get(texture, premultipliedSource);
        var c = premultipliedSource ? Bytes(tint) : Premultiplied(tint);
        SetBlend(blend);
        var vertices = Math.Min(positions.Length, uvs.Length) / 2;

        // A block-compressed texture may be a little larger than its sprite (whole blocks).
        var (us, vs) = ((float)texture.Width / tex.Width, (float)texture.Height / tex.Height);

        // A new texture opens a batch entry that keeps a stale primitive, and changing the
        // primitive resets the entry's texture: so texture, primitive, then texture again.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(RlTriangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var n = indices.Length - (indices.Length % 3);
        for (var i = 0; i < n; i += 3)
        {
            if (indices[i] >= vertices || indices[i + 1] >= vertices || indices[i + 2] >= vertices)
            {
                continue;
            }

            // Batches are flushed on whole triangles so a long mesh never splits one.
            Rlgl.CheckRenderBatchLimit(3);
            for (var j = 0; j < 3; j++)
            {
                var v = indices[i + j];
                Rlgl.TexCoord2f(uvs[v * 2] * us, uvs[(v * 2) + 1] * vs);
                Rlgl.Vertex2f(Fit.ToWindowX(positions[v * 2]), Fit.ToWindowY(positions[(v * 2) + 1]));
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void ExecPushClip(Rect rect)
    {
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect;
        _clips.Push(clip);
        ApplyClip();
    }

    private void ExecPopClip()
    {
        if (_clips.Count > 0)
        {
            _clips.Pop();
        }

        ApplyClip();
    }

    /// <summary>The scissor in window pixels for a canvas rectangle: its edges rounded to the nearest pixel.</summary>
    internal static (int X, int Y, int W, int H) ScissorFor(CanvasFit fit, Rect clip)
    {
        var w = fit.ToWindow(clip);
        var x0 = (int)MathF.Round(w.X);
        var y0 = (int)MathF.Round(w.Y);
        var x1 = (int)MathF.Round(w.Right);
        var y1 = (int)MathF.Round(w.Bottom);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void ApplyClip()
    {
        if (!_drawing)
        {
            return;
        }

        // Every call is cut to the damaged pixels, and to its clip inside them.
        var (x, y, w, h) = (_damage.X, _damage.Y, _damage.W, _damage.H);
        if (_clips.Count > 0)
        {
            var (cx, cy, cw, ch) = ScissorFor(Fit, _clips.Peek());
            var (x1, y1) = (Math.Min(x + w, cx + cw), Math.Min(y + h, cy + ch));
            (x, y) = (Math.Max(x, cx), Math.Max(y, cy));
            (w, h) = (Math.Max(0, x1 - x), Math.Max(0, y1 - y));
        }

        Raylib.BeginScissorMode(x, y, w, h);
    }

    private void SetBlend(BlendMode mode)
    {
        if (mode == _blend)
        {
            return;
        }

        _blend = mode;
        switch (mode)
        {
            case BlendMode.Additive:
                Rlgl.SetBlendFactors(GlOne, GlOne, GlFuncAdd);
                break;
            case BlendMode.Multiply:
                Rlgl.SetBlendFactors(GlDstColor, GlOneMinusSrcAlpha, GlFuncAdd);
                break;
            default:
                Rlgl.SetBlendFactors(GlOne, GlOneMinusSrcAlpha, GlFuncAdd);
                break;
        }

        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Custom);
    }

    private static RlColor Premultiplied(Color c)
    {
        var a = Math.Clamp(c.A, 0, 1);
        return new RlColor(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    private static RlColor Bytes(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    public void Dispose()
    {
        UnloadCanvas();
        _atlas.Dispose();
        _sideBars.Dispose();
        Textures.Dispose();
    }
}

using Briarhall.Platform.Engine;

namespace Briarhall.Desktop.Backend;

/// <summary>
/// Where the 720 × 1280 canvas sits in a window: the largest scale that fits, centred, with bars
/// on the two sides that are left over.
/// </summary>
public readonly record struct CanvasFit(float Scale, float OffsetX, float OffsetY)
{
    public const float CanvasWidth = 720;
    public const float CanvasHeight = 1280;

    public static CanvasFit For(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new CanvasFit(1, 0, 0);
        }

        var scale = Math.Min(windowWidth / CanvasWidth, windowHeight / CanvasHeight);

        // Whole-pixel offsets keep the canvas edges (and text) on pixel boundaries.
        var ox = MathF.Floor((windowWidth - (CanvasWidth * scale)) / 2);
        var oy = MathF.Floor((windowHeight - (CanvasHeight * scale)) / 2);
        return new CanvasFit(scale, ox, oy);
    }

    public float ToWindowX(float x) => OffsetX + (x * Scale);

    public float ToWindowY(float y) => OffsetY + (y * Scale);

    public Rect ToWindow(Rect r) => new(ToWindowX(r.X), ToWindowY(r.Y), r.Width * Scale, r.Height * Scale);

    public Vec2 ToCanvas(float windowX, float windowY) => new((windowX - OffsetX) / Scale, (windowY - OffsetY) / Scale);

    /// <summary>The canvas area in window pixels.</summary>
    public Rect CanvasArea => new(OffsetX, OffsetY, CanvasWidth * Scale, CanvasHeight * Scale);

    /// <summary>A window size of the canvas's aspect that fits a monitor (90% of its height, and its width).</summary>
    public static (int Width, int Height) InitialWindowSize(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return (450, 800);
        }

        var h = monitorHeight * 0.9f;
        var w = h * CanvasWidth / CanvasHeight;
        if (w > monitorWidth * 0.9f)
        {
            w = monitorWidth * 0.9f;
            h = w * CanvasHeight / CanvasWidth;
        }

        return ((int)MathF.Round(w), (int)MathF.Round(h));
    }
}

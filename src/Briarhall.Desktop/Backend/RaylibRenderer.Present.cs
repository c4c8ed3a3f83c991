using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Briarhall.Desktop.Backend;

// The present path paces the window's frames: wall-clock timestamps are its time base, and the
// sleep that ends a frame early is its job.
#pragma warning disable RS0030

/// <summary>
/// The present path: the window's picture is kept in a render texture, and each frame only the
/// pixels whose draw calls changed are painted again, cut to them; the kept picture is then copied
/// to the window (for a small change, where the driver allows, only the changed pixels). Idle motion (a breathing model, a pulsing marker) is painted at an idle pace once
/// it has moved or changed colour visibly; after input, or when something appears, goes or shows
/// something else, every frame is painted for a while. A frame that changes nothing is not presented.
/// </summary>
public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Frames painted at most this often while the screen only idles (breathing, blinking, a marker
    /// pulsing); after input, or when something appears or goes, every frame is painted.
    /// </summary>
    public const int IdleFramesPerSecond = 20;

    /// <summary>A still screen is presented again after this many frames, or this long, whichever comes first (some desktops lose a window's contents when it is uncovered).</summary>
    public const int RedrawEveryFrames = 30;

    public static readonly TimeSpan RedrawAfter = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Once nothing on screen has changed for this long, frames run at the still pace: nothing is
    /// due to move, so the game only needs to look now and then (input, a server answer and the
    /// game's own waits and timers still wake it at once).
    /// </summary>
    public TimeSpan StillAfter { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Time between frames on a still screen (four a second).</summary>
    public TimeSpan StillInterval { get; set; } = TimeSpan.FromSeconds(0.25);

    /// <summary>How long after input or a shown change every frame is painted.</summary>
    public static readonly TimeSpan ActiveFor = TimeSpan.FromSeconds(3);

    /// <summary>A model's motion and fades alone (a gesture while reading, the pulsing marker) are painted at most this often while active; the interface's moves every frame.</summary>
    public const int ModelFramesPerSecond = 30;

    private static readonly long IdleInterval = Stopwatch.Frequency / IdleFramesPerSecond;

    private static readonly long ModelInterval = Stopwatch.Frequency / ModelFramesPerSecond;

    private DrawList _current = new();
    private DrawList _painted = new();
    private bool _paintedValid;
    private int _sinceDrawn;
    private long _frameStart;
    private long _polledAt;
    private long _changedAt;
    private long _lastPresent;
    private long _activeUntil;
    private (int, int, int, int) _size;
    private int _wholeFrames;

    // The picture on screen, kept between frames, and the pixels the painting in progress is cut to.
    private RenderTexture2D _canvas;
    private PixelRect _damage;

    // Showing part of the window without a swap, where the driver offers it; and whether the back
    // buffer still holds the picture last shown (true only while no swap has happened since).
    private readonly SubBufferCopy? _subCopy = SubBufferCopy.TryOpen();
    private bool _backHolds;

    /// <summary>Window pixels painted again so far (a whole repaint of a 540 × 960 window adds 518,400).</summary>
    public long PixelsPainted { get; private set; }

    /// <summary>Frames presented to the window, and frames left on screen because nothing visible changed.</summary>
    public long FramesDrawn { get; private set; }

    public long FramesKept { get; private set; }

    /// <summary>Frames shown by copying only their changed rectangles to the screen (no swap), and whether the driver allows it.</summary>
    public long FramesShownInPart { get; private set; }

    public bool ShowsPart => _subCopy is not null;

    /// <summary>While idle, when the next frame is due (a <see cref="Stopwatch"/> timestamp); 0 while active.</summary>
    public long IdleFrameDue => Stopwatch.GetTimestamp() < _activeUntil ? 0 : _polledAt + IdleInterval;

    /// <summary>Once the screen has been still a while, when the next frame is due at the still pace; 0 until then.</summary>
    public long StillFrameDue
    {
        get
        {
            var now = Stopwatch.GetTimestamp();
            return now < _activeUntil || now - _changedAt < Ticks(StillAfter) ? 0 : _polledAt + Ticks(StillInterval);
        }
    }

    /// <summary>The window has read this frame's input: the idle and still paces count from here.</summary>
    public void FrameStarts() => _polledAt = Stopwatch.GetTimestamp();

    public long FrameStartedAt => _polledAt;

    public void BeginFrame() => _current.Clear();

    // A span in Stopwatch timestamp units, which the paces are kept in.
    private static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);

    /// <summary>Paints the whole next frame (the window system lost the picture, or a test compares).</summary>
    public void RepaintWhole() => _paintedValid = false;

    /// <summary>Input arrived: changes are painted at once, every frame, for a while.</summary>
    public void NoteActivity() => _activeUntil = Stopwatch.GetTimestamp() + Ticks(ActiveFor);

    public void EndFrame()
    {
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (Skip)
        {
            Textures.EndFrame();
            _paintedValid = false;
            return;
        }

        // A new size (the window fitted to the monitor, resized, made full screen) is painted whole,
        // in that frame and the next, since the framebuffer can follow the window a frame late.
        var size = (width, height, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (size != _size)
        {
            (_size, _wholeFrames) = (size, 2);
        }

        // The bars beside the canvas follow its background: a new one repaints the whole window.
        var whole = _wholeFrames > 0 || !_paintedValid || _canvas.Texture.Width != width || _canvas.Texture.Height != height || _sideBars.Changed(_current.Commands);
        if (whole)
        {
            Fit = CanvasFit.For(width, height);
        }

        var damage = whole
            ? Damage.Whole(width, height)
            : DrawDamage.Between(_painted, _current, Fit, width, height, _measure, IsOpaque);
        if (damage is { Shown: true })
        {
            NoteActivity();
        }

        if (damage is { IsEmpty: false })
        {
            _changedAt = Stopwatch.GetTimestamp();
        }

        var capture = OnNextFrameCaptured is not null;

        // What the screen must show anew: null is the whole window.
        IReadOnlyList<PixelRect>? shown = null;
        if (damage is not { IsEmpty: false } d)
        {
            if (damage is not null)
            {
                // Every change is hidden under something opaque: the kept picture is this frame's already.
                (_current, _painted) = (_painted, _current);
            }

            if (!capture && _sinceDrawn < RedrawEveryFrames && Stopwatch.GetTimestamp() - _lastPresent < Ticks(RedrawAfter))
            {
                Keep();
                return;
            }

            // A frame read back for its pixels needs nothing shown anew; one drawn again now and then, all of it.
            shown = capture ? [] : null;
        }
        else if (!whole && !capture && !PaintNow(d))
        {
            Keep();
            return;
        }
        else
        {
            if (whole)
            {
                MakeCanvas(width, height);
                _wholeFrames = Math.Max(0, _wholeFrames - 1);
            }

            _atlas.TrimBetweenFrames();
            var window = new PixelRect(0, 0, width, height);
            var covers = DrawDamage.Covers(_current, 0, Fit, window, IsOpaque);
            foreach (var area in d.Areas)
            {
                Paint(area.Intersect(window), covers);
            }

            shown = whole ? null : [.. d.Areas.Select(a => a.Intersect(window))];

            (_current, _painted) = (_painted, _current);
            _paintedValid = true;
        }

        Present(shown);
        _sinceDrawn = 0;
        FramesDrawn++;
        _frameStart = _lastPresent = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Whether a change is painted now: a shown change at once; motion and tints once visible: while
    /// active, the interface's moves and colours every frame, a model's motion and fades at the model pace;
    /// otherwise at the idle pace.
    /// Smaller motion waits until it adds up.
    /// </summary>
    private bool PaintNow(Damage d)
    {
        var now = Stopwatch.GetTimestamp();

        // A frame's worth of slack, so the pace lands on display frames instead of drifting past them.
        var since = now - _lastPresent + (Stopwatch.Frequency / 120);
        return now < _activeUntil
            ? d.Shown || (d.Visible && (!d.Paced || since >= ModelInterval))
            : d.Shown || (d.Visible && since >= IdleInterval);
    }

    private void Keep()
    {
        // The picture on screen stays; wait out the frame and read input as a drawn frame would.
        _sinceDrawn++;
        FramesKept++;
        WaitForNextFrame();
        Raylib.PollInputEvents();
    }

    private void MakeCanvas(int width, int height)
    {
        if (_canvas.Id != 0 && _canvas.Texture.Width == width && _canvas.Texture.Height == height)
        {
            return;
        }

        UnloadCanvas();
        _canvas = ColourOnlyTarget(Math.Max(1, width), Math.Max(1, height));
    }

    // The painting is flat, so the kept picture has no depth buffer (one the window's size, which a
    // plain render texture would add).
    private static unsafe RenderTexture2D ColourOnlyTarget(int width, int height)
    {
        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        _ = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    private void UnloadCanvas()
    {
        if (_canvas.Id == 0)
        {
            return;
        }

        Raylib.UnloadRenderTexture(_canvas);
        _canvas = default;
    }

    private void WaitForNextFrame()
    {
        if (!Paced)
        {
            _frameStart = Stopwatch.GetTimestamp();
            return;
        }

        var due = _frameStart + (Stopwatch.Frequency / 60);
        var left = (due - Stopwatch.GetTimestamp()) / (double)Stopwatch.Frequency;
        if (left > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(left));
        }

        _frameStart = Math.Max(due, Stopwatch.GetTimestamp() - (Stopwatch.Frequency / 60));
    }

    /// <summary>
    /// Shows the kept picture: all of it copied to the window and swapped, or, for a small change where
    /// the driver can show part of the window, only the changed rectangles copied and shown (the
    /// window's back buffer then keeps its picture, so later changes need copy only themselves).
    /// </summary>
    private void Present(IReadOnlyList<PixelRect>? shown)
    {
        var (w, h) = (_canvas.Texture.Width, _canvas.Texture.Height);
        var part = _subCopy is not null && shown is not null && shown.Sum(r => r.Area) * 2 < (long)w * h;
        Raylib.BeginDrawing();
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Custom);
        if (part && _backHolds)
        {
            foreach (var r in shown!.Where(r => !r.IsEmpty))
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(r.X, h - r.Bottom, r.W, r.H);
                DrawCanvas(w, h);
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
        else
        {
            DrawCanvas(w, h);
        }

        Raylib.EndBlendMode();
        if (OnNextFrameCaptured is { } capture)
        {
            OnNextFrameCaptured = null;
            Rlgl.DrawRenderBatchActive();
            var image = ScreenCapture.Read();
            try
            {
                capture(image);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        if (part)
        {
            Rlgl.DrawRenderBatchActive();
            foreach (var r in shown!)
            {
                _subCopy!.Show(r, h);
            }

            // No swap, so no wait for the display either: the frame waits its turn, and reads input, here.
            _backHolds = true;
            FramesShownInPart++;
            WaitForNextFrame();
            Raylib.PollInputEvents();
        }
        else
        {
            // After a swap the back buffer's contents are undefined.
            Raylib.EndDrawing();
            _backHolds = false;
        }

        Textures.EndFrame();
    }

    private void DrawCanvas(int w, int h) =>
        Raylib.DrawTextureRec(_canvas.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, RlColor.White);
}

using Briarhall.Desktop.Backend;
using Briarhall.Platform.Engine;
using Raylib_cs;
using SkiaSharp;

namespace Briarhall.Desktop.Tests;

/// <summary>A test that needs the real window; skipped with a message where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display: run the tests under xvfb-run -a -s \"-screen 0 1280x1024x24\".";
        }
    }
}

/// <summary>A table of cases that each need the real window; skipped where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display: run the tests under xvfb-run -a -s \"-screen 0 1280x1024x24\".";
        }
    }
}

/// <summary>A process has one window, so every window test shares it.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}

public sealed class WindowFixture : IDisposable
{
    // The data folders of the hosts made here, removed with the window.
    private readonly List<string> _folders = [];
    private RaylibBackend? _backend;

    public RaylibBackend Backend => _backend ??= new RaylibBackend(new WindowOptions { Size = (450, 800), Audio = false, Title = "Briarhall tests" });

    public static string OutputFolder
    {
        get
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>Resizes the window and waits (up to a second) until the window system has applied it.</summary>
    public void Resize(int width, int height)
    {
        _ = Backend;

        // The render size follows only once the window system has resized the drawable.
        if (Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height)
        {
            return;
        }

        Raylib.SetWindowSize(width, height);
        for (var i = 0; i < 100; i++)
        {
            Raylib.PollInputEvents();
            if (Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height)
            {
                // The GL drawable takes the new size at the next buffer swaps.
                for (var f = 0; f < 2; f++)
                {
                    Raylib.BeginDrawing();
                    Raylib.EndDrawing();
                }

                return;
            }

            Thread.Sleep(10);
        }

        throw new InvalidOperationException($"the window did not resize to {width}×{height}");
    }

    /// <summary>A host on a manual clock drawing into the shared window.</summary>
    /// <summary>A host on a manual clock drawing into the shared window, with a data folder and app resources of the caller's.</summary>
    public GameHost NewHost(string dataFolder, string resourceFolder) =>
        new(new HostOptions { Backend = new NonOwning(Backend), Clock = new ManualClock(), DataFolder = dataFolder, ResourceFolder = resourceFolder, DeviceId = "tour-device" });

    /// <summary>A new temporary folder, removed with the window.</summary>
    public string TempFolder(string prefix)
    {
        var folder = Directory.CreateTempSubdirectory(prefix).FullName;
        _folders.Add(folder);
        return folder;
    }

    /// <summary>A host drawing into the shared window, on a manual clock unless given one.</summary>
    public GameHost NewHost(out string dataFolder, IFrameClock? clock = null)
    {
        dataFolder = TempFolder("bh-desktop-");
        return new GameHost(new HostOptions { Backend = new NonOwning(Backend), Clock = clock ?? new ManualClock(), DataFolder = dataFolder, DeviceId = "test-device" });
    }

    /// <summary>Runs a frame and returns what the window showed.</summary>
    public Screenshot Capture(GameHost host)
    {
        Screenshot? shot = null;
        Backend.Window.OnNextFrameCaptured = image => shot = Screenshot.From(image);
        host.RunFrame();
        return shot ?? throw new InvalidOperationException("the frame was not drawn");
    }

    public void Dispose()
    {
        _backend?.Dispose();
        foreach (var folder in _folders.Where(Directory.Exists))
        {
            Directory.Delete(folder, true);
        }
    }

    // Tests dispose their hosts; the window stays for the next test.
    private sealed class NonOwning(RaylibBackend inner) : Platform.Backend.IBackend
    {
        public Platform.Backend.IRenderer Renderer => inner.Renderer;

        public Platform.Backend.ITextMeasurer Text => inner.Text;

        public Platform.Backend.IAudioDevice Audio => inner.Audio;

        public Platform.Backend.ISystemBackend System => inner.System;

        public bool ShouldClose => false;

        public Platform.Backend.InputFrame PollInput() => inner.PollInput();

        public void Dispose()
        {
        }
    }
}

/// <summary>The window's pixels, RGBA from the top.</summary>
public sealed class Screenshot(int width, int height, byte[] pixels)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Pixels { get; } = pixels;

    public static unsafe Screenshot From(Image image)
    {
        var n = image.Width * image.Height * 4;
        var bytes = new byte[n];
        new ReadOnlySpan<byte>(image.Data, n).CopyTo(bytes);
        return new Screenshot(image.Width, image.Height, bytes);
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        var o = ((y * Width) + x) * 4;
        return (Pixels[o], Pixels[o + 1], Pixels[o + 2]);
    }

    /// <summary>Pixels in a window rectangle that differ from a colour by more than a margin.</summary>
    public int CountUnlike(int x0, int y0, int x1, int y1, (byte R, byte G, byte B) colour, int margin = 40)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var (r, g, b) = At(x, y);
                if (Math.Abs(r - colour.R) + Math.Abs(g - colour.G) + Math.Abs(b - colour.B) > margin)
                {
                    n++;
                }
            }
        }

        return n;
    }

    public string Save(string name)
    {
        var path = Path.Combine(WindowFixture.OutputFolder, name + ".png");
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(Pixels, 0, bitmap.GetPixels(), Pixels.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }
}

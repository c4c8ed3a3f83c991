using Briarhall.Desktop.Backend;
using Briarhall.Platform.Engine;

namespace Briarhall.Desktop.Tests;

public sealed class CanvasFitTests
{
    [Theory]
    [InlineData(720, 1280, 1f, 0, 0)]
    [InlineData(360, 640, 0.5f, 0, 0)]
    [InlineData(1000, 600, 0.46875f, 331, 0)]  // wide: bars left and right
    [InlineData(720, 1600, 1f, 0, 160)]        // tall: bars above and below
    [InlineData(451, 800, 0.625f, 0, 0)]       // odd pixel left over: offset stays whole
    public void Fits_the_canvas_centred_at_the_largest_scale(int w, int h, float scale, float ox, float oy)
    {
        var fit = CanvasFit.For(w, h);
        Assert.Equal(scale, fit.Scale, 4);
        Assert.Equal(ox, fit.OffsetX);
        Assert.Equal(oy, fit.OffsetY);
        Assert.True(fit.CanvasArea.Right <= w + 0.01f && fit.CanvasArea.Bottom <= h + 0.01f);
    }

    [Fact]
    public void Window_points_map_back_to_the_canvas_point_they_show()
    {
        var fit = CanvasFit.For(1000, 600);
        var p = new Vec2(123, 987);
        var back = fit.ToCanvas(fit.ToWindowX(p.X), fit.ToWindowY(p.Y));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);

        // A click on the left bar is off the canvas.
        Assert.True(fit.ToCanvas(10, 300).X < 0);
    }

    [Fact]
    public void A_minimised_window_of_no_size_does_not_divide_by_zero()
    {
        var fit = CanvasFit.For(0, 0);
        Assert.Equal(1f, fit.Scale);
    }

    [Theory]
    [InlineData(1920, 1080, 547, 972)]
    [InlineData(3840, 2160, 1094, 1944)]
    [InlineData(800, 1280, 648, 1152)]
    [InlineData(500, 2000, 450, 800)]   // narrow monitor: the width limits
    [InlineData(0, 0, 450, 800)]        // no monitor reported
    public void Opens_at_nine_tenths_of_the_monitor_in_the_canvas_aspect(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), CanvasFit.InitialWindowSize(mw, mh));
    }

    [Fact]
    public void Scissors_cover_the_clip_in_whole_window_pixels()
    {
        var fit = CanvasFit.For(450, 800);
        var (x, y, w, h) = RaylibRenderer.ScissorFor(fit, new Rect(10, 10, 101, 33));
        Assert.Equal((6, 6, 63, 21), (x, y, w, h));

        // An empty clip (a list scrolled to nothing) hides everything rather than a stray pixel.
        var empty = RaylibRenderer.ScissorFor(fit, new Rect(50, 50, 0, 0));
        Assert.Equal((0, 0), (empty.W, empty.H));
    }
}

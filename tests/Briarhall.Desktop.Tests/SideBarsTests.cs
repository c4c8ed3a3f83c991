/*
 * Checks what is painted in the bars left over when the window has another shape than the 720 by
 * 1280 canvas. The window tests resize the shared window, build a scene with Stage, capture a
 * frame and sample pixels just outside the canvas edges that CanvasFit gives. Halves makes
 * two-coloured pictures, so a sampled colour tells which edge of the background the bar was made
 * from. The last test calls SideBars.SoftCopy directly and needs no window.
 */
using Briarhall.Desktop.Backend;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class SideBarsTests(WindowFixture window)
{
    private static readonly (byte R, byte G, byte B) Letterbox = (RaylibRenderer.LetterboxColour.R, RaylibRenderer.LetterboxColour.G, RaylibRenderer.LetterboxColour.B);

    /// <summary>A picture whose first half (left, or top) is one colour and whose second half is another.</summary>
    private static Sprite Halves(string name, (byte R, byte G, byte B) first, (byte R, byte G, byte B) second, bool acrossTheTop = false)
    {
        // 72 by 128 has the same 9:16 shape as the canvas, so filling the canvas does not distort
        // the halves.
        var (w, h) = (72, 128);
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var c = (acrossTheTop ? y < h / 2 : x < w / 2) ? first : second;
                // Four bytes per pixel, row after row from the top: the pixel at x 1, y 2 starts
                // at ((2 * 72) + 1) * 4 = 580.
                var o = ((y * w) + x) * 4;
                (px[o], px[o + 1], px[o + 2], px[o + 3]) = (c.R, c.G, c.B, 255);
            }
        }

        return new Sprite(name, w, h, px);
    }

    /// <summary>
    /// The scene's callback sets image, so LoadScene must have run it before the return. A null
    /// background gives an Image with a plain green colour and no sprite.
    /// </summary>
    private static (Image Background, GameHost Host) Stage(GameHost host, Sprite? background)
    {
        Image? image = null;
        host.RegisterScene("S", scene =>
        {
            var root = scene.CreateRoot("Canvas", new Rect(0, 0, 720, 1280));
            image = root.CreateFill("Background").AddComponent<Image>();
            image.Sprite = background;
            image.Color = background is null ? new Color(0.2f, 0.6f, 0.2f) : Color.White;
            root.CreateChild("Box", new Rect(100, 900, 520, 200)).AddComponent<Image>().Color = Color.White;
        });
        host.LoadScene("S");
        return (image!, host);
    }

    [WindowFact]
    public void A_wide_window_shows_the_background_blurred_and_dimmed_beside_the_canvas_and_follows_its_changes()
    {
        window.Resize(1200, 600);
        using var host = window.NewHost(out _);
        var (background, _) = Stage(host, Halves("red-blue", (220, 30, 30), (30, 30, 220)));
        var shot = window.Capture(host);
        shot.Save("sidebars-1200x600");

        // The canvas is 337 px wide in the middle; each bar meets it with the colour of its own edge, dimmed.
        var fit = CanvasFit.For(1200, 600);
        // At scale 600 / 1280 the canvas spans about 431 to 768, so the samples are taken at x 425
        // and 774, six pixels clear of its edges.
        var (left, right) = ((int)fit.OffsetX - 6, (int)(fit.OffsetX + (720 * fit.Scale)) + 6);
        var (lr, lg, lb) = shot.At(left, 300);
        var (rr, rg, rb) = shot.At(right, 300);
        // The strong channel must be dimmed but still visible, and the other half's colour must
        // not reach this side: white dims to about 113 in the soft copy, so a red of 220 comes to
        // about 97.
        Assert.True(lr > 60 && lr < 130 && lb < lr / 2, $"left bar beside red was {lr},{lg},{lb}");
        Assert.True(rb > 60 && rb < 130 && rr < rb / 2, $"right bar beside blue was {rr},{rg},{rb}");

        // Soft: no hard edge within a bar, the shade changes a little from pixel to pixel.
        for (var x = 10; x < left - 1; x++)
        {
            var (a, _, _) = shot.At(x, 300);
            var (b, _, _) = shot.At(x + 1, 300);
            Assert.True(Math.Abs(a - b) <= 6, $"a hard edge in the left bar at x = {x}: {a} then {b}");
        }

        // At rest the soft copy is not made again; a new background makes a new one, painted at once.
        var made = window.Backend.Window.SideBars.CopiesMade;
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame();
        }

        Assert.Equal(made, window.Backend.Window.SideBars.CopiesMade);
        // Both halves are the same green, so neither red nor blue may remain in the bar if the old
        // copy is really gone.
        background.Sprite = Halves("green", (30, 200, 30), (30, 200, 30));
        var after = window.Capture(host);
        Assert.Equal(made + 1, window.Backend.Window.SideBars.CopiesMade);
        var (gr, gg, gb) = after.At(left, 300);
        Assert.True(gg > 60 && gr < gg / 2 && gb < gg / 2, $"left bar after the change was {gr},{gg},{gb}");

        // A fade to black over the canvas darkens the bars with it.
        var fade = background.GameObject.Parent!.CreateFill("Fade").AddComponent<Image>();
        fade.Color = new Color(0, 0, 0, 0.75f);
        var faded = window.Capture(host);
        var (_, fg, _) = faded.At(left, 300);
        // Black at 0.75 leaves a quarter of what lies under it: a green of 88 would become 22, and
        // 16 to 28 would pass.
        Assert.InRange(fg, (gg / 4) - 6, (gg / 4) + 6);
    }

    [WindowFact]
    public void A_tall_window_shows_it_above_and_below_and_a_screen_without_a_picture_keeps_the_plain_colour()
    {
        // The width limits the scale here: 400 / 720 makes the canvas about 711 high, which leaves
        // bars of about 144 above and below, sampled at y 140 and 859.
        window.Resize(400, 1000);
        using (var host = window.NewHost(out _))
        {
            Stage(host, Halves("red-over-blue", (220, 30, 30), (30, 30, 220), acrossTheTop: true));
            var shot = window.Capture(host);
            var fit = CanvasFit.For(400, 1000);
            var (tr, _, tb) = shot.At(200, (int)fit.OffsetY - 4);
            var (br, _, bb) = shot.At(200, (int)(fit.OffsetY + (1280 * fit.Scale)) + 4);
            Assert.True(tr > 60 && tb < tr / 2, $"top bar was {tr},{tb}");
            Assert.True(bb > 60 && br < bb / 2, $"bottom bar was {br},{bb}");
        }

        window.Resize(1200, 600);
        using (var host = window.NewHost(out _))
        {
            Stage(host, null);
            var shot = window.Capture(host);
            // The left bar is about 431 wide in this window, so the 300 columns checked lie wholly
            // inside it.
            Assert.Equal(0, shot.CountUnlike(0, 0, 300, 600, Letterbox, 6));
        }
    }

    [Fact]
    public void The_soft_copy_is_small_dimmed_opaque_and_counts_see_through_as_black()
    {
        var clear = new Sprite("clear", 720, 1280, new byte[720 * 1280 * 4]);
        var (w, h, pixels) = SideBars.SoftCopy(clear);
        Assert.Equal((36, 64), (w, h));
        // The pixels go in as fully transparent and must come out with alpha 255, one chunk of
        // four bytes per pixel.
        Assert.All(pixels.Chunk(4), p => Assert.Equal([0, 0, 0, 255], p));

        var (_, _, white) = SideBars.SoftCopy(Sprite.Solid("white", 720, 1280, 255, 255, 255));
        // The first byte of each pixel is enough for a white source; 110 to 116 is about 0.44 of
        // 255, which pins the strength of the dimming.
        Assert.All(white.Chunk(4), p => Assert.InRange(p[0], 110, 116));
    }
}

/*
 * Draws small scenes through the window backend and judges them by the pixels read back, or by the
 * counters of the texture cache and renderer. A test sizes the window, takes a new host from the
 * fixture, registers and loads a scene, then captures a frame; the helper Draw does all this where
 * one shot is enough. Scenes are laid out on a 720 × 1280 canvas, so a 360 × 640 window halves
 * their coordinates. The window and its texture cache outlive a host, so counts are compared with
 * a reading taken earlier in the same test.
 */
using Briarhall.Desktop.Backend;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Models;
using Briarhall.Platform.UI;

namespace Briarhall.Desktop.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another. These need that, since they resize,
/// draw to and count textures in the same window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(WindowFixture window)
{
    /// <summary>
    /// The two lines use different scripts, Hangul on one side and kana with kanji on the other, so
    /// both must find glyphs for the screen to pass.
    /// </summary>
    private const string KoreanLine = "아가씨, 오늘 밤은 달이 참 밝네요.";
    private const string JapaneseLine = "お嬢様、今夜は月がきれいですね。";

    /// <summary>A story-like screen: background, a framed picture, a text box with a Korean and a Japanese line.</summary>
    private static void StoryScene(Scene scene)
    {
        var root = scene.CreateRoot("Canvas", new Rect(0, 0, 720, 1280));
        root.CreateFill("Background").AddComponent<Image>().Sprite = Gradient(720, 1280);
        var picture = root.CreateChild("Picture", new Rect(160, 200, 400, 400));
        picture.AddComponent<Image>().Sprite = Sprite.Solid("red", 8, 8, 220, 40, 40);
        // Children are placed relative to their parent, so the Korean label lies at canvas rows
        // 930 to 1010 (900 + 30, 80 high) and the Japanese one at 1050 to 1130. The ink checks of
        // the story test name these rows; move a label and they must move too.
        var box = root.CreateChild("TextBox", new Rect(30, 900, 660, 330));
        box.AddComponent<Image>().Color = new Color(1, 1, 1, 0.92f);
        box.GetComponent<Image>()!.CornerRadius = 24;
        var ko = box.CreateChild("Korean", new Rect(30, 30, 600, 80)).AddComponent<Label>();
        ko.Text = KoreanLine;
        ko.FontSize = 34;
        ko.Color = Color.Black;
        var jp = box.CreateChild("Japanese", new Rect(30, 150, 600, 80)).AddComponent<Label>();
        jp.Text = JapaneseLine;
        jp.FontSize = 34;
        jp.Color = Color.Black;
    }

    private static Sprite Gradient(int w, int h)
    {
        // Four bytes a pixel, row by row from the top: red, green, blue, alpha.
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var o = ((y * w) + x) * 4;
                // Multiplies before it divides, as y / h alone would be 0 in whole numbers.
                // Halfway down a 1280 px picture red is 40 + 640 * 60 / 1280 = 70; it runs from 40
                // to 99 and green from 60 to 139, so both fit a byte.
                px[o] = (byte)(40 + (y * 60 / h));
                px[o + 1] = (byte)(60 + (y * 80 / h));
                px[o + 2] = 140;
                px[o + 3] = 255;
            }
        }

        return new Sprite("gradient", w, h, px);
    }

    [WindowFact]
    public void Draws_a_story_screen_with_picture_and_both_languages_in_the_text_box()
    {
        window.Resize(450, 800);
        using var host = window.NewHost(out _);
        host.RegisterScene("S", StoryScene);
        host.LoadScene("S");
        var shot = window.Capture(host);
        shot.Save("story-450x800");

        Assert.Equal((450, 800), (shot.Width, shot.Height));
        // Canvas units to window pixels: 450 / 720 = 0.625, and 800 / 1280 gives the same, so one
        // factor serves both axes. The picture's centre at (360, 400) is read at pixel (225, 250).
        var s = 450 / 720f;

        // The picture: solid red where it was placed.
        var (r, g, b) = shot.At((int)(360 * s), (int)(400 * s));
        Assert.True(r > 200 && g < 70 && b < 70, $"picture pixel was {r},{g},{b}");

        // The box is white; each text line puts dark ink into its row and none below it.
        var white = ((byte)255, (byte)255, (byte)255);
        // Takes canvas rows and counts pixels far from white between columns 60 and 660, the width
        // of the labels. The tolerance of 200 passes over the tint that the box's 0.92 alpha lets
        // through: near its top, red is about 0.92 * 255 + 0.08 * 82 = 241.
        int Ink(float y0, float y1) => shot.CountUnlike((int)(60 * s), (int)(y0 * s), (int)(660 * s), (int)(y1 * s), white, 200);
        Assert.True(Ink(930, 1010) > 150, "no Korean ink");
        Assert.True(Ink(1050, 1130) > 150, "no Japanese ink");
        // These rows lie between the end of the Japanese label (1130) and the end of the box
        // (1230), so a line that wrapped or slipped down would leave its ink here.
        Assert.True(Ink(1140, 1220) < 5, "ink where no text is");
    }

    /// <summary>
    /// Builds a one-scene host at the given window size, saves the shot under the name and returns
    /// it. The host is disposed on return, so the callers work from the captured pixels alone.
    /// </summary>
    private Screenshot Draw(int w, int h, Action<SceneObject> build, string name)
    {
        window.Resize(w, h);
        using var host = window.NewHost(out _);
        host.RegisterScene("S", scene => build(scene.CreateRoot("Canvas", new Rect(0, 0, 720, 1280))));
        host.LoadScene("S");
        var shot = window.Capture(host);
        shot.Save(name);
        return shot;
    }

    private static readonly (byte, byte, byte) Plum = (0x2B, 0x14, 0x2A);

    [WindowFact]
    public void A_wide_window_letterboxes_the_canvas_between_plum_bars()
    {
        var shot = Draw(1000, 600, root => root.CreateFill("Bg").AddComponent<Image>().Color = new Color(0.9f, 0.8f, 0.2f), "letterbox-1000x600");
        var fit = CanvasFit.For(1000, 600);
        // The casts drop the fraction of a pixel, and a pixel on the edge may mix bar and canvas.
        // The counts therefore stop one pixel short of the left edge and start one past the right.
        var left = (int)fit.OffsetX;
        var right = (int)fit.CanvasArea.Right;
        Assert.Equal(0, shot.CountUnlike(0, 0, left - 1, 600, Plum, 6));
        Assert.Equal(0, shot.CountUnlike(right + 1, 0, 1000, 600, Plum, 6));
        var (r, g, b) = shot.At(500, 300);
        Assert.True(r > 200 && g > 180 && b < 80, $"canvas centre was {r},{g},{b}");
        // Two opposite corners just inside the canvas, at rows 2 and 597 of 600, must have the
        // same colour: the canvas reaches the full height and both sides.
        Assert.Equal(shot.At(left + 2, 2), shot.At(right - 3, 597));
    }

    [WindowFact]
    public void Clips_nest_by_intersection_and_end_with_their_object()
    {
        var shot = Draw(360, 640, root =>
        {
            var outer = root.CreateChild("Outer", new Rect(100, 100, 400, 400));
            outer.ClipChildren = true;
            var inner = outer.CreateChild("Inner", new Rect(200, 200, 400, 400));
            inner.ClipChildren = true;
            // Spans canvas 0 to 1000 on both axes (the inner origin 300, less 300), well past both
            // clips, so a clip that failed to apply would show as extra white.
            inner.CreateChild("Fill", new Rect(-300, -300, 1000, 1000)).AddComponent<Image>().Color = Color.White;
            root.CreateChild("After", new Rect(600, 1000, 100, 100)).AddComponent<Image>().Color = Color.White;
        }, "clips");

        // Only the overlap of both clips (300..500 on both axes) is white.
        var black = ((byte)0, (byte)0, (byte)0);
        // At half scale the overlap is pixels 150 to 250, which is 100 a side. The counted area
        // stops at row 500, where the object After begins (1000 / 2), so its white is not added
        // in.
        Assert.Equal(100 * 100, shot.CountUnlike(0, 0, 360, 500, black));
        Assert.Equal((255, 255, 255), shot.At(151, 151));
        Assert.Equal((255, 255, 255), shot.At(248, 248));
        Assert.Equal((0, 0, 0), shot.At(149, 200));

        // Something drawn after the clipped branch is not clipped.
        Assert.Equal((255, 255, 255), shot.At(325, 525));
    }

    [WindowFact]
    public void Sliced_sprites_keep_their_corners_and_rounded_panels_their_curve()
    {
        // A 30 px sprite: a 10 px red frame around a green centre.
        var px = new byte[30 * 30 * 4];
        for (var y = 0; y < 30; y++)
        {
            for (var x = 0; x < 30; x++)
            {
                // True within 10 px of any side, which leaves the green centre at 10 to 19 on both
                // axes. The sprite's Border must name the same 10 px for the slices to fall on the
                // colour change.
                var frame = x < 10 || y < 10 || x >= 20 || y >= 20;
                var o = ((y * 30) + x) * 4;
                (px[o], px[o + 1], px[o + 2], px[o + 3]) = frame ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)255, (byte)0, (byte)255);
            }
        }

        var sprite = new Sprite("frame", 30, 30, px) { Border = (10, 10, 10, 10) };
        var shot = Draw(360, 640, root =>
        {
            // Covers window pixels 50 to 250 across and 50 to 150 down; the samples below are
            // offsets from these edges.
            var panel = root.CreateChild("Panel", new Rect(100, 100, 400, 200)).AddComponent<Image>();
            panel.Sprite = sprite;
            panel.Type = ImageType.Sliced;
            var round = root.CreateChild("Round", new Rect(100, 600, 400, 200)).AddComponent<Image>();
            round.Color = Color.White;
            round.CornerRadius = 40;
        }, "sliced-360x640");

        // Half scale: the frame is 5 window pixels wide however big the panel is.
        var (r, g, _) = shot.At(50 + 2, 50 + 50);
        Assert.True(r > 200 && g < 60, "frame edge");
        (r, g, _) = shot.At(50 + 20, 50 + 50);
        // Tells slicing from plain stretching: stretched, the frame would take a third of the 200
        // px width, about 67 px, and this point 20 px in would be red.
        Assert.True(g > 200 && r < 60, "centre");
        (r, g, _) = shot.At(250 - 2, 100);
        Assert.True(r > 200 && g < 60, "the right edge is frame too");

        // The rounded panel's very corner is background, its middle filled.
        Assert.Equal((0, 0, 0), shot.At(51, 301));
        // The radius of 40 is 20 px here, so the corner's arc is centred on (70, 320). Pixel (51,
        // 301) is about 27 px from it and stays background, while (51, 350) below lies on the
        // straight part of the left edge and is filled.
        Assert.Equal((255, 255, 255), shot.At(150, 350));
        Assert.Equal((255, 255, 255), shot.At(51, 350));
    }

    /// <summary>A mesh component like a character model's: one textured quad.</summary>
    private sealed class Quad(Sprite texture, Rect at, Color tint, BlendMode blend) : Component, IDrawable
    {
        /// <summary>
        /// Ignores the rect it is handed and draws at its own place, in canvas units. That lets
        /// several quads share one full-size object and still stand side by side.
        /// </summary>
        public void Draw(IRenderer renderer, ITextMeasurer text, Rect rect)
        {
            float[] pos = [at.X, at.Y, at.Right, at.Y, at.Right, at.Bottom, at.X, at.Bottom];
            float[] uv = [0, 0, 1, 0, 1, 1, 0, 1];
            // Two triangles split the quad along the diagonal from top left to bottom right. The
            // last triple names vertex 9 of a mesh that has only 0 to 3, so the pixel checks must
            // hold with an index out of range in the list.
            ushort[] idx = [0, 1, 2, 0, 2, 3, 0, 2, 9];
            renderer.DrawMesh(texture, pos, uv, idx, tint, blend);
        }
    }

    [WindowFact]
    public void Meshes_draw_with_their_blend_modes()
    {
        var red = Sprite.Solid("red", 4, 4, 255, 0, 0);
        // Premultiplied half-transparent blue, as a model atlas holds it.
        var halfBlue = Sprite.Solid("half-blue", 4, 4, 0, 0, 128, 128);
        var shot = Draw(360, 640, root =>
        {
            // The grey band, about 128 a channel, reaches down to pixel row 150 and so lies under
            // all five quads (rows 10 to 60). The expected colours are worked out against it.
            root.CreateChild("Grey", new Rect(0, 0, 720, 300)).AddComponent<Image>().Color = new Color(0.5f, 0.5f, 0.5f);
            var models = root.CreateFill("Models");
            models.AddComponent(new Quad(red, new Rect(20, 20, 100, 100), Color.White, BlendMode.Normal));
            models.AddComponent(new Quad(halfBlue, new Rect(140, 20, 100, 100), Color.White, BlendMode.Premultiplied));
            models.AddComponent(new Quad(red, new Rect(260, 20, 100, 100), Color.White, BlendMode.Additive));
            models.AddComponent(new Quad(red, new Rect(380, 20, 100, 100), Color.White, BlendMode.Multiply));
            models.AddComponent(new Quad(red, new Rect(500, 20, 100, 100), new Color(1, 1, 1, 0.5f), BlendMode.Normal));
        }, "meshes");

        // Adds up the differences of the three channels and allows less than 12 in all, enough for
        // rounding in the blend but not for a wrong mode.
        static bool Near((byte R, byte G, byte B) a, int r, int g, int b) => Math.Abs(a.R - r) + Math.Abs(a.G - g) + Math.Abs(a.B - b) < 12;
        Assert.True(Near(shot.At(35, 35), 255, 0, 0), "normal " + shot.At(35, 35));
        // The source is added as it is and the background scaled by 1 - 128/255: red and green are
        // 128 * 0.498 = 64, blue is 128 + 64 = 192. Blended as straight alpha, blue would be
        // halved once more, to about 128.
        Assert.True(Near(shot.At(95, 35), 64, 64, 192), "premultiplied " + shot.At(95, 35));
        // This quad covers pixels 70 to 120 across and 10 to 60 down. (75, 55) is in its lower
        // left, inside the second triangle, whereas the point checked before lies on the shared
        // diagonal.
        Assert.True(Near(shot.At(75, 55), 64, 64, 192), "both triangles of a mesh after a texture change " + shot.At(75, 55));
        // Red is 255 + 128, held at 255; green and blue keep the background's 128.
        Assert.True(Near(shot.At(155, 35), 255, 128, 128), "additive " + shot.At(155, 35));
        Assert.True(Near(shot.At(215, 35), 128, 0, 0), "multiply " + shot.At(215, 35));
        // The tint's alpha of 0.5 mixes halves: red (255 + 128) / 2 is about 191, green and blue
        // 128 / 2 = 64.
        Assert.True(Near(shot.At(275, 35), 191, 64, 64), "faded " + shot.At(275, 35));
    }

    [WindowFact]
    public void A_block_compressed_atlas_draws_as_its_plain_texture_does()
    {
        // Premultiplied like an atlas, of a size that is not whole blocks: shaded parts, a transparent
        // band through the middle, a thin dark line.
        static Sprite Atlas(bool compressed)
        {
            // Neither side divides by four, the usual block side: 90 is 22 * 4 + 2 and 61 is 15 *
            // 4 + 1.
            const int w = 90, h = 61;
            var px = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    // The band at columns 40 to 49 is tested first, so it also cuts through the
                    // dark line of row 30. Its colour is zero along with its alpha, as
                    // premultiplied pixels need. Elsewhere red climbs to 178 and green falls from
                    // 200 to 80.
                    var o = ((y * w) + x) * 4;
                    (px[o], px[o + 1], px[o + 2], px[o + 3]) = x is >= 40 and < 50 ? ((byte)0, (byte)0, (byte)0, (byte)0)
                        : y == 30 ? ((byte)20, (byte)10, (byte)30, (byte)255)
                        : ((byte)(x * 2), (byte)(200 - (y * 2)), (byte)160, (byte)255);
                }
            }

            return new Sprite(compressed ? "compressed" : "plain", w, h, px) { CompressedTexture = compressed };
        }

        var shot = Draw(540, 960, root =>
        {
            root.CreateFill("Grey").AddComponent<Image>().Color = new Color(0.5f, 0.5f, 0.5f);
            var models = root.CreateFill("Models");
            // At 0.75 scale this copy covers pixels 30 to 255 across and 75 to about 227 down, and
            // the second starts at 380 * 0.75 = 285. The distance of exactly 255 whole pixels lets
            // the two be compared pixel for pixel; keep it whole if either moves.
            models.AddComponent(new Quad(Atlas(false), new Rect(40, 100, 300, 203), Color.White, BlendMode.Premultiplied));
            models.AddComponent(new Quad(Atlas(true), new Rect(380, 100, 300, 203), Color.White, BlendMode.Premultiplied));
        }, "compressed-atlas");

        // Each window pixel of the compressed copy against the same pixel of the plain one: a little
        // loss in colour, none in place (a texture made whole blocks high must not stretch the picture).
        var (dx, y0, y1, x0, x1) = (255, 75, 228, 30, 255);
        long total = 0;
        var worst = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (a, c) = (shot.At(x, y), shot.At(x + dx, y));
                // The largest difference of any one channel. The mean of these catches a picture
                // that is shifted or stretched, the worst a single spoilt spot.
                var d = Math.Max(Math.Abs(a.R - c.R), Math.Max(Math.Abs(a.G - c.G), Math.Abs(a.B - c.B)));
                total += d;
                worst = Math.Max(worst, d);
            }
        }

        var mean = total / (double)((y1 - y0) * (x1 - x0));
        Assert.True(mean < 6 && worst < 48, $"the compressed atlas differs from the plain one by {mean:F2} on average, {worst} at most");

        // The transparent band shows the grey below, untouched.
        var grey = shot.At(140, 200);
        // The atlas is drawn at 2.5 pixels a column, so pixel 140 shows column (140 - 30) / 2.5 =
        // 44, inside the transparent band.
        Assert.True(grey.R == grey.G && grey.G == grey.B, "the plain atlas's transparent band is not grey: " + grey);
        Assert.Equal(grey, shot.At(140 + dx, 200));
    }

    [WindowFact]
    public void Drawn_text_ends_where_the_measurer_said_at_any_window_size()
    {
        const string line = "가나다라마바사아자차카타파하 abc";
        foreach (var (w, h) in new[] { (540, 960), (360, 640) })
        {
            var shot = Draw(w, h, root =>
            {
                root.CreateFill("White").AddComponent<Image>().Color = Color.White;
                var label = root.CreateChild("Line", new Rect(20, 100, 700, 60)).AddComponent<Label>();
                (label.Text, label.FontSize, label.Wrap) = (line, 40, false);
            }, $"measure-{w}x{h}");

            var scale = w / 720f;
            // The measurer answers in canvas units; the label's left edge of 20 is added before
            // scaling to pixels.
            var expected = (20 + window.Backend.Shaper.Measure(line, 40, false)) * scale;
            var white = ((byte)255, (byte)255, (byte)255);
            // Scans the label's rows one pixel column at a time. Last and First throw when no
            // column has ink, so a line that was not drawn at all fails here too.
            var rightmost = Enumerable.Range(0, w).Last(x => shot.CountUnlike(x, (int)(100 * scale), x + 1, (int)(160 * scale), white, 100) > 0);
            var leftmost = Enumerable.Range(0, w).First(x => shot.CountUnlike(x, (int)(100 * scale), x + 1, (int)(160 * scale), white, 100) > 0);
            // Ink may stop short of the measured end, as a glyph's advance can include blank
            // space: up to 6 canvas units and 2 pixels are allowed. Past the end only 1 pixel is.
            Assert.InRange(rightmost, expected - (6 * scale) - 2, expected + 1);
            Assert.InRange(leftmost, (20 * scale) - 1, (24 * scale) + 1);

            // No ink outside the line's box.
            Assert.Equal(0, shot.CountUnlike(0, 0, w, (int)(96 * scale), white, 100));
            Assert.Equal(0, shot.CountUnlike(0, (int)(164 * scale), w, h, white, 100));
        }
    }

    /// <summary>
    /// Kept out of line so that no local of this loop holds a picture alive in the caller, which
    /// later expects the garbage collector to take them. Frames must be at least 1, or null is
    /// returned; from 12 on, i * 25 no longer fits a byte.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private Screenshot PlayFrames(GameHost host, Image image, int frames)
    {
        Screenshot? last = null;
        for (var i = 0; i < frames; i++)
        {
            image.Sprite = Sprite.Solid("frame" + i, 64, 36, (byte)(i * 25), 0, 0);
            last = window.Capture(host);
        }

        return last!;
    }

    [WindowFact]
    public void A_picture_replaced_every_frame_reuses_one_texture_and_dropped_ones_are_freed()
    {
        window.Resize(360, 640);
        using var host = window.NewHost(out _);
        Image? image = null;
        host.RegisterScene("S", scene => image = scene.CreateRoot("Canvas", new Rect(0, 0, 720, 1280)).CreateFill("Video").AddComponent<Image>());
        host.LoadScene("S");
        var cache = window.Backend.Window.Textures;

        // What earlier tests left in the shared cache goes first, so that the count below is this test's.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The count is read after a collection and then a frame, the same order as at the end of
        // the test, so the two readings can be compared.
        window.Capture(host);
        var before = cache.Count;
        var last = PlayFrames(host, image!, 10);

        // Each frame shows its own picture, through at most two textures (this frame's and the previous).
        Assert.Equal(225, last.At(180, 320).R, 3f);
        Assert.InRange(cache.Count - before, 1, 2);

        // Once no frame on record draws them, the pictures can go, and their textures with them.
        image!.Sprite = null;
        // Two frames without the picture, since both this frame's and the previous one's may still
        // hold what they drew.
        window.Capture(host);
        window.Capture(host);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        window.Capture(host);
        Assert.Equal(before, cache.Count);
    }

    [WindowFact]
    public void A_picture_that_can_decode_again_is_held_only_as_its_texture_and_a_left_scene_gives_its_textures_back()
    {
        window.Resize(360, 640);
        using var host = window.NewHost(out _);
        var cache = window.Backend.Window.Textures;
        // Passes the host's scene loads on to the cache, which the later checks rely on: it is
        // from a scene change that the settling frames are counted.
        host.SceneLoaded += _ => cache.SceneChanged();

        // Half see-through, so the pixels handed over for the texture must be premultiplied like any other's.
        byte[] straight = [.. Enumerable.Repeat<byte[]>([200, 120, 40, 128], 16).SelectMany(p => p)];
        var info = new SkiaSharp.SKImageInfo(4, 4, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul);
        // PNG loses nothing, so the decoded picture has the same 16 pixels as the plain sprite
        // below and the two can be compared for equality.
        var png = SkiaSharp.SKImage.FromPixels(info, SkiaSharp.SKData.CreateCopy(straight)).Encode().ToArray();
        var still = Sprite.DecodeReloadable("still", png)!;
        Sprite? shown = null;
        // Reads the variable shown when the scene is built, not when it is registered, so setting
        // it before LoadScene chooses the picture.
        void Show(Scene scene) => scene.CreateRoot("Canvas", new Rect(0, 0, 720, 1280)).CreateFill("Still").AddComponent<Image>().Sprite = shown;

        host.RegisterScene("Episode", Show);
        shown = new Sprite("kept", 4, 4, [.. straight]);
        host.LoadScene("Episode");
        // The reference colour, drawn from a sprite made straight from the pixels. The reloadable
        // one must match it on first showing and again after its texture was dropped.
        var kept = window.Capture(host).At(180, 320);
        shown = still;
        host.LoadScene("Episode");
        Assert.Equal(kept, window.Capture(host).At(180, 320));
        Assert.False(still.PixelsResident);
        Assert.NotNull(still.BackendTexture);

        // Another scene draws without it: a couple of frames later its texture is gone, though the sprite lives on.
        host.RegisterScene("Home", scene => scene.CreateRoot("Canvas", new Rect(0, 0, 720, 1280)).CreateFill("Bg").AddComponent<Image>().Sprite = Sprite.Solid("home", 4, 4, 20, 20, 20));
        host.LoadScene("Home");
        for (var i = 0; i < TextureCache.SceneSettleFrames; i++)
        {
            window.Capture(host);
        }

        Assert.Null(still.BackendTexture);
        // The first decode does not count as a reload; only the one after the texture was given up
        // does, which makes it 1 below.
        Assert.Equal(0, still.Reloads);

        // Shown again, it decodes once more and looks as before.
        host.LoadScene("Episode");
        Assert.Equal(kept, window.Capture(host).At(180, 320));
        Assert.Equal(1, still.Reloads);
        Assert.False(still.PixelsResident);

        // Leaves the shared cache with no scene change pending for the next test.
        host.LoadScene("Home");
        for (var i = 0; i < TextureCache.SceneSettleFrames; i++)
        {
            window.Capture(host);
        }
    }

    [WindowFact]
    public void A_model_atlas_compressed_at_content_build_is_uploaded_as_it_is_and_draws_as_one_compressed_at_launch()
    {
        var app = window.TempFolder("bh-desktop-atlas-");
        Content.Models.ModelBuilder.BuildAll(app);
        var name = Content.Models.ModelBuilder.Names.Values.First();
        var models = Path.Combine(app, "models");
        var png = File.ReadAllBytes(Path.Combine(models, name + ".png"));
        var json = File.ReadAllBytes(Path.Combine(models, name + ".model.json"));
        var blocks = File.ReadAllBytes(Path.Combine(models, name + AtlasBlocks.Extension));
        window.Resize(360, 640);
        var textures = window.Backend.Window.Textures;

        (byte[] Pixels, int Compressed) Draw(Func<byte[]?>? ahead)
        {
            using var host = window.NewHost(out _);
            // With a null function the atlas has to be compressed at upload; otherwise the
            // function offers the blocks made beforehand.
            var model = CharacterModel.Load(json, png, ahead);
            host.RegisterScene("S", scene =>
            {
                var root = scene.CreateRoot("Canvas", new Rect(0, 0, 720, 1280));
                root.CreateFill("White").AddComponent<Image>().Color = Color.White;
                root.CreateChild("Model", new Rect(160, 300, 400, 800)).AddComponent<ModelView>().Model = model;
            });
            // Read after the model is loaded and before the scene is, so the difference returned
            // counts the compressions of loading and drawing this scene alone.
            var before = textures.Compressions;
            host.LoadScene("S");
            host.RunFrame();
            return (window.Capture(host).Pixels, textures.Compressions - before);
        }

        var built = Draw(() => blocks);
        var atLaunch = Draw(null);
        Assert.Equal((0, 1), (built.Compressed, atLaunch.Compressed));
        // Equality of the whole shot, with no tolerance: both ways must end in the same blocks.
        Assert.Equal(atLaunch.Pixels, built.Pixels);

        // Blocks made from another atlas, or cut short, are not used: the atlas is compressed at upload.
        var other = (byte[])blocks.Clone();
        // One flipped bit is enough for the blocks to be refused. It is made in a copy, as the
        // next check needs the blocks unchanged apart from their length.
        other[30] ^= 1;
        Assert.Equal(1, Draw(() => other).Compressed);
        Assert.Equal(1, Draw(() => blocks[..^16]).Compressed);
    }

    [WindowFact]
    public void A_character_model_draws_inside_its_frame_with_clean_edges()
    {
        var app = window.TempFolder("bh-desktop-models-");
        Content.Models.ModelBuilder.BuildAll(app);
        var name = Content.Models.ModelBuilder.Names.Values.First();
        window.Resize(360, 640);
        using var host = window.NewHost(out _);
        var model = CharacterModel.Load(File.ReadAllBytes(Path.Combine(app, "models", name + ".model.json")), File.ReadAllBytes(Path.Combine(app, "models", name + ".png")));
        host.RegisterScene("S", scene =>
        {
            var root = scene.CreateRoot("Canvas", new Rect(0, 0, 720, 1280));
            root.CreateFill("White").AddComponent<Image>().Color = Color.White;
            root.CreateChild("Model", new Rect(160, 300, 400, 800)).AddComponent<ModelView>().Model = model;
        });
        host.LoadScene("S");
        host.RunFrame();
        var shot = window.Capture(host);
        shot.Save("model-360x640");

        var white = ((byte)255, (byte)255, (byte)255);
        // The model's frame, halved: canvas 160 to 560 across and 300 to 1100 down is pixels 80 to
        // 280 and 150 to 550. The bound below is a seventh of its 80,000 pixels, 11,428.
        var inside = shot.CountUnlike(80, 150, 280, 550, white, 30);
        // The model fills about 200 × 280 of the frame, its white apron and collar uncounted against the white.
        Assert.True(inside > 200 * 400 / 7, $"only {inside} pixels of the model drawn");
        Assert.Equal(0, shot.CountUnlike(0, 0, 360, 148, white, 30) + shot.CountUnlike(0, 552, 360, 640, white, 30));

        // Premultiplied edges blend to the background: no pixel darker than the model's darkest ink.
        var darkest = 255 * 3;
        for (var y = 150; y < 550; y++)
        {
            for (var x = 80; x < 280; x++)
            {
                var (r, g, b) = shot.At(x, y);
                darkest = Math.Min(darkest, r + g + b);
            }
        }

        // The sum starts at 765, pure white, and reaches 0 only when some pixel has all three
        // channels at zero, so a single such pixel fails the test.
        Assert.True(darkest > 0, "pure black pixels: the atlas was blended as straight alpha");
    }

    [WindowFact]
    public void A_still_screen_is_left_on_screen_and_any_change_is_drawn()
    {
        window.Resize(360, 640);
        using var host = window.NewHost(out _);
        Label? label = null;
        host.RegisterScene("S", scene =>
        {
            var root = scene.CreateRoot("Canvas", new Rect(0, 0, 720, 1280));
            root.CreateFill("Bg").AddComponent<Image>().Color = new Color(0.2f, 0.1f, 0.3f);
            label = root.CreateChild("Text", new Rect(40, 600, 640, 80)).AddComponent<Label>();
            (label.Text, label.Color) = ("아가씨", Color.White);
        });
        host.LoadScene("S");
        var renderer = window.Backend.Window;

        // A new window size is painted whole in the frame of the change and the next.
        host.RunFrame();
        host.RunFrame();
        var drawn = renderer.FramesDrawn;
        // Both counters are read once the window has settled. From here a frame must raise exactly
        // one of them: kept if nothing changed, drawn if something did.
        var kept = renderer.FramesKept;
        for (var i = 0; i < 5; i++)
        {
            host.RunFrame();
        }

        Assert.Equal((drawn, kept + 5), (renderer.FramesDrawn, renderer.FramesKept));

        label!.Text = "아가씨, 안녕하세요";
        host.RunFrame();
        Assert.Equal(drawn + 1, renderer.FramesDrawn);
        label.Color = Color.Black;
        host.RunFrame();
        // A change of colour alone, with the same text and place, must count as a change as well.
        Assert.Equal(drawn + 2, renderer.FramesDrawn);

        // And however still, the screen is drawn again now and then.
        for (var i = 0; i < RaylibRenderer.RedrawEveryFrames + 1; i++)
        {
            host.RunFrame();
        }

        // The loop runs one frame longer than the redraw interval, long enough for one forced
        // redraw; the total is the two changes above and this one.
        Assert.Equal(drawn + 3, renderer.FramesDrawn);
    }
}

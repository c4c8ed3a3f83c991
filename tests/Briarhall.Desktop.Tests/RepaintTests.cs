using Briarhall.Platform.Assets;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Desktop.Tests;

/// <summary>Painting only what changed must show exactly what painting the whole frame shows.</summary>
[Collection(WindowCollection.Name)]
public sealed class RepaintTests(WindowFixture window)
{
    /// <summary>A textured quad that can move, as a breathing model's mesh does.</summary>
    private sealed class Quad(Sprite texture, BlendMode blend) : Component, IDrawable
    {
        public Rect At { get; set; } = new(200, 300, 240, 420);

        public void Draw(IRenderer renderer, ITextMeasurer text, Rect rect)
        {
            var at = At;
            float[] pos = [at.X, at.Y, at.Right, at.Y + 30, at.Right, at.Bottom, at.X, at.Bottom];
            float[] uv = [0, 0, 1, 0, 1, 1, 0, 1];
            ushort[] idx = [0, 1, 2, 0, 2, 3];
            renderer.DrawMesh(texture, pos, uv, idx, Color.White, blend);
        }
    }

    private sealed class Stage
    {
        public required Quad Model { get; init; }

        public required Image Marker { get; init; }

        public required Label Line { get; init; }

        public required SceneObject Panel { get; init; }

        public required Image Veil { get; init; }

        public SceneObject? Badge { get; init; }
    }

    /// <summary>What a stage holds besides its common parts.</summary>
    private enum Extra
    {
        None,
        HiddenBadge,
        ShownBadge,
        Cover,
        SoftCover,
    }

    private static Stage Build(Scene scene, Extra extra)
    {
        var root = scene.CreateRoot("Canvas", new Rect(0, 0, 720, 1280));
        root.CreateFill("Background").AddComponent<Image>().Sprite = Checker();
        var model = new Quad(Sprite.Solid("skin", 4, 4, 200, 120, 90), BlendMode.Multiply);
        root.CreateFill("Model").AddComponent(model);
        SceneObject? badge = null;
        if (extra is Extra.HiddenBadge or Extra.ShownBadge)
        {
            // A picture drawn before the calls that stay, coming or going while the marker further on blinks.
            badge = root.CreateChild("Badge", new Rect(560, 200, 60, 60));
            badge.AddComponent<Image>().Color = new Color(0.2f, 0.7f, 0.3f, 1);
            badge.SetActive(extra == Extra.ShownBadge);
        }

        var panel = root.CreateChild("Panel", new Rect(60, 60, 300, 120));
        panel.AddComponent<Image>().Color = new Color(0.9f, 0.8f, 1f, 0.7f);
        panel.GetComponent<Image>()!.CornerRadius = 20;
        var box = root.CreateChild("Box", new Rect(30, 900, 660, 330));
        box.AddComponent<Image>().Color = new Color(1, 1, 1, 0.85f);
        var line = box.CreateChild("Line", new Rect(30, 30, 600, 80)).AddComponent<Label>();
        (line.Text, line.FontSize, line.Color) = ("아가씨, 오늘 밤은 달이 참 밝네요.", 34, Color.Black);
        var marker = box.CreateChild("Next", new Rect(600, 270, 30, 30)).AddComponent<Image>();
        marker.Color = new Color(0.6f, 0.2f, 0.4f, 1);
        if (extra == Extra.Cover)
        {
            // An opaque panel over the model but its head, as the settings panel covers the home's character.
            root.CreateChild("Cover", new Rect(150, 340, 500, 430)).AddComponent<Image>().Color = new Color(0.3f, 0.2f, 0.4f, 1);
        }
        else if (extra == Extra.SoftCover)
        {
            // The same with a nine-patch panel whose corners are soft: only the part inside its borders hides.
            var soft = root.CreateChild("Cover", new Rect(150, 310, 500, 460)).AddComponent<Image>();
            (soft.Sprite, soft.Type) = (SoftCornered(), ImageType.Sliced);
        }

        var veil = root.CreateFill("Veil").AddComponent<Image>();
        veil.Color = new Color(0, 0, 0, 0);
        return new Stage { Model = model, Marker = marker, Line = line, Panel = panel, Veil = veil, Badge = badge };
    }

    private static Sprite SoftCornered()
    {
        const int n = 16, border = 6;
        var px = new byte[n * n * 4];
        for (var i = 0; i < n * n; i++)
        {
            var (x, y) = (i % n, i / n);
            var corner = (x < 3 || x >= n - 3) && (y < 3 || y >= n - 3);
            (px[i * 4], px[(i * 4) + 1], px[(i * 4) + 2], px[(i * 4) + 3]) = ((byte)(80 + (x * 8)), 60, (byte)(120 + (y * 6)), corner ? (byte)0 : (byte)255);
        }

        return new Sprite("soft panel", n, n, px) { Border = (border, border, border, border) };
    }

    private static Sprite Checker()
    {
        const int w = 90, h = 160;
        var px = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            var (x, y) = (i % w, i / w);
            var on = ((x / 5) + (y / 5)) % 2 == 0;
            (px[i * 4], px[(i * 4) + 1], px[(i * 4) + 2], px[(i * 4) + 3]) = (on ? (byte)230 : (byte)40, (byte)(y + 60), (byte)(x * 2), 255);
        }

        return new Sprite("checker", w, h, px);
    }

    [WindowFact]
    public void Small_changes_shown_one_after_another_leave_the_screen_as_a_whole_repaint_shows_it()
    {
        window.Resize(450, 800);
        using var host = window.NewHost(out _);
        Stage? stage = null;
        host.RegisterScene("S", scene => stage = Build(scene, Extra.None));
        host.LoadScene("S");
        var renderer = window.Backend.Window;
        host.RunFrame();
        host.RunFrame();
        if (!renderer.ShowsPart)
        {
            // The driver shows only whole frames: the partly painted frames above cover it.
            return;
        }

        // The first change after a swap copies the whole kept picture; the others only themselves.
        var parts = renderer.FramesShownInPart;
        foreach (var text in (string[])["아가씨, 오늘", "아가씨, 오늘 밤은 달이", "아가씨, 정원의 장미가 피었어요"])
        {
            stage!.Line.Text = text;
            host.RunFrame();
        }

        stage!.Panel.SetActive(false);
        host.RunFrame();
        Assert.Equal(parts + 4, renderer.FramesShownInPart);

        // What the X server shows in the window, not what GL holds.
        Thread.Sleep(100);
        var screen = XWindows.Shown(XWindows.FindByProcess(Environment.ProcessId), 450, 800);
        renderer.RepaintWhole();
        var whole = window.Capture(host);
        var differ = Enumerable.Range(0, 450 * 800).Where(i => screen[i * 3] != whole.Pixels[i * 4] || screen[(i * 3) + 1] != whole.Pixels[(i * 4) + 1] || screen[(i * 3) + 2] != whole.Pixels[(i * 4) + 2]).ToArray();
        Assert.True(differ.Length == 0, $"{differ.Length} pixels on screen differ from a whole repaint, the first at {(differ.Length > 0 ? (differ[0] % 450, differ[0] / 450) : default)}");
    }

    private const int Half = 450 * 800 / 2;
    private const int Whole = 450 * 800;

    /// <summary>
    /// A change between two frames, the most the partial paint may cover for it, what the stage holds
    /// for it, and the window size it brings (a new size is painted whole).
    /// </summary>
    private sealed record Case(string Name, Action<Stage> Make, int MaxArea, Extra Extra = Extra.None, (int Width, int Height)? Resize = null);

    private static void Breathe(Stage s) => s.Model.At = new Rect(203.4f, 296.7f, 241.3f, 423.9f);

    private static void Blink(Stage s) => s.Marker.Color = new Color(0.6f, 0.2f, 0.4f, 0.35f);

    private static void Type(Stage s) => s.Line.Text = "아가씨, 오늘 밤은 달이 참 밝네요. 정원의";

    private static void Remove(Stage s) => s.Panel.SetActive(false);

    private static void Fade(Stage s) => s.Veil.Color = new Color(0, 0, 0, 0.4f);

    private static readonly Case[] Cases =
    [
        new("breathe", Breathe, Half),
        new("blink", Blink, Half),
        new("type", Type, Half),
        new("remove", Remove, Half),
        new("fade", Fade, Whole),
        new("all", s => { Breathe(s); Blink(s); Type(s); Remove(s); Fade(s); }, Whole),

        // Only what shows above the panel is painted: over the model but its head, as the settings panel
        // covers the home's character; with soft corners only the part inside its borders hides.
        new("covered", Breathe, 450 * 40, Extra.Cover),
        new("panel", Breathe, 450 * 40, Extra.SoftCover),

        // Less than half a window pixel: not worth painting at the idle pace, but a captured frame still shows it.
        new("slight", s => s.Model.At = new Rect(200.3f, 300.2f, 240, 420), Half),
        new("resize", s => s.Line.Text = "아가씨, 정원의 장미가 모두 피었어요.", 540 * 960, Resize: (540, 960)),

        // The picture and the marker, not the panels and the line drawn between them.
        new("appear", s => { s.Badge!.SetActive(true); Blink(s); }, 60 * 60, Extra.HiddenBadge),
        new("vanish", s => { s.Badge!.SetActive(false); Blink(s); }, 60 * 60, Extra.ShownBadge),
    ];

    public static TheoryData<string> Changes => [.. Cases.Select(c => c.Name)];

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void A_change_painted_alone_matches_the_whole_frame_painted_again(string change)
    {
        var c = Cases.Single(c => c.Name == change);
        window.Resize(450, 800);
        using var host = window.NewHost(out _);
        Stage? stage = null;
        host.RegisterScene("S", scene => stage = Build(scene, c.Extra));
        host.LoadScene("S");
        var renderer = window.Backend.Window;

        window.Capture(host);
        var before = window.Capture(host);
        if (c.Resize is { } size)
        {
            window.Resize(size.Width, size.Height);
        }

        c.Make(stage!);
        var painted = renderer.PixelsPainted;
        var partial = window.Capture(host);
        var area = renderer.PixelsPainted - painted;
        renderer.RepaintWhole();
        var whole = window.Capture(host);

        Assert.NotEqual(before.Pixels, partial.Pixels);
        Assert.Equal(c.Resize ?? (450, 800), (partial.Width, partial.Height));
        if (c.Resize is { } resized)
        {
            Assert.Equal(resized.Width * resized.Height, area);
        }
        else
        {
            Assert.InRange(area, 1, c.MaxArea);
        }

        var differing = Enumerable.Range(0, whole.Width * whole.Height).Count(i => whole.Pixels.AsSpan(i * 4, 3).SequenceCompareTo(partial.Pixels.AsSpan(i * 4, 3)) != 0);
        if (differing > 0)
        {
            partial.Save("repaint-" + change + "-partial");
            whole.Save("repaint-" + change + "-whole");
        }

        Assert.Equal(0, differing);
    }
}

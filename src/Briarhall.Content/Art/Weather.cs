using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>
/// Rain, storm and snow as a picture shows them: through a window's glass (the view, the water on the
/// pane, frost in its corners) and falling in the open air in depth (fine far streaks, long near ones,
/// splashes where they land; small far flakes, large soft near ones).
/// </summary>
internal static class Weather
{
    private static readonly SKColor RainLight = new(0xD8, 0xE2, 0xF0);

    /// <summary>The slant of falling rain and snow, in pixels across per pixel down: the wind drives it in a storm.</summary>
    public static float Slant(Stage s) => s.Stormy ? 0.38f : 0.12f;

    /// <summary>
    /// What lies beyond a window under the sky already painted in it: trees along the bottom (bent by
    /// the wind in a storm, capped white in snow) and the weather falling in front of them.
    /// </summary>
    public static void View(Stage s, SKRect r)
    {
        var night = s.Hour == Hour.Night;
        var dark = night ? new SKColor(0x10, 0x16, 0x24) : s.L(new SKColor(0x6E, 0x8E, 0x6A));
        if (s.Rainy)
        {
            dark = night ? new SKColor(0x0A, 0x0E, 0x16) : new SKColor(0x4A, 0x56, 0x52);
        }

        var count = Math.Max(4, (int)(r.Width / 26));
        using var crown = Fx.Fill(Pal.A(dark, 0.95f));
        using var trunk = Fx.Stroke(Pal.A(Pal.Shade(dark, -0.2f), 0.95f), Math.Max(2, r.Width * 0.025f));
        for (var i = 0; i < count; i++)
        {
            var x = r.Left + (i * r.Width / (count - 1)) + s.R.Range(-6, 6);
            var size = r.Width * s.R.Range(0.12f, 0.2f);
            var foot = r.Bottom + (size * 0.2f);
            if (s.Stormy)
            {
                // Bent hard over by the wind, the crowns thrown to one side and torn thin.
                var lean = size * s.R.Range(0.6f, 1f);
                using var bough = new SKPath();
                bough.MoveTo(x, foot);
                bough.QuadTo(x + (lean * 0.15f), foot - (size * 0.9f), x + lean, foot - (size * 1.3f));
                s.C.DrawPath(bough, trunk);
                s.C.Save();
                s.C.Translate(x + (lean * 0.9f), foot - (size * 1.35f));
                s.C.Skew(-0.5f, 0);
                s.C.DrawOval(0, 0, size * 0.95f, size * 0.42f, crown);
                s.C.DrawOval(size * 0.5f, size * 0.25f, size * 0.6f, size * 0.3f, crown);
                s.C.Restore();
            }
            else
            {
                s.C.DrawCircle(x, foot - (size * 0.5f), size, crown);
                if (s.Snowy)
                {
                    using var cap = Fx.Fill(Pal.A(new SKColor(0xF2, 0xF4, 0xFA), 0.9f));
                    s.C.DrawOval(x, foot - (size * 1.3f), size * 0.7f, size * 0.22f, cap);
                }
            }
        }

        if (s.Snowy)
        {
            using var ground = Fx.Fill(Pal.A(new SKColor(0xF4, 0xF6, 0xFA), 0.96f));
            s.C.DrawRect(r.Left, r.Bottom - (r.Height * 0.07f), r.Width, r.Height * 0.07f, ground);
            Flakes(s, r, (int)(r.Width * r.Height / 900), 0.8f, 2.2f, 0.9f, 0);
            Flakes(s, r, (int)(r.Width * r.Height / 6000), 2.4f, 4f, 0.8f, 1.2f);
        }

        if (s.Rainy)
        {
            // Rain falling outside, fine and grey behind the glass.
            var slant = Slant(s);
            using var streak = Fx.Stroke(Pal.A(RainLight, 0.35f), Math.Max(0.8f, r.Width * 0.005f));
            for (var i = 0; i < (int)(r.Width * r.Height / 700); i++)
            {
                var x = s.R.Range(r.Left - 20, r.Right);
                var y = s.R.Range(r.Top, r.Bottom);
                var len = s.R.Range(10, 26);
                s.C.DrawLine(x, y, x + (len * slant), y + len, streak);
            }
        }
    }

    /// <summary>The water on a pane in the rain: beads of all sizes and runs trickling down, or frost in snow.</summary>
    public static void Glass(Stage s, SKRect r)
    {
        if (s.Snowy)
        {
            Frost(s, r);
        }

        if (!s.Rainy)
        {
            return;
        }

        s.Shows("rain on the window");
        using var sheen = new SKPaint { IsAntialias = true, Shader = Fx.Linear(r.Left, r.Top, r.Right, r.Bottom, [Pal.A(RainLight, 0.10f), Pal.A(RainLight, 0), Pal.A(RainLight, 0.08f)]) };
        s.C.DrawRect(r, sheen);
        var scale = Math.Clamp(r.Width / 160f, 0.5f, 1.6f);
        using var run = Fx.Stroke(Pal.A(RainLight, 0.4f), 1.8f * scale);
        using var runShade = Fx.Stroke(Pal.A(new SKColor(0x05, 0x08, 0x10), 0.35f), 1.2f * scale);
        var runs = Math.Max(3, (int)(r.Width / 14));
        for (var i = 0; i < runs; i++)
        {
            // A run of water: a wavering line down the glass with a heavy drop at its foot.
            var x = s.R.Range(r.Left, r.Right);
            var y = s.R.Range(r.Top, r.Top + (r.Height * 0.6f));
            var end = y + s.R.Range(r.Height * 0.15f, r.Height * 0.5f);
            using var path = new SKPath();
            path.MoveTo(x, y);
            while (y < end)
            {
                var step = s.R.Range(6, 16) * scale;
                x += s.R.Range(-2.2f, 2.2f) * scale;
                y += step;
                path.LineTo(x, y);
            }

            s.C.DrawPath(path, runShade);
            s.C.Save();
            s.C.Translate(-0.8f * scale, -0.6f);
            s.C.DrawPath(path, run);
            s.C.Restore();
            Bead(s, x, y, s.R.Range(2.2f, 3.6f) * scale);
        }

        for (var i = 0; i < (int)(r.Width * r.Height / 260); i++)
        {
            Bead(s, s.R.Range(r.Left, r.Right), s.R.Range(r.Top, r.Bottom), s.R.Range(0.7f, 2.2f) * scale);
        }
    }

    /// <summary>A drop of water on glass: dark below where it bends the view, a bright point above.</summary>
    private static void Bead(Stage s, float x, float y, float radius)
    {
        using var body = Fx.Fill(Pal.A(new SKColor(0x04, 0x06, 0x0E), 0.35f));
        s.C.DrawOval(x, y + (radius * 0.15f), radius, radius * 1.15f, body);
        using var lit = Fx.Fill(Pal.A(RainLight, 0.45f));
        s.C.DrawOval(x, y, radius * 0.8f, radius * 0.9f, lit);
        using var glint = Fx.Fill(Pal.A(SKColors.White, 0.85f));
        s.C.DrawCircle(x - (radius * 0.3f), y - (radius * 0.35f), Math.Max(0.5f, radius * 0.28f), glint);
    }

    /// <summary>Frost feathered in from the corners of a pane.</summary>
    private static void Frost(Stage s, SKRect r)
    {
        s.Shows("frost on the windows");
        var reach = Math.Min(r.Width, r.Height) * 0.45f;
        using var fern = Fx.Stroke(Pal.A(SKColors.White, 0.5f), Math.Max(0.8f, reach * 0.012f));
        foreach (var (cx, cy) in new[] { (r.Left, r.Top), (r.Right, r.Top), (r.Left, r.Bottom), (r.Right, r.Bottom) })
        {
            using var rime = new SKPaint { IsAntialias = true, Shader = Fx.Radial(cx, cy, reach, [Pal.A(SKColors.White, 0.65f), Pal.A(new SKColor(0xE4, 0xEE, 0xFA), 0.25f), Pal.A(SKColors.White, 0)], [0f, 0.45f, 1f]) };
            s.C.DrawCircle(cx, cy, reach, rime);
            for (var i = 0; i < 9; i++)
            {
                // Feathers of ice growing out of the corner, each with a few side barbs.
                var angle = Math.Atan2(r.MidY - cy, r.MidX - cx) + s.R.Range(-0.8f, 0.8f);
                var len = reach * s.R.Range(0.35f, 0.8f);
                var (dx, dy) = ((float)Math.Cos(angle), (float)Math.Sin(angle));
                s.C.DrawLine(cx, cy, cx + (dx * len), cy + (dy * len), fern);
                for (var j = 1; j < 5; j++)
                {
                    var t = j / 5f;
                    var (px, py) = (cx + (dx * len * t), cy + (dy * len * t));
                    var barb = len * 0.18f * (1 - t);
                    s.C.DrawLine(px, py, px + ((dx - dy) * barb), py + ((dy + dx) * barb), fern);
                    s.C.DrawLine(px, py, px + ((dx + dy) * barb), py + ((dy - dx) * barb), fern);
                }
            }
        }
    }

    /// <summary>
    /// A lightning stroke out of the cloud with the cloud lit round where it leaves it; a storm's sky
    /// shows one, in the first window or sky that is painted.
    /// </summary>
    public static void Bolt(Stage s, SKRect area, float horizon)
    {
        s.Shows("lightning");
        var x = area.Left + (area.Width * s.R.Range(0.3f, 0.7f));
        var top = area.Top + ((horizon - area.Top) * 0.04f);
        // It strikes far off: the stroke stays high in the sky, above whatever stands against it.
        horizon = top + ((horizon - top) * 0.5f);
        Fx.Glow(s.C, x, top + ((horizon - top) * 0.15f), Math.Max(area.Width, 120) * 0.7f, new SKColor(0xC8, 0xD0, 0xFF), 0.55f);
        var points = new List<SKPoint> { new(x, top) };
        var y = top;
        var step = (horizon - top) / 11;
        while (y < horizon - step)
        {
            y += step * s.R.Range(0.6f, 1.2f);
            x += s.R.Range(-0.8f, 0.8f) * step;
            points.Add(new SKPoint(x, y));
        }

        using var path = new SKPath();
        path.AddPoly([.. points], close: false);
        var width = Math.Clamp(area.Width * 0.006f, 1f, 2.6f);
        using (var halo = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width * 5, Color = Pal.A(new SKColor(0xA8, 0xB8, 0xFF), 0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 3), StrokeJoin = SKStrokeJoin.Round })
        {
            s.C.DrawPath(path, halo);
        }

        using (var core = Fx.Stroke(new SKColor(0xF4, 0xF6, 0xFF), width))
        {
            s.C.DrawPath(path, core);
            // A fork off the main stroke.
            var from = points[Math.Min(2, points.Count - 1)];
            s.C.DrawLine(from, new SKPoint(from.X + (step * 0.9f), from.Y + (step * 1.2f)), core);
        }
    }

    /// <summary>Rain in the open air, in three depths, with the splashes it throws up from the ground below <paramref name="ground"/>.</summary>
    public static void Rain(Stage s, float ground)
    {
        using (var veil = Fx.Fill(Pal.A(new SKColor(0x20, 0x28, 0x40), 0.22f)))
        {
            s.C.DrawRect(0, 0, s.W, s.H, veil);
        }

        s.Shows("rain falling");
        var slant = Slant(s);
        foreach (var (count, len0, len1, width, alpha) in new[] { (520, 14f, 28f, 0.8f, 0.18f), (260, 30f, 60f, 1.3f, 0.3f), (60, 70f, 130f, 2.2f, 0.4f) })
        {
            using var streak = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeWidth = width };
            for (var i = 0; i < count; i++)
            {
                var len = s.R.Range(len0, len1);
                var x = s.R.Range(-len * slant, s.W);
                var y = s.R.Range(-len, s.H);
                streak.Shader = Fx.Linear(x, y, x + (len * slant), y + len, [Pal.A(RainLight, 0), Pal.A(RainLight, alpha * s.R.Range(0.6f, 1.2f))]);
                s.C.DrawLine(x, y, x + (len * slant), y + len, streak);
            }
        }

        // Splashes where the drops strike: a faint ring and a few thrown droplets, larger nearer us.
        using var ring = Fx.Stroke(Pal.A(RainLight, 0.22f), 1f);
        using var spray = Fx.Fill(Pal.A(RainLight, 0.45f));
        for (var i = 0; i < 55; i++)
        {
            var y = s.R.Range(ground, s.H);
            var near = (y - ground) / Math.Max(1, s.H - ground);
            var size = 2.5f + (near * 6);
            var x = s.R.Range(0, s.W);
            s.C.DrawOval(x, y, size * 1.5f, size * 0.4f, ring);
            for (var j = 0; j < 3; j++)
            {
                s.C.DrawCircle(x + s.R.Range(-size, size), y - s.R.Range(size * 0.4f, size * 1.2f), s.R.Range(0.6f, 1.1f) + (near * 0.6f), spray);
            }
        }
    }

    /// <summary>
    /// A gale in the open: a bank of dark cloud driving in over the sky, gusts drawn as long faint
    /// strokes, and leaves and rose petals blown across the picture.
    /// </summary>
    public static void Gale(Stage s)
    {
        using (var bank = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 26) })
        {
            for (var i = 0; i < 9; i++)
            {
                bank.Color = Pal.A(s.Hour == Hour.Night ? new SKColor(0x08, 0x0A, 0x14) : new SKColor(0x30, 0x1C, 0x32), s.R.Range(0.6f, 0.85f));
                s.C.DrawOval(s.R.Range(-60, s.W + 60), s.R.Range(-40, 200), s.R.Range(140, 260), s.R.Range(45, 90), bank);
            }
        }

        s.Shows("storm clouds gathering");
        using var gust = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeWidth = 1.6f };
        for (var i = 0; i < 14; i++)
        {
            var y = s.R.Range(120, s.H * 0.8f);
            var x = s.R.Range(-100, s.W - 100);
            var len = s.R.Range(160, 340);
            using var path = new SKPath();
            path.MoveTo(x, y);
            path.CubicTo(x + (len * 0.3f), y - 18, x + (len * 0.6f), y + 14, x + len, y - 6);
            gust.Shader = Fx.Linear(x, y, x + len, y, [Pal.A(SKColors.White, 0), Pal.A(SKColors.White, 0.22f), Pal.A(SKColors.White, 0)]);
            s.C.DrawPath(path, gust);
        }

        var colours = new[] { new SKColor(0x5A, 0x7A, 0x4A), new SKColor(0x8A, 0x8A, 0x3A), Pal.Rose, Pal.Blush, new SKColor(0xA0, 0x6A, 0x3A) };
        for (var i = 0; i < 46; i++)
        {
            var x = s.R.Range(0, s.W);
            var y = s.R.Range(80, s.H * 0.9f);
            var size = s.R.Range(4, 11);
            using var leaf = s.Paint(colours[s.R.Int(colours.Length)]);
            s.C.Save();
            s.C.Translate(x, y);
            s.C.RotateDegrees(s.R.Range(-70, 70));
            s.C.DrawOval(0, 0, size, size * 0.45f, leaf);
            s.C.Restore();
            // The blur of its flight behind it, against the wind.
            using var trail = Fx.Stroke(Pal.A(SKColors.White, 0.12f), 1.2f);
            s.C.DrawLine(x - (size * 4), y + (size * 0.6f), x - size, y, trail);
        }

        s.Shows("trees bent by the wind", "leaves blown by the wind");
    }

    /// <summary>Snow in the open air: many small far flakes, fewer middle ones, a few large soft ones near the eye.</summary>
    public static void Snow(Stage s)
    {
        s.Shows("snow falling");
        var all = new SKRect(0, 0, s.W, s.H);
        Flakes(s, all, 420, 0.8f, 1.8f, 0.7f, 0);
        Flakes(s, all, 160, 2f, 3.6f, 0.85f, 0.6f);
        Flakes(s, all, 26, 6f, 11f, 0.55f, 4f);
    }

    private static void Flakes(Stage s, SKRect area, int count, float r0, float r1, float alpha, float blur)
    {
        using var flake = new SKPaint { IsAntialias = true };
        if (blur > 0)
        {
            flake.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        }

        for (var i = 0; i < count; i++)
        {
            flake.Color = Pal.A(SKColors.White, alpha * s.R.Range(0.5f, 1f));
            s.C.DrawCircle(s.R.Range(area.Left, area.Right), s.R.Range(area.Top, area.Bottom), s.R.Range(r0, r1), flake);
        }
    }
}

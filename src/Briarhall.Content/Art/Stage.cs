using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>
/// The switches over these values name Day and Dusk and let the default arm stand for Night, so a
/// new member would be painted as night there, while tests such as Hour != Hour.Night in Window
/// would treat it as daylight.
/// </summary>
internal enum Hour
{
    Day,
    Dusk,
    Night,
}

/// <summary>
/// One painting in progress: the canvas, its seeded generator and the hour's light. Colours of
/// lit surfaces go through <see cref="L"/>, which darkens and tints them for the hour, while skies,
/// lamps and windows keep their own colours and are added on top as light.
/// </summary>
internal sealed class Stage
{
    private readonly List<(float X, float Y, float R, SKColor Color)> lamps = [];
    private readonly SortedSet<string> shown = new(StringComparer.Ordinal);

    // One moon to a picture, however many windows show the sky; one lightning stroke to a storm.
    private bool moonShown;
    private bool boltShown;

    public Stage(SKCanvas canvas, int width, int height, Rng rng, Hour hour, string name = "")
    {
        C = canvas;
        W = width;
        H = height;
        R = rng;
        Hour = hour;
        Name = name.ToLowerInvariant();
    }

    /// <summary>The picture's name in lower case; its words pick a room's state (open, broken, patched…).</summary>
    public string Name { get; }

    /// <summary>The things the painting has drawn, by the words its brief uses for them.</summary>
    public IReadOnlySet<string> Shown => shown;

    /// <summary>Whether the picture's name holds any of the words, as a whole "_"-separated word.</summary>
    public bool Is(params string[] words) => Name.Split('_').Any(part => words.Contains(part, StringComparer.Ordinal));

    /// <summary>Records that the painting shows a thing its brief may name.</summary>
    public void Shows(params string[] things)
    {
        foreach (var thing in things)
        {
            shown.Add(thing);
        }
    }

    public SKCanvas C { get; }

    /// <summary>Rain or a storm outside: grey skies with no sun, moon or stars, and rain on the windows.</summary>
    public bool Rainy { get; set; }

    /// <summary>A storm, not only rain: lightning in the sky and trees bent by the wind.</summary>
    public bool Stormy { get; set; }

    /// <summary>A gale, with or without rain: trees lean and their crowns stream to one side.</summary>
    public bool Windy { get; set; }

    /// <summary>Snow outside: the windows show it falling on white ground.</summary>
    public bool Snowy { get; set; }

    public int W { get; }

    public int H { get; }

    /// <summary>
    /// Random placement on the stage comes from this one sequence, so the order of draws is part of
    /// the picture: adding or removing one shifts the values that later draws receive.
    /// </summary>
    public Rng R { get; }

    public Hour Hour { get; }

    public bool Lit => Hour != Hour.Day;

    /// <summary>A room lit up at night (chandeliers, candles): its surfaces take the lamps' warm light, not the moon's.</summary>
    public bool Lamplit { get; set; }

    private SKColor Ambient => Hour switch
    {
        Hour.Day => new SKColor(255, 250, 240),
        Hour.Dusk => new SKColor(232, 170, 160),
        _ when Lamplit => new SKColor(190, 160, 160),
        _ => new SKColor(92, 100, 150),
    };

    /// <summary>A surface colour under the hour's light.</summary>
    public SKColor L(SKColor c)
    {
        var a = Ambient;
        // The products are computed as int and divided by 255, so they stay within 0 to 255 and
        // the byte cast loses only the fraction. A red of 200 at night gives 200 * 92 / 255 = 72.
        // Alpha passes through unchanged.
        return new SKColor((byte)(c.Red * a.Red / 255), (byte)(c.Green * a.Green / 255), (byte)(c.Blue * a.Blue / 255), c.Alpha);
    }

    /// <summary>
    /// Takes a raw surface colour, since L is applied here. The caller disposes the returned paint.
    /// </summary>
    public SKPaint Paint(SKColor c) => Fx.Fill(L(c));

    /// <summary>
    /// The end points are canvas coordinates, not relative to the shape being filled, so callers
    /// pass the shape's own edges and leave the unused axis at 0. The colours go in raw and pass
    /// through L here; the caller disposes the paint.
    /// </summary>
    public SKPaint Grad(float x0, float y0, float x1, float y1, params SKColor[] colors) =>
        new() { IsAntialias = true, Shader = Fx.Linear(x0, y0, x1, y1, colors.Select(L).ToArray()) };

    public void Poly(SKPaint paint, params SKPoint[] points)
    {
        using var path = new SKPath();
        path.AddPoly(points, close: true);
        C.DrawPath(path, paint);
    }

    public void Rect(SKColor color, float x, float y, float w, float h)
    {
        using var p = Paint(color);
        C.DrawRect(x, y, w, h, p);
    }

    /// <summary>Registers a warm light that glows at dusk and at night.</summary>
    public void Lamp(float x, float y, float r, SKColor? color = null)
    {
        // The glows are laid on at the end in the picture's own space, so keep where this lamp lands there.
        var at = C.TotalMatrix.MapPoint(x, y);
        var reach = SKPoint.Distance(at, C.TotalMatrix.MapPoint(x + r, y));
        lamps.Add((at.X, at.Y, reach, color ?? Pal.Lamp));
        using var core = Fx.Fill(Hour == Hour.Day ? Pal.Mix(Pal.Lamp, SKColors.White, 0.5f) : new SKColor(255, 236, 190));
        C.DrawCircle(x, y, Math.Clamp(r * 0.06f, 2, 7), core);
    }

    /// <summary>A wooden ladder from its two feet to the tops of its rails, with eleven rungs between.</summary>
    public void Ladder(SKPoint leftFoot, SKPoint leftTop, SKPoint rightFoot, SKPoint rightTop, float width)
    {
        using var rail = Fx.Stroke(L(new SKColor(0x8A, 0x64, 0x40)), width);
        rail.StrokeCap = SKStrokeCap.Round;
        C.DrawLine(leftFoot, leftTop, rail);
        C.DrawLine(rightFoot, rightTop, rail);
        using var rung = Fx.Stroke(L(new SKColor(0x7A, 0x56, 0x36)), width * 0.65f);
        for (var i = 1; i < 12; i++)
        {
            var t = i / 12f;
            C.DrawLine(leftFoot + new SKPoint((leftTop.X - leftFoot.X) * t, (leftTop.Y - leftFoot.Y) * t), rightFoot + new SKPoint((rightTop.X - rightFoot.X) * t, (rightTop.Y - rightFoot.Y) * t), rung);
        }
    }

    /// <summary>Paints the sky of the hour into an area: a window's panes or the open sky.</summary>
    public void Sky(SKRect area, float horizon, bool bodies = true)
    {
        var colors = Rainy ? (Hour == Hour.Day
            ? new[] { new SKColor(0x5A, 0x64, 0x74), new SKColor(0x84, 0x8E, 0x9A), new SKColor(0xA8, 0xAE, 0xB4) }
            : new[] { new SKColor(0x06, 0x08, 0x12), new SKColor(0x14, 0x1A, 0x2A), new SKColor(0x24, 0x2A, 0x3A) }) : Snowy ? Hour switch
        {
            // A snow sky: low and pale, the last light lilac over white ground.
            Hour.Day => new[] { new SKColor(0x9A, 0xA8, 0xBC), new SKColor(0xC8, 0xD0, 0xDC), new SKColor(0xEC, 0xEE, 0xF2) },
            Hour.Dusk => new[] { new SKColor(0x4A, 0x4C, 0x7A), new SKColor(0x9A, 0x8C, 0xB4), new SKColor(0xE6, 0xC4, 0xC4) },
            _ => new[] { new SKColor(0x10, 0x14, 0x2C), new SKColor(0x2A, 0x32, 0x56), new SKColor(0x4A, 0x50, 0x72) },
        } : Hour switch
        {
            Hour.Day => new[] { new SKColor(0x7C, 0xA8, 0xD8), new SKColor(0xBF, 0xDA, 0xEE), new SKColor(0xF6, 0xEB, 0xDA) },
            Hour.Dusk => new[] { new SKColor(0x3A, 0x2A, 0x5E), new SKColor(0xC0, 0x64, 0x7A), new SKColor(0xF8, 0xB0, 0x6A) },
            _ => new[] { new SKColor(0x07, 0x0B, 0x22), new SKColor(0x18, 0x22, 0x4E), new SKColor(0x3A, 0x3C, 0x6E) },
        };
        using (var p = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, area.Top, 0, Math.Max(horizon, area.Top + 1), colors, [0f, 0.6f, 1f]) })
        {
            C.DrawRect(area, p);
        }

        if (Rainy)
        {
            // Low storm clouds instead of sun, moon and stars.
            C.Save();
            C.ClipRect(area);
            for (var i = 0; i < 9; i++)
            {
                Cloud(R.Range(area.Left - 60, area.Right), R.Range(area.Top, Math.Min(horizon, area.Bottom)), R.Range(50, 130), Pal.A(Hour == Hour.Day ? new SKColor(0x4A, 0x50, 0x5C) : new SKColor(0x1A, 0x1E, 0x2A), R.Range(0.5f, 0.85f)));
            }

            if (Stormy && !boltShown)
            {
                boltShown = true;
                Weather.Bolt(this, area, Math.Min(horizon, area.Bottom));
                // The cloud's underside caught by the flash.
                for (var i = 0; i < 4; i++)
                {
                    Cloud(R.Range(area.Left - 40, area.Right - 40), R.Range(area.Top, area.Top + ((Math.Min(horizon, area.Bottom) - area.Top) * 0.3f)), R.Range(40, 100), Pal.A(new SKColor(0x8A, 0x90, 0xC0), R.Range(0.25f, 0.45f)));
                }
            }

            C.Restore();
            return;
        }

        if (!bodies)
        {
            return;
        }

        C.Save();
        C.ClipRect(area);
        switch (Hour)
        {
            case Hour.Day:
                for (var i = 0; i < 7; i++)
                {
                    Cloud(R.Range(area.Left - 60, area.Right), R.Range(area.Top, Math.Min(horizon, area.Bottom) - 40), R.Range(40, 110), Pal.A(SKColors.White, R.Range(0.45f, 0.8f)));
                }

                break;
            case Hour.Dusk:
                Fx.Glow(C, area.MidX + R.Range(-area.Width * 0.3f, area.Width * 0.3f), horizon - 20, area.Width * 0.5f, new SKColor(0xFF, 0xC8, 0x80), 0.8f);
                for (var i = 0; i < 5; i++)
                {
                    Cloud(R.Range(area.Left - 60, area.Right), R.Range(area.Top + 30, Math.Min(horizon, area.Bottom) - 40), R.Range(50, 130), Pal.A(new SKColor(0xE8, 0x8A, 0x8A), R.Range(0.35f, 0.6f)));
                }

                break;
            default:
                using (var star = Fx.Fill(SKColors.White))
                {
                    var n = (int)(area.Width * (horizon - area.Top) / 2500);
                    for (var i = 0; i < n; i++)
                    {
                        star.Color = Pal.A(SKColors.White, R.Range(0.3f, 1f));
                        C.DrawCircle(R.Range(area.Left, area.Right), R.Range(area.Top, horizon), R.Range(0.5f, 1.8f), star);
                    }
                }

                if (moonShown)
                {
                    break;
                }

                moonShown = true;
                var mx = area.Left + (area.Width * R.Range(0.2f, 0.8f));
                var my = area.Top + ((horizon - area.Top) * R.Range(0.15f, 0.4f));
                var mr = Math.Clamp(area.Width * 0.07f, 10, 46);
                Fx.Glow(C, mx, my, mr * 5, new SKColor(0xC8, 0xD4, 0xFF), 0.35f);
                using (var moon = Fx.Fill(new SKColor(0xF4, 0xF0, 0xDC)))
                {
                    C.DrawCircle(mx, my, mr, moon);
                }

                using (var shade = Fx.Fill(Pal.A(new SKColor(0xC8, 0xC0, 0xA8), 0.5f)))
                {
                    C.DrawCircle(mx - (mr * 0.3f), my + (mr * 0.2f), mr * 0.22f, shade);
                    C.DrawCircle(mx + (mr * 0.3f), my - (mr * 0.25f), mr * 0.15f, shade);
                }

                break;
        }

        C.Restore();
    }

    /// <summary>
    /// x is the centre of the leftmost puff, not of the cloud. Six overlapping ovals step right by
    /// 35% of size, so at size 100 the last centre lies 175 further on. The blur grows with size to
    /// keep edges equally soft.
    /// </summary>
    private void Cloud(float x, float y, float size, SKColor color)
    {
        using var p = new SKPaint { IsAntialias = true, Color = color, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.18f) };
        for (var i = 0; i < 6; i++)
        {
            C.DrawOval(x + (i * size * 0.35f), y + R.Range(-size * 0.12f, size * 0.12f), size * R.Range(0.35f, 0.6f), size * R.Range(0.18f, 0.3f), p);
        }
    }

    /// <summary>A window frame with panes of sky, sash bars and sill; curtains if asked.</summary>
    public void Window(SKRect r, bool arched = false, bool curtains = true, int columns = 2, int rows = 3)
    {
        using var hole = new SKPath();
        if (arched)
        {
            hole.MoveTo(r.Left, r.Bottom);
            hole.LineTo(r.Left, r.Top + (r.Width / 2));
            hole.ArcTo(new SKRect(r.Left, r.Top, r.Right, r.Top + r.Width), 180, 180, false);
            hole.LineTo(r.Right, r.Bottom);
            hole.Close();
        }
        else
        {
            hole.AddRect(r);
        }

        // Deep reveal around the opening.
        using (var reveal = new SKPaint { IsAntialias = true, Color = L(new SKColor(0xE8, 0xDC, 0xC8)), Style = SKPaintStyle.Stroke, StrokeWidth = r.Width * 0.09f })
        {
            C.DrawPath(hole, reveal);
        }

        C.Save();
        C.ClipPath(hole, antialias: true);
        Sky(r, r.Bottom + (r.Height * 0.1f));
        Weather.View(this, r);
        Weather.Glass(this, r);
        C.Restore();

        using var bar = Fx.Stroke(L(new SKColor(0xF2, 0xEA, 0xDA)), Math.Max(2, r.Width * 0.03f));
        bar.StrokeCap = SKStrokeCap.Butt;
        for (var i = 1; i < columns; i++)
        {
            var x = r.Left + (r.Width * i / columns);
            C.DrawLine(x, r.Top, x, r.Bottom, bar);
        }

        var bodyTop = arched ? r.Top + (r.Width / 2) : r.Top;
        for (var j = arched ? 0 : 1; j < rows; j++)
        {
            var y = bodyTop + ((r.Bottom - bodyTop) * j / rows);
            C.DrawLine(r.Left, y, r.Right, y, bar);
        }

        using var frame = Fx.Stroke(L(new SKColor(0xF8, 0xF2, 0xE4)), Math.Max(3, r.Width * 0.045f));
        C.DrawPath(hole, frame);
        Rect(new SKColor(0xEE, 0xE4, 0xD2), r.Left - (r.Width * 0.1f), r.Bottom, r.Width * 1.2f, Math.Max(6, r.Width * 0.06f));

        if (Hour != Hour.Night)
        {
            Fx.Glow(C, r.MidX, r.MidY, r.Height * 0.9f, Hour == Hour.Day ? new SKColor(0xFF, 0xF6, 0xE0) : new SKColor(0xFF, 0xB0, 0x80), Hour == Hour.Day ? 0.22f : 0.3f);
        }
        else
        {
            Fx.Glow(C, r.MidX, r.MidY, r.Height * 0.7f, new SKColor(0x90, 0xA8, 0xFF), 0.12f);
        }

        if (curtains)
        {
            Curtain(r.Left - (r.Width * 0.22f), r.Top - (r.Width * 0.12f), r.Width * 0.38f, r.Height * 1.18f, false);
            Curtain(r.Right - (r.Width * 0.16f), r.Top - (r.Width * 0.12f), r.Width * 0.38f, r.Height * 1.18f, true);
            Rect(Pal.RoseGoldDark, r.Left - (r.Width * 0.28f), r.Top - (r.Width * 0.16f), r.Width * 1.56f, Math.Max(4, r.Width * 0.04f));
        }
    }

    public void Curtain(float x, float y, float w, float h, bool right)
    {
        using var path = new SKPath();
        path.MoveTo(x, y);
        path.LineTo(x + w, y);
        if (right)
        {
            path.CubicTo(x + (w * 0.2f), y + (h * 0.4f), x + (w * 0.5f), y + (h * 0.62f), x + (w * 0.45f), y + h);
            path.LineTo(x + w, y + h);
        }
        else
        {
            path.LineTo(x + w, y);
            path.CubicTo(x + (w * 0.8f), y + (h * 0.4f), x + (w * 0.5f), y + (h * 0.62f), x + (w * 0.55f), y + h);
            path.LineTo(x, y + h);
        }

        path.Close();
        var baseColor = new SKColor(0x8A, 0x2E, 0x4A);
        // Alternating dark and light stops across the width read as vertical folds.
        using var p = Grad(x, 0, x + w, 0, Pal.Shade(baseColor, -0.3f), Pal.Shade(baseColor, 0.12f), Pal.Shade(baseColor, -0.2f), Pal.Shade(baseColor, 0.08f), Pal.Shade(baseColor, -0.35f));
        C.DrawPath(path, p);
        // The tie-back: a gold cord across the gathered curtain at its narrowest, with a tassel.
        var ty = y + (h * 0.6f);
        // The cord spans the outer 56% of the width: for a width of 100 that is x to x + 56 on a
        // left curtain and x + 44 to x + 100 on a right one. The tassel then hangs 6 in from the
        // inner end.
        var (t0, t1) = right ? (x + (w * 0.44f), x + w) : (x, x + (w * 0.56f));
        using var tie = Grad(0, ty - 6, 0, ty + 6, Pal.Shade(Pal.Gold, 0.3f), Pal.Shade(Pal.Gold, -0.35f));
        C.DrawRoundRect(new SKRect(t0, ty - 6, t1, ty + 6), 6, 6, tie);
        var tx = right ? t0 + 6 : t1 - 6;
        C.DrawOval(tx, ty + 4, 8, 8, tie);
        using var tassel = Grad(0, ty + 8, 0, ty + 46, Pal.Shade(Pal.Gold, 0.1f), Pal.Shade(Pal.Gold, -0.45f));
        C.DrawRoundRect(new SKRect(tx - 7, ty + 10, tx + 7, ty + 46), 4, 4, tassel);
    }

    /// <summary>The hour's light over the finished scene: lamp glows, shafts, motes and a vignette.</summary>
    public void Finish(float vignette = 0.55f)
    {
        foreach (var (x, y, r, color) in lamps)
        {
            var strength = Hour switch { Hour.Day => 0.15f, Hour.Dusk => 0.55f, _ when Lamplit => 0.5f, _ => 0.85f };
            using var p = new SKPaint
            {
                IsAntialias = true,
                BlendMode = SKBlendMode.Plus,
                Shader = Fx.Radial(x, y, r, [Pal.A(color, strength * 0.9f), Pal.A(color, strength * 0.3f), Pal.A(color, 0)], [0f, 0.35f, 1f]),
            };
            C.DrawCircle(x, y, r, p);
        }

        // A light grade of the hour over everything, for one unified atmosphere.
        var (top, bottom) = Hour switch
        {
            Hour.Day => (Pal.A(new SKColor(0xFF, 0xF0, 0xD8), 0.10f), Pal.A(new SKColor(0xF0, 0xC8, 0xC0), 0.06f)),
            Hour.Dusk => (Pal.A(new SKColor(0x6A, 0x2A, 0x5A), 0.18f), Pal.A(new SKColor(0xFF, 0x90, 0x50), 0.10f)),
            _ => (Pal.A(new SKColor(0x10, 0x14, 0x40), 0.25f), Pal.A(new SKColor(0x2A, 0x10, 0x30), 0.2f)),
        };
        using (var grade = new SKPaint { Shader = Fx.Linear(0, 0, 0, H, [top, bottom]) })
        {
            C.DrawRect(0, 0, W, H, grade);
        }

        Fx.Vignette(C, W, H, vignette, Hour == Hour.Night ? new SKColor(0x05, 0x05, 0x15) : new SKColor(0x20, 0x0A, 0x18));
    }
}

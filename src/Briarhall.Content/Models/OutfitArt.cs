using SkiaSharp;
using static Briarhall.Content.Models.Ink;

namespace Briarhall.Content.Models;

/// <summary>Outfits (canvas units, around the neck base) and accessories (head space).</summary>
internal static class OutfitArt
{
    public const float Cx = 500;

    public static SKRect Box(Look l, float neckY) => new(Cx - l.ShoulderWidth - 60, neckY - 110, Cx + l.ShoulderWidth + 60, 1400);

    private static SKPath Silhouette(Look l, float ny, float widen = 0)
    {
        var sw = l.ShoulderWidth + widen;
        return Path(p =>
        {
            p.MoveTo(Cx - 60, ny - 20);
            p.CubicTo(Cx - 130, ny + 4, Cx - sw + 30, ny + 6, Cx - sw, ny + 80);
            p.CubicTo(Cx - sw - 30, ny + 200, Cx - sw - 14, 1200, Cx - sw + 8, 1410);
            p.LineTo(Cx + sw - 8, 1410);
            p.CubicTo(Cx + sw + 14, 1200, Cx + sw + 30, ny + 200, Cx + sw, ny + 80);
            p.CubicTo(Cx + sw - 30, ny + 6, Cx + 130, ny + 4, Cx + 60, ny - 20);
            p.Close();
        });
    }

    private static SKPath V(float ny, float halfTop, float depth) => Path(p =>
    {
        p.MoveTo(Cx - halfTop, ny - 24);
        p.LineTo(Cx, ny + depth);
        p.LineTo(Cx + halfTop, ny - 24);
        p.Close();
    });

    public static void Draw(SKCanvas c, Look l, Outfit o, float ny)
    {
        var line = Darker(o.Main, 0.55f);
        var shade = Darker(o.Main, 0.22f);
        var sw = l.ShoulderWidth;
        using var body = Silhouette(l, ny);
        using var bodyShade = Path(p =>
        {
            p.AddRect(new SKRect(Cx + (sw * 0.42f), ny, Cx + sw + 80, 1420));
            p.AddOval(new SKRect(Cx - 150, ny - 40, Cx + 150, ny + 60));
        });
        var inner = o.Inner;
        var innerLine = Darker(inner, 0.5f);

        // The whole silhouette in the garment (or the shirt for outfits whose sleeves are the shirt's).
        var sleeves = o.Garment is Garment.Waistcoat or Garment.Overalls ? inner : o.Main;
        Shape(c, body, sleeves, Darker(sleeves, 0.55f), 0, bodyShade, Darker(sleeves, 0.2f));

        switch (o.Garment)
        {
            case Garment.Waistcoat:
            case Garment.Overalls:
                {
                    using var vest = o.Garment == Garment.Waistcoat
                        ? Path(p =>
                        {
                            p.MoveTo(Cx - 70, ny - 6);
                            p.CubicTo(Cx - 170, ny + 40, Cx - (sw - 70), ny + 120, Cx - (sw - 64), 1410);
                            p.LineTo(Cx + (sw - 64), 1410);
                            p.CubicTo(Cx + (sw - 70), ny + 120, Cx + 170, ny + 40, Cx + 70, ny - 6);
                            p.LineTo(Cx, ny + 300);
                            p.Close();
                        })
                        : Path(p =>
                        {
                            p.MoveTo(Cx - 150, ny + 260);
                            p.LineTo(Cx - 170, 1410);
                            p.LineTo(Cx + 170, 1410);
                            p.LineTo(Cx + 150, ny + 260);
                            p.Close();
                            p.AddRect(new SKRect(Cx - 150, ny + 20, Cx - 110, ny + 270));
                            p.AddRect(new SKRect(Cx + 110, ny + 20, Cx + 150, ny + 270));
                        });
                    using var vs = Path(p => p.AddRect(new SKRect(Cx + 60, ny, Cx + sw, 1420)));
                    Shape(c, vest, o.Main, line, 3.5f, vs, shade);
                    if (o.Garment == Garment.Overalls)
                    {
                        using var pocket = Path(p => p.AddRoundRect(new SKRect(Cx - 70, ny + 330, Cx + 70, ny + 440), 10, 10));
                        using var stitch = Stroke(Lighter(o.Main, 0.4f), 2.2f);
                        stitch.PathEffect = SKPathEffect.CreateDash([8, 6], 0);
                        c.DrawPath(pocket, stitch);
                        Buttons(c, [(Cx - 130, ny + 250), (Cx + 130, ny + 250)], o.Buttons, 11);
                    }
                    else
                    {
                        Buttons(c, [(Cx, ny + 350), (Cx, ny + 430), (Cx, ny + 510), (Cx, ny + 590)], o.Buttons, 8);
                    }

                    break;
                }

            case Garment.Tailcoat:
            case Garment.LongCoat:
            case Garment.Cape:
                {
                    var depth = o.Garment == Garment.Tailcoat ? 420f : 180f;
                    using var opening = V(ny, 72, depth);
                    using var open = Fill(inner);
                    c.DrawPath(opening, open);
                    if (o.Garment == Garment.Tailcoat)
                    {
                        // The waistcoat under the coat, in the accent colour.
                        using var vest = Path(p =>
                        {
                            p.MoveTo(Cx - 60, ny + 120);
                            p.LineTo(Cx, ny + 330);
                            p.LineTo(Cx + 60, ny + 120);
                            p.LineTo(Cx + 64, ny + 430);
                            p.LineTo(Cx - 64, ny + 430);
                            p.Close();
                        });
                        Shape(c, vest, o.Accent, Darker(o.Accent, 0.5f), 2.5f);
                        Buttons(c, [(Cx, ny + 360), (Cx, ny + 400)], o.Buttons, 6);
                    }

                    // Lapels folded back from the opening.
                    foreach (var side in (ReadOnlySpan<float>)[-1, 1])
                    {
                        using var lapel = Path(p =>
                        {
                            p.MoveTo(Cx + (side * 72), ny - 24);
                            p.LineTo(Cx + (side * 8), ny + depth - 6);
                            p.LineTo(Cx + (side * 54), ny + (depth * 0.55f));
                            p.LineTo(Cx + (side * 110), ny + (depth * 0.4f));
                            p.LineTo(Cx + (side * 132), ny + 10);
                            p.Close();
                        });
                        Shape(c, lapel, o.Trim ? o.Accent : Lighter(o.Main, 0.12f), line, 3);
                    }

                    using var edge = Stroke(line, 3.2f);
                    c.DrawPath(opening, edge);
                    if (o.Garment == Garment.LongCoat)
                    {
                        Buttons(c, [(Cx - 60, ny + 260), (Cx + 60, ny + 260), (Cx - 60, ny + 380), (Cx + 60, ny + 380), (Cx - 60, ny + 500), (Cx + 60, ny + 500)], o.Buttons, 9);
                        using var placket = Stroke(line, 2.6f);
                        c.DrawLine(Cx, ny + depth, Cx, 1410, placket);
                    }
                    else if (o.Garment == Garment.Tailcoat)
                    {
                        Buttons(c, [(Cx - 90, ny + 470), (Cx + 90, ny + 470)], o.Buttons, 9);
                        using var placket = Stroke(line, 2.6f);
                        c.DrawLine(Cx, ny + depth, Cx, 1410, placket);
                    }

                    if (o.Garment == Garment.Cape)
                    {
                        using var cape = Path(p =>
                        {
                            p.MoveTo(Cx - 70, ny - 14);
                            p.CubicTo(Cx - 200, ny, Cx - sw - 40, ny + 60, Cx - sw - 36, ny + 300);
                            p.QuadTo(Cx, ny + 380, Cx + sw + 36, ny + 300);
                            p.CubicTo(Cx + sw + 40, ny + 60, Cx + 200, ny, Cx + 70, ny - 14);
                            p.Close();
                        });
                        using var cs = Path(p => p.AddRect(new SKRect(Cx + (sw * 0.4f), ny, Cx + sw + 60, ny + 400)));
                        Shape(c, cape, Lighter(o.Main, 0.08f), line, 3.5f, cs, shade);
                        using var trim = Stroke(o.Accent, 5);
                        using var hem = Path(p =>
                        {
                            p.MoveTo(Cx - sw - 30, ny + 290);
                            p.QuadTo(Cx, ny + 368, Cx + sw + 30, ny + 290);
                        });
                        c.DrawPath(hem, trim);
                        Buttons(c, [(Cx - 40, ny + 30), (Cx + 40, ny + 30)], o.Buttons, 10);
                    }

                    break;
                }

            case Garment.Shirt:
                {
                    using var placket = Stroke(Darker(o.Main, 0.25f), 2.6f);
                    c.DrawLine(Cx, ny + 60, Cx, 1410, placket);
                    Buttons(c, [(Cx + 10, ny + 180), (Cx + 10, ny + 300), (Cx + 10, ny + 420), (Cx + 10, ny + 540)], o.Buttons, 6);
                    using var pocket = Path(p => p.AddRect(new SKRect(Cx - 180, ny + 200, Cx - 90, ny + 300)));
                    using var pp = Stroke(Darker(o.Main, 0.25f), 2.6f);
                    c.DrawPath(pocket, pp);
                    break;
                }

            case Garment.Hoodie:
                {
                    using var pocket = Path(p =>
                    {
                        p.MoveTo(Cx - 170, 1410);
                        p.LineTo(Cx - 130, ny + 470);
                        p.LineTo(Cx + 130, ny + 470);
                        p.LineTo(Cx + 170, 1410);
                    });
                    using var pp = Stroke(Darker(o.Main, 0.4f), 3);
                    c.DrawPath(pocket, pp);
                    break;
                }

            default:
                {
                    // A knit: ribbed lines down the body.
                    using var rib = Stroke(Darker(o.Main, 0.15f), 2);
                    for (var x = Cx - sw + 40; x < Cx + sw - 40; x += 28)
                    {
                        c.DrawLine(x, ny + 160, x + ((x - Cx) * 0.04f), 1410, rib);
                    }

                    break;
                }
        }

        // The seams where the arms meet the body, and a soft light on the near shoulder.
        using (var seam = Stroke(Darker(sleeves, 0.45f), 3))
        {
            foreach (var side in (ReadOnlySpan<float>)[-1, 1])
            {
                using var s = Path(p =>
                {
                    p.MoveTo(Cx + (side * (sw - 40)), ny + 60);
                    p.CubicTo(Cx + (side * (sw - 80)), ny + 200, Cx + (side * (sw - 74)), 1100, Cx + (side * (sw - 66)), 1410);
                });
                c.DrawPath(s, seam);
            }
        }

        if (o.RolledSleeves)
        {
            using var cuff = Fill(Darker(inner, 0.12f));
            using var cl = Stroke(innerLine, 2.5f);
            foreach (var side in (ReadOnlySpan<float>)[-1, 1])
            {
                var near = Cx + (side * (sw - 66));
                var outer = Cx + (side * (sw + 6));
                var r = new SKRect(Math.Min(near, outer), 1270, Math.Max(near, outer), 1318);
                c.DrawRoundRect(r, 14, 14, cuff);
                c.DrawRoundRect(r, 14, 14, cl);
            }
        }

        Glow(c, body, Cx - sw + 90, ny + 120, 60, 34, Lighter(sleeves, 0.45f).WithAlpha(45), 26);
        using (var outline = Stroke(Darker(sleeves, 0.6f), 3.6f))
        {
            c.DrawPath(body, outline);
        }

        DrawCollar(c, o, ny);
    }

    private static void DrawCollar(SKCanvas c, Outfit o, float ny)
    {
        var inner = o.Inner;
        var innerLine = Darker(inner, 0.5f);
        switch (o.Collar)
        {
            case Collar.HighCollar:
                {
                    using var collar = Path(p =>
                    {
                        p.MoveTo(Cx - 62, ny - 100);
                        p.QuadTo(Cx, ny - 86, Cx + 62, ny - 100);
                        p.LineTo(Cx + 80, ny - 6);
                        p.QuadTo(Cx, ny + 30, Cx - 80, ny - 6);
                        p.Close();
                    });
                    using var cs = Path(p => p.AddRect(new SKRect(Cx + 20, ny - 120, Cx + 100, ny + 40)));
                    Shape(c, collar, o.Main, Darker(o.Main, 0.55f), 3.2f, cs, Darker(o.Main, 0.22f));
                    using var trim = Stroke(o.Accent, 3);
                    using var t = Path(p =>
                    {
                        p.MoveTo(Cx - 58, ny - 90);
                        p.QuadTo(Cx, ny - 76, Cx + 58, ny - 90);
                    });
                    c.DrawPath(t, trim);
                    using var slit = Stroke(Darker(o.Main, 0.55f), 2.5f);
                    c.DrawLine(Cx, ny - 84, Cx, ny + 20, slit);
                    Buttons(c, [(Cx + 14, ny - 56), (Cx + 14, ny - 18)], o.Buttons, 6);
                    break;
                }

            case Collar.Turtleneck:
                {
                    using var collar = Path(p => p.AddRoundRect(new SKRect(Cx - 66, ny - 96, Cx + 66, ny + 6), 26, 26));
                    using var cs = Path(p => p.AddRect(new SKRect(Cx + 20, ny - 120, Cx + 100, ny + 40)));
                    Shape(c, collar, inner, innerLine, 3.2f, cs, Darker(inner, 0.2f));
                    using var fold = Stroke(Darker(inner, 0.35f), 2.2f);
                    for (var y = ny - 74; y < ny; y += 18)
                    {
                        c.DrawLine(Cx - 58, y, Cx + 58, y, fold);
                    }

                    break;
                }

            case Collar.Hood:
                {
                    using var hood = Path(p =>
                    {
                        p.MoveTo(Cx - 120, ny - 30);
                        p.CubicTo(Cx - 150, ny + 40, Cx - 60, ny + 90, Cx, ny + 90);
                        p.CubicTo(Cx + 60, ny + 90, Cx + 150, ny + 40, Cx + 120, ny - 30);
                        p.QuadTo(Cx, ny + 20, Cx - 120, ny - 30);
                        p.Close();
                    });
                    Shape(c, hood, Darker(o.Main, 0.1f), Darker(o.Main, 0.55f), 3.2f);
                    using var cord = Stroke(o.Buttons, 4);
                    c.DrawLine(Cx - 30, ny + 60, Cx - 36, ny + 200, cord);
                    c.DrawLine(Cx + 30, ny + 60, Cx + 36, ny + 200, cord);
                    break;
                }

            default:
                {
                    var open = o.Collar == Collar.OpenShirt;
                    if (open)
                    {
                        // The throat, seen through the open collar.
                        using var v = V(ny, 48, 110);
                        using var skin = Fill(Hex(0xEFC8B4));
                        c.DrawPath(v, skin);
                    }

                    foreach (var side in (ReadOnlySpan<float>)[-1, 1])
                    {
                        using var wing = Path(p =>
                        {
                            p.MoveTo(Cx + (side * 50), ny - 70);
                            p.LineTo(Cx + (side * 84), ny - 16);
                            p.LineTo(Cx + (side * (open ? 40 : 14)), ny + (open ? 70 : 40));
                            p.LineTo(Cx + (side * (open ? 30 : 4)), ny - 10);
                            p.Close();
                        });
                        Shape(c, wing, inner, innerLine, 2.8f);
                    }

                    switch (o.Collar)
                    {
                        case Collar.ShirtAndTie:
                            {
                                using var tie = Path(p =>
                                {
                                    p.MoveTo(Cx - 14, ny + 10);
                                    p.LineTo(Cx + 14, ny + 10);
                                    p.LineTo(Cx + 22, ny + 280);
                                    p.LineTo(Cx, ny + 310);
                                    p.LineTo(Cx - 22, ny + 280);
                                    p.Close();
                                });
                                Shape(c, tie, o.Accent, Darker(o.Accent, 0.5f), 2.6f, Path(p => p.AddRect(new SKRect(Cx + 2, ny, Cx + 40, ny + 320))), Darker(o.Accent, 0.2f));
                                using var knot = Path(p => p.AddRoundRect(new SKRect(Cx - 16, ny - 14, Cx + 16, ny + 16), 6, 6));
                                Shape(c, knot, Darker(o.Accent, 0.1f), Darker(o.Accent, 0.5f), 2.6f);
                                break;
                            }

                        case Collar.Cravat:
                            {
                                using var cravat = Scarf(ny, 46, 150);
                                Shape(c, cravat, o.Accent, Darker(o.Accent, 0.45f), 2.6f);
                                using var fold = Stroke(Darker(o.Accent, 0.3f), 2);
                                c.DrawLine(Cx - 10, ny + 20, Cx - 16, ny + 130, fold);
                                c.DrawLine(Cx + 10, ny + 20, Cx + 16, ny + 130, fold);
                                Buttons(c, [(Cx, ny + 40)], o.Buttons, 8);
                                break;
                            }

                        case Collar.Neckerchief:
                            {
                                using var scarf = Path(p =>
                                {
                                    p.MoveTo(Cx - 70, ny - 20);
                                    p.QuadTo(Cx, ny + 10, Cx + 70, ny - 20);
                                    p.LineTo(Cx + 10, ny + 110);
                                    p.LineTo(Cx - 10, ny + 110);
                                    p.Close();
                                });
                                Shape(c, scarf, o.Accent, Darker(o.Accent, 0.45f), 2.8f);
                                using var dots = Fill(Lighter(o.Accent, 0.6f));
                                c.DrawCircle(Cx - 30, ny + 10, 4, dots);
                                c.DrawCircle(Cx + 20, ny + 30, 4, dots);
                                c.DrawCircle(Cx - 4, ny + 70, 4, dots);
                                using var knot = Ellipse(Cx, ny + 2, 16, 13);
                                Shape(c, knot, Darker(o.Accent, 0.1f), Darker(o.Accent, 0.45f), 2.6f);
                                break;
                            }

                        case Collar.Ribbon:
                            {
                                foreach (var side in (ReadOnlySpan<float>)[-1, 1])
                                {
                                    using var loop = Path(p =>
                                    {
                                        p.MoveTo(Cx, ny + 6);
                                        p.CubicTo(Cx + (side * 30), ny - 40, Cx + (side * 74), ny - 16, Cx + (side * 58), ny + 20);
                                        p.CubicTo(Cx + (side * 50), ny + 40, Cx + (side * 20), ny + 30, Cx, ny + 6);
                                        p.Close();
                                    });
                                    Shape(c, loop, o.Accent, Darker(o.Accent, 0.5f), 2.6f);
                                }

                                using var knot = Ellipse(Cx, ny + 6, 12, 11);
                                Shape(c, knot, Darker(o.Accent, 0.15f), Darker(o.Accent, 0.5f), 2.6f);
                                break;
                            }
                    }

                    break;
                }
        }
    }

    private static SKPath Scarf(float ny, float half, float length) => Path(p =>
    {
        p.MoveTo(Cx - half, ny - 10);
        p.QuadTo(Cx, ny + 16, Cx + half, ny - 10);
        p.CubicTo(Cx + half + 10, ny + 60, Cx + 30, ny + length, Cx, ny + length);
        p.CubicTo(Cx - 30, ny + length, Cx - half - 10, ny + 60, Cx - half, ny - 10);
        p.Close();
    });

    private static void Buttons(SKCanvas c, (float X, float Y)[] at, SKColor color, float r)
    {
        using var fill = Fill(color);
        using var line = Stroke(Darker(color, 0.55f), 2);
        using var hi = Fill(Lighter(color, 0.6f));
        foreach (var (x, y) in at)
        {
            c.DrawCircle(x, y, r, fill);
            c.DrawCircle(x, y, r, line);
            c.DrawCircle(x - (r * 0.3f), y - (r * 0.3f), r * 0.3f, hi);
        }
    }
}

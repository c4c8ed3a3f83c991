using SkiaSharp;
using static Briarhall.Content.Models.Ink;

namespace Briarhall.Content.Models;

/// <summary>Hair and face accessories, in head space.</summary>
internal static class AccessoryArt
{
    /// <summary>Where a hair piece sits (its sway pivot) and the box it is drawn in.</summary>
    public static (SKPoint Pivot, SKRect Box) HairPlace(HairPiece kind) => kind switch
    {
        HairPiece.Headband => (new SKPoint(0, -230), new SKRect(-200, -300, 200, -120)),
        HairPiece.Beret => (new SKPoint(30, -250), new SKRect(-190, -350, 240, -170)),
        HairPiece.Ribbon => (new SKPoint(150, -190), new SKRect(70, -280, 240, -60)),
        HairPiece.Feather => (new SKPoint(150, -200), new SKRect(100, -360, 250, -150)),
        HairPiece.Flower => (new SKPoint(-150, -190), new SKRect(-230, -270, -70, -110)),
        _ => (new SKPoint(-130, -170), new SKRect(-200, -240, -60, -100)),
    };

    public static void Hair(SKCanvas c, Accessory<HairPiece> a)
    {
        var col = a.Color;
        var line = Darker(col, 0.55f);
        switch (a.Kind)
        {
            case HairPiece.Headband:
                {
                    using var band = Path(p =>
                    {
                        p.MoveTo(-184, -150);
                        p.CubicTo(-170, -280, 170, -280, 184, -150);
                        p.LineTo(170, -146);
                        p.CubicTo(150, -258, -150, -258, -170, -146);
                        p.Close();
                    });
                    Shape(c, band, col, line, 3);
                    using var hi = Stroke(Lighter(col, 0.5f), 3);
                    using var arc = Path(p =>
                    {
                        p.MoveTo(-120, -236);
                        p.QuadTo(0, -270, 120, -236);
                    });
                    c.DrawPath(arc, hi);
                    break;
                }

            case HairPiece.Beret:
                {
                    using var beret = Path(p =>
                    {
                        p.MoveTo(-170, -210);
                        p.CubicTo(-180, -320, 210, -340, 226, -220);
                        p.QuadTo(30, -180, -170, -210);
                        p.Close();
                    });
                    using var shade = Path(p => p.AddRect(new SKRect(-200, -230, 260, -150)));
                    Shape(c, beret, col, line, 3.5f, shade, Darker(col, 0.25f));
                    using var stem = Fill(line);
                    c.DrawRoundRect(new SKRect(22, -342, 36, -316), 4, 4, stem);
                    Glow(c, beret, -40, -290, 60, 20, Lighter(col, 0.5f).WithAlpha(120), 10);
                    break;
                }

            case HairPiece.Ribbon:
                {
                    var x = 150f;
                    var y = -190f;
                    foreach (var side in (ReadOnlySpan<float>)[-1, 1])
                    {
                        using var loop = Path(p =>
                        {
                            p.MoveTo(x, y);
                            p.CubicTo(x + (side * 40), y - 70, x + (side * 84), y - 30, x + (side * 70), y + 12);
                            p.CubicTo(x + (side * 56), y + 34, x + (side * 20), y + 20, x, y);
                            p.Close();
                        });
                        Shape(c, loop, col, line, 3, Ellipse(x + (side * 40), y + 20, 40, 14), Darker(col, 0.25f));
                        using var tail = Path(p =>
                        {
                            p.MoveTo(x, y);
                            p.LineTo(x + (side * 34), y + 100);
                            p.LineTo(x + (side * 14), y + 92);
                            p.LineTo(x + (side * 4), y + 104);
                            p.Close();
                        });
                        Shape(c, tail, Darker(col, 0.1f), line, 3);
                    }

                    using var knot = Ellipse(x, y, 15, 14);
                    Shape(c, knot, Lighter(col, 0.12f), line, 3);
                    break;
                }

            case HairPiece.Feather:
                {
                    using var quill = Path(p =>
                    {
                        p.MoveTo(140, -170);
                        p.CubicTo(110, -260, 160, -330, 230, -350);
                        p.CubicTo(236, -290, 210, -210, 140, -170);
                        p.Close();
                    });
                    Shape(c, quill, col, line, 3, Path(p => p.AddRect(new SKRect(180, -360, 260, -150))), Darker(col, 0.25f));
                    using var spine = Stroke(Lighter(col, 0.5f), 2.5f);
                    using var sp = Path(p =>
                    {
                        p.MoveTo(138, -168);
                        p.QuadTo(170, -270, 226, -344);
                    });
                    c.DrawPath(sp, spine);
                    using var clip = Fill(Hex(0xC9A95B));
                    c.DrawCircle(142, -172, 12, clip);
                    break;
                }

            case HairPiece.Flower:
                {
                    var x = -150f;
                    var y = -190f;
                    for (var k = 0; k < 5; k++)
                    {
                        var ang = (k * 72 - 90) * MathF.PI / 180;
                        using var petal = Ellipse(x + (MathF.Cos(ang) * 28), y + (MathF.Sin(ang) * 28), 26, 26);
                        Shape(c, petal, col, line, 2.8f, Ellipse(x + (MathF.Cos(ang) * 40), y + (MathF.Sin(ang) * 40), 20, 20), Darker(col, 0.2f));
                    }

                    using var heart = Ellipse(x, y, 16, 16);
                    Shape(c, heart, Hex(0xF6E08A), Darker(Hex(0xF6E08A), 0.5f), 2.6f);
                    using var leaf = Path(p =>
                    {
                        p.MoveTo(x + 30, y + 30);
                        p.QuadTo(x + 70, y + 40, x + 72, y + 72);
                        p.QuadTo(x + 40, y + 66, x + 30, y + 30);
                        p.Close();
                    });
                    Shape(c, leaf, Hex(0x5A9E4B), Hex(0x2F5A28), 2.5f);
                    break;
                }

            default:
                {
                    using var bar = Path(p => p.AddRoundRect(new SKRect(-190, -182, -80, -166), 7, 7));
                    Shape(c, bar, Darker(col, 0.1f), line, 2.5f);
                    using var star = Star(-130, -174, 30, 13);
                    Shape(c, star, col, line, 3, Path(p => p.AddRect(new SKRect(-130, -220, -90, -130))), Darker(col, 0.2f));
                    break;
                }
        }
    }

    public static SKRect FaceBox(FacePiece kind) => kind switch
    {
        FacePiece.Monocle => new SKRect(10, -60, 200, 240),
        FacePiece.Plaster => new SKRect(-150, 20, -40, 110),
        FacePiece.StarPaint => new SKRect(60, 20, 140, 100),
        FacePiece.Earrings => new SKRect(-190, 30, 190, 130),
        FacePiece.Mole => new SKRect(30, 20, 80, 70),
        _ => new SKRect(-180, -70, 180, 70),
    };

    public static void Face(SKCanvas c, Accessory<FacePiece> a)
    {
        var col = a.Color;
        var line = Darker(col, 0.5f);
        switch (a.Kind)
        {
            case FacePiece.RoundGlasses:
            case FacePiece.SquareGlasses:
            case FacePiece.Sunglasses:
                {
                    var sun = a.Kind == FacePiece.Sunglasses;
                    using var lensFill = Fill(sun ? Hex(0x1E1E28).WithAlpha(225) : Hex(0xCFE4F2).WithAlpha(60));
                    using var frame = Stroke(col, sun ? 6 : 4.5f);
                    using var glint = Stroke(SKColors.White.WithAlpha(sun ? (byte)150 : (byte)190), 4);
                    foreach (var side in (ReadOnlySpan<float>)[-1, 1])
                    {
                        var x = side * 72;
                        using var lens = a.Kind == FacePiece.SquareGlasses
                            ? Path(p => p.AddRoundRect(new SKRect(x - 50, -34, x + 50, 36), 12, 12))
                            : Ellipse(x, 2, 48, sun ? 36 : 44);
                        c.DrawPath(lens, lensFill);
                        c.DrawPath(lens, frame);
                        c.DrawLine(x - 26, -14, x - 10, -28, glint);
                        c.DrawLine((side * 50) + (side * 52), -8, side * 164, -18, frame);
                    }

                    using var bridge = Path(p =>
                    {
                        p.MoveTo(-24, -6);
                        p.QuadTo(0, -18, 24, -6);
                    });
                    c.DrawPath(bridge, frame);
                    break;
                }

            case FacePiece.Monocle:
                {
                    using var lens = Ellipse(72, 2, 48, 46);
                    using var fill = Fill(Hex(0xCFE4F2).WithAlpha(60));
                    c.DrawPath(lens, fill);
                    using var frame = Stroke(col, 5);
                    c.DrawPath(lens, frame);
                    using var glint = Stroke(SKColors.White.WithAlpha(190), 4);
                    c.DrawLine(46, -14, 62, -28, glint);
                    using var chain = Stroke(col, 2.5f);
                    chain.PathEffect = SKPathEffect.CreateDash([5, 4], 0);
                    using var ch = Path(p =>
                    {
                        p.MoveTo(110, 24);
                        p.CubicTo(150, 80, 170, 160, 150, 230);
                    });
                    c.DrawPath(ch, chain);
                    break;
                }

            case FacePiece.Plaster:
                {
                    c.Save();
                    c.RotateDegrees(-18, -96, 64);
                    var r = new SKRect(-136, 50, -56, 78);
                    using var fill = Fill(col);
                    c.DrawRoundRect(r, 10, 10, fill);
                    using var pad = Fill(Lighter(col, 0.4f));
                    c.DrawRect(new SKRect(-110, 52, -82, 76), pad);
                    using var outline = Stroke(Darker(col, 0.4f), 2.4f);
                    c.DrawRoundRect(r, 10, 10, outline);
                    c.Restore();
                    break;
                }

            case FacePiece.StarPaint:
                {
                    using var star = Star(100, 60, 22, 9);
                    Shape(c, star, col, Darker(col, 0.45f), 2.5f);
                    break;
                }

            case FacePiece.Earrings:
                {
                    foreach (var side in (ReadOnlySpan<float>)[-1, 1])
                    {
                        using var hoop = Stroke(Hex(0xC9A95B), 3);
                        c.DrawCircle(side * 156, 58, 7, hoop);
                        using var gem = Path(p =>
                        {
                            p.MoveTo(side * 156, 66);
                            p.LineTo((side * 156) + 11, 88);
                            p.LineTo(side * 156, 116);
                            p.LineTo((side * 156) - 11, 88);
                            p.Close();
                        });
                        Shape(c, gem, col, Darker(col, 0.5f), 2.4f, Path(p => p.AddRect(new SKRect(side * 156, 60, (side * 156) + 20, 120))), Darker(col, 0.25f));
                    }

                    break;
                }

            default:
                {
                    using var mole = Fill(col);
                    c.DrawCircle(56, 44, 4.5f, mole);
                    break;
                }
        }
    }

    private static SKPath Star(float x, float y, float outer, float inner) => Path(p =>
    {
        for (var k = 0; k < 10; k++)
        {
            var r = k % 2 == 0 ? outer : inner;
            var ang = ((k * 36) - 90) * MathF.PI / 180;
            var px = x + (MathF.Cos(ang) * r);
            var py = y + (MathF.Sin(ang) * r);
            if (k == 0)
            {
                p.MoveTo(px, py);
            }
            else
            {
                p.LineTo(px, py);
            }
        }

        p.Close();
    });
}

/*
 * Paints rooms of the house on a Stage: Paint picks a painter by place and sets the lamplight flag
 * for some. Front-view rooms such as Hall and Study first call Room, which lays walls, ceiling and
 * floor and returns the Box that turns wall and floor fractions into pixels; Paint runs them
 * inside Turned. Corner rooms such as Kitchen get their points from a Corner instead. Nothing
 * tests depth, so the order of statements decides what covers what. Scattered details draw on the
 * shared s.R, and s.Shows is told what has been painted.
 */
using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>Rooms of the house, drawn in one-point perspective: a back wall, two side walls, floor and ceiling.</summary>
internal static partial class Interiors
{
    /// <summary>The back wall's rectangle; the side walls run from the picture's corners to it.</summary>
    private readonly record struct Box(float L, float T, float R, float B, float W, float H)
    {
        /// <summary>
        /// The first argument runs from the picture's edge (0) to the back wall (1), the second
        /// from ceiling line (0) to floor line (1). Both ends of the upright are interpolated first
        /// and the height is taken between them, so lines of equal v converge as the wall recedes.
        /// With L 150, T 250, B 860 and H 1280, LeftWall(1, 0.72) is (150, 689.2). A t below 0
        /// gives points outside the picture, which Room relies on.
        /// </summary>
        public SKPoint LeftWall(float t, float v) => new(t * L, Lerp(Lerp(0, T, t), Lerp(H, B, t), v));

        /// <summary>
        /// Mirrors LeftWall from the other side: x falls from W at t = 0 to R at t = 1. The x
        /// depends on t alone, so two points with the same t stand exactly above one another;
        /// Ballroom's pillars count on that.
        /// </summary>
        public SKPoint RightWall(float t, float v) => new(W - (t * (W - R)), Lerp(Lerp(0, T, t), Lerp(H, B, t), v));

        /// <summary>
        /// Here u runs from the left wall (0) to the right wall (1) and t from the picture's bottom
        /// edge (0) to the foot of the back wall (1). The share t is measured on the picture, not
        /// in the room, so evenly spaced objects must pass their distance through Depth first.
        /// </summary>
        public SKPoint Floor(float u, float t) => new(Lerp(Lerp(0, L, t), Lerp(W, R, t), u), Lerp(H, B, t));

        public float Width => R - L;

        public float Height => B - T;
    }

    /// <summary>
    /// t is not clamped. Values outside 0 to 1 run on along the same line, and the overscan points,
    /// made with t = -1.5, need exactly that: Lerp(0, 250, -1.5) is -375.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>How far, in depths of the room, its walls and floor run on in front of the picture's edge.</summary>
    private const float Overscan = 1.5f;

    /// <summary>
    /// Paints a room drawn facing its far wall as seen with the eye turned by <paramref name="degrees"/>
    /// (positive to the right) about the eye level <paramref name="horizon"/>. A pure turn of the eye
    /// maps the picture by a homography, so the far wall's level lines now run to a vanishing point of
    /// their own while uprights stay upright: a true two-point view of the same room.
    /// </summary>
    private static void Turned(Stage s, float degrees, float horizon, Action draw)
    {
        var f = s.W * 1.05f;
        var (cx, cy) = (s.W / 2f, horizon);
        var angle = degrees * MathF.PI / 180;
        var (cos, sin) = (MathF.Cos(angle), MathF.Sin(angle));
        // The matrix's last row divides by w = f * cos - sin * (x - cx), so positive degrees
        // enlarge the right side and shrink the left. For W = 720 and 12 degrees f is 756, and
        // uprights scale by about 1.14 at the right edge and 0.93 at the left. w must stay above
        // zero for whatever is drawn; at 12 degrees it reaches zero some 3500 pixels right of the
        // middle.
        var w0 = (sin * cx) + (f * cos);
        // Move the centre to the origin, rotate about the upright axis, project at distance f and
        // move the centre back, multiplied out into one matrix. In the second row y appears as f *
        // (y - cy) / w, so a point on the horizon keeps its height at any angle.
        var turn = new SKMatrix(
            (-cx * sin) + (f * cos), 0, (cx * w0) - (f * cos * cx) + (f * f * sin),
            -cy * sin, f, (cy * w0) - (f * cy),
            -sin, 0, w0);

        // Shifted back so the middle of the room stays in the middle of the picture.
        var back = SKMatrix.CreateTranslation(-f * MathF.Tan(angle), 0);
        // The second argument is applied first, so points are turned and then shifted. For W = 720
        // and 12 degrees the shift is about 161 pixels, and the drawn left edge x = 0 lands some
        // 18 pixels inside the picture: that is the strip the overscan fills.
        var view = SKMatrix.Concat(back, turn);
        s.C.Save();
        s.C.Concat(in view);
        draw();
        s.C.Restore();
    }

    /// <summary>Light falling in through the windows, unless it is raining.</summary>
    private static void Sunbeams(Stage s, float x, float y, float length, float angleDeg, int count, SKColor color, float alpha, float spread)
    {
        // Rain is tested here, so callers look after the hour alone. MaidRoom's moon rays go
        // straight to Fx.Shafts and so are not held back by rain.
        if (!s.Rainy)
        {
            Fx.Shafts(s.C, s.R, x, y, length, angleDeg, count, color, alpha, spread);
        }
    }

    /// <summary>Screen position (0 front, 1 back wall) of a depth step, foreshortened.</summary>
    private static float Depth(float d, float far) => (1 - (1 / (1 + (d * (far - 1))))) / (1 - (1 / far));

    /// <summary>
    /// Cases are tried in order, so the guarded Bedroom cases have to stand above the plain one,
    /// which takes the bedrooms that are neither the grandmother's nor the attic. A place without a
    /// case of its own is painted as the parlour. Lamplit is set before the painter runs, so the
    /// flag holds for each call the painter makes on s. The "sheets" test for the ballroom is
    /// repeated inside Ballroom, and the two must agree.
    /// </summary>
    public static void Paint(Stage s, Place place)
    {
        switch (place)
        {
            case Place.Hall: Turned(s, -12, 520, () => Hall(s)); break;
            case Place.Library: LibraryCorner(s); break;
            case Place.Study:
                // Her desk lamp burns late: the shelves are seen in its light.
                s.Lamplit = true;
                Turned(s, 12, 520, () => Study(s));
                break;
            case Place.Bedroom when s.Is("grandmother"): GrandmotherRoom(s); break;
            case Place.Bedroom when s.Is("attic"): Attic(s); break;
            case Place.Bedroom: Bedroom(s); break;
            case Place.Kitchen: Kitchen(s); break;
            case Place.Ballroom:
                // Lit for the dance, unless it is still being got ready.
                s.Lamplit = !s.Is("sheets");
                Turned(s, 11, 520, () => Ballroom(s));
                break;
            case Place.Corridor: Corridor(s); break;
            case Place.Dining:
                s.Lamplit = true;
                Turned(s, 12, 560, () => Dining(s));
                break;
            case Place.MusicRoom: Turned(s, -12, 560, () => MusicRoom(s)); break;
            case Place.MaidRoom: MaidRoom(s); break;
            default: ParlourCorner(s); break;
        }
    }

    /// <summary>
    /// The late mistress's room, seen into its corner: the window on the left wall with her rocking
    /// chair before it, the dressing table by the corner, a plain bed against the right wall with a
    /// vase of lavender on the table beside it.
    /// </summary>
    private static void GrandmotherRoom(Stage s)
    {
        // Points in this room come from k.P(a, b, h): a is the distance from the corner along the
        // left wall, b the distance along the right wall, h the height above the floor. So a = 0
        // is the right wall's own surface and b = 0 the left wall's. Furniture against the right
        // wall starts at a = 0 and its front face sits at its depth, 0.12 for the dressing table.
        var k = new Corner(s, 250, 90, 740, 850, 1030, -10, -120);
        k.Walls(new SKColor(0xD8, 0xCC, 0xD8), new SKColor(0xE0, 0xD4, 0xDC), new SKColor(0x9A, 0x6E, 0x4E), new SKColor(0xEE, 0xE6, 0xEA));
        // Small sprigs on the wallpaper.
        using (var sprig = s.Paint(Pal.A(new SKColor(0x9A, 0x7A, 0xA8), 0.5f)))
        {
            for (var i = 0; i < 80; i++)
            {
                var onLeft = i % 4 == 0;
                var p = onLeft ? k.P(s.R.Range(0.02f, 1f), 0, s.R.Range(30, 470)) : k.P(0, s.R.Range(0.02f, 1.2f), s.R.Range(30, 470));
                s.C.DrawCircle(p.X, p.Y, 2.5f, sprig);
            }
        }

        k.WindowLeft(0.3f, 0.78f, 180, 480, curtains: true);
        var wood = new SKColor(0x7A, 0x4E, 0x30);

        // A small landscape above the bed.
        var art = k.OnRight(0.45f, 0.62f, 330, 440);
        using (var gilt = s.Paint(Pal.Gold))
        {
            s.Poly(gilt, art);
        }

        using (var canvas = s.Paint(new SKColor(0x8A, 0x9A, 0x7A)))
        {
            s.Poly(canvas, k.OnRight(0.46f, 0.61f, 340, 430));
        }

        // The dressing table by the corner, its mirror on the wall above, a drawer on each side.
        var mirror = k.OnRight(0.08f, 0.26f, 190, 400);
        using (var mirrorFrame = s.Paint(Pal.Shade(wood, 0.1f)))
        {
            s.Poly(mirrorFrame, mirror);
        }

        using (var glass = s.Grad(mirror[0].X, mirror[0].Y, mirror[2].X, mirror[2].Y, new SKColor(0xC8, 0xD0, 0xDC), new SKColor(0x8A, 0x94, 0xA4)))
        {
            s.Poly(glass, k.OnRight(0.095f, 0.245f, 200, 390));
        }

        k.Box(0, 0.12f, 0.06f, 0.28f, 0, 150, wood);
        using (var drawer = Fx.Stroke(s.L(Pal.Shade(wood, -0.4f)), 2))
        {
            // The last argument sets the drawer fronts 0.12 out from the wall, the depth of the
            // box above; change one and the other must follow. The knobs sit at 0.12 and 0.22, the
            // middles of 0.08 to 0.16 and 0.18 to 0.26, and at 115, halfway between 95 and 135.
            s.Poly(drawer, k.OnRight(0.08f, 0.16f, 95, 135, 0.12f));
            s.Poly(drawer, k.OnRight(0.18f, 0.26f, 95, 135, 0.12f));
        }

        using (var knob = s.Paint(Pal.Gold))
        {
            foreach (var b in new[] { 0.12f, 0.22f })
            {
                var p = k.P(0.12f, b, 115);
                s.C.DrawCircle(p.X, p.Y, 3, knob);
            }
        }

        // A hairbrush and a little bottle on the table top.
        using (var bottle = s.Paint(new SKColor(0xB8, 0xA0, 0xD0)))
        {
            var p = k.P(0.05f, 0.12f, 150);
            s.C.DrawOval(p.X, p.Y - 10, 6, 10, bottle);
        }

        s.Shows("dressing table", "mirror");

        // The bedside table with the vase of lavender.
        k.Box(0, 0.12f, 0.76f, 0.9f, 0, 120, wood);
        var vase = k.P(0.06f, 0.83f, 120);
        var vs = k.Scale(0.06f, 0.83f);
        using (var porcelain = s.Grad(vase.X - (12 * vs), 0, vase.X + (12 * vs), 0, Pal.Ivory, Pal.IvoryShade))
        {
            s.C.DrawOval(vase.X, vase.Y - (20 * vs), 13 * vs, 22 * vs, porcelain);
        }

        using (var stemPaint = Fx.Stroke(s.L(Pal.SageDeep), 2))
        using (var bloom = s.Paint(new SKColor(0x9A, 0x7A, 0xC8)))
        {
            for (var i = 0; i < 9; i++)
            {
                // A fixed pattern instead of random draws: the stems fan out 6 units apart and (i
                // * 7) % 20 staggers the heights, giving 60, 67, 74, 61, 68, 75, 62, 69 and 76.
                // The blossoms are then strung downward from each tip.
                var tip = new SKPoint(vase.X + ((i - 4) * 6 * vs), vase.Y - ((60 + ((i * 7) % 20)) * vs));
                s.C.DrawLine(vase.X, vase.Y - (36 * vs), tip.X, tip.Y, stemPaint);
                for (var j = 0; j < 4; j++)
                {
                    s.C.DrawOval(tip.X, tip.Y + (j * 5 * vs), 2.6f * vs, 3.6f * vs, bloom);
                }
            }
        }

        s.Shows("vase by the bed", "lavender");

        // The bed: a plain wooden headboard on the wall, the mattress under a patchwork quilt, a footboard.
        using (var head = s.Paint(Pal.Shade(wood, 0.05f)))
        {
            s.Poly(head, k.OnRight(0.38f, 0.72f, 0, 250));
        }

        // Back to front: headboard, mattress, quilt, seams, pillow, footboard. The quilt lies at
        // 112, just over the mattress top at 110, and its second panel folds down to 50 at the
        // foot end. The footboard stands at 0.58, clear of the mattress end at 0.56, and comes
        // last because it stands in front of that fold.
        k.Box(0, 0.56f, 0.39f, 0.71f, 40, 110, new SKColor(0xF0, 0xEA, 0xE0));
        using (var quilt = s.Paint(new SKColor(0x9A, 0x8A, 0xB8)))
        {
            s.Poly(quilt, k.P(0.18f, 0.39f, 112), k.P(0.56f, 0.39f, 112), k.P(0.56f, 0.71f, 112), k.P(0.18f, 0.71f, 112));
            s.Poly(quilt, k.P(0.56f, 0.39f, 112), k.P(0.56f, 0.71f, 112), k.P(0.56f, 0.71f, 50), k.P(0.56f, 0.39f, 50));
        }

        using (var patch = Fx.Stroke(s.L(Pal.A(Pal.Ivory, 0.5f)), 1.5f))
        {
            for (var i = 1; i < 4; i++)
            {
                var b = 0.39f + (0.32f * i / 4);
                s.C.DrawLine(k.P(0.18f, b, 112), k.P(0.56f, b, 112), patch);
                var a = 0.18f + (0.38f * i / 4);
                s.C.DrawLine(k.P(a, 0.39f, 112), k.P(a, 0.71f, 112), patch);
            }
        }

        using (var pillow = s.Paint(Pal.Ivory))
        {
            s.Poly(pillow, k.P(0.02f, 0.42f, 130), k.P(0.14f, 0.42f, 128), k.P(0.14f, 0.68f, 128), k.P(0.02f, 0.68f, 130));
        }

        using (var foot = s.Paint(Pal.Shade(wood, -0.1f)))
        {
            s.Poly(foot, k.P(0.58f, 0.38f, 96), k.P(0.58f, 0.72f, 96), k.P(0.58f, 0.72f, 0), k.P(0.58f, 0.38f, 0));
        }

        s.Shows("bed");

        // A round rag rug, then the rocking chair before the window, nearest of all.
        using (var rug = s.Paint(new SKColor(0xB8, 0x8A, 0x9A)))
        {
            var c = k.P(0.8f, 0.45f);
            s.C.DrawOval(c.X, c.Y, 150, 46, rug);
        }

        RockingChair(s, k, 0.62f, 0.14f, wood);
        s.Shows("rocking chair by the window", "curtains");
    }

    /// <summary>A rocking chair seen from the front quarter: curved runners, a seat with a cushion, a tall spindle back.</summary>
    private static void RockingChair(Stage s, Corner k, float a, float b, SKColor wood)
    {
        // a is the seat's front edge and b one side of it; the seat is 0.1 deep toward the corner
        // and 0.14 wide. Its four corners are worked out once and reused by the back, the seat and
        // the cushion. Stroke widths follow the scale at (a, b), so they stay in proportion
        // wherever the chair is put.
        var sc = k.Scale(a, b);
        var seatL = k.P(a, b, 90);
        var seatR = k.P(a, b + 0.14f, 90);
        var backL = k.P(a - 0.1f, b, 90);
        var backR = k.P(a - 0.1f, b + 0.14f, 90);
        using var frame = Fx.Stroke(s.L(wood), 6 * sc);
        frame.StrokeCap = SKStrokeCap.Round;
        using var thin = Fx.Stroke(s.L(Pal.Shade(wood, 0.1f)), 3 * sc);
        // Runners.
        foreach (var bb in new[] { b, b + 0.14f })
        {
            using var runner = new SKPath();
            var from = k.P(a + 0.08f, bb, 8);
            var to = k.P(a - 0.16f, bb, 8);
            runner.MoveTo(from);
            // The control point lies 16 units below the midpoint, and a quadratic curve covers
            // half of that, so the runner sags 8 units in its middle.
            runner.QuadTo((from.X + to.X) / 2, ((from.Y + to.Y) / 2) + (16 * sc), to.X, to.Y);
            s.C.DrawPath(runner, frame);
            s.C.DrawLine(k.P(a, bb, 90), k.P(a + 0.02f, bb, 12), frame);
            s.C.DrawLine(k.P(a - 0.1f, bb, 90), k.P(a - 0.1f, bb, 10), frame);
        }

        // The tall back with its spindles and top rail.
        var topL = k.P(a - 0.12f, b, 230);
        var topR = k.P(a - 0.12f, b + 0.14f, 230);
        s.C.DrawLine(backL, topL, frame);
        s.C.DrawLine(backR, topR, frame);
        s.C.DrawLine(topL, topR, frame);
        for (var i = 1; i < 5; i++)
        {
            var t = i / 5f;
            s.C.DrawLine(Mix(backL, backR, t), Mix(topL, topR, t), thin);
        }

        using (var seat = s.Paint(Pal.Shade(wood, 0.1f)))
        {
            s.Poly(seat, backL, backR, seatR, seatL);
        }

        using (var cushion = s.Paint(new SKColor(0xA8, 0x7A, 0x9A)))
        {
            s.Poly(cushion, Mix(backL, seatL, 0.1f), Mix(backR, seatR, 0.1f), Mix(seatR, backR, 0.1f), Mix(seatL, backL, 0.1f));
        }

        // Arms.
        s.C.DrawLine(k.P(a - 0.1f, b, 150), k.P(a + 0.02f, b, 140), frame);
        s.C.DrawLine(k.P(a - 0.1f, b + 0.14f, 150), k.P(a + 0.02f, b + 0.14f, 140), frame);
        s.C.DrawLine(k.P(a + 0.02f, b, 140), k.P(a, b, 90), thin);
        s.C.DrawLine(k.P(a + 0.02f, b + 0.14f, 140), k.P(a, b + 0.14f, 90), thin);
        // A shawl over the back.
        using var shawl = s.Paint(Pal.A(new SKColor(0xE8, 0xDC, 0xC8), 0.9f));
        // Painted last so it lies over posts, rail and spindles. The hem is uneven: it ends 45% of
        // the way up the right post and 30% up the left.
        s.Poly(shawl, Mix(topL, topR, 0.1f), Mix(topL, topR, 0.9f), Mix(backR, topR, 0.45f), Mix(backL, topL, 0.3f));
    }

    /// <summary>
    /// Works on picture points, so halfway here is halfway on the picture and not halfway in the
    /// room's depth.
    /// </summary>
    private static SKPoint Mix(SKPoint p, SKPoint q, float t) => new(p.X + ((q.X - p.X) * t), p.Y + ((q.Y - p.Y) * t));

    /// <summary>
    /// The attic bedroom under the roof at night: the ceiling sloping down to a low wall, a skylight and
    /// a round gable window full of stars, a bed tucked under the slope, a telescope on the boards.
    /// </summary>
    private static void Attic(Stage s)
    {
        var k = new Corner(s, 470, 430, 820, 1040, 930, 200, 600);
        var wall = new SKColor(0xC8, 0xB8, 0xA0);
        k.Walls(Pal.Shade(wall, 0.05f), wall, new SKColor(0x8A, 0x62, 0x44), new SKColor(0x9A, 0x7A, 0x5A));
        // The sloping ceiling's rafters over the left, the round window in the gable wall.
        using (var rafter = Fx.Stroke(s.L(new SKColor(0x5A, 0x3E, 0x2A)), 14))
        {
            for (var i = 0; i < 5; i++)
            {
                // The rafters start on top of the left wall at 0.1, 0.34, 0.58, 0.82 and 1.06 and
                // end at y = -20, above the picture, so their upper ends stay out of sight. Each
                // runs 30 pixels further to the right than the one before.
                var a = 0.1f + (i * 0.24f);
                var from = k.P(a, 0, k.WallHeight);
                s.C.DrawLine(from, new SKPoint(from.X + 260 + (i * 30), -20), rafter);
            }
        }

        // The skylight between two rafters, and the round window: both full of stars.
        var sky = new SKPoint[] { new(150, 60), new(330, 40), new(300, 300), new(120, 330) };
        using (var skyPath = new SKPath())
        {
            skyPath.AddPoly(sky, close: true);
            s.C.Save();
            // Sky and stars are painted over a rectangle larger than the opening, and the clip
            // cuts them to its slanted outline. It is lifted before the sash is stroked, since
            // otherwise the outer half of the 8-pixel frame would be cut away.
            s.C.ClipPath(skyPath, antialias: true);
            s.Sky(new SKRect(100, 30, 340, 340), 340);
            Stars(s, new SKRect(100, 30, 340, 340), 60);
            s.C.Restore();
            using var sash = Fx.Stroke(s.L(new SKColor(0x6A, 0x4A, 0x30)), 8);
            s.C.DrawPath(skyPath, sash);
            s.C.DrawLine(240, 50, 210, 315, sash);
        }

        // The centre comes from the room's geometry, on the right wall, but the oval's 70 by 80
        // pixel radii are fixed. The clip, the sky, the stars and the bars repeat those numbers
        // and have to change together.
        var round = k.P(0, 0.45f, 230);
        using (var roundPath = new SKPath())
        {
            roundPath.AddOval(new SKRect(round.X - 70, round.Y - 80, round.X + 70, round.Y + 80));
            s.C.Save();
            s.C.ClipPath(roundPath, antialias: true);
            s.Sky(new SKRect(round.X - 70, round.Y - 80, round.X + 70, round.Y + 80), round.Y + 80);
            Stars(s, new SKRect(round.X - 70, round.Y - 80, round.X + 70, round.Y + 80), 40);
            s.C.Restore();
            using var sash = Fx.Stroke(s.L(new SKColor(0x6A, 0x4A, 0x30)), 9);
            s.C.DrawPath(roundPath, sash);
            s.C.DrawLine(round.X - 70, round.Y, round.X + 70, round.Y, sash);
            s.C.DrawLine(round.X, round.Y - 80, round.X, round.Y + 80, sash);
        }

        Fx.Glow(s.C, round.X, round.Y, 240, new SKColor(0x90, 0xA8, 0xFF), 0.2f);
        // Moonlight on the boards under the round window.
        using (var pool = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Screen, Color = Pal.A(new SKColor(0x90, 0xA8, 0xE0), 0.18f) })
        {
            var c = k.P(0.5f, 0.5f);
            s.C.DrawOval(c.X, c.Y + 60, 160, 50, pool);
        }

        // The bed tucked under the slope, a quilt of stars and a lamp on a crate.
        var wood = new SKColor(0x7A, 0x5A, 0x40);
        k.Box(0.05f, 0.75f, 0.02f, 0.3f, 30, 90, new SKColor(0xE8, 0xE2, 0xD8));
        using (var quilt = s.Paint(Pal.Navy))
        {
            s.Poly(quilt, k.P(0.3f, 0.02f, 92), k.P(0.75f, 0.02f, 92), k.P(0.75f, 0.3f, 92), k.P(0.3f, 0.3f, 92));
            s.Poly(quilt, k.P(0.75f, 0.02f, 92), k.P(0.75f, 0.3f, 92), k.P(0.75f, 0.3f, 40), k.P(0.75f, 0.02f, 40));
        }

        using (var star = s.Paint(Pal.Gold))
        {
            for (var i = 0; i < 14; i++)
            {
                var p = k.P(s.R.Range(0.32f, 0.74f), s.R.Range(0.04f, 0.28f), 93);
                s.C.DrawCircle(p.X, p.Y, 2.5f, star);
            }
        }

        using (var pillow = s.Paint(Pal.Ivory))
        {
            s.Poly(pillow, k.P(0.07f, 0.04f, 110), k.P(0.22f, 0.04f, 108), k.P(0.22f, 0.28f, 108), k.P(0.07f, 0.28f, 110));
        }

        k.Box(0.02f, 0.14f, 0.36f, 0.48f, 0, 80, wood);
        var lamp = k.P(0.08f, 0.42f, 80);
        s.Rect(Pal.Gold, lamp.X - 3, lamp.Y - 30, 6, 30);
        using (var shade = s.Paint(Pal.Blush))
        {
            s.Poly(shade, new SKPoint(lamp.X - 18, lamp.Y - 30), new SKPoint(lamp.X + 18, lamp.Y - 30), new SKPoint(lamp.X + 11, lamp.Y - 54), new SKPoint(lamp.X - 11, lamp.Y - 54));
        }

        s.Lamp(lamp.X, lamp.Y - 40, 220);
        // A brass telescope on its tripod, pointed at the round window.
        var foot = k.P(0.55f, 0.7f);
        using (var brass = Fx.Stroke(s.L(Pal.Gold), 6))
        {
            // The point called foot is where the three legs meet: y grows downward, so they run
            // from it to 110 and 120 pixels below, and the tube crosses just above it.
            s.C.DrawLine(foot.X, foot.Y, foot.X - 40, foot.Y + 110, brass);
            s.C.DrawLine(foot.X, foot.Y, foot.X + 40, foot.Y + 110, brass);
            s.C.DrawLine(foot.X, foot.Y, foot.X, foot.Y + 120, brass);
            using var tube = Fx.Stroke(s.L(Pal.Gold), 16);
            s.C.DrawLine(foot.X - 50, foot.Y + 20, foot.X + 60, foot.Y - 60, tube);
        }

        s.Shows("attic", "sloping ceiling", "skylight", "stars", "round window", "bed", "telescope");
    }

    /// <summary>A sky full of stars, some larger and twinkling, inside an area already painted with the night sky.</summary>
    private static void Stars(Stage s, SKRect area, int count)
    {
        // One paint is recoloured for each star. Every ninth star, from the first, also gets a
        // cross: 60 stars give 7 crosses, 40 give 5. Dots and crosses near the border reach past
        // the area, so Attic clips to the window before calling.
        using var star = Fx.Fill(SKColors.White);
        for (var i = 0; i < count; i++)
        {
            var x = s.R.Range(area.Left, area.Right);
            var y = s.R.Range(area.Top, area.Bottom);
            star.Color = Pal.A(SKColors.White, s.R.Range(0.5f, 1f));
            s.C.DrawCircle(x, y, s.R.Range(0.8f, 2.2f), star);
            if (i % 9 == 0)
            {
                using var twinkle = Fx.Stroke(Pal.A(SKColors.White, 0.7f), 1);
                s.C.DrawLine(x - 6, y, x + 6, y, twinkle);
                s.C.DrawLine(x, y - 6, x, y + 6, twinkle);
            }
        }
    }

    /// <summary>
    /// Paints the empty shell of a front-view room and returns the Box the furniture is placed
    /// with. It has to run first, because its walls and floor cover what is already there. l, t, r
    /// and b give the back wall in pixels; without a ceiling colour the wall's, shaded by 0.25, is
    /// used.
    /// </summary>
    private static Box Room(Stage s, float l, float t, float r, float b, SKColor wall, SKColor floor, bool checker, SKColor? ceiling = null)
    {
        var box = new Box(l, t, r, b, s.W, s.H);
        var ceil = ceiling ?? Pal.Shade(wall, 0.25f);

        // Ceiling, then the side walls (darker toward the front), then the back wall. The walls run on
        // past the picture's edges, so a room seen with the eye turned a little still has them there.
        var (farLeftTop, farLeftFoot) = (box.LeftWall(-Overscan, 0), box.LeftWall(-Overscan, 1));
        // These are the walls' corners at t = -1.5. For the Hall's back wall (150, 250, 570, 860)
        // in a picture of 720 by 1280 the left pair is (-225, -375) and (-225, 1910), the right
        // pair (945, -375) and (945, 1910).
        var (farRightTop, farRightFoot) = (box.RightWall(-Overscan, 0), box.RightWall(-Overscan, 1));
        using (var p = s.Grad(0, 0, 0, t, Pal.Shade(ceil, -0.35f), ceil))
        {
            s.Poly(p, farLeftTop, farRightTop, new(r, t), new(l, t));
        }

        using (var p = s.Grad(0, 0, l, 0, Pal.Shade(wall, -0.45f), Pal.Shade(wall, -0.12f)))
        {
            s.Poly(p, farLeftTop, new(l, t), new(l, b), farLeftFoot);
        }

        using (var p = s.Grad(s.W, 0, r, 0, Pal.Shade(wall, -0.5f), Pal.Shade(wall, -0.18f)))
        {
            s.Poly(p, farRightTop, new(r, t), new(r, b), farRightFoot);
        }

        using (var p = s.Grad(0, t, 0, b, Pal.Shade(wall, 0.08f), wall, Pal.Shade(wall, -0.12f)))
        {
            s.C.DrawRect(l, t, r - l, b - t, p);
        }

        // Wallpaper stripes and a dado rail on the back wall.
        using (var stripe = s.Paint(Pal.A(Pal.Shade(wall, -0.1f), 0.5f)))
        {
            // The count is rounded down to whole stripes of at least 26 pixels and the wall is
            // then shared evenly: 420 pixels give 16 stripes of 26.25, of which the eight even
            // ones are tinted. A wall narrower than 26 gives n = 0, and the loop is skipped before
            // the division by n is reached.
            var n = (int)((r - l) / 26);
            for (var i = 0; i < n; i += 2)
            {
                s.C.DrawRect(l + (i * (r - l) / n), t, (r - l) / n, b - t, stripe);
            }
        }

        // The dado takes the lowest 28% of the back wall. The side rails start from v = 0.72,
        // which is 1 - 0.28, so the line meets at the corners: for a wall from 250 to 860 both
        // come out at y = 689.2. Their lower edge opens from 0.73 at the back to 0.76 in front, so
        // the rail thickens toward the viewer. Change 0.28 and 0.72 together.
        var dado = b - ((b - t) * 0.28f);
        s.Rect(Pal.Shade(wall, -0.25f), l, dado, r - l, b - dado);
        s.Rect(Pal.IvoryShade, l, dado - 4, r - l, 6);
        s.Rect(Pal.Shade(wall, -0.4f), l, b - 10, r - l, 10);
        using (var rail = s.Paint(Pal.IvoryShade))
        {
            s.Poly(rail, box.LeftWall(-Overscan, 0.72f), box.LeftWall(1, 0.72f), box.LeftWall(1, 0.73f), box.LeftWall(-Overscan, 0.76f));
            s.Poly(rail, box.RightWall(-Overscan, 0.72f), box.RightWall(1, 0.72f), box.RightWall(1, 0.73f), box.RightWall(-Overscan, 0.76f));
        }

        // Cornice along the ceiling line.
        using (var cornice = s.Paint(Pal.Ivory))
        {
            s.C.DrawRect(l, t, r - l, 8, cornice);
            // The cornice is 8 pixels deep at the back wall and 22 * (1 + 1.5) = 55 at the
            // overscan end, so it widens along the side walls as they come nearer.
            s.Poly(cornice, farLeftTop, new(l, t), new(l, t + 8), farLeftTop + new SKPoint(0, 22 * (1 + Overscan)));
            s.Poly(cornice, farRightTop, new(r, t), new(r, t + 8), farRightTop + new SKPoint(0, 22 * (1 + Overscan)));
        }

        Floor(s, box, floor, checker);
        return box;
    }

    /// <summary>
    /// Paints in layers: plain floor, then tiles or board seams, then the sheen over both. The base
    /// runs out to the overscan, as the walls do, so a turned view has floor beyond the picture's
    /// edge.
    /// </summary>
    private static void Floor(Stage s, Box box, SKColor floor, bool checker)
    {
        using (var p = s.Grad(0, box.B, 0, s.H, Pal.Shade(floor, -0.25f), floor, Pal.Shade(floor, -0.15f)))
        {
            s.Poly(p, box.Floor(0, -Overscan), box.Floor(0, 1), box.Floor(1, 1), box.Floor(1, -Overscan));
        }

        if (checker)
        {
            const int cols = 10, rows = 9;
            using var dark = s.Paint(Pal.A(Pal.Shade(floor, -0.4f), 0.8f));
            // Depth(d, far) turns an even step through the room into its place on the picture; far
            // must not be 1, where it divides zero by zero. With far = 4 the first of nine rows
            // ends a third of the way back: 1 - 1 / (1 + 3/9) is 0.25, over 0.75. Halfway through
            // the room, d = 0.5, already lies at 0.8.
            var first = Depth(1 / (float)rows, 4f);
            // Four extra rows cover the floor in front of the picture's edge. They step evenly by
            // first, from -4/3 to 0, because Depth cannot serve them: with far = 4 its denominator
            // 1 + 3d is zero at d = -1/3, and j = -4 would ask for -4/9.
            for (var j = -4; j < rows; j++)
            {
                // Rows nearer than the picture's edge keep the first row's depth.
                var t0 = j < 0 ? j * first : Depth(j / (float)rows, 4f);
                var t1 = j < 0 ? (j + 1) * first : Depth((j + 1) / (float)rows, 4f);
                // Starting columns alternate with the row to make the checker. In C# the remainder
                // takes the sign of j, so odd rows start at -1 when j is positive and at -3 when
                // it is negative; both are odd, and the pattern carries on unbroken across row 0.
                for (var i = (j % 2) - 2; i < cols + 2; i += 2)
                {
                    float u0 = i / (float)cols, u1 = (i + 1) / (float)cols;
                    s.Poly(dark, box.Floor(u0, t0), box.Floor(u1, t0), box.Floor(u1, t1), box.Floor(u0, t1));
                }
            }
        }
        else
        {
            using var seam = Fx.Stroke(s.L(Pal.A(Pal.Shade(floor, -0.4f), 0.6f)), 1.5f);
            for (var i = -6; i <= 16; i++)
            {
                var u = i / 10f;
                s.C.DrawLine(box.Floor(u, -Overscan), box.Floor(u, 1), seam);
            }

            for (var j = 1; j < 14; j++)
            {
                // Thirteen cross lines crowd toward the back wall: the seventh, halfway through
                // the room, is drawn at 0.8 of the way up the floor.
                var t = Depth(j / 14f, 4f);
                var a = box.Floor(-1, t);
                var b = box.Floor(2, t);
                using var thin = Fx.Stroke(s.L(Pal.A(Pal.Shade(floor, -0.3f), 0.25f)), 1);
                s.C.DrawLine(a, b, thin);
            }
        }

        // Sheen of the window light on the polished floor.
        using var sheen = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Screen, Shader = Fx.Radial(s.W / 2f, box.B + ((s.H - box.B) * 0.35f), s.W * 0.5f, [Pal.A(SKColors.White, s.Hour == Hour.Night ? 0.05f : 0.16f), Pal.A(SKColors.White, 0)]) };
        // The sheen fills the picture's own floor area and not the overscan, and its strength
        // falls from 0.16 to 0.05 at night. Screen blending lets it brighten tiles and seams
        // without hiding them.
        s.C.DrawRect(0, box.B, s.W, s.H - box.B, sheen);
    }

    /// <summary>
    /// Extents are shares of the floor, u across and t away from the viewer, as Box.Floor takes
    /// them. They are not passed through Depth, so t1 = 0.55 means 55% of the way up the drawn
    /// floor. Going through the Box gives the rug the converging sides of the floor it lies on.
    /// </summary>
    private static void Rug(Stage s, Box box, float u0, float u1, float t0, float t1, SKColor color)
    {
        using var p = s.Paint(color);
        s.Poly(p, box.Floor(u0, t0), box.Floor(u1, t0), box.Floor(u1, t1), box.Floor(u0, t1));
        using var border = Fx.Stroke(s.L(Pal.Gold), 3);
        using var path = new SKPath();
        var inset = 0.03f;
        path.AddPoly([box.Floor(u0 + inset, t0 - 0.02f), box.Floor(u1 - inset, t0 - 0.02f), box.Floor(u1 - inset, t1 + 0.02f), box.Floor(u0 + inset, t1 + 0.02f)], close: true);
        s.C.DrawPath(path, border);
    }

    /// <summary>Who a painting on the wall shows.</summary>
    private enum Sitter
    {
        Gentleman,
        Lady,

        /// <summary>The late mistress of the house as a young woman, holding a book.</summary>
        YoungGrandmother,
        Landscape,
    }

    /// <summary>A gilt frame with its painting, everything kept inside the frame.</summary>
    private static void Frame(Stage s, SKRect r, SKColor inside, Sitter sitter = Sitter.Landscape)
    {
        // r is the picture itself; the gilt border reaches 8 pixels beyond it on each side and the
        // darker lip 3, so neighbours need that much clearance. From the clip onward nothing can
        // leave r, which lets Bust draw past the bottom edge. The varnish goes on inside the same
        // clip, after the painting it darkens.
        s.Rect(Pal.Gold, r.Left - 8, r.Top - 8, r.Width + 16, r.Height + 16);
        s.Rect(Pal.RoseGoldDark, r.Left - 3, r.Top - 3, r.Width + 6, r.Height + 6);
        s.C.Save();
        s.C.ClipRect(r);
        using (var p = s.Grad(0, r.Top, 0, r.Bottom, Pal.Shade(inside, 0.2f), Pal.Shade(inside, -0.4f)))
        {
            s.C.DrawRect(r, p);
        }

        if (sitter == Sitter.Landscape)
        {
            // Hills under a pale sky, a tree and a glint of water.
            using var sky = s.Grad(0, r.Top, 0, r.MidY, Pal.Shade(inside, 0.45f), Pal.Shade(inside, 0.15f));
            s.C.DrawRect(r.Left, r.Top, r.Width, r.Height * 0.55f, sky);
            using var hill = s.Paint(Pal.Shade(Pal.SageDeep, -0.2f));
            using var path = new SKPath();
            path.MoveTo(r.Left, r.Top + (r.Height * 0.6f));
            path.QuadTo(r.Left + (r.Width * 0.35f), r.Top + (r.Height * 0.42f), r.Right, r.Top + (r.Height * 0.62f));
            path.LineTo(r.Right, r.Bottom);
            path.LineTo(r.Left, r.Bottom);
            path.Close();
            s.C.DrawPath(path, hill);
            using var tree = s.Paint(Pal.Shade(Pal.Ivy, -0.3f));
            s.C.DrawCircle(r.Left + (r.Width * 0.7f), r.Top + (r.Height * 0.45f), r.Width * 0.12f, tree);
            s.Rect(Pal.Shade(Pal.Ivy, -0.5f), r.Left + (r.Width * 0.69f), r.Top + (r.Height * 0.5f), r.Width * 0.025f, r.Height * 0.12f);
            using var water = s.Paint(Pal.A(Pal.Shade(inside, 0.5f), 0.6f));
            s.C.DrawOval(r.Left + (r.Width * 0.3f), r.Top + (r.Height * 0.8f), r.Width * 0.22f, r.Height * 0.04f, water);
        }
        else
        {
            Bust(s, r, sitter);
        }

        // Old varnish: a warm sheen and darkened edges.
        using (var varnish = new SKPaint { IsAntialias = true, Shader = Fx.Radial(r.MidX, r.Top + (r.Height * 0.4f), r.Height * 0.8f, [Pal.A(new SKColor(0xFF, 0xE8, 0xB0), 0.08f), Pal.A(SKColors.Black, 0.35f)]) })
        {
            s.C.DrawRect(r, varnish);
        }

        s.C.Restore();
        s.Shows(sitter == Sitter.Landscape ? "painting" : "portrait");
    }

    /// <summary>Head and shoulders of a sitter in three-quarter view, sized to the frame.</summary>
    private static void Bust(Stage s, SKRect r, Sitter sitter)
    {
        // Sizes are multiples of the head's radius hr, itself 15% of the frame's width, so the
        // figure scales with the frame: in one 100 wide hr is 15 and the shoulders, 2.6 hr to
        // either side, span 78 pixels. The body below the head hangs on hr and not on the frame's
        // height, so a low, wide frame shows less of it.
        var cx = r.MidX + (r.Width * 0.03f);
        var headY = r.Top + (r.Height * 0.36f);
        var hr = r.Width * 0.15f;
        var skin = new SKColor(0xE8, 0xC4, 0xA8);
        var (coat, hair) = sitter switch
        {
            Sitter.Gentleman => (new SKColor(0x22, 0x1E, 0x26), new SKColor(0xB8, 0xB0, 0xA8)),
            Sitter.Lady => (new SKColor(0x5A, 0x2A, 0x3A), new SKColor(0x4A, 0x30, 0x22)),
            _ => (new SKColor(0x3A, 0x4A, 0x6A), new SKColor(0x3A, 0x26, 0x1C)),
        };

        // Shoulders and the dress or coat, reaching the frame's bottom edge.
        using (var body = s.Grad(0, headY + hr, 0, r.Bottom, Pal.Shade(coat, 0.15f), Pal.Shade(coat, -0.3f)))
        {
            using var path = new SKPath();
            path.MoveTo(cx - (hr * 0.45f), headY + (hr * 1.1f));
            path.CubicTo(cx - (hr * 1.9f), headY + (hr * 1.5f), cx - (hr * 2.4f), headY + (hr * 2.4f), cx - (hr * 2.6f), r.Bottom + 2);
            path.LineTo(cx + (hr * 2.6f), r.Bottom + 2);
            path.CubicTo(cx + (hr * 2.4f), headY + (hr * 2.4f), cx + (hr * 1.9f), headY + (hr * 1.5f), cx + (hr * 0.45f), headY + (hr * 1.1f));
            path.Close();
            s.C.DrawPath(path, body);
        }

        using var skinPaint = s.Paint(skin);
        s.C.DrawRect(cx - (hr * 0.38f), headY + (hr * 0.6f), hr * 0.76f, hr * 0.7f, skinPaint);
        if (sitter == Sitter.Gentleman)
        {
            // A white stock at the throat.
            using var stock = s.Paint(Pal.Ivory);
            s.Poly(stock, new SKPoint(cx - (hr * 0.5f), headY + (hr * 1.15f)), new SKPoint(cx + (hr * 0.5f), headY + (hr * 1.15f)), new SKPoint(cx, headY + (hr * 1.9f)));
        }
        else
        {
            // A lace collar and a brooch.
            using var lace = s.Paint(Pal.A(Pal.Ivory, 0.9f));
            s.C.DrawOval(cx, headY + (hr * 1.3f), hr * 0.9f, hr * 0.28f, lace);
            using var brooch = s.Paint(Pal.Gold);
            s.C.DrawCircle(cx, headY + (hr * 1.45f), hr * 0.12f, brooch);
        }

        // Hair behind the head, the face, then the hair over the brow.
        using var hairPaint = s.Paint(hair);
        // Layers from back to front: a woman's back hair, head and ear, then the hair over the
        // brow. A gentleman has none behind the face and gets a cap and two side pieces over it
        // instead.
        if (sitter != Sitter.Gentleman)
        {
            s.C.DrawOval(cx, headY - (hr * 0.05f), hr * 1.25f, hr * 1.2f, hairPaint);
        }

        s.C.DrawOval(cx, headY, hr * 0.82f, hr, skinPaint);
        s.C.DrawOval(cx - (hr * 0.8f), headY + (hr * 0.05f), hr * 0.14f, hr * 0.22f, skinPaint);
        if (sitter == Sitter.Gentleman)
        {
            s.C.DrawOval(cx, headY - (hr * 0.72f), hr * 0.8f, hr * 0.34f, hairPaint);
            s.C.DrawOval(cx - (hr * 0.74f), headY - (hr * 0.25f), hr * 0.16f, hr * 0.4f, hairPaint);
            s.C.DrawOval(cx + (hr * 0.74f), headY - (hr * 0.25f), hr * 0.16f, hr * 0.4f, hairPaint);
        }
        else
        {
            using var fringe = new SKPath();
            fringe.MoveTo(cx - (hr * 0.86f), headY + (hr * 0.1f));
            fringe.CubicTo(cx - (hr * 0.9f), headY - (hr * 1.15f), cx + (hr * 0.9f), headY - (hr * 1.15f), cx + (hr * 0.86f), headY + (hr * 0.1f));
            fringe.QuadTo(cx + (hr * 0.3f), headY - (hr * 0.7f), cx - (hr * 0.86f), headY + (hr * 0.1f));
            s.C.DrawPath(fringe, hairPaint);
            s.C.DrawCircle(cx + (hr * 0.2f), headY - (hr * 1.05f), hr * 0.42f, hairPaint);
        }

        // Eyes, brows and a small smile.
        using var feature = s.Paint(Pal.Shade(hair, -0.45f));
        foreach (var side in new[] { -1f, 1f })
        {
            s.C.DrawOval(cx + (side * hr * 0.32f), headY + (hr * 0.02f), hr * 0.1f, hr * 0.07f, feature);
        }

        // The floor of one pixel keeps the mouth visible in small frames: a frame 76 wide has hr =
        // 11.4, which would give 0.8.
        using var mouth = Fx.Stroke(s.L(new SKColor(0xA0, 0x50, 0x50)), Math.Max(1, hr * 0.07f));
        using (var smile = new SKPath())
        {
            smile.MoveTo(cx - (hr * 0.2f), headY + (hr * 0.5f));
            smile.QuadTo(cx, headY + (hr * 0.62f), cx + (hr * 0.2f), headY + (hr * 0.5f));
            s.C.DrawPath(smile, mouth);
        }

        using var cheek = s.Paint(Pal.A(new SKColor(0xE8, 0x90, 0x90), 0.35f));
        s.C.DrawCircle(cx - (hr * 0.42f), headY + (hr * 0.32f), hr * 0.14f, cheek);
        s.C.DrawCircle(cx + (hr * 0.42f), headY + (hr * 0.32f), hr * 0.14f, cheek);

        if (sitter == Sitter.YoungGrandmother)
        {
            // The book held against her, both hands over its cover.
            var book = new SKRect(cx - (hr * 1.1f), headY + (hr * 2.1f), cx + (hr * 0.6f), headY + (hr * 3.3f));
            // The cover and its details come first, then the hands on top. The hands reuse
            // skinPaint, which stays alive to the end of the method. In the landing portrait, 100
            // by 152 pixels, the book spans about y 404 to 422, inside the frame's bottom at 470.
            s.Rect(new SKColor(0x7A, 0x22, 0x2E), book.Left, book.Top, book.Width, book.Height);
            s.Rect(Pal.IvoryShade, book.Right - (hr * 0.12f), book.Top + (hr * 0.08f), hr * 0.1f, book.Height - (hr * 0.16f));
            s.Rect(Pal.Gold, book.Left + (hr * 0.2f), book.Top + (hr * 0.3f), book.Width * 0.5f, hr * 0.08f);
            s.C.DrawOval(book.Left + (hr * 0.5f), book.Bottom - (hr * 0.15f), hr * 0.38f, hr * 0.2f, skinPaint);
            s.C.DrawOval(book.Right - (hr * 0.3f), book.Top + (hr * 0.35f), hr * 0.34f, hr * 0.2f, skinPaint);
            s.Shows("book in the portrait");
        }
    }

    private static void Sconce(Stage s, float x, float y)
    {
        s.Rect(Pal.Gold, x - 3, y, 6, 26);
        using var cup = s.Paint(Pal.Gold);
        s.C.DrawOval(x, y + 2, 12, 5, cup);
        s.Rect(Pal.Ivory, x - 3, y - 20, 6, 20);
        using var flame = Fx.Fill(new SKColor(0xFF, 0xD8, 0x8A));
        s.C.DrawOval(x, y - 26, 4, 8, flame);
        s.Lamp(x, y - 24, 150);
    }

    /// <summary>
    /// x and y are the centre of the body. size sets the spread of arms and drops, while candles,
    /// cups and drops keep fixed pixel sizes. With lit = false flames and lamp are left out and the
    /// rest stays, and the chandelier is reported to the stage in both cases.
    /// </summary>
    private static void Chandelier(Stage s, float x, float y, float size, bool lit = true)
    {
        using var chain = Fx.Stroke(s.L(Pal.Gold), 2);
        s.C.DrawLine(x, 0, x, y - (size * 0.3f), chain);
        using var arm = Fx.Stroke(s.L(Pal.Gold), 3);
        for (var i = 0; i < 7; i++)
        {
            // Seven arms, the middle one at i = 3. Their ends rise as they spread: with size 170
            // the outermost sit 142.8 pixels to the side and 20.4 higher than the middle one.
            var ax = x + ((i - 3) * size * 0.28f);
            var ay = y + (MathF.Abs(i - 3) * -size * 0.04f);
            s.C.DrawLine(x, y - (size * 0.1f), ax, ay, arm);
            using var cup = s.Paint(Pal.Gold);
            s.C.DrawOval(ax, ay, 7, 3, cup);
            s.Rect(Pal.Ivory, ax - 2.5f, ay - 16, 5, 14);
            if (lit)
            {
                using var flame = Fx.Fill(new SKColor(0xFF, 0xE0, 0xA0));
                s.C.DrawOval(ax, ay - 20, 3, 6, flame);
            }
        }

        using var drops = s.Paint(Pal.A(new SKColor(0xE8, 0xF0, 0xFF), 0.8f));
        for (var i = 0; i < 13; i++)
        {
            var dx = x + ((i - 6) * size * 0.13f);
            // The cosine makes the string of drops sag: in the middle it adds 0.12 of size, at the
            // ends cos(2.4) is about -0.74 and pulls them up. With size 170 that is 46 pixels
            // below y against 10.5.
            var dy = y + (size * 0.15f) + (MathF.Cos((i - 6) * 0.4f) * size * 0.12f);
            s.C.DrawCircle(dx, dy, 3, drops);
        }

        using var body = s.Paint(Pal.Gold);
        s.C.DrawOval(x, y, size * 0.08f, size * 0.14f, body);
        if (lit)
        {
            s.Lamp(x, y - 10, size * 2.4f);
        }

        s.Shows("chandelier");
    }

    /// <summary>
    /// cx and bottom place the hearth's foot, w and h the marble front. The shelf adds 18 pixels to
    /// each side and reaches 16 above, which whatever hangs over it has to clear: in Dining its top
    /// lies at 800 - 210 - 16 = 574 and the painting's frame ends at 548.
    /// </summary>
    private static void Fireplace(Stage s, float cx, float bottom, float w, float h)
    {
        s.Shows("fire in the hearth");
        var marble = new SKColor(0xEE, 0xE8, 0xE0);
        s.Rect(Pal.Shade(marble, -0.1f), cx - (w / 2), bottom - h, w, h);
        s.Rect(marble, cx - (w / 2) - 18, bottom - h - 16, w + 36, 22);
        var openW = w * 0.62f;
        var openH = h * 0.68f;
        using (var open = s.Paint(new SKColor(0x1A, 0x10, 0x12)))
        {
            using var path = new SKPath();
            path.MoveTo(cx - (openW / 2), bottom);
            path.LineTo(cx - (openW / 2), bottom - openH + (openW * 0.25f));
            // The control point lies above the opening's nominal height, but the curve goes just
            // halfway to it: for w = 200 and h = 210 the arch springs about 112 pixels over the
            // floor and its crown is at 133.5.
            path.QuadTo(cx, bottom - openH - (openW * 0.1f), cx + (openW / 2), bottom - openH + (openW * 0.25f));
            path.LineTo(cx + (openW / 2), bottom);
            path.Close();
            s.C.DrawPath(path, open);
        }

        // The fire: layered flames, always bright, lighting the room around it.
        for (var i = 0; i < 9; i++)
        {
            // No clip holds the flames, so their ranges do. With w = 200 and h = 210 the opening
            // is 124 wide. A flame's middle strays at most 37 from the centre and its half width
            // is at most about 17, which stays inside 62, and its height of at most 78.5 stays
            // below the arch.
            var fx = cx + s.R.Range(-openW * 0.3f, openW * 0.3f);
            var fh = s.R.Range(openH * 0.25f, openH * 0.55f);
            using var flame = new SKPaint { IsAntialias = true, Shader = Fx.Linear(0, bottom - fh, 0, bottom, [Pal.A(new SKColor(0xFF, 0xE0, 0x80), 0.9f), new SKColor(0xF0, 0x70, 0x30), new SKColor(0xA0, 0x20, 0x10)]) };
            using var path = new SKPath();
            path.MoveTo(fx - (fh * 0.22f), bottom - 6);
            path.QuadTo(fx - (fh * 0.2f), bottom - (fh * 0.5f), fx, bottom - fh);
            path.QuadTo(fx + (fh * 0.2f), bottom - (fh * 0.5f), fx + (fh * 0.22f), bottom - 6);
            path.Close();
            s.C.DrawPath(path, flame);
        }

        s.Rect(new SKColor(0x3A, 0x26, 0x1C), cx - (openW * 0.35f), bottom - 12, openW * 0.7f, 10);
        s.Lamp(cx, bottom - (openH * 0.3f), w * 1.8f, new SKColor(0xFF, 0xA0, 0x50));
    }

    /// <summary>
    /// Works in the straight-on picture, since Paint wraps the call in Turned. The portraits, the
    /// clock and the stair stand at fixed pixels that fit the back wall given to Room, so moving
    /// that rectangle means moving them as well; what is placed through the Box follows by itself.
    /// </summary>
    private static void Hall(Stage s)
    {
        var box = Room(s, 150, 250, 570, 860, new SKColor(0xD8, 0xC4, 0xB0), new SKColor(0xF0, 0xE8, 0xDA), checker: true);
        // Tall window above the landing.
        s.Window(new SKRect(290, 300, 430, 540), arched: true, curtains: false, columns: 3, rows: 4);
        s.Shows("tall window");

        SideDoorToDinner(s, box);

        // The portraits hang before the stair is drawn so its balustrade passes in front of them: an
        // ancestor over the foot of the stair, the late mistress as a young woman over the landing.
        Frame(s, new SKRect(180, 330, 256, 446), new SKColor(0x6A, 0x5A, 0x40), Sitter.Gentleman);
        Frame(s, new SKRect(452, 318, 552, 470), new SKColor(0x5A, 0x4A, 0x5A), Sitter.YoungGrandmother);
        s.Shows("portrait on the landing");

        // The stair sweeps up from the front left to the landing at the back right, leaving the
        // dining-room door on the right in view.
        s.C.Save();
        // CurvedStair climbs to a landing at the back left, and the scale mirrors x about 360: the
        // landing, drawn from 150 to 422, arrives at 298 to 570 and ends flush with the back
        // wall's right edge. The clock is painted after Restore, otherwise it would be mirrored
        // with the stair.
        s.C.Scale(-1, 1, 360, 0);
        CurvedStair(s);
        s.C.Restore();
        GrandfatherClock(s, 578, 962, 54, 330);

        // The sconces hang on bare wall: the left beside the foot of the stair, the right in front of the side door.
        Sconce(s, 60, 520);
        // Taken from the wall's plane, so it follows the wall. t = 0.13 is nearer to us than the
        // side door, whose frame begins at t = 0.26; with W = 720 x comes to 700.5.
        var right = box.RightWall(0.13f, 0.34f);
        Sconce(s, right.X, right.Y);

        // At night only the sconces burn; the chandelier hangs dark.
        Chandelier(s, 360, 180, 170, lit: s.Hour != Hour.Night);
        Rug(s, box, 0.18f, 0.82f, 0.08f, 0.55f, new SKColor(0x7A, 0x24, 0x3C));

        // Potted palms by the door.
        Plant(s, 70, 1180, 120);
        Plant(s, 650, 1180, 120);
        s.Shows("staircase", "red carpet", "side door", "dinner table");
    }

    /// <summary>
    /// A grandfather clock standing against the wall, its face toward us: hood, dial, the long case
    /// with the pendulum behind its glass, and the side in shadow toward the middle of the room.
    /// </summary>
    private static void GrandfatherClock(Stage s, float cx, float floor, float w, float h)
    {
        // cx is the middle of the front and floor the y of its foot; most widths are shares of w
        // and most heights shares of h. The shaded side lies to the left, which suits a clock
        // standing right of the middle.
        var wood = new SKColor(0x5A, 0x30, 0x1E);
        var left = cx - (w / 2);
        var top = floor - h;
        var side = w * 0.28f;
        using (var shadowSide = s.Paint(Pal.Shade(wood, -0.45f)))
        {
            s.Poly(shadowSide, new SKPoint(left, top + 14), new SKPoint(left - side, top + 20), new SKPoint(left - side, floor - 6), new SKPoint(left, floor));
        }

        using (var body = s.Grad(left, 0, left + w, 0, Pal.Shade(wood, 0.15f), Pal.Shade(wood, -0.2f)))
        {
            s.C.DrawRect(left + (w * 0.12f), top + (h * 0.3f), w * 0.76f, h * 0.58f, body);
            s.C.DrawRect(left, top + (h * 0.86f), w, h * 0.14f, body);
            s.C.DrawRect(left - 2, top + 10, w + 4, h * 0.3f, body);
        }

        // The hood's crest.
        using (var crest = s.Paint(Pal.Shade(wood, -0.1f)))
        {
            using var path = new SKPath();
            path.MoveTo(left - 6, top + 14);
            path.QuadTo(cx, top - 22, left + w + 6, top + 14);
            path.Close();
            s.C.DrawPath(path, crest);
        }

        s.Rect(Pal.Gold, cx - 3, top - 14, 6, 12);
        // In the Hall, with floor 962, h = 330 and w = 54, the dial's centre is at y = 691.5 and
        // its radius is 19.4. The long hand reaches 0.70 of the radius and the hour marks start at
        // 0.78, so they do not touch.
        var dialY = top + 10 + (h * 0.15f);
        var dialR = w * 0.36f;
        using (var dial = s.Paint(Pal.Ivory))
        {
            s.C.DrawCircle(cx, dialY, dialR, dial);
        }

        using (var ring = Fx.Stroke(s.L(Pal.Gold), 2.5f))
        {
            s.C.DrawCircle(cx, dialY, dialR, ring);
        }

        using (var tick = Fx.Stroke(s.L(Pal.Ink), 1.2f))
        {
            for (var i = 0; i < 12; i++)
            {
                var a = i * MathF.PI / 6;
                s.C.DrawLine(cx + (MathF.Cos(a) * dialR * 0.78f), dialY + (MathF.Sin(a) * dialR * 0.78f), cx + (MathF.Cos(a) * dialR * 0.92f), dialY + (MathF.Sin(a) * dialR * 0.92f), tick);
            }
        }

        using (var hand = Fx.Stroke(s.L(Pal.Ink), 2))
        {
            // The hands are fixed: the long one stands just past twelve and the short one just
            // short of four, whatever s.Hour says.
            s.C.DrawLine(cx, dialY, cx + (dialR * 0.05f), dialY - (dialR * 0.7f), hand);
            s.C.DrawLine(cx, dialY, cx + (dialR * 0.45f), dialY + (dialR * 0.2f), hand);
        }

        // The trunk door's glass with the pendulum and its brass bob.
        var glass = new SKRect(left + (w * 0.26f), top + (h * 0.4f), left + (w * 0.74f), top + (h * 0.8f));
        s.Rect(Pal.Shade(wood, -0.55f), glass.Left, glass.Top, glass.Width, glass.Height);
        using (var rod = Fx.Stroke(s.L(Pal.Gold), 2))
        {
            // The rod stops 0.6 of the glass's width above its lower edge. The bob spans 0.15 to
            // 0.75 there, so the rod ends inside it and no gap shows.
            s.C.DrawLine(cx, glass.Top + 4, cx, glass.Bottom - (glass.Width * 0.6f), rod);
        }

        using (var bob = s.Paint(Pal.Gold))
        {
            s.C.DrawCircle(cx, glass.Bottom - (glass.Width * 0.45f), glass.Width * 0.3f, bob);
        }

        using (var gleam = s.Paint(Pal.A(SKColors.White, 0.12f)))
        {
            s.Poly(gleam, new SKPoint(glass.Left, glass.Top), new SKPoint(glass.Left + (glass.Width * 0.35f), glass.Top), new SKPoint(glass.Left, glass.Top + (glass.Height * 0.5f)));
        }

        s.Shows("grandfather clock");
    }

    /// <summary>
    /// The red-carpeted staircase sweeping in a curve from the front of the hall up to a landing at the
    /// back left, its balustrade following the outer edge.
    /// </summary>
    private static void CurvedStair(Stage s)
    {
        // The stair's centre line is a quadratic curve from the foot at (520, 1010), pulled toward
        // (660, 720), to the landing at (250, 600). t = 0 is the bottom and t = 1 the top; halfway
        // it passes (522.5, 762.5). The steps and the handrail are placed from this line, so these
        // three points reshape them. The numbers are before Hall's mirroring.
        SKPoint At(float t) => new(
            (1 - t) * (1 - t) * 520 + (2 * (1 - t) * t * 660) + (t * t * 250),
            (1 - t) * (1 - t) * 1010 + (2 * (1 - t) * t * 720) + (t * t * 600));
        // Direction across the stair, one pixel long, from two points 0.01 to either side. At the
        // ends the clamp keeps one of them in place, so the slope is taken over half the span. The
        // lower limit on the length keeps the division from dividing by zero. The negative side
        // faces left at the foot and toward the viewer at the top.
        SKPoint Normal(float t)
        {
            var a = At(Math.Max(0, t - 0.01f));
            var b = At(Math.Min(1, t + 0.01f));
            var dx = b.X - a.X;
            var dy = b.Y - a.Y;
            var len = MathF.Max(0.001f, MathF.Sqrt((dx * dx) + (dy * dy)));
            return new SKPoint(-dy / len, dx / len);
        }

        var stone = new SKColor(0xE8, 0xDC, 0xCC);
        // The landing stands on a panelled stone base down to the floor, with a column at its corner,
        // so the top of the stair arrives on something solid.
        using (var face = s.Grad(0, 610, 0, 860, Pal.Shade(stone, -0.12f), Pal.Shade(stone, -0.32f)))
        {
            s.C.DrawRect(150, 604, 262, 258, face);
        }

        using (var panel = Fx.Stroke(s.L(Pal.Shade(stone, -0.45f)), 2))
        {
            for (var i = 0; i < 3; i++)
            {
                s.C.DrawRect(168 + (i * 80), 640, 62, 190, panel);
            }
        }

        using (var column = s.Grad(398, 0, 424, 0, Pal.Shade(stone, 0.1f), Pal.Shade(stone, -0.35f)))
        {
            s.C.DrawRect(396, 600, 26, 262, column);
        }

        s.Rect(Pal.Shade(stone, -0.5f), 150, 852, 272, 10);
        const int steps = 16;
        var outer = new List<SKPoint>();
        using var edge = Fx.Stroke(s.L(Pal.Shade(stone, -0.45f)), 1.5f);
        // From the top step down, so each nearer step overlaps the one behind it. The order also
        // fills outer from top to bottom, which is why it is reversed afterwards.
        for (var i = steps - 1; i >= 0; i--)
        {
            var t0 = i / (float)steps;
            var t1 = (i + 1) / (float)steps;
            var (c0, c1) = (At(t0), At(t1));
            var (n0, n1) = (Normal(t0), Normal(t1));
            // Half widths: the stair narrows from 230 pixels at the foot to 120 at the landing,
            // and the risers shrink from 26 toward 14, which gives the distance. P then goes w
            // pixels along the normal from the centre line and dy straight down.
            var (w0, w1) = (Lerp(230, 120, t0) / 2, Lerp(230, 120, t1) / 2);
            var rise = Lerp(26, 14, t0);
            SKPoint P(SKPoint c, SKPoint n, float w, float dy = 0) => new(c.X + (n.X * w), c.Y + (n.Y * w) + dy);
            using (var riser = s.Paint(Pal.Shade(stone, -0.22f)))
            {
                s.Poly(riser, P(c0, n0, -w0), P(c0, n0, w0), P(c0, n0, w0, rise), P(c0, n0, -w0, rise));
            }

            using (var tread = s.Grad(0, c1.Y, 0, c0.Y, Pal.Shade(stone, 0.12f), Pal.Shade(stone, -0.05f)))
            {
                s.Poly(tread, P(c1, n1, -w1), P(c1, n1, w1), P(c0, n0, w0), P(c0, n0, -w0));
            }

            using (var carpet = s.Paint(Pal.Shade(Pal.RoseDeep, -0.1f * t0)))
            {
                // The carpet is one piece over tread and riser: its far edge lies on the next
                // step's line and its near edge is dropped by rise to the foot of the riser.
                // Taking half of w on both sides leaves stone showing.
                s.Poly(carpet, P(c1, n1, -w1 * 0.5f), P(c1, n1, w1 * 0.5f), P(c0, n0, w0 * 0.5f, rise), P(c0, n0, -w0 * 0.5f, rise));
            }

            s.C.DrawLine(P(c0, n0, -w0), P(c0, n0, w0), edge);
            outer.Add(P(c0, n0, -w0));
        }

        // Now outer[0] is the foot of the stair, as the handrail and the newel post below require.
        // The added point ends the rail at the landing; its 60 is the half width at t = 1, so the
        // two numbers go together. That makes 17 points for 16 steps.
        outer.Reverse();
        outer.Add(new SKPoint(At(1).X + (Normal(1).X * -60), At(1).Y + (Normal(1).Y * -60)));

        // The balustrade: balusters up from each step's outer end, a handrail over them.
        using var baluster = Fx.Stroke(s.L(new SKColor(0x6A, 0x44, 0x32)), 4);
        using var rail = Fx.Stroke(s.L(new SKColor(0x4A, 0x2C, 0x20)), 9);
        using var railPath = new SKPath();
        for (var i = 0; i < outer.Count; i++)
        {
            var p = outer[i];
            var h = Lerp(110, 60, i / (float)outer.Count);
            s.C.DrawLine(p.X, p.Y, p.X, p.Y - h, baluster);
            if (i == 0)
            {
                railPath.MoveTo(p.X, p.Y - h);
            }
            else
            {
                railPath.LineTo(p.X, p.Y - h);
            }
        }

        s.C.DrawPath(railPath, rail);
        s.Rect(new SKColor(0x4A, 0x2C, 0x20), outer[0].X - 16, outer[0].Y - 130, 32, 130);
        using var knob = s.Paint(Pal.Gold);
        s.C.DrawCircle(outer[0].X, outer[0].Y - 136, 14, knob);

        // The landing at the top, under the tall window, with its own balustrade along the front.
        using var landing = s.Grad(0, 560, 0, 620, Pal.Shade(stone, 0.1f), Pal.Shade(stone, -0.15f));
        s.C.DrawRect(150, 560, 272, 46, landing);
        s.Rect(Pal.Shade(stone, -0.3f), 150, 600, 272, 8);
        using var post = Fx.Stroke(s.L(new SKColor(0x6A, 0x44, 0x32)), 3);
        // Seven posts, at 322 to 406, guard the right part of the landing; the left part stays
        // open where the stair arrives around x = 250.
        for (var x = 322f; x <= 416; x += 14)
        {
            s.C.DrawLine(x, 598, x, 548, post);
        }

        using var top = Fx.Stroke(s.L(new SKColor(0x4A, 0x2C, 0x20)), 7);
        s.C.DrawLine(318, 546, 420, 546, top);
    }

    /// <summary>An open door in the right-hand wall with the set dinner table in the lit room beyond it.</summary>
    private static void SideDoorToDinner(Stage s, Box box)
    {
        // Corner order is near top, far top, far foot, near foot, and the code below indexes into
        // it. On the right wall the nearer side has the larger x, so room[1] is the left edge.
        // With the Hall's Box and W = 720 the doorway is 36 pixels wide, from 640.5 to 676.5.
        SKPoint[] Quad(float t0, float t1, float v0, float v1) => [box.RightWall(t0, v0), box.RightWall(t1, v0), box.RightWall(t1, v1), box.RightWall(t0, v1)];
        using (var frame = s.Paint(new SKColor(0x5A, 0x36, 0x28)))
        {
            s.Poly(frame, Quad(0.26f, 0.56f, 0.3f, 1));
        }

        var room = Quad(0.29f, 0.53f, 0.34f, 1);
        using (var lit = s.Grad(room[0].X, 0, room[1].X, 0, new SKColor(0xE8, 0xB8, 0x80), new SKColor(0xA8, 0x70, 0x50)))
        {
            s.Poly(lit, room);
        }

        // The table's white cloth, a candelabra and two chairs, seen through the doorway and kept inside it.
        s.C.Save();
        using (var opening = new SKPath())
        {
            opening.AddPoly(room, close: true);
            // From here to Restore the dinner is drawn in plain pixels, and the clip is what makes
            // it appear to lie behind the wall. The lamp is added after Restore, outside the clip.
            s.C.ClipPath(opening, antialias: true);
        }

        var l = Math.Min(room[0].X, room[1].X);
        var r = Math.Max(room[0].X, room[1].X);
        var floor = (room[2].Y + room[3].Y) / 2;
        var top = floor - ((floor - room[0].Y) * 0.42f);
        using (var cloth = s.Paint(Pal.Ivory))
        {
            s.Poly(cloth, new(l + 4, top), new(r - 6, top + 6), new(r - 4, top + 44), new(l + 4, top + 36));
        }

        using (var chair = s.Paint(new SKColor(0x6A, 0x22, 0x34)))
        {
            s.C.DrawRect(l + 2, top - 40, 9, 80, chair);
            s.C.DrawRect(r - 11, top - 34, 9, 76, chair);
        }

        var cx = (l + r) / 2;
        s.Rect(Pal.Gold, cx - 2, top - 40, 4, 40);
        using var flame = Fx.Fill(new SKColor(0xFF, 0xE0, 0xA0));
        for (var i = -1; i <= 1; i++)
        {
            s.Rect(Pal.Ivory, cx + (i * 12) - 2, top - 58, 4, 16);
            s.C.DrawOval(cx + (i * 12), top - 62, 2.5f, 5, flame);
        }

        s.C.Restore();
        s.Lamp(cx, top - 50, s.Hour == Hour.Night ? 200 : 90);
    }

    private static void Plant(Stage s, float x, float bottom, float size)
    {
        using var pot = s.Grad(x - (size * 0.3f), 0, x + (size * 0.3f), 0, new SKColor(0x8A, 0x5A, 0x40), new SKColor(0xC8, 0x8A, 0x60), new SKColor(0x6A, 0x40, 0x30));
        s.Poly(pot, new(x - (size * 0.3f), bottom - (size * 0.5f)), new(x + (size * 0.3f), bottom - (size * 0.5f)), new(x + (size * 0.22f), bottom), new(x - (size * 0.22f), bottom));
        for (var i = 0; i < 18; i++)
        {
            var a = s.R.Range(-160, -20);
            Fx.Leaf(s.C, x, bottom - (size * 0.5f), size * s.R.Range(0.6f, 1.1f), a, s.L(Pal.Shade(Pal.SageDeep, s.R.Range(-0.35f, 0.2f))), 0.3f);
        }
    }

    /// <summary>
    /// Fills a bookcase seen straight on. Books are placed by a running x and have random widths,
    /// so their number can differ from row to row. Planks and side posts are painted after the
    /// books they frame.
    /// </summary>
    private static void Shelves(Stage s, SKRect r, int rows)
    {
        var wood = new SKColor(0x5A, 0x36, 0x24);
        s.Rect(Pal.Shade(wood, -0.3f), r.Left, r.Top, r.Width, r.Height);
        var rowH = r.Height / rows;
        for (var j = 0; j < rows; j++)
        {
            var y = r.Top + (j * rowH);
            var x = r.Left + 6;
            while (x < r.Right - 10)
            {
                var bw = s.R.Range(7, 16);
                var bh = rowH * s.R.Range(0.62f, 0.9f);
                var color = s.R.Pick([Pal.RoseDeep, Pal.Navy, Pal.SageDeep, new SKColor(0x7A, 0x4A, 0x2A), Pal.Plum, new SKColor(0x9A, 0x7A, 0x4A), new SKColor(0x3A, 0x2A, 0x22)]);
                // A 6% chance leaves a gap as wide as the book would have been. Width, height and
                // colour have been drawn by then, so a gap uses up those random values too.
                if (s.R.Chance(0.06f))
                {
                    x += bw;
                    continue;
                }

                using var spine = s.Grad(x, 0, x + bw, 0, Pal.Shade(color, 0.15f), Pal.Shade(color, -0.3f));
                // The loop runs while more than 10 pixels are left, so the cut width stays above 4
                // and cannot turn negative; a book that would run over ends 6 pixels before the
                // edge instead.
                s.C.DrawRect(x, y + rowH - bh - 6, Math.Min(bw, r.Right - 6 - x), bh, spine);
                if (s.R.Chance(0.5f))
                {
                    s.Rect(Pal.Gold, x + 1, y + rowH - bh + 4, bw - 2, 2);
                }

                x += bw + 1;
            }

            s.Rect(wood, r.Left, y + rowH - 6, r.Width, 7);
        }

        s.Rect(wood, r.Left - 6, r.Top - 10, r.Width + 12, 12);
        s.Rect(wood, r.Left - 4, r.Top, 8, r.Height);
        s.Rect(wood, r.Right - 4, r.Top, 8, r.Height);
    }

    /// <summary>
    /// Works in wall fractions, so the same loops serve both walls through the local P. Five bays
    /// are spaced with Depth and get narrower toward the back: the second starts at 0.43 of the
    /// way. Ending each at 0.92 of its step leaves a strip of wall between bays.
    /// </summary>
    private static void SideShelves(Stage s, Box box, bool left)
    {
        var wood = new SKColor(0x4A, 0x2C, 0x1E);
        for (var k = 0; k < 5; k++)
        {
            var t0 = Depth(k / 5f, 3f);
            var t1 = Depth((k + 0.92f) / 5f, 3f);
            SKPoint P(float t, float v) => left ? box.LeftWall(t, v) : box.RightWall(t, v);
            using var back = s.Paint(Pal.Shade(wood, -0.4f));
            s.Poly(back, P(t0, 0.12f), P(t1, 0.12f), P(t1, 0.95f), P(t0, 0.95f));
            for (var j = 0; j < 6; j++)
            {
                // Six rows at a pitch of 0.135, counted downward: books take 0.12 and the plank
                // the last 0.015. The sixth row ends at 0.14 + 6 * 0.135 = 0.95, exactly the foot
                // of the back panel.
                var v0 = 0.14f + (j * 0.135f);
                var steps = 10;
                for (var i = 0; i < steps; i++)
                {
                    var ta = Lerp(t0, t1, i / (float)steps);
                    var tb = Lerp(t0, t1, (i + 0.8f) / steps);
                    var color = s.R.Pick([Pal.RoseDeep, Pal.Navy, Pal.SageDeep, new SKColor(0x7A, 0x4A, 0x2A), Pal.Plum]);
                    using var spine = s.Paint(Pal.Shade(color, s.R.Range(-0.3f, 0.1f)));
                    var top = v0 + s.R.Range(0.0f, 0.03f);
                    s.Poly(spine, P(ta, top), P(tb, top), P(tb, v0 + 0.12f), P(ta, v0 + 0.12f));
                }

                using var plank = s.Paint(wood);
                s.Poly(plank, P(t0, v0 + 0.12f), P(t1, v0 + 0.12f), P(t1, v0 + 0.135f), P(t0, v0 + 0.135f));
            }

            using var post = s.Paint(wood);
            s.Poly(post, P(t0, 0.1f), P(t0 + 0.015f, 0.1f), P(t0 + 0.015f, 0.97f), P(t0, 0.97f));
        }
    }

    /// <summary>Sea's own room: a small study lined with books, the writing desk with its lamp under the window.</summary>
    private static void Study(Stage s)
    {
        var box = Room(s, 170, 300, 550, 830, new SKColor(0x6A, 0x4A, 0x3A), new SKColor(0x8A, 0x5A, 0x3A), checker: false, new SKColor(0x9A, 0x7A, 0x5A));
        SideShelves(s, box, left: true);
        SideShelves(s, box, left: false);
        s.Window(new SKRect(300, 360, 420, 560), arched: false, curtains: true, columns: 2, rows: 3);
        Shelves(s, new SKRect(180, 330, 270, 820), 6);
        Shelves(s, new SKRect(450, 330, 540, 820), 6);
        // The writing desk under the window, wide enough to show either side of whoever stands at it:
        // papers strewn over it, an inkwell and a green-shaded lamp.
        var wood = new SKColor(0x5A, 0x34, 0x22);
        using (var top = s.Grad(0, 700, 0, 750, Pal.Shade(wood, 0.2f), wood))
        {
            s.Poly(top, new(60, 760), new(660, 760), new(600, 700), new(120, 700));
        }

        s.Rect(Pal.Shade(wood, -0.25f), 70, 760, 580, 150);
        s.Rect(Pal.Shade(wood, -0.45f), 340, 790, 40, 120);
        foreach (var (x, y, angle) in new[] { (130f, 716f, -8f), (180f, 724f, 6f), (540f, 712f, 10f), (470f, 726f, -4f) })
        {
            s.C.Save();
            s.C.RotateDegrees(angle, x + 40, y + 10);
            s.Rect(Pal.Ivory, x, y, 80, 22);
            s.C.Restore();
        }

        s.Rect(Pal.Ink, 250, 700, 16, 18);

        // A stack of manuscript at the desk's end, crumpled pages on the floor, the chair pushed back.
        for (var i = 0; i < 7; i++)
        {
            s.Rect(Pal.Shade(Pal.Ivory, -0.04f * (i % 3)), 380 + (i % 2 * 3), 706 - (i * 4), 70, 4);
        }

        using (var crumple = s.Paint(Pal.Shade(Pal.Ivory, -0.08f)))
        using (var crease = Fx.Stroke(s.L(Pal.A(Pal.Ink, 0.25f)), 1.2f))
        {
            foreach (var (x, y, r) in new[] { (160f, 1010f, 16f), (230f, 1080f, 13f), (540f, 1120f, 18f) })
            {
                s.C.DrawCircle(x, y, r, crumple);
                s.C.DrawLine(x - (r * 0.6f), y - (r * 0.2f), x + (r * 0.3f), y + (r * 0.4f), crease);
                s.C.DrawLine(x - (r * 0.1f), y - (r * 0.7f), x + (r * 0.5f), y - (r * 0.1f), crease);
            }
        }

        var chairWood = new SKColor(0x6A, 0x40, 0x28);
        using (var legs = Fx.Stroke(s.L(chairWood), 8))
        {
            s.C.DrawLine(520, 940, 514, 1060, legs);
            s.C.DrawLine(620, 930, 628, 1050, legs);
            s.C.DrawLine(540, 900, 536, 990, legs);
            s.C.DrawLine(600, 895, 606, 985, legs);
        }

        using (var seat = s.Paint(Pal.Shade(chairWood, 0.1f)))
        {
            s.Poly(seat, new(510, 940), new(630, 930), new(610, 895), new(530, 900));
        }

        using (var back = s.Grad(0, 760, 0, 900, Pal.Shade(chairWood, 0.15f), chairWood))
        {
            using var backPath = Fx.RoundRect(new SKRect(528, 770, 612, 900), 18);
            s.C.DrawPath(backPath, back);
        }

        using (var velvet = s.Paint(new SKColor(0x6A, 0x3A, 0x5C)))
        {
            s.C.DrawRoundRect(new SKRect(540, 784, 600, 880), 12, 12, velvet);
        }

        s.Shows("chair", "manuscript", "crumpled paper");
        using var shade = s.Grad(0, 600, 0, 640, new SKColor(0x4A, 0x8A, 0x5A), new SKColor(0x1E, 0x4A, 0x2A));
        s.Poly(shade, new(570, 640), new(640, 640), new(626, 606), new(584, 606));
        s.Rect(Pal.Gold, 602, 640, 6, 64);
        s.Lamp(605, 650, 280);
        s.Shows("desk", "desk lamp", "papers", "shelves");
        Fx.Motes(s.C, s.R, new SKRect(250, 350, 480, 900), s.Hour == Hour.Night ? 10 : 45, Pal.RoseGoldLight, 2.5f);
        // Night is excluded here and rain inside Sunbeams. The shafts start at x = 360, the middle
        // of the window, with 0.22 by day and 0.28 at the other hours.
        if (s.Hour != Hour.Night)
        {
            Sunbeams(s, 360, 400, 900, 8, 4, new SKColor(0xFF, 0xF0, 0xD0), s.Hour == Hour.Day ? 0.22f : 0.28f, 70);
        }
    }

    /// <summary>
    /// The two-storey library seen into its corner, so what its scenes point at stands clear of the
    /// person on stage: the long left wall of shelves with the upper gallery and the ladder, the reading
    /// desk against it nearest us with its lamp; on the right wall the tall window with the window
    /// seat (cushion on top, drawer under its edge); the armchair stands in the middle of the room.
    /// </summary>
    private static void LibraryCorner(Stage s)
    {
        var k = new Corner(s, 430, 60, 700, 860, 900, -300, -260);
        var panel = new SKColor(0x7A, 0x5A, 0x44);
        k.Walls(panel, Pal.Shade(panel, 0.05f), new SKColor(0x8A, 0x5A, 0x3A), new SKColor(0x9A, 0x7A, 0x5A));
        var h = k.WallHeight;

        // Shelves: the whole left wall in two storeys, the right wall either side of the window.
        CornerShelves(s, k, left: true, 0.02f, 1.3f, 20, 300, 4);
        // The gap between 300 and 340 on the left wall is where the gallery's slab goes, at 300 to
        // 320. On the right wall the stretch from 0.3 to 0.86 is left bare for the window at 0.36
        // to 0.8 and the seat at 0.34 to 0.82.
        CornerShelves(s, k, left: true, 0.02f, 1.3f, 340, h - 20, 4);
        CornerShelves(s, k, left: false, 0.02f, 0.3f, 20, h - 20, 8);
        CornerShelves(s, k, left: false, 0.86f, 1.3f, 20, h - 20, 8);

        // The gallery running along the left wall, its floor on brackets and a balustrade.
        var wood = new SKColor(0x4A, 0x2C, 0x1E);
        using (var slab = s.Paint(Pal.Shade(wood, 0.1f)))
        {
            s.Poly(slab, k.P(0, 0, 320), k.P(1.4f, 0, 320), k.P(1.4f, 0.07f, 320), k.P(0, 0.07f, 320));
            s.Poly(slab, k.P(0, 0.07f, 320), k.P(1.4f, 0.07f, 320), k.P(1.4f, 0.07f, 300), k.P(0, 0.07f, 300));
        }

        using (var baluster = Fx.Stroke(s.L(wood), 3))
        {
            for (var i = 0; i < 30; i++)
            {
                var a = i / 22f;
                s.C.DrawLine(k.P(a, 0.07f, 320), k.P(a, 0.07f, 390), baluster);
            }
        }

        using (var handrail = Fx.Stroke(s.L(Pal.Shade(wood, -0.2f)), 7))
        {
            s.C.DrawLine(k.P(0, 0.07f, 392), k.P(1.4f, 0.07f, 392), handrail);
        }

        s.Shows("upper gallery", "shelves");

        // The tall window in the right wall and the seat built in under it.
        var window = k.OnRight(0.36f, 0.8f, 150, 560);
        // The two lists divide the opening into near-equal thirds: 0.51 and 0.65 between 0.36 and
        // 0.8, 290 and 430 between 150 and 560. They are absolute positions and have to be changed
        // along with the opening.
        k.WindowRight(0.36f, 0.8f, 150, 560, [0.51f, 0.65f], [290f, 430f]);
        s.Shows("tall window");
        var seatWood = new SKColor(0x6A, 0x42, 0x2A);
        k.Box(0, 0.16f, 0.34f, 0.82f, 0, 120, seatWood);
        using (var drawer = s.Paint(Pal.Shade(seatWood, -0.25f)))
        {
            s.Poly(drawer, k.OnRight(0.5f, 0.66f, 70, 104, 0.16f));
        }

        using (var pull = s.Paint(Pal.Gold))
        {
            var p = k.P(0.16f, 0.58f, 87);
            s.C.DrawCircle(p.X, p.Y, 4, pull);
        }

        using (var cushion = s.Paint(new SKColor(0x4A, 0x5A, 0x8A)))
        {
            s.Poly(cushion, k.P(0.01f, 0.35f, 138), k.P(0.15f, 0.35f, 138), k.P(0.15f, 0.81f, 138), k.P(0.01f, 0.81f, 138));
            s.Poly(cushion, k.P(0.15f, 0.35f, 138), k.P(0.15f, 0.81f, 138), k.P(0.15f, 0.81f, 120), k.P(0.15f, 0.35f, 120));
        }

        if (s.Hour == Hour.Night)
        {
            // The moonlight lies along the seat and across the boards.
            using var moon = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Screen, Color = Pal.A(new SKColor(0xA8, 0xC0, 0xFF), 0.3f) };
            // At height 140, just over the cushion's top at 138, so that the light falls on the
            // cushion. Night also reports moonlight to the stage; at other hours Sunbeams is
            // called and no name is added for it.
            s.Poly(moon, k.P(0, 0.38f, 140), k.P(0.16f, 0.38f, 140), k.P(0.16f, 0.78f, 140), k.P(0, 0.78f, 140));
            using var floorLight = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Screen, Color = Pal.A(new SKColor(0xA8, 0xC0, 0xFF), 0.06f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 18) };
            s.Poly(floorLight, k.P(0.2f, 0.4f), k.P(0.2f, 0.78f), k.P(0.8f, 0.9f), k.P(0.8f, 0.5f));
            s.Shows("moonlight");
        }
        else
        {
            Sunbeams(s, window[0].X, window[0].Y + 40, 900, 55, 4, new SKColor(0xFF, 0xF0, 0xD0), s.Hour == Hour.Day ? 0.22f : 0.28f, 60);
        }

        s.Shows("window seat", "cushion", "drawer");

        // The armchair in the middle of the room, its back to the window.
        var velvet = Pal.RoseDeep;
        using (var back = s.Paint(Pal.Shade(velvet, -0.1f)))
        {
            using var path = new SKPath();
            // Back, seat and the two arms, in that order: the back stands at a = 0.3, the side
            // nearest the corner, and the rest is painted in front of it. The arms straddle the
            // seat's edges at b = 0.3 and 0.5 by 0.02 either way and rise 20 above it.
            path.MoveTo(k.P(0.3f, 0.3f, 30));
            path.LineTo(k.P(0.3f, 0.3f, 160));
            var top = k.P(0.3f, 0.4f, 215);
            path.QuadTo(top, k.P(0.3f, 0.5f, 160));
            path.LineTo(k.P(0.3f, 0.5f, 30));
            path.Close();
            s.C.DrawPath(path, back);
        }

        k.Box(0.3f, 0.5f, 0.3f, 0.5f, 30, 80, velvet);
        k.Box(0.34f, 0.5f, 0.28f, 0.32f, 30, 100, Pal.Shade(velvet, 0.05f));
        k.Box(0.34f, 0.5f, 0.48f, 0.52f, 30, 100, Pal.Shade(velvet, 0.05f));

        s.Shows("armchair");

        // The ladder up to the gallery.
        s.Ladder(k.P(0.38f, 0.09f), k.P(0.3f, 0.08f, 420), k.P(0.5f, 0.09f), k.P(0.42f, 0.08f, 420), 7);
        s.Shows("ladder");

        // The reading desk against the left wall nearest us, the lamp on it, a book lying open.
        var desk = new SKColor(0x5A, 0x34, 0x22);
        k.Box(0.62f, 0.98f, 0.02f, 0.2f, 100, 118, desk);
        using (var leg = Fx.Stroke(s.L(Pal.Shade(desk, -0.3f)), 10))
        {
            // Two legs, on the side away from the wall; those against the wall are left out. They
            // run from the floor to 100, the underside of the desk top.
            foreach (var (a, b) in new[] { (0.64f, 0.18f), (0.96f, 0.18f) })
            {
                s.C.DrawLine(k.P(a, b), k.P(a, b, 100), leg);
            }
        }

        using (var page = s.Paint(Pal.Ivory))
        {
            s.Poly(page, k.P(0.72f, 0.08f, 120), k.P(0.86f, 0.08f, 120), k.P(0.86f, 0.16f, 120), k.P(0.72f, 0.16f, 120));
        }

        var lampFoot = k.P(0.9f, 0.08f, 118);
        var sc = k.Scale(0.9f, 0.08f);
        s.Rect(Pal.Gold, lampFoot.X - (3 * sc), lampFoot.Y - (60 * sc), 6 * sc, 60 * sc);
        using (var shade = s.Grad(0, lampFoot.Y - (90 * sc), 0, lampFoot.Y - (58 * sc), new SKColor(0x4A, 0x8A, 0x5A), new SKColor(0x1E, 0x4A, 0x2A)))
        {
            s.Poly(shade, new SKPoint(lampFoot.X - (30 * sc), lampFoot.Y - (58 * sc)), new SKPoint(lampFoot.X + (30 * sc), lampFoot.Y - (58 * sc)), new SKPoint(lampFoot.X + (20 * sc), lampFoot.Y - (90 * sc)), new SKPoint(lampFoot.X - (20 * sc), lampFoot.Y - (90 * sc)));
        }

        s.Lamp(lampFoot.X, lampFoot.Y - (50 * sc), s.Hour == Hour.Night ? 420 : 160);
        s.Shows("desk", "desk lamp", "open book");
        Fx.Motes(s.C, s.R, new SKRect(300, 100, 720, 800), s.Hour == Hour.Night ? 10 : 45, Pal.RoseGoldLight, 2.5f);
    }

    /// <summary>Rows of book spines along a stretch of a corner view's wall.</summary>
    private static void CornerShelves(Stage s, Corner k, bool left, float from, float to, float h0, float h1, int rows)
    {
        // Lets one body serve both walls: t runs along the wall and depth out from it, and the two
        // swap places between k.P's first and second argument. Heights grow upward here, so h1
        // must be above h0 and a book's top is the larger number.
        SKPoint P(float t, float h, float depth = 0) => left ? k.P(t, depth, h) : k.P(depth, t, h);
        var wood = new SKColor(0x4A, 0x2C, 0x1E);
        using (var back = s.Paint(Pal.Shade(wood, -0.4f)))
        {
            s.Poly(back, P(from, h1), P(to, h1), P(to, h0), P(from, h0));
        }

        var rowH = (h1 - h0) / rows;
        SKColor[] colours = [Pal.RoseDeep, Pal.Navy, Pal.SageDeep, new SKColor(0x7A, 0x4A, 0x2A), Pal.Plum, new SKColor(0x9A, 0x7A, 0x4A)];
        for (var j = 0; j < rows; j++)
        {
            var bottom = h0 + (j * rowH) + 6;
            var t = from;
            // Books are laid until no more than 0.01 of the wall is left, which avoids slivers,
            // and the last one is cut at the end. Widths average 0.018 with gaps of 0.002, so 1.28
            // of wall holds about 64 books a row.
            while (t < to - 0.01f)
            {
                var w = s.R.Range(0.012f, 0.024f);
                var top = bottom + (rowH * s.R.Range(0.62f, 0.9f)) - 6;
                using var spine = s.Paint(Pal.Shade(s.R.Pick(colours), s.R.Range(-0.3f, 0.12f)));
                s.Poly(spine, P(t, top), P(Math.Min(t + w, to), top), P(Math.Min(t + w, to), bottom), P(t, bottom));
                t += w + 0.002f;
            }

            using var plank = s.Paint(wood);
            s.Poly(plank, P(from, bottom), P(to, bottom), P(to, bottom - 7), P(from, bottom - 7));
        }

        using var frame = s.Paint(wood);
        s.Poly(frame, P(from, h1 + 10), P(to, h1 + 10), P(to, h1), P(from, h1));
    }

    /// <summary>
    /// A maid's room under the roof, plain to the last thing, seen into its corner: the ceiling slopes
    /// down to a low wall on the left where the narrow iron bed stands made to the inch; on the gable
    /// wall a timetable pinned beside the small window, a candle on its sill; a tall wardrobe and a chair.
    /// </summary>
    private static void MaidRoom(Stage s)
    {
        var k = new Corner(s, 300, 300, 720, 840, 950, 620, 20);
        var plaster = new SKColor(0xD8, 0xD2, 0xC4);
        k.Walls(Pal.Shade(plaster, -0.06f), plaster, new SKColor(0x8A, 0x6E, 0x52), new SKColor(0xC8, 0xC0, 0xB0));
        // Rafters down the slope of the ceiling, each with its lit edge, the boards between them.
        using (var rafter = Fx.Stroke(s.L(new SKColor(0x9A, 0x7A, 0x58)), 12))
        using (var edge = Fx.Stroke(s.L(new SKColor(0xC8, 0xA8, 0x80)), 2.5f))
        using (var boardSeam = Fx.Stroke(s.L(Pal.A(new SKColor(0x8A, 0x7A, 0x66), 0.35f)), 1.2f))
        {
            for (var i = 0; i < 12; i++)
            {
                var from = k.P(0.05f + (i * 0.1f), 0, k.WallHeight);
                s.C.DrawLine(from, new SKPoint(from.X + 340, -30), boardSeam);
            }

            for (var i = 0; i < 4; i++)
            {
                var from = k.P(0.1f + (i * 0.3f), 0, k.WallHeight);
                var to = new SKPoint(from.X + 340, -30);
                // One paint is reused and thickened from 10 to 22 pixels, so the rafters farther
                // from the corner look heavier. The bright edge is offset by 0.4 of the current
                // width, so it keeps near the rafter's rim at each thickness.
                rafter.StrokeWidth = 10 + (i * 4);
                s.C.DrawLine(from, to, rafter);
                s.C.DrawLine(from.X + (rafter.StrokeWidth * 0.4f), from.Y + 2, to.X + (rafter.StrokeWidth * 0.4f), to.Y + 2, edge);
            }
        }

        // The small window in the gable wall, and the candle on its sill at night.
        var window = k.OnRight(0.42f, 0.6f, 250, 410);
        k.WindowRight(0.42f, 0.6f, 250, 410, [0.51f], [330f]);

        using (var sill = s.Paint(new SKColor(0xEE, 0xE4, 0xD2)))
        {
            s.Poly(sill, k.P(0, 0.39f, 250), k.P(0, 0.63f, 250), k.P(0.04f, 0.63f, 244), k.P(0.04f, 0.39f, 244));
        }

        s.Shows("small window");
        if (s.Hour == Hour.Night)
        {
            var candle = k.P(0.02f, 0.47f, 250);
            s.Rect(Pal.Ivory, candle.X - 5, candle.Y - 30, 10, 30);
            using var flame = Fx.Fill(new SKColor(0xFF, 0xE0, 0x9A));
            s.C.DrawOval(candle.X, candle.Y - 38, 4, 9, flame);
            s.Lamp(candle.X, candle.Y - 36, 460);
            s.Shows("candle on the sill");

            // Moonlight through the little panes, lying across the boards toward the bed.
            var pane = k.P(0, 0.51f, 330);
            // The shafts leave from the middle of the window, (0.51, 330). The patch on the floor
            // is blended with Plus, which adds its colour to the boards, and its gradient fades to
            // nothing by a = 0.7, so the far end shows no edge; the blur softens its sides.
            Fx.Shafts(s.C, s.R, pane.X, pane.Y, 720, 48, 3, new SKColor(0xB8, 0xC8, 0xFF), 0.16f, 34);
            using var moonlight = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Plus, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8) };
            var near = k.P(0.25f, 0.42f);
            var far = k.P(0.7f, 0.4f);
            moonlight.Shader = Fx.Linear(near.X, near.Y, far.X, far.Y, [Pal.A(new SKColor(0x70, 0x80, 0xB0), 0.45f), Pal.A(new SKColor(0x70, 0x80, 0xB0), 0)]);
            s.Poly(moonlight, k.P(0.2f, 0.4f), k.P(0.2f, 0.6f), k.P(0.75f, 0.55f), k.P(0.75f, 0.3f));
            s.Shows("moonlight");
        }
        else
        {
            Sunbeams(s, window[0].X, window[0].Y, 700, 30, 2, new SKColor(0xFF, 0xF0, 0xD8), 0.2f, 40);
        }

        // The timetable pinned beside the window: ruled squares, a few filled in.
        var sheet = k.OnRight(0.1f, 0.32f, 200, 420);
        using (var paper = s.Paint(new SKColor(0xF4, 0xF0, 0xE4)))
        {
            s.Poly(paper, sheet);
        }

        using (var rule = Fx.Stroke(s.L(Pal.A(new SKColor(0x6A, 0x5A, 0x50), 0.6f)), 1.2f))
        {
            for (var i = 1; i < 8; i++)
            {
                // The grid inside the sheet runs from 0.11 to 0.31 and from 210 to 410: 8 rows of
                // 25 and 4 columns of 0.05. The seven and three lines drawn here are the inner
                // ones.
                var h = 210 + (i * 25f);
                s.C.DrawLine(k.P(0, 0.11f, h), k.P(0, 0.31f, h), rule);
            }

            for (var j = 1; j < 4; j++)
            {
                var b = 0.11f + (j * 0.05f);
                s.C.DrawLine(k.P(0, b, 210), k.P(0, b, 410), rule);
            }
        }

        using (var filled = s.Paint(Pal.A(Pal.Rose, 0.45f)))
        {
            for (var i = 0; i < 9; i++)
            {
                // Picks a random cell of that grid; 4 and 8 are its column and row counts. The
                // same cell can come up twice, in which case fewer than nine show and the tint
                // deepens. Insets of 0.005 and 2 keep the ruled lines visible.
                var b = 0.11f + (s.R.Int(4) * 0.05f);
                var h = 210 + (s.R.Int(8) * 25f);
                s.Poly(filled, k.P(0, b + 0.005f, h + 23), k.P(0, b + 0.045f, h + 23), k.P(0, b + 0.045f, h + 2), k.P(0, b + 0.005f, h + 2));
            }
        }

        using (var pin = s.Paint(Pal.Shade(Pal.Gold, -0.2f)))
        {
            var p = k.P(0, 0.21f, 418);
            s.C.DrawCircle(p.X, p.Y, 4, pin);
        }

        s.Shows("timetable pinned to the wall");

        // The tall plain wardrobe against the gable wall nearer us.
        var wood = new SKColor(0x6A, 0x4A, 0x34);
        k.Box(0, 0.13f, 0.74f, 0.93f, 0, 440, wood);
        using (var seam = Fx.Stroke(s.L(Pal.Shade(wood, -0.4f)), 2.5f))
        {
            s.C.DrawLine(k.P(0.13f, 0.835f, 20), k.P(0.13f, 0.835f, 420), seam);
        }

        using (var knob = s.Paint(Pal.Gold))
        {
            foreach (var b in new[] { 0.815f, 0.855f })
            {
                var p = k.P(0.13f, b, 220);
                s.C.DrawCircle(p.X, p.Y, 4, knob);
            }
        }

        s.Shows("wardrobe");

        // The narrow iron bed along the low wall under the slope, the blanket pulled tight.
        using (var iron = Fx.Stroke(s.L(new SKColor(0x3A, 0x36, 0x3A)), 6))
        {
            // The bed is painted in three goes: the head rail here, at a = 0.08, then mattress and
            // blanket, then the foot rail at 0.74. Drawing both rails together would put one of
            // them on the wrong side of the bedding.
            foreach (var b in new[] { 0.03f, 0.25f })
            {
                s.C.DrawLine(k.P(0.08f, b), k.P(0.08f, b, 170), iron);
            }

            s.C.DrawLine(k.P(0.08f, 0.03f, 170), k.P(0.08f, 0.25f, 170), iron);
            s.C.DrawLine(k.P(0.08f, 0.03f, 120), k.P(0.08f, 0.25f, 120), iron);
            for (var i = 1; i < 5; i++)
            {
                var b = 0.03f + (i * 0.044f);
                s.C.DrawLine(k.P(0.08f, b, 120), k.P(0.08f, b, 170), iron);
            }
        }

        k.Box(0.08f, 0.72f, 0.03f, 0.25f, 40, 95, new SKColor(0xF4, 0xF2, 0xEC));
        using (var blanket = s.Paint(new SKColor(0x7A, 0x80, 0x8A)))
        {
            // The blanket is a shell over the mattress: its top at 96 over 95, then the end face
            // at a = 0.72 and the long side at b = 0.25, both hanging to 44. These numbers repeat
            // the box's extents and must move with them.
            s.Poly(blanket, k.P(0.26f, 0.03f, 96), k.P(0.72f, 0.03f, 96), k.P(0.72f, 0.25f, 96), k.P(0.26f, 0.25f, 96));
            s.Poly(blanket, k.P(0.72f, 0.03f, 96), k.P(0.72f, 0.25f, 96), k.P(0.72f, 0.25f, 44), k.P(0.72f, 0.03f, 44));
            s.Poly(blanket, k.P(0.26f, 0.25f, 96), k.P(0.72f, 0.25f, 96), k.P(0.72f, 0.25f, 44), k.P(0.26f, 0.25f, 44));
        }

        using (var fold = s.Paint(new SKColor(0xF4, 0xF2, 0xEC)))
        {
            s.Poly(fold, k.P(0.22f, 0.03f, 97), k.P(0.28f, 0.03f, 97), k.P(0.28f, 0.25f, 97), k.P(0.22f, 0.25f, 97));
        }

        using (var iron = Fx.Stroke(s.L(new SKColor(0x3A, 0x36, 0x3A)), 6))
        {
            foreach (var b in new[] { 0.03f, 0.25f })
            {
                s.C.DrawLine(k.P(0.74f, b), k.P(0.74f, b, 120), iron);
            }

            s.C.DrawLine(k.P(0.74f, 0.03f, 120), k.P(0.74f, 0.25f, 120), iron);
        }

        s.Shows("narrow iron bed");

        // One straight chair.
        k.Box(0.42f, 0.54f, 0.5f, 0.62f, 80, 90, Pal.Shade(wood, 0.1f));
        using (var leg = Fx.Stroke(s.L(Pal.Shade(wood, -0.1f)), 4))
        {
            // Three legs; the one at (0.42, 0.5), the corner nearest the walls, is left out. The
            // two uprights and the bar below form the chair's back at a = 0.42.
            foreach (var (a, b) in new[] { (0.42f, 0.62f), (0.54f, 0.62f), (0.54f, 0.5f) })
            {
                s.C.DrawLine(k.P(a, b), k.P(a, b, 80), leg);
            }

            s.C.DrawLine(k.P(0.42f, 0.5f, 90), k.P(0.42f, 0.5f, 200), leg);
            s.C.DrawLine(k.P(0.42f, 0.62f, 90), k.P(0.42f, 0.62f, 200), leg);
            s.C.DrawLine(k.P(0.42f, 0.5f, 196), k.P(0.42f, 0.62f, 196), leg);
        }

        if (s.Hour == Hour.Night)
        {
            // A little oil lamp turned low on the chair by the bed: the room's pool of warm light.
            var foot = k.P(0.48f, 0.56f, 90);
            // The lamp stands on the middle of the seat, (0.48, 0.56), at height 90, the top of
            // the chair's box, so these numbers follow the chair's.
            var sc = k.Scale(0.48f, 0.56f);
            using (var brass = s.Grad(foot.X - (12 * sc), 0, foot.X + (12 * sc), 0, Pal.Shade(Pal.Gold, 0.2f), Pal.Shade(Pal.Gold, -0.4f)))
            {
                s.C.DrawOval(foot.X, foot.Y - (8 * sc), 13 * sc, 8 * sc, brass);
            }

            using (var chimney = Fx.Fill(Pal.A(new SKColor(0xFF, 0xF0, 0xD0), 0.7f)))
            {
                s.C.DrawRoundRect(new SKRect(foot.X - (6 * sc), foot.Y - (40 * sc), foot.X + (6 * sc), foot.Y - (14 * sc)), 4 * sc, 4 * sc, chimney);
            }

            s.Lamp(foot.X, foot.Y - (26 * sc), 520);
            s.Shows("oil lamp");
        }

        // The pillow at the bed's head.
        using (var pillow = s.Paint(new SKColor(0xF8, 0xF6, 0xF0)))
        {
            s.Poly(pillow, k.P(0.1f, 0.05f, 98), k.P(0.22f, 0.05f, 100), k.P(0.22f, 0.23f, 118), k.P(0.1f, 0.23f, 116));
        }

        s.Shows("chair", "sloping ceiling");
    }

    /// <summary>
    /// The old kitchen seen into its corner: the brick range glowing on the left wall with the copper
    /// pans hung on a rail above it, on the right wall the window over the stone sink and a dresser of
    /// plates, the big scrubbed table in the middle with the bread on its board and a kettle.
    /// </summary>
    private static void Kitchen(Stage s)
    {
        var k = new Corner(s, 290, 160, 720, 840, 990, 0, -110);
        var plaster = new SKColor(0xE8, 0xDE, 0xC8);
        k.Walls(Pal.Shade(plaster, -0.05f), plaster, new SKColor(0xB0, 0x84, 0x5E), new SKColor(0xD8, 0xC8, 0xA8), boards: false);
        // Flagstones.
        using (var joint = Fx.Stroke(s.L(Pal.A(new SKColor(0x6A, 0x50, 0x3A), 0.5f)), 1.5f))
        {
            for (var i = 1; i < 14; i++)
            {
                s.C.DrawLine(k.P(0, i / 7f), k.P(2, i / 7f), joint);
                s.C.DrawLine(k.P(i / 7f, 0), k.P(i / 7f, 2), joint);
            }
        }

        // The range in its brick chimney breast on the left wall.
        var brick = new SKColor(0xA0, 0x50, 0x3A);
        using (var breast = s.Paint(brick))
        {
            s.Poly(breast, k.OnLeft(0.1f, 0.62f, 0, k.WallHeight));
        }

        using (var mortar = Fx.Stroke(s.L(Pal.A(new SKColor(0xD8, 0xC0, 0xA0), 0.6f)), 1.2f))
        {
            for (var h = 16f; h < k.WallHeight; h += 18)
            {
                s.C.DrawLine(k.P(0.1f, 0, h), k.P(0.62f, 0, h), mortar);
            }
        }

        using (var iron = s.Paint(new SKColor(0x2A, 0x26, 0x28)))
        {
            s.Poly(iron, k.OnLeft(0.16f, 0.56f, 0, 230));
        }

        using (var glow = Fx.Fill(new SKColor(0xF0, 0x80, 0x30)))
        {
            s.Poly(glow, k.OnLeft(0.24f, 0.46f, 30, 90));
        }

        var fire = k.P(0.35f, 0, 60);
        s.Lamp(fire.X, fire.Y, 280, new SKColor(0xFF, 0x90, 0x40));
        using (var hob = s.Paint(new SKColor(0x4A, 0x46, 0x48)))
        {
            s.Poly(hob, k.P(0.14f, 0, 236), k.P(0.58f, 0, 236), k.P(0.58f, 0.1f, 236), k.P(0.14f, 0.1f, 236));
        }

        // A kettle on the hob.
        var kettle = k.P(0.4f, 0.05f, 236);
        using (var steel = s.Grad(kettle.X - 30, 0, kettle.X + 30, 0, new SKColor(0xC8, 0xCC, 0xD0), new SKColor(0x7A, 0x7E, 0x84)))
        {
            s.C.DrawOval(kettle.X, kettle.Y - 30, 34, 30, steel);
        }

        using (var spout = Fx.Stroke(s.L(new SKColor(0x9A, 0x9E, 0xA4)), 7))
        {
            s.C.DrawLine(kettle.X + 28, kettle.Y - 34, kettle.X + 52, kettle.Y - 56, spout);
            using var handle = new SKPath();
            // Angles start at the right and run clockwise on the picture, so a start of 180 and a
            // sweep of 180 give the upper half of the oval: the kettle's hoop.
            handle.AddArc(new SKRect(kettle.X - 24, kettle.Y - 86, kettle.X + 24, kettle.Y - 40), 180, 180);
            s.C.DrawPath(handle, spout);
        }

        s.Shows("range", "kettle");

        // The copper pans on their rail along the left wall, over the range and beyond it.
        using (var rail = Fx.Stroke(s.L(new SKColor(0x3A, 0x2A, 0x20)), 6))
        {
            s.C.DrawLine(k.P(0.05f, 0, 470), k.P(1.2f, 0, 470), rail);
        }

        for (var i = 0; i < 7; i++)
        {
            var a = 0.12f + (i * 0.15f);
            var hook = k.P(a, 0.02f, 470);
            var sc = k.Scale(a, 0);
            // (i * 7) % 14 is 0 for even i and 7 for odd, so pans alternate between radius 20 and
            // 27 before scaling. The line is 14 units long and the pan's centre one radius below
            // it, so the pan hangs by its rim.
            var r = (20 + ((i * 7) % 14)) * sc;
            // s.L is applied to each stop by hand because the shader is built directly through Fx;
            // the stage's own Grad is handed plain colours.
            using var copper = new SKPaint { IsAntialias = true, Shader = Fx.Radial(hook.X - (r * 0.3f), hook.Y + r, r * 1.4f, [s.L(new SKColor(0xF0, 0xA8, 0x70)), s.L(new SKColor(0xB0, 0x60, 0x30)), s.L(new SKColor(0x6A, 0x30, 0x18))]) };
            using var line = Fx.Stroke(s.L(Pal.Ink), 2);
            s.C.DrawLine(hook.X, hook.Y, hook.X, hook.Y + (14 * sc), line);
            s.C.DrawCircle(hook.X, hook.Y + (14 * sc) + r, r, copper);
            using var handle = Fx.Stroke(s.L(new SKColor(0x8A, 0x4A, 0x24)), 5 * sc);
            s.C.DrawLine(hook.X, hook.Y + (14 * sc) + r, hook.X - (r * 1.6f), hook.Y + (14 * sc) + (r * 1.1f), handle);
        }

        s.Shows("copper pans");

        // The window over the sink in the right wall, grey and streaming when it rains.
        var window = k.OnRight(0.5f, 0.78f, 250, 500);
        k.WindowRight(0.5f, 0.78f, 250, 500, [0.64f], [375f]);

        // A pot of herbs on the sill, the stone sink and its wooden drainer under the window.
        var sill = k.P(0.02f, 0.56f, 250);
        for (var i = 0; i < 8; i++)
        {
            Fx.Leaf(s.C, sill.X, sill.Y - 14, s.R.Range(16, 26), s.R.Range(-170, -10), s.L(Pal.SageDeep), 0.35f);
        }

        s.Rect(new SKColor(0xB8, 0x6A, 0x48), sill.X - 10, sill.Y - 16, 20, 16);
        k.Box(0, 0.18f, 0.46f, 0.82f, 0, 170, new SKColor(0xC8, 0xC4, 0xBC));
        s.Shows("window", "sink");

        // The dresser of blue-and-white plates between the corner and the window.
        var wood = new SKColor(0x7A, 0x52, 0x34);
        k.Box(0, 0.14f, 0.06f, 0.4f, 0, 170, wood);
        using (var back = s.Paint(Pal.Shade(wood, -0.2f)))
        {
            s.Poly(back, k.OnRight(0.06f, 0.4f, 170, 470));
        }

        using (var plate = s.Paint(new SKColor(0xF0, 0xF2, 0xF8)))
        using (var blue = Fx.Stroke(s.L(new SKColor(0x3A, 0x5A, 0xA0)), 2))
        {
            foreach (var hh in new[] { 230f, 330f, 430f })
            {
                using var shelf = s.Paint(wood);
                // Each shelf lies 40 under the centres of its plates, with its front edge 4 lower
                // so that its upper side shows. It is drawn before the plates so they stand in
                // front of it. The plates keep a radius of 20 pixels along the whole shelf.
                s.Poly(shelf, k.P(0.01f, 0.06f, hh - 40), k.P(0.01f, 0.4f, hh - 40), k.P(0.05f, 0.4f, hh - 44), k.P(0.05f, 0.06f, hh - 44));
                for (var i = 0; i < 5; i++)
                {
                    var p = k.P(0.02f, 0.09f + (i * 0.066f), hh);
                    s.C.DrawCircle(p.X, p.Y, 20, plate);
                    s.C.DrawCircle(p.X, p.Y, 13, blue);
                }
            }
        }

        s.Shows("dresser of plates");

        // The big scrubbed table in the middle with the bread on its board and a jug.
        var table = new SKColor(0xC8, 0xA0, 0x70);
        k.Box(0.3f, 0.9f, 0.22f, 0.86f, 100, 114, table);
        using (var leg = Fx.Stroke(s.L(Pal.Shade(table, -0.4f)), 12))
        {
            foreach (var (a, b) in new[] { (0.88f, 0.25f), (0.88f, 0.83f), (0.33f, 0.83f) })
            {
                s.C.DrawLine(k.P(a, b), k.P(a, b, 100), leg);
            }
        }

        var board = k.P(0.6f, 0.45f, 114);
        var bs = k.Scale(0.6f, 0.45f) * 0.6f;
        using (var wood2 = s.Paint(new SKColor(0x9A, 0x6A, 0x40)))
        {
            s.C.DrawOval(board.X, board.Y, 60 * bs, 20 * bs, wood2);
        }

        using (var bread = s.Grad(0, board.Y - (30 * bs), 0, board.Y, new SKColor(0xE8, 0xB0, 0x70), new SKColor(0xA0, 0x60, 0x30)))
        {
            s.C.DrawOval(board.X, board.Y - (12 * bs), 44 * bs, 20 * bs, bread);
        }

        var jug = k.P(0.45f, 0.7f, 114);
        var js = k.Scale(0.45f, 0.7f) * 0.6f;
        using (var ivory = s.Grad(jug.X - (20 * js), 0, jug.X + (20 * js), 0, Pal.Ivory, Pal.IvoryShade))
        {
            s.C.DrawOval(jug.X, jug.Y - (30 * js), 20 * js, 30 * js, ivory);
        }

        s.Shows("wooden table", "bread");
        if (s.Hour != Hour.Night)
        {
            Sunbeams(s, window[0].X, window[0].Y, 800, 70, 3, new SKColor(0xFF, 0xF4, 0xDC), 0.2f, 40);
        }
    }

    /// <summary>
    /// One room in several states: dust sheets while it is being prepared and WinterBallroom's
    /// additions when it snows. The two are tested one after the other, so both can apply.
    /// preparing darkens just the big chandelier; the two small ones are lit either way.
    /// </summary>
    private static void Ballroom(Stage s)
    {
        var box = Room(s, 120, 260, 600, 760, new SKColor(0xF0, 0xE4, 0xD4), new SKColor(0xC8, 0xA8, 0x80), checker: true, new SKColor(0xF4, 0xEC, 0xDC));
        for (var i = 0; i < 3; i++)
        {
            s.Window(new SKRect(150 + (i * 160), 320, 250 + (i * 160), 640), arched: true, curtains: true, columns: 2, rows: 4);
        }

        // Pillars along both side walls.
        for (var k = 0; k < 4; k++)
        {
            var t = Depth((k + 0.5f) / 4f, 3.5f);
            foreach (var left in new[] { true, false })
            {
                var top = left ? box.LeftWall(t, 0.02f) : box.RightWall(t, 0.02f);
                var bottom = left ? box.LeftWall(t, 1f) : box.RightWall(t, 1f);
                // Width falls from 60 at the picture's edge toward 18 at the back wall: the first
                // pillar, at t = 0.33, is 46 wide, the last, at 0.96, about 20. Top and bottom
                // share x because they share t, so a plain rectangle can stand for the shaft.
                var w = Lerp(60, 18, t);
                using var pillar = s.Grad(top.X - w, 0, top.X + w, 0, new SKColor(0xD8, 0xCC, 0xBC), new SKColor(0xFA, 0xF6, 0xEE), new SKColor(0xB8, 0xAC, 0x9C));
                s.C.DrawRect(top.X - (w / 2), top.Y, w, bottom.Y - top.Y, pillar);
                s.Rect(Pal.Gold, top.X - (w * 0.65f), top.Y, w * 1.3f, w * 0.3f);
                s.Rect(Pal.Ivory, bottom.X - (w * 0.65f), bottom.Y - (w * 0.3f), w * 1.3f, w * 0.3f);
            }
        }

        // A short flight of steps down from the doors at the far end, where one comes in to be seen.
        var stone = new SKColor(0xF0, 0xE8, 0xDC);
        for (var i = 0; i < 4; i++)
        {
            var y = 690 + (i * 18f);
            var half = 150 + (i * 22f);
            // Each step is a 10-pixel tread over an 8-pixel riser, 18 together, the same as the
            // spacing, so no gap opens. The four run from y 690 to 762, just past the back wall's
            // foot at 760, and widen by 22 on both sides.
            s.Rect(Pal.Shade(stone, -0.05f * i), 360 - half, y, half * 2, 10);
            s.Rect(Pal.Shade(stone, -0.25f), 360 - half, y + 10, half * 2, 8);
        }

        s.Shows("steps at the far end");

        // While the ball is being got ready, the big chandelier is down for cleaning and hangs dark.
        var preparing = s.Is("sheets");
        Chandelier(s, 360, 170, 200, lit: !preparing);
        Chandelier(s, 170, 110, 110);
        Chandelier(s, 550, 110, 110);
        s.Shows("tall arched windows", "pillars", "polished floor");
        if (preparing)
        {
            DustSheets(s, box);
        }

        if (s.Snowy)
        {
            WinterBallroom(s, box);
        }

        // Reflections of the lights in the polished floor.
        using var reflect = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Screen, Shader = Fx.Linear(0, 760, 0, 1280, [Pal.A(Pal.Lamp, s.Lit ? 0.35f : 0.12f), Pal.A(Pal.Lamp, 0)]) };
        // A strip below the big chandelier, fading from the back wall's foot downward; s.Lit
        // raises its strength from 0.12 to 0.35. It comes late so that it also falls on what has
        // been added to the room.
        s.C.DrawRect(300, 760, 120, 520, reflect);
        Fx.Motes(s.C, s.R, new SKRect(0, 200, 720, 900), 60, Pal.RoseGoldLight, 2.2f);
    }

    /// <summary>
    /// The ballroom being got ready: chairs along the walls under white dust sheets, some already
    /// uncovered, and the tall ladder set under the big chandelier with a bucket and cloths beside it.
    /// </summary>
    private static void DustSheets(Stage s, Box box)
    {
        foreach (var left in new[] { true, false })
        {
            for (var k = 0; k < 4; k++)
            {
                // The chairs stand at distances 0.2, 1.2, 2.2 and 3.2 out of 4.5 and go through
                // Depth like the pillars, with the same far of 3.5. t then sets both the place on
                // the floor and the size, about 1.18 for the nearest and 0.54 for the farthest. p
                // is the chair's foot, and its parts are measured up from there.
                var t = Depth((k + 0.2f) / 4.5f, 3.5f);
                var p = left ? box.Floor(0.06f, t) : box.Floor(0.94f, t);
                var sc = Lerp(1.3f, 0.45f, t);
                if (k == 1 && left)
                {
                    // One chair already uncovered, its sheet folded on the floor beside it.
                    using var velvet = s.Paint(new SKColor(0x8A, 0x2E, 0x40));
                    s.C.DrawRoundRect(new SKRect(p.X - (24 * sc), p.Y - (110 * sc), p.X + (24 * sc), p.Y - (50 * sc)), 8 * sc, 8 * sc, velvet);
                    s.C.DrawRect(p.X - (26 * sc), p.Y - (54 * sc), 52 * sc, 14 * sc, velvet);
                    s.Rect(Pal.Gold, p.X - (22 * sc), p.Y - (40 * sc), 4 * sc, 40 * sc);
                    s.Rect(Pal.Gold, p.X + (18 * sc), p.Y - (40 * sc), 4 * sc, 40 * sc);
                    using var folded = s.Paint(Pal.IvoryShade);
                    s.C.DrawOval(p.X + (50 * sc), p.Y - (6 * sc), 30 * sc, 9 * sc, folded);
                    continue;
                }

                using var sheet = s.Grad(0, p.Y - (120 * sc), 0, p.Y, Pal.Ivory, Pal.Shade(Pal.IvoryShade, -0.12f));
                using var path = new SKPath();
                path.MoveTo(p.X - (34 * sc), p.Y);
                path.CubicTo(p.X - (36 * sc), p.Y - (70 * sc), p.X - (30 * sc), p.Y - (122 * sc), p.X, p.Y - (124 * sc));
                path.CubicTo(p.X + (30 * sc), p.Y - (122 * sc), p.X + (36 * sc), p.Y - (70 * sc), p.X + (34 * sc), p.Y);
                path.Close();
                s.C.DrawPath(path, sheet);
                using var fold = Fx.Stroke(s.L(Pal.A(Pal.Shade(Pal.IvoryShade, -0.3f), 0.6f)), 1.5f * sc);
                s.C.DrawLine(p.X - (10 * sc), p.Y - (100 * sc), p.X - (16 * sc), p.Y, fold);
                s.C.DrawLine(p.X + (12 * sc), p.Y - (90 * sc), p.X + (18 * sc), p.Y, fold);
            }
        }

        s.Shows("chairs under dust sheets");

        // The tall ladder under the chandelier, a bucket and a cloth at its foot.
        s.Ladder(new SKPoint(300, 1060), new SKPoint(340, 300), new SKPoint(420, 1060), new SKPoint(380, 300), 8);

        using (var bucket = s.Grad(440, 0, 500, 0, new SKColor(0xB0, 0xB4, 0xB8), new SKColor(0x6A, 0x6E, 0x74)))
        {
            s.Poly(bucket, new SKPoint(440, 1000), new SKPoint(500, 1000), new SKPoint(494, 1060), new SKPoint(446, 1060));
        }

        using var cloth = s.Paint(Pal.Ivory);
        s.C.DrawOval(250, 1070, 34, 10, cloth);
        s.Shows("ladder under the chandelier");
    }

    /// <summary>
    /// The hearth is painted before the table, which stands in front of it. The table's far edge is
    /// taken from the Box's floor, but its near edge and the settings use fixed pixels about the
    /// centre line x = 360, so changing the back wall means revisiting them.
    /// </summary>
    private static void Dining(Stage s)
    {
        var box = Room(s, 140, 280, 580, 800, new SKColor(0x6E, 0x8A, 0x7A), new SKColor(0x7A, 0x4E, 0x34), checker: false, new SKColor(0xE8, 0xDC, 0xC8));
        Fireplace(s, 360, 800, 200, 210);
        Frame(s, new SKRect(290, 370, 430, 540), new SKColor(0x8A, 0x7A, 0x5A));
        s.Window(new SKRect(170, 380, 240, 620), arched: true, curtains: true, columns: 2, rows: 4);
        s.Window(new SKRect(480, 380, 550, 620), arched: true, curtains: true, columns: 2, rows: 4);
        Chandelier(s, 360, 200, 150);

        // The long table in perspective with a white cloth, candelabra and plates.
        s.Shows("long table", "candles");
        using (var cloth = s.Grad(0, 820, 0, 1180, Pal.IvoryShade, Pal.Ivory))
        {
            s.Poly(cloth, box.Floor(0.36f, 0.85f), box.Floor(0.64f, 0.85f), new SKPoint(640, 1130), new SKPoint(80, 1130));
        }

        s.Rect(Pal.Shade(Pal.IvoryShade, -0.2f), 80, 1130, 560, 40);
        for (var i = 0; i < 4; i++)
        {
            var t = i / 4f;
            // The three measures shrink with the same t, evenly and not through Depth. i stops at
            // 3, so t ends at 0.75 and the far value of each Lerp is not reached: the last pair
            // sits at y = 930, 115 pixels from the middle.
            var y = Lerp(1080, 880, t);
            var spread = Lerp(220, 80, t);
            var r = Lerp(26, 10, t);
            using var plate = s.Paint(SKColors.White);
            using var rim = Fx.Stroke(s.L(Pal.Gold), 1.5f);
            foreach (var side in new[] { -1, 1 })
            {
                s.C.DrawOval(360 + (side * spread), y, r * 1.5f, r * 0.6f, plate);
                s.C.DrawOval(360 + (side * spread), y, r * 1.5f, r * 0.6f, rim);
            }
        }

        foreach (var (y, scale) in new[] { (1020f, 1f), (900f, 0.55f) })
        {
            s.Rect(Pal.Gold, 357, y - (90 * scale), 6 * scale, 90 * scale);
            for (var i = -2; i <= 2; i++)
            {
                var x = 360 + (i * 22 * scale);
                // The five candles step down by 8 for each place away from the middle, and the
                // flames carry the same term so they stay on their candles. scale covers the whole
                // candelabrum: 1 for the near one, 0.55 for the far.
                s.Rect(Pal.Ivory, x - (3 * scale), y - (130 * scale) + (MathF.Abs(i) * 8 * scale), 6 * scale, 30 * scale);
                using var flame = Fx.Fill(new SKColor(0xFF, 0xE0, 0xA0));
                s.C.DrawOval(x, y - (136 * scale) + (MathF.Abs(i) * 8 * scale), 3 * scale, 6 * scale, flame);
            }

            s.Lamp(360, y - (130 * scale), 240 * scale);
        }

        for (var i = 0; i < 3; i++)
        {
            var y = Lerp(1100, 900, i / 3f);
            var sc = Lerp(1, 0.5f, i / 3f);
            foreach (var side in new[] { -1, 1 })
            {
                var x = 360 + (side * Lerp(300, 130, i / 3f));
                using var back = s.Grad(0, y - (180 * sc), 0, y, new SKColor(0x8A, 0x2E, 0x40), new SKColor(0x4A, 0x18, 0x22));
                using var chair = Fx.RoundRect(new SKRect(x - (30 * sc), y - (180 * sc), x + (30 * sc), y), 12 * sc);
                s.C.DrawPath(chair, back);
            }
        }
    }

    /// <summary>
    /// The furniture is set in fixed pixels. The windows' centres, x = 220 and 500, are also where
    /// the two sets of sunbeams start, at mirrored angles, so windows and beams have to move
    /// together.
    /// </summary>
    private static void MusicRoom(Stage s)
    {
        var box = Room(s, 150, 290, 570, 820, new SKColor(0xC8, 0xB8, 0xD0), new SKColor(0x8A, 0x5A, 0x3E), checker: false);
        s.Window(new SKRect(180, 360, 260, 640), arched: true, curtains: true, columns: 2, rows: 4);
        s.Window(new SKRect(460, 360, 540, 640), arched: true, curtains: true, columns: 2, rows: 4);

        // A grand piano, lid raised, and a harp in the corner.
        using var body = s.Grad(0, 780, 0, 1000, new SKColor(0x3A, 0x2A, 0x30), new SKColor(0x10, 0x0A, 0x0E));
        using var path = new SKPath();
        path.MoveTo(200, 900);
        path.LineTo(520, 900);
        path.CubicTo(560, 860, 540, 780, 470, 790);
        path.CubicTo(420, 800, 400, 760, 340, 760);
        path.LineTo(200, 780);
        path.Close();
        s.C.DrawPath(path, body);
        using var lid = s.Grad(0, 560, 0, 780, new SKColor(0x4A, 0x3A, 0x40), new SKColor(0x1A, 0x10, 0x14));
        s.Poly(lid, new(210, 780), new(340, 760), new(300, 560));
        s.Rect(new SKColor(0x12, 0x0A, 0x0E), 200, 900, 330, 40);
        using var keys = s.Paint(SKColors.White);
        s.C.DrawRect(210, 905, 300, 14, keys);
        using var black = s.Paint(Pal.Ink);
        for (var x = 214f; x < 506; x += 11)
        {
            // Leaves out the black key after the third and the seventh white one in each run of
            // seven, which gives the piano's groups of two and three. The pattern reads as neither
            // 2 nor 6. Over 27 positions 20 black keys are drawn, and x rises by whole elevens, so
            // the cast yields the position exactly.
            if ((int)((x - 214) / 11) % 7 is not 2 and not 6)
            {
                s.C.DrawRect(x + 6, 905, 5, 8, black);
            }
        }

        s.Rect(new SKColor(0x12, 0x0A, 0x0E), 220, 940, 14, 140);
        s.Rect(new SKColor(0x12, 0x0A, 0x0E), 490, 940, 14, 140);
        s.Rect(Pal.Ivory, 330, 820, 60, 70);
        s.Rect(Pal.Gold, 300, 840, 6, 50);
        s.Lamp(303, 836, 200);
        using var harp = Fx.Stroke(s.L(Pal.Gold), 8);
        s.C.DrawLine(610, 1120, 620, 720, harp);
        using var arc = new SKPath();
        arc.MoveTo(620, 720);
        arc.QuadTo(700, 760, 690, 1100);
        s.C.DrawPath(arc, harp);
        using var strings = Fx.Stroke(s.L(Pal.A(Pal.Ivory, 0.7f)), 1);
        for (var i = 1; i < 8; i++)
        {
            // Each string starts on the harp's pillar, whose line leans 10 pixels to the left over
            // 400 downward; 1.2 per step follows that lean. The right ends move out by 10 a step,
            // so the strings get longer toward the bottom.
            s.C.DrawLine(620 - (i * 1.2f), 730 + (i * 45), 610 + (i * 10), 730 + (i * 45) - (i * 2), strings);
        }

        Rug(s, box, 0.12f, 0.88f, 0.12f, 0.7f, new SKColor(0x5A, 0x3A, 0x5A));
        if (s.Hour != Hour.Night)
        {
            Sunbeams(s, 220, 400, 900, -12, 3, new SKColor(0xFF, 0xF0, 0xD8), 0.2f, 45);
            Sunbeams(s, 500, 400, 900, 12, 3, new SKColor(0xFF, 0xF0, 0xD8), 0.2f, 45);
        }
    }
}

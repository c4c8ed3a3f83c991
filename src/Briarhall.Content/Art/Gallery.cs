/*
 * Paints two kinds of picture from nothing but a name and returns each as bytes. Both entry points
 * lower-case the name and search it for words, which choose the scene, the maid and her pose, or
 * the keepsake. Each picture is built from back to front on one canvas, so the order of the
 * drawing calls decides what covers what. One Rng, seeded from the name and a fixed word, runs
 * through a whole picture, so adding or moving a random draw changes the random details drawn
 * after it.
 */
using Briarhall.Story;
using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>
/// Gallery pictures. Illustrations show the maids as elegant figures in a scene of the house;
/// previews show the place of the next episode with its keepsake in a soft medallion.
/// </summary>
internal static class Gallery
{
    /// <summary>
    /// Some coordinates below are fractions of W and H and others are fixed pixels, so a new
    /// Backgrounds size would move only part of each composition.
    /// </summary>
    private const int W = Backgrounds.Width;
    private const int H = Backgrounds.Height;

    /// <summary>
    /// Figure reads the pose for waist height, skirt width, lean, apron and arms. Stand has no case
    /// of its own and takes the default in each switch, and so would a new value until it is given
    /// cases.
    /// </summary>
    private enum Pose
    {
        Stand,
        Bow,
        Spin,
        Kneel,
        Read,
        Reach,
    }

    /// <summary>
    /// Trim does more than colour the hem and collar: Figure adds an apron when it equals
    /// Pal.Ivory, so changing a trim can add or remove the apron.
    /// </summary>
    private readonly record struct Look(SKColor Gown, SKColor Trim, SKColor Hair, bool Glasses = false);

    public static byte[] Illustration(string name) => Fx.Render(W, H, c => DrawIllustration(c, name));

    public static byte[] Preview(string name) => Fx.Render(W, H, c => DrawPreview(c, name));

    /// <summary>
    /// The match is ordinal and anywhere in the text, so callers pass a lower-cased name with
    /// lower-case words, and a short word also matches inside a longer one: "star" is found in
    /// "stars".
    /// </summary>
    private static bool Has(string s, params string[] words) => words.Any(w => s.Contains(w, StringComparison.Ordinal));

    /// <summary>
    /// Returns a scene name for Backgrounds.Draw: the picture's own name if it holds a place, else
    /// the fallback. Hour suffixes are appended to that text, so "terrace" with no hour becomes
    /// "terrace_dusk".
    /// </summary>
    private static string SceneOf(string lower, string fallback)
    {
        var scene = Places.PlaceOf(lower) is not null ? lower : fallback;

        // The terrace is at its loveliest in the evening light.
        if (Places.PlaceOf(scene) == Place.Terrace && Places.HourOf(scene) is null)
        {
            scene += "_dusk";
        }
        // This tests the hour in the picture's own name, not in the scene, so a fallback that
        // already carries an hour still gets the suffix when the name speaks of stars or
        // fireflies.
        if (Places.HourOf(lower) is null && Has(lower, "star", "firefl", "별", "반딧불"))
        {
            scene += "_night";
        }

        return scene;
    }

    /// <summary>
    /// Finds the first cast member whose asset word or name occurs in the text; if there is none,
    /// the index decides, wrapped by the cast size. The first character of the member's slot then
    /// selects the colours.
    /// </summary>
    private static Look LookOf(string lower, int index, bool gown)
    {
        var member = Cast.OnStage.FirstOrDefault(m => Has(lower, m.AssetWord, m.Name)) ?? Cast.OnStage[index % Cast.OnStage.Count];
        var who = member.Slot[0];
        // Moonlight is checked before the gown flag and overrides it: the three get the same pale
        // blue dress and keep only their hair colour and, for C, the glasses. Its trim is not
        // Pal.Ivory, so no apron is drawn over it.
        if (Has(lower, "moon", "달빛"))
        {
            return new Look(new SKColor(0x8A, 0xA8, 0xE0), new SKColor(0xE8, 0xF0, 0xFF), who == 'B' ? new SKColor(0x8A, 0x5A, 0x3A) : new SKColor(0x2A, 0x20, 0x24), who == 'C');
        }

        // The default arm serves every slot other than A and B. Only A changes trim with the gown;
        // B and C keep the ivory one and change the dress colour alone.
        return who switch
        {
            'A' => gown ? new Look(Pal.PlumSoft, Pal.RoseGoldLight, new SKColor(0x1E, 0x16, 0x1A)) : new Look(new SKColor(0x22, 0x1A, 0x22), Pal.Ivory, new SKColor(0x1E, 0x16, 0x1A)),
            'B' => new Look(gown ? Pal.Sage : new SKColor(0x5A, 0x6E, 0x4A), Pal.Ivory, new SKColor(0x8A, 0x5A, 0x3A)),
            _ => new Look(gown ? Pal.Navy : new SKColor(0x2A, 0x30, 0x4A), Pal.Ivory, new SKColor(0x3A, 0x2A, 0x22), Glasses: true),
        };
    }

    private static void DrawIllustration(SKCanvas c, string name)
    {
        var lower = name.ToLowerInvariant();
        var rng = new Rng(name, "illust");
        // The fallback is picked before SceneOf runs, because arguments are evaluated first, so
        // the pick is made even for a name that holds its own place.
        Backgrounds.Draw(c, SceneOf(lower, rng.Pick(["garden_dusk", "ballroom_night", "terrace_dusk", "greenhouse_day", "library_night"])), "illust:" + name);

        // Soften the scene behind the figures: a gentle bloom and a darker floor.
        using (var bloom = new SKPaint { BlendMode = SKBlendMode.Screen, Shader = Fx.Radial(W / 2f, H * 0.4f, W * 0.9f, [Pal.A(Pal.RoseGoldLight, 0.25f), Pal.A(Pal.RoseGoldLight, 0)]) })
        {
            c.DrawRect(0, 0, W, H, bloom);
        }

        // An empty fallback is used here so that only words in the name can make it night; the
        // randomly picked scene has no say in it.
        var night = Places.HourOf(SceneOf(lower, "")) == Hour.Night;
        if (Has(lower, "moon", "달"))
        {
            Fx.Glow(c, W * 0.62f, H * 0.26f, 420, new SKColor(0xC8, 0xD8, 0xFF), 0.5f);
            // The gradient is centred a little up and left of the disc drawn with it, which puts
            // the brightest spot off centre and makes the moon look round.
            using var moon = new SKPaint { IsAntialias = true, Shader = Fx.Radial(W * 0.6f, H * 0.25f, 170, [new SKColor(0xFF, 0xFC, 0xF0), new SKColor(0xE8, 0xE8, 0xF0)]) };
            c.DrawCircle(W * 0.62f, H * 0.26f, 160, moon);
        }

        if (Has(lower, "star", "별"))
        {
            // One paint serves all the stars and only its colour is replaced in the loop, which
            // avoids creating a native paint object for each of the 220 dots.
            using var star = Fx.Fill(SKColors.White);
            for (var i = 0; i < 220; i++)
            {
                star.Color = Pal.A(SKColors.White, rng.Range(0.3f, 1f));
                c.DrawCircle(rng.Range(0, W), rng.Range(0, H * 0.5f), rng.Range(0.6f, 2.4f), star);
            }

            using var line = Fx.Stroke(Pal.A(Pal.RoseGoldLight, 0.5f), 1.5f);
            // Sorting by X makes the line run from left to right without doubling back. ToArray
            // fixes the points: the query draws from rng when enumerated, so walking it again
            // would give other points.
            var pts = Enumerable.Range(0, 6).Select(_ => new SKPoint(rng.Range(120, 600), rng.Range(90, 420))).OrderBy(p => p.X).ToArray();
            for (var i = 1; i < pts.Length; i++)
            {
                c.DrawLine(pts[i - 1], pts[i], line);
                Fx.Glow(c, pts[i].X, pts[i].Y, 14, SKColors.White, 0.9f);
            }
        }

        // Foot line for the figures, nine tenths of the way down. Figure and Gentleman measure
        // upwards from it.
        var ground = H * 0.9f;
        // The first matching branch wins, so the order settles names with several words. A name
        // with both "rose" and "book" gets the kneeling figure, and "stars" with "read" gets the
        // reader. The star branch comes late and the last branch catches everything else.
        if (Has(lower, "arrival", "bow", "welcome", "환영"))
        {
            for (var i = 0; i < 3; i++)
            {
                // The text passed is a single letter, too short to hold a longer name, so LookOf
                // goes by the index and each figure gets a different member. They stand at x 170,
                // 360 and 550, the middle one 20 pixels further back.
                Figure(c, 170 + (i * 190), ground - (i == 1 ? 20 : 0), 620, LookOf("abc"[i].ToString(), i, gown: false), Pose.Bow, rng);
            }
        }
        else if (Has(lower, "waltz", "dance", "춤"))
        {
            // He is drawn first so that she stands in front of him. At height 700 his scale is 1,
            // which puts his glove at x = 470 - 176 = 294, close to her centre at 300.
            Gentleman(c, 470, ground, 700);
            Figure(c, 300, ground, 640, LookOf(lower, 0, gown: true), Pose.Spin, rng);
        }
        else if (Has(lower, "rose", "greenhouse", "장미"))
        {
            for (var i = 0; i < 9; i++)
            {
                // The bushes stay to the right, with centres from x 380 to 700, which leaves room
                // for the kneeling figure at 250. She is drawn after them and overlaps any that
                // reach her.
                Exteriors.RoseBush(new Stage(c, W, H, rng, Hour.Day), rng.Range(380, 700), rng.Range(640, 1040), 90, i % 2 == 0 ? Pal.Rose : Pal.Blush);
            }

            Figure(c, 250, ground, 560, LookOf(lower, 1, gown: false), Pose.Kneel, rng);
        }
        else if (Has(lower, "read", "book", "manuscript", "책"))
        {
            Figure(c, 360, ground, 700, LookOf(lower, 2, gown: false), Pose.Read, rng);
        }
        else if (Has(lower, "star", "별", "point"))
        {
            // The index 0 matters only if the name holds no cast member. "moon" counts as a gown
            // here, although LookOf gives the moonlit dress for that word whatever the flag says.
            Figure(c, 330, ground, 640, LookOf(lower, 0, gown: Has(lower, "gown", "moon")), Pose.Reach, rng);
        }
        else
        {
            // With no member named, the hash picks one of the first three, so a given name keeps
            // the same maid. "moon" without a star word ends up here and spins.
            Figure(c, 360, ground, 700, LookOf(lower, (int)(Rng.Hash(name) % 3), gown: true), Has(lower, "moon", "spin") ? Pose.Spin : Pose.Stand, rng);
        }

        // The pillar must come after the figure to hide part of her. A standing figure at x 360
        // has a skirt reaching 170 to each side, so to 530, and the pillar covers her from 430
        // onwards.
        if (Has(lower, "pillar", "hidden"))
        {
            using var pillar = new SKPaint { IsAntialias = true, Shader = Fx.Linear(440, 0, 640, 0, [new SKColor(0xC8, 0xBC, 0xAC), new SKColor(0xF8, 0xF2, 0xE8), new SKColor(0x9A, 0x90, 0x84)]) };
            c.DrawRect(430, 0, 210, H, pillar);
        }

        // Fireflies need either their own word or a garden at night; "garden" in a daylight name
        // brings none.
        if (Has(lower, "firefl", "반딧불") || (night && Has(lower, "garden")))
        {
            for (var i = 0; i < 45; i++)
            {
                Fx.Glow(c, rng.Range(0, W), rng.Range(H * 0.3f, H * 0.95f), rng.Range(12, 30), new SKColor(0xE8, 0xFF, 0x90), rng.Range(0.5f, 0.95f));
            }
        }

        // Falling petals over everything, and a soft vignette.
        for (var i = 0; i < 26; i++)
        {
            // The petals are drawn over figures and pillar alike, and their alpha of 0.9 lets a
            // little of the picture through.
            Fx.Leaf(c, rng.Range(0, W), rng.Range(0, H), rng.Range(12, 24), rng.Range(0, 360), Pal.A(Pal.Shade(Pal.Blush, rng.Range(-0.2f, 0.1f)), 0.9f), 0.7f);
        }

        Fx.Vignette(c, W, H, 0.5f, new SKColor(0x20, 0x0A, 0x18));
    }

    /// <summary>A lady seen from a little distance: the silhouette, gown and hair, lit from behind.</summary>
    private static void Figure(SKCanvas c, float x, float foot, float height, Look look, Pose pose, Rng rng)
    {
        // The figure is designed 700 units tall with its origin at the feet and negative y going
        // up, then scaled to the wanted height. A height of 560 gives a scale of 0.8, and stroke
        // widths shrink with it.
        var s = height / 700f;
        c.Save();
        // Translate has to come before Scale, so that the foot lands at the given canvas point
        // unscaled and only the figure's own coordinates are multiplied.
        c.Translate(x, foot);
        c.Scale(s);
        var kneel = pose == Pose.Kneel;
        // Bodice, head and arms are placed relative to the waist, so kneeling lowers the whole
        // upper body by 100 units through this one number.
        var waist = kneel ? -300f : -400f;
        // Half the width of the skirt at the floor. Shadow, gradient, folds and hem are derived
        // from it, so they follow when a pose widens the skirt.
        var skirtW = pose switch { Pose.Spin => 300f, Pose.Kneel => 220f, _ => 170f };
        var bend = pose == Pose.Bow ? 20f : 0f;

        // Shadow on the floor.
        using (var shadow = new SKPaint { IsAntialias = true, Color = Pal.A(Pal.Ink, 0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 16) })
        {
            c.DrawOval(0, 0, skirtW * 1.1f, 30, shadow);
        }

        // Skirt: a bell, swirled when she spins.
        using var skirt = new SKPath();
        skirt.MoveTo(-40, waist);
        if (pose == Pose.Spin)
        {
            // The spinning skirt is lopsided on purpose of the curve: its left edge ends at -300,
            // near the floor, while the right edge swings out to 340 and lifts to -60.
            skirt.CubicTo(-120, waist + 150, -skirtW - 60, -120, -skirtW, -20);
            skirt.QuadTo(-skirtW * 0.5f, 10, 0, -10);
            skirt.QuadTo(skirtW * 0.5f, 30, skirtW + 40, -60);
            skirt.CubicTo(skirtW - 20, -160, 110, waist + 150, 40, waist);
        }
        else
        {
            skirt.CubicTo(-90, waist + 150, -skirtW, -120, -skirtW, 0);
            skirt.QuadTo(0, 24, skirtW, 0);
            skirt.CubicTo(skirtW, -120, 90, waist + 150, 40, waist);
        }

        skirt.Close();
        // The stops put the lightest tone at 0.6 of the width, a little right of the middle: for a
        // half width of 170 that is x = 34. Both sides fall off to dark, which rounds the bell.
        using (var gown = new SKPaint { IsAntialias = true, Shader = Fx.Linear(-skirtW, 0, skirtW, 0, [Pal.Shade(look.Gown, -0.45f), Pal.Shade(look.Gown, 0.1f), Pal.Shade(look.Gown, 0.25f), Pal.Shade(look.Gown, -0.35f)], [0f, 0.45f, 0.6f, 1f]) })
        {
            c.DrawPath(skirt, gown);
        }

        using var folds = Fx.Stroke(Pal.A(Pal.Shade(look.Gown, -0.5f), 0.5f), 3);
        for (var i = -2; i <= 2; i++)
        {
            // Five folds fan out from the waist. For a half width of 170 the outer ones run from x
            // = ±24 to about ±122, so they stay inside the outline.
            c.DrawLine(i * 12, waist + 20, i * skirtW * 0.36f, -10, folds);
        }

        using (var hem = Fx.Stroke(look.Trim, 6))
        {
            using var hp = new SKPath();
            hp.MoveTo(-skirtW + 10, -4);
            hp.QuadTo(0, 20, skirtW - 10, -4);
            c.DrawPath(hp, hem);
        }

        // The trim colour itself is the test for a maid's dress, as Look has no flag for it. A
        // spinning skirt gets no apron because the straight shape would not follow its swirl.
        if (look.Trim == Pal.Ivory && pose != Pose.Spin)
        {
            // A maid's apron.
            using var apron = Fx.Fill(Pal.A(Pal.Ivory, 0.95f));
            using var ap = new SKPath();
            ap.MoveTo(-36, waist + 6);
            ap.LineTo(36, waist + 6);
            ap.LineTo(70, -60);
            ap.QuadTo(0, -40, -70, -60);
            ap.Close();
            c.DrawPath(ap, apron);
        }

        // Bodice, shoulders and neck, leaning forward for a bow.
        c.Save();
        // The lean turns around the waist, so the bodice stays joined to the skirt. Everything up
        // to the matching Restore, arms included, leans with it; for poses other than Bow the
        // angle is 0.
        c.RotateDegrees(bend, 0, waist);
        using (var bodice = new SKPaint { IsAntialias = true, Shader = Fx.Linear(-60, 0, 60, 0, [Pal.Shade(look.Gown, -0.35f), Pal.Shade(look.Gown, 0.15f), Pal.Shade(look.Gown, -0.3f)]) })
        {
            using var bp = new SKPath();
            bp.MoveTo(-40, waist);
            bp.LineTo(-62, waist - 150);
            bp.QuadTo(0, waist - 175, 62, waist - 150);
            bp.LineTo(40, waist);
            bp.Close();
            c.DrawPath(bp, bodice);
        }

        // Neck, collar and head follow in this order so that the collar covers the neck's lower
        // end and the face lies over its top.
        using var skin = new SKPaint { IsAntialias = true, Shader = Fx.Linear(-30, 0, 30, 0, [new SKColor(0xE8, 0xC0, 0xA8), new SKColor(0xF8, 0xDE, 0xCC), new SKColor(0xD8, 0xAC, 0x98)]) };
        c.DrawRect(-12, waist - 195, 24, 40, skin);
        using var collar = Fx.Fill(look.Trim);
        c.DrawOval(0, waist - 160, 30, 10, collar);
        // The face and hair are all placed from this centre. For a standing figure it is -400 -
        // 235 = -635, so the head's oval reaches up to -685.
        var headY = waist - 235;
        c.DrawOval(0, headY, 40, 50, skin);

        // A gentle face: closed, smiling eyes and a touch of colour on the cheeks.
        using (var lash = Fx.Stroke(Pal.Shade(look.Hair, -0.2f), 3))
        {
            // Skia measures angles clockwise from the right, so 200 plus a sweep of 140 passes
            // through 270, the top: the eyes arch upwards as when smiling. The lips use 20 to 160
            // and pass through the bottom instead.
            c.DrawArc(new SKRect(-24, headY - 4, -8, headY + 8), 200, 140, false, lash);
            c.DrawArc(new SKRect(8, headY - 4, 24, headY + 8), 200, 140, false, lash);
        }

        using (var blush = new SKPaint { IsAntialias = true, Color = Pal.A(Pal.Rose, 0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
        {
            c.DrawOval(-22, headY + 16, 9, 5, blush);
            c.DrawOval(22, headY + 16, 9, 5, blush);
        }

        if (look.Glasses)
        {
            using var rims = Fx.Stroke(new SKColor(0x4A, 0x34, 0x2A), 2.5f);
            c.DrawCircle(-16, headY + 2, 11, rims);
            c.DrawCircle(16, headY + 2, 11, rims);
            c.DrawLine(-5, headY, 5, headY, rims);
        }

        using (var lips = Fx.Stroke(Pal.RoseDeep, 2.5f))
        {
            c.DrawArc(new SKRect(-7, headY + 20, 7, headY + 30), 20, 140, false, lips);
        }

        // Hair: pinned up, with a few loose strands.
        using var hair = new SKPaint { IsAntialias = true, Shader = Fx.Radial(-10, headY - 30, 90, [Pal.Shade(look.Hair, 0.25f), look.Hair, Pal.Shade(look.Hair, -0.4f)]) };
        // The hair goes on after the face because its lower edge forms the hairline and must cover
        // the top of the head.
        using (var hp = new SKPath())
        {
            hp.MoveTo(-44, headY + 20);
            hp.CubicTo(-56, headY - 60, 56, headY - 70, 44, headY + 20);
            hp.QuadTo(30, headY - 20, 0, headY - 22);
            hp.QuadTo(-30, headY - 20, -44, headY + 20);
            c.DrawPath(hp, hair);
        }

        c.DrawCircle(22, headY - 52, 26, hair);
        using var strand = Fx.Stroke(look.Hair, 4);
        c.DrawArc(new SKRect(-56, headY - 10, -30, headY + 60), 180, 120, false, strand);
        Fx.Rose(c, 36, headY - 36, 14, Pal.Rose, rng);

        // Arms by pose.
        using var sleeve = Fx.Stroke(Pal.Shade(look.Gown, -0.15f), 26);
        using var hand = Fx.Fill(new SKColor(0xF4, 0xD6, 0xC4));
        // Arms come last so they lie over bodice and skirt. Each case uses coordinates relative to
        // the waist, before the lean is applied. Bow joins both arms in one hand, and the default
        // draws sleeves without hands.
        switch (pose)
        {
            case Pose.Bow:
                c.DrawLine(-50, waist - 140, -20, waist - 10, sleeve);
                c.DrawLine(50, waist - 140, 20, waist - 10, sleeve);
                c.DrawCircle(0, waist - 6, 16, hand);
                break;
            case Pose.Spin:
                c.DrawLine(-56, waist - 140, -170, waist - 220, sleeve);
                c.DrawLine(56, waist - 140, 150, waist - 90, sleeve);
                c.DrawCircle(-180, waist - 226, 14, hand);
                c.DrawCircle(160, waist - 86, 14, hand);
                break;
            case Pose.Read:
            {
                c.DrawLine(-54, waist - 140, -40, waist - 50, sleeve);
                c.DrawLine(54, waist - 140, 40, waist - 50, sleeve);
                using var book = new SKPaint { IsAntialias = true, Shader = Fx.Linear(-70, 0, 70, 0, [Pal.IvoryShade, SKColors.White, Pal.IvoryShade]) };
                using var bk = new SKPath();
                bk.MoveTo(-80, waist - 80);
                // The top and bottom edges curve by the same amount, 20 units at the control
                // point, so the open book looks bent rather than cut. The same path is filled as
                // pages and then stroked as the cover.
                bk.QuadTo(0, waist - 100, 80, waist - 80);
                bk.LineTo(80, waist - 10);
                bk.QuadTo(0, waist - 30, -80, waist - 10);
                bk.Close();
                c.DrawPath(bk, book);
                using var cover = Fx.Stroke(Pal.RoseDeep, 5);
                c.DrawPath(bk, cover);
                Fx.Glow(c, 0, waist - 60, 160, Pal.Lamp, 0.35f);
                break;
            }

            case Pose.Reach:
                c.DrawLine(-54, waist - 140, -60, waist - 30, sleeve);
                c.DrawLine(56, waist - 140, 150, waist - 330, sleeve);
                // The raised hand is at -400 - 344 = -744 for a standing waist, above the hair, so
                // this pose needs more room than the 700 units the height stands for.
                c.DrawCircle(158, waist - 344, 14, hand);
                break;
            case Pose.Kneel:
                c.DrawLine(-54, waist - 140, -110, waist - 30, sleeve);
                c.DrawLine(54, waist - 140, 120, waist - 60, sleeve);
                c.DrawCircle(-116, waist - 22, 14, hand);
                c.DrawCircle(128, waist - 58, 14, hand);
                break;
            default:
                c.DrawLine(-56, waist - 140, -70, waist - 20, sleeve);
                c.DrawLine(56, waist - 140, 70, waist - 20, sleeve);
                break;
        }

        // Ends the lean only. The rim below follows the skirt, which was drawn upright, so it has
        // to be stroked in the unturned coordinates; the last Restore then drops the scale and
        // position.
        c.Restore();

        // Rim light along her back from the scene's light.
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = Pal.A(Pal.RoseGoldLight, 0.5f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
        {
            c.DrawPath(skirt, rim);
        }

        c.Restore();
    }

    /// <summary>The viewer's partner in a dance: a dark coat seen from behind, one hand at her waist.</summary>
    private static void Gentleman(SKCanvas c, float x, float foot, float height)
    {
        // Uses the same 700-unit space as Figure, so equal heights give matching sizes. The head's
        // centre at -650 and radius of 52 bring the top to -702.
        var s = height / 700f;
        c.Save();
        c.Translate(x, foot);
        c.Scale(s);
        using var coat = new SKPaint { IsAntialias = true, Shader = Fx.Linear(-90, 0, 90, 0, [new SKColor(0x10, 0x0C, 0x14), new SKColor(0x32, 0x28, 0x38), new SKColor(0x10, 0x0C, 0x14)]) };
        using var body = new SKPath();
        body.MoveTo(-50, 0);
        body.LineTo(-40, -360);
        body.LineTo(-90, -400);
        body.LineTo(-80, -580);
        body.QuadTo(0, -620, 80, -580);
        body.LineTo(90, -400);
        body.LineTo(40, -360);
        body.LineTo(50, 0);
        body.Close();
        c.DrawPath(body, coat);
        c.DrawOval(0, -650, 42, 52, coat);
        using var arm = Fx.Stroke(new SKColor(0x1A, 0x14, 0x20), 30);
        c.DrawLine(-80, -560, -170, -430, arm);
        using var glove = Fx.Fill(Pal.Ivory);
        c.DrawCircle(-176, -424, 14, glove);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = Pal.A(Pal.RoseGoldLight, 0.45f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
        c.DrawPath(body, rim);
        c.Restore();
    }

    /// <summary>
    /// Searched from the top, with the first word found in the name winning, so a longer word must
    /// stand before a shorter one inside it: "pocket_watch" before "watch". The word also names the
    /// still to paint, and the scene is the setting when the name gives none.
    /// </summary>
    private static readonly (string Word, string Scene)[] KeepsakePlaces =
    [
        ("pocket_watch", "hall_dusk"), ("watch", "hall_dusk"), ("music_box", "bedroom_rain_dusk"), ("lantern", "corridor_night"),
        ("manuscript", "study_night"), ("book", "library_day"), ("rain", "greenhouse_night"), ("letter", "study_day"),
        ("teacup", "terrace_dusk"), ("rose", "greenhouse_day"), ("key", "corridor_dusk"), ("ring", "bedroom_night"),
    ];

    private static void DrawPreview(SKCanvas c, string name)
    {
        var lower = name.ToLowerInvariant();
        var rng = new Rng(name, "preview");
        // With no match FirstOrDefault returns a default tuple whose Word and Scene are both null,
        // which is why they are null-checked below although their types do not say so.
        var keepsake = KeepsakePlaces.FirstOrDefault(k => lower.Contains(k.Word, StringComparison.Ordinal));
        // A place in the name wins, except when "rose" occurs; then the table decides, and it
        // always has an entry, since "rose" is one of its words. With neither a place nor a
        // keepsake the bare name goes to Backgrounds.
        var scene = Places.PlaceOf(lower) is not null && !Has(lower, "rose") ? lower : keepsake.Scene ?? lower;
        Backgrounds.Draw(c, scene, "preview:" + name);

        // The keepsake of the episode in an arched, softly glowing medallion.
        if (keepsake.Word is not null && keepsake.Word != "rain")
        {
            // Only an hour in the name makes the still a night one. "lantern" alone gets its scene
            // from the table, "corridor_night", yet asks for the still without the suffix.
            using var still = SKBitmap.Decode(Stills.Paint(keepsake.Word + (Places.HourOf(lower) == Hour.Night ? "_night" : string.Empty)));
            var r = new SKRect(150, 560, 570, 980);
            Fx.Glow(c, r.MidX, r.MidY, 360, Pal.RoseGoldLight, 0.45f);
            using var arch = new SKPath();
            arch.AddOval(r);
            c.Save();
            // The clip cuts the square still to a circle and must be undone before the gilding, or
            // the outer half of the ring and the leaves outside it would be cut off.
            c.ClipPath(arch, antialias: true);
            using var image = SKImage.FromBitmap(still);
            using var paint = new SKPaint { IsAntialias = true };
            c.DrawImage(image, new SKRect(0, 0, still.Width, still.Height), r, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
            // Clear up to three quarters of the radius, then darkening to the rim, so the still
            // sinks into its frame.
            using var soft = new SKPaint { Shader = Fx.Radial(r.MidX, r.MidY, r.Width / 2, [Pal.A(Pal.PlumDeep, 0), Pal.A(Pal.PlumDeep, 0), Pal.A(Pal.PlumDeep, 0.6f)], [0f, 0.75f, 1f]) };
            c.DrawRect(r, soft);
            c.Restore();
            using var gild = Fx.Stroke(Pal.RoseGold, 6);
            c.DrawOval(r, gild);
            using var fine = Fx.Stroke(Pal.A(Pal.RoseGoldLight, 0.7f), 2);
            c.DrawOval(new SKRect(r.Left - 14, r.Top - 14, r.Right + 14, r.Bottom + 14), fine);
            for (var i = 0; i < 10; i++)
            {
                // The angles run from 200 to 326 degrees, over the top of the medallion. The
                // radius of 224 is the 210 of the circle plus 14, the same as the fine outer ring.
                // At i = 5 the angle is 270, so the leaf sits at the very top, and the added 90
                // turns it along the ring.
                var a = (200 + (i * 14)) * MathF.PI / 180;
                Fx.Leaf(c, r.MidX + (MathF.Cos(a) * 224), r.MidY + (MathF.Sin(a) * 224), 30, (a * 180 / MathF.PI) + 90, Pal.Sage);
            }

            Fx.Rose(c, r.Left + 40, r.Bottom - 30, 30, Pal.Rose, rng);
            Fx.Rose(c, r.Right - 40, r.Top + 40, 24, Pal.Blush, rng);
        }

        // A film of mystery: the next episode is still to come.
        using var veil = new SKPaint { Shader = Fx.Linear(0, 0, 0, H, [Pal.A(Pal.PlumDeep, 0.35f), Pal.A(Pal.PlumDeep, 0), Pal.A(Pal.PlumDeep, 0.55f)], [0f, 0.4f, 1f]) };
        // The veil covers the medallion too, and is clear only around 0.4 of the height; the motes
        // go on afterwards so that it does not dull them.
        c.DrawRect(0, 0, W, H, veil);
        Fx.Motes(c, rng, new SKRect(0, 0, W, H), 50, Pal.RoseGoldLight, 2.5f);
    }
}

/*
 * Turns one character's Look into a ModelAuthor: Build declares the parameters, hangs a tree of
 * deformers (body, torso, neck, then head and back hair) and adds the painted parts back to front.
 * The order of the Add calls is therefore the drawing order, and a deformer has to be added before
 * whatever hangs from it, since its returned value is the parent. Two spaces meet the canvas here:
 * head space, mapped by the local X, Y and InHead, and body space, with its origin at the neck
 * base. Outfits and the watch go through Turned, which bends flat art to a three-quarter view with
 * TurnX. Parameter ids are plain strings shared by the declarations, physics, bindings and pose
 * functions, so a rename has to reach them all.
 */
using Briarhall.Story;
using SkiaSharp;

namespace Briarhall.Content.Models;

/// <summary>Puts a character's pieces on deformers and binds them to the parameters.</summary>
internal static class CharacterRig
{
    /// <summary>
    /// The middle of the width, 500, stands as a literal in Build's head mapping, pivots and
    /// breathing, so a new width has to be carried there as well.
    /// </summary>
    public const float Width = 1000;
    /// <summary>
    /// Tall enough that every layout's model runs past the bottom of the screen or behind a panel, so no
    /// skirt ever ends in a line or a fade: on the story stage it reaches y 1280 at the width's scale.
    /// </summary>
    public const float Height = 1570;
    /// <summary>
    /// Handed to ModelAuthor with the canvas size. Turned does not read it, but takes its
    /// resolution from the matrix of the canvas it is given.
    /// </summary>
    public const float AtlasScale = 0.62f;

    /// <summary>Where the body meets the neck, in head space (the chin is near 190): a short neck, as the style draws it.</summary>
    public const float NeckBase = 262;

    /// <summary>
    /// Binding keys: both ends and the rest value of the ranges declared in Build. If a range there
    /// changes, these have to follow, and so do the divisors (30 and 10) in the warp functions.
    /// </summary>
    private static readonly float[] Angle3 = [-30, 0, 30];
    private static readonly float[] Body3 = [-10, 0, 10];
    private static readonly float[] Unit2 = [0, 1];
    private static readonly float[] Signed3 = [-1, 0, 1];

    public static ModelAuthor Build(Look l)
    {
        var s = l.HeadScale;
        var m = new ModelAuthor(l.Name, Width, Height, AtlasScale);
        // Id, least, greatest and default. The eyes rest open at 1 and the mouth rests at the
        // look's own smile; the others rest at 0.
        foreach (var (id, min, max, def) in new (string, float, float, float)[]
        {
            ("AngleX", -30, 30, 0), ("AngleY", -30, 30, 0), ("AngleZ", -30, 30, 0),
            ("BodyAngleX", -10, 10, 0), ("BodyAngleZ", -10, 10, 0), ("Breath", 0, 1, 0),
            ("EyeLOpen", 0, 1, 1), ("EyeROpen", 0, 1, 1), ("EyeBallX", -1, 1, 0), ("EyeBallY", -1, 1, 0),
            ("BrowLY", -1, 1, 0), ("BrowRY", -1, 1, 0), ("BrowForm", -1, 1, 0),
            ("MouthOpenY", 0, 1, 0), ("MouthForm", -1, 1, l.Smile), ("Cheek", 0, 1, 0),
            ("HairSwayFront", -30, 30, 0), ("HairSwaySide", -30, 30, 0), ("HairSwayBack", -30, 30, 0),
        })
        {
            m.Param(id, min, max, def);
        }

        foreach (var kind in Enum.GetValues<PieceKind>())
        {
            // Pieces count from 1. Further down some of these ids are spelled out by hand as
            // slot_n_p, slot_n_f and slot_n_h, which must match what Parameter returns here or a
            // part is bound to an undeclared id.
            for (var n = 1; n <= Cast.Count(kind); n++)
            {
                m.Param(l.Member.Parameter(n, kind), 0, 1);
            }
        }

        // The underscore belongs to the test: without it a slot "a" would also take the costumes
        // of a slot "ab".
        foreach (var story in Cast.StoryCostumes.Where(id => id.StartsWith(l.Slot + "_", StringComparison.Ordinal)))
        {
            m.Param(story + Cast.Suffix(PieceKind.Costume), 0, 1);
        }

        m.Blink = ["EyeLOpen", "EyeROpen"];
        m.Breath = "Breath";
        // The three sway parameters feed different hair: Front the fringe, Side the side locks and
        // the swaying hair pieces, Back the back hair and a bun's tail.
        m.Physics.Add(new PendulumDef("HairSwayFront", [("AngleX", 1.6f), ("BodyAngleX", 3f), ("AngleZ", 1.2f)], 90, 5f, 1.3f));
        m.Physics.Add(new PendulumDef("HairSwaySide", [("AngleX", 2f), ("BodyAngleX", 4f), ("AngleZ", 1.6f)], 150, 3.5f, 1.4f));
        m.Physics.Add(new PendulumDef("HairSwayBack", [("AngleX", 2f), ("BodyAngleX", 5f), ("AngleZ", 1.8f)], 220, 3f, 1.2f));

        // Head space to canvas.
        float X(float hx) => 500 + (hx * s);
        // With HeadY 400 and HeadScale 0.8, the neck base at 262 lands at 400 + 209.6 = 609.6.
        float Y(float hy) => l.HeadY + (hy * s);
        SKRect Head(SKRect r) => new(X(r.Left), Y(r.Top), X(r.Right), Y(r.Bottom));
        (float, float) ToHead(float x, float y) => ((x - 500) / s, (y - l.HeadY) / s);
        // Lets the art draw in head units. It applies the same mapping as X and Y, so the two must
        // change together or the paint slips out of its part's box.
        Action<SKCanvas> InHead(Action<SKCanvas> paint) => c =>
        {
            c.Save();
            c.Translate(500, l.HeadY);
            c.Scale(s);
            paint(c);
            c.Restore();
        };

        var neckY = Y(NeckBase);
        // The pivot lies below the canvas's bottom edge at 1570, so the whole figure leans from
        // under the picture instead of swinging about its waist. The full 10 gives a turn of 3.5.
        var body = m.Add(new RotationDef("body", null, new SKPoint(500, 1600), [new Binding("BodyAngleZ", Body3)], p => p["BodyAngleZ"] * 0.35f));
        var torso = m.Add(new WarpDef("torso", body, new SKRect(60, 40, 940, 1440), 6, 6, [new Binding("BodyAngleX", Body3), new Binding("Breath", Unit2)], (p, x, y) =>
        {
            // Sideways lean grows with height: 0 at y 1440, full from y 440 up. At y 940 it is
            // half, so BodyAngleX 10 moves that row by 12 of the possible 24.
            var up = Math.Clamp((1440 - y) / 1000, 0, 1);
            var dx = p["BodyAngleX"] / 10 * 24 * up;
            var breath = p["Breath"];
            // Widening sets in at y 600, is full from 900 to 950 and is gone by 1350. At full
            // breath a point 200 from the middle moves out by 2.8. The lift in the return is
            // separate: 8 units down to y 700, fading to nothing at 1150, so the hem stays still.
            var chest = Math.Clamp((y - 600) / 300, 0, 1) * Math.Clamp((1350 - y) / 400, 0, 1);
            return (x + dx + ((x - 500) * 0.014f * breath * chest), y - (breath * 8 * Math.Clamp((1150 - y) / 450, 0, 1)));
        }));
        // Hangs from the torso, so the head, the neck and the back hair follow the body's lean and
        // breath before they tilt on their own.
        var neck = m.Add(new RotationDef("neck", torso, new SKPoint(500, Y(270)), [new Binding("AngleZ", Angle3)], p => p["AngleZ"] * 0.42f));
        var head = m.Add(new WarpDef("head", neck, Head(new SKRect(-280, -330, 280, 260)), 6, 6, [new Binding("AngleX", Angle3), new Binding("AngleY", Angle3)], (p, x, y) =>
        {
            var (hx, hy) = ToHead(x, y);
            // fx and fy are 1 at the middle of the face and fall to 0 at its rim, so features
            // slide further than the outline and the flat drawing seems round. At AngleX 30 the
            // centre moves 32 + 6 = 38 head units, a point at hx 280 just 6. The vertical shift is
            // negated because y runs down and a positive AngleY looks up.
            var fx = MathF.Cos(Math.Clamp(hx / 280, -1, 1) * MathF.PI / 2);
            var fy = MathF.Cos(Math.Clamp((hy + 30) / 300, -1, 1) * MathF.PI / 2);
            var ax = p["AngleX"] / 30;
            var ay = p["AngleY"] / 30;
            var dx = (ax * 32 * fx * (0.55f + (0.45f * fy))) + (ax * 6);
            var dy = (-ay * 24 * fy * (0.55f + (0.45f * fx))) - (ay * 5);
            return (x + (dx * s), y + (dy * s));
        }));
        var fringe = m.Add(new WarpDef("fringe", head, Head(new SKRect(-250, -340, 250, -10)), 4, 3, [new Binding("HairSwayFront", Angle3), new Binding("AngleX", Angle3)], (p, x, y) =>
        {
            var (_, hy) = ToHead(x, y);
            // 0 at the hairline end of the box and 1 at the tips. The sway uses its square, so the
            // roots hold still: halfway down it is a quarter, 4 of 16 units. The AngleX term moves
            // the whole fringe a further 9 beyond the head's own warp, setting it in front of the
            // face.
            var down = Math.Clamp((hy + 340) / 330, 0, 1);
            return (x + (((p["HairSwayFront"] / 30 * 16 * down * down) + (p["AngleX"] / 30 * 9)) * s), y);
        }));
        // Parented to the neck, not the head, so it escapes the face's warp. It shifts against the
        // turn instead (AngleX 30 gives −10, AngleY 30 gives 7 down), which places it behind the
        // skull.
        var back = m.Add(new WarpDef("backHair", neck, Head(new SKRect(-270, -330, 270, 240)), 4, 4, [new Binding("AngleX", Angle3), new Binding("AngleY", Angle3), new Binding("HairSwayBack", Angle3)], (p, x, y) =>
        {
            var (_, hy) = ToHead(x, y);
            var down = Math.Clamp((hy + 100) / 340, 0, 1);
            var dx = (-p["AngleX"] / 30 * 10) + (p["HairSwayBack"] / 30 * 22 * down * down);
            var dy = p["AngleY"] / 30 * 7;
            return (x + (dx * s), y + (dy * s));
        }));

        // Back to front.
        if (l.Style == HairStyle.Bun)
        {
            // Added ahead of the back hair, so the tail lies behind it while inheriting its shift.
            var tail = m.Add(new RotationDef("tail", back, new SKPoint(X(0), Y(-200)), [new Binding("HairSwayBack", Angle3)], p => -p["HairSwayBack"] * 0.08f));
            m.Add(new PartDef { Id = "HairTail", Deformer = tail, Box = Head(HairArt.TailBox), Paint = InHead(c => HairArt.Tail(c, l)) });
        }

        m.Add(new PartDef { Id = "HairBack", Deformer = back, Box = Head(HairArt.BackBox(l)), Paint = InHead(c => HairArt.Back(c, l)) });
        m.Add(new PartDef { Id = "Neck", Deformer = neck, Box = Head(new SKRect(-80, 90, 80, 380)), Paint = InHead(c => HeadArt.Neck(c, l)) });

        // The pieces that replace the base uniform: the other costumes, and for 윤슬 the story's uniform
        // with the watch held in her hands.
        var inHand = Cast.WatchInHand + Cast.Suffix(PieceKind.Costume);
        var holdsWatch = OutfitArt.HasWatch(l, l.Outfits[0]);
        // Range takes a count, so this is costumes 2 to 6. The watch-out costume is left out
        // because the uniform must stay on beneath it.
        var others = Enumerable.Range(2, 5).Select(n => $"{l.Slot}_{n}_p").Concat(holdsWatch ? [inHand] : []).ToArray();
        for (var n = 1; n <= 6; n++)
        {
            // outfit and id are fresh for each turn of the loop, so the functions below each keep
            // their own. Capturing n itself would hand them all the one shared counter.
            var outfit = l.Outfits[n - 1];
            var id = $"{l.Slot}_{n}_p";
            // Costume 1 alone carries the list of costumes that displace it, which makes it the
            // one on view when nothing else is worn; 2 to 6 rest on their own parameter.
            m.Add(new PartDef
            {
                Id = "Outfit" + n,
                Deformer = torso,
                Box = TurnedBox(l, OutfitArt.Box(l, neckY)),
                Paint = Turned(l, neckY, OutfitArt.Box(l, neckY), c => OutfitArt.DrawLocal(c, l, outfit, OutfitArt.StageStance(l, outfit), watch: false)),
                OpacityBindings = [new Binding(id, Unit2)],
                Opacity = p => p[id],
                ShownUnless = n == 1 ? others : [],
                Cell = 90,
            });
        }

        if (holdsWatch)
        {
            // The watch rides on the uniform as a piece of its own, so the story can take it out of
            // the pocket: it shows with the uniform unless the watch-out costume is on, or the one that
            // puts it in her hands.
            var uniform = l.Member.Parameter(1, PieceKind.Costume);
            var watchOut = Cast.WatchOut + Cast.Suffix(PieceKind.Costume);
            var wb = OutfitArt.WatchBox;
            // WatchBox is measured from the neck base, so it is moved to the canvas before it is
            // widened for the turn.
            var watchBox = new SKRect(OutfitArt.Cx + wb.Left, neckY + wb.Top, OutfitArt.Cx + wb.Right, neckY + wb.Bottom);
            // Either story costume fades the watch: with the uniform at 1 and watch-out at 0.25
            // its opacity is 0.75. Taking the larger of the two keeps the factor from going below
            // 0 when both are on. The in-hand id is already among the others.
            m.Add(new PartDef
            {
                Id = "Watch",
                Deformer = torso,
                Box = TurnedBox(l, watchBox),
                Cell = 40,
                Paint = Turned(l, neckY, watchBox, OutfitArt.Watch),
                OpacityBindings = [new Binding(uniform, Unit2), new Binding(watchOut, Unit2), new Binding(inHand, Unit2)],
                Opacity = p => p[uniform] * (1 - Math.Max(p[watchOut], p[inHand])),
                ShownUnless = [.. others, watchOut],
            });
            var outfitBox = OutfitArt.Box(l, neckY);
            // Fills the whole outfit box because it replaces the uniform: its parameter is in the
            // list that hides costume 1.
            m.Add(new PartDef
            {
                Id = "WatchInHand",
                Deformer = torso,
                Box = TurnedBox(l, outfitBox),
                Cell = 90,
                Paint = Turned(l, neckY, outfitBox, c => OutfitArt.WatchInHands(c, l)),
                OpacityBindings = [new Binding(inHand, Unit2)],
                Opacity = p => p[inHand],
            });
        }

        m.Add(new PartDef { Id = "Face", Deformer = head, Box = Head(new SKRect(-196, -245, 196, l.Face.Chin + 12)), Paint = InHead(c => HeadArt.Face(c, l)) });
        m.Add(new PartDef
        {
            Id = "Cheek",
            Deformer = head,
            Box = Head(new SKRect(-150, 30, 150, 95)),
            Paint = InHead(c => HeadArt.Blush(c, l)),
            OpacityBindings = [new Binding("Cheek", Unit2)],
            Opacity = p => p["Cheek"],
        });

        // o is −1 on the screen's left and +1 on its right; it mirrors the eye's centre and tells
        // the painters which side to draw.
        foreach (var (o, side) in new[] { (-1f, "L"), (1f, "R") })
        {
            var open = $"Eye{side}Open";
            var ex = o * HeadArt.EyeX(l);
            // Half the eye, a margin of 8 and room for the tilt: a width of 100 with tilt 0.1
            // gives 50 + 8 + 4 = 62 to each side of the centre.
            var reach = (HeadArt.EyeWidth(l) / 2) + 8 + (l.Face.EyeTilt * 40);
            var eyeBox = Head(new SKRect(ex - reach, -1.05f * HeadArt.EyeHeight(l), ex + reach, 0.75f * HeadArt.EyeHeight(l)));
            (float, float) Close(float x, float y, float openness, float shiftX = 0, float shiftY = 0)
            {
                // Squeezes a point towards the curve where the lids meet. With that curve at 10, a
                // point at −30 goes to −10 when the eye is half open. The floor of 0.03 keeps the
                // mesh from collapsing to zero height. u is clamped, so mesh points beyond the
                // corners use the corner's line.
                var (hx, hy) = ToHead(x, y);
                var u = Math.Clamp((hx - ex) / (HeadArt.EyeWidth(l) / 2), -1, 1);
                var line = HeadArt.CloseLine(l, u);
                var ny = line + ((hy + shiftY - line) * Math.Max(openness, 0.03f));
                return (X(hx + shiftX), Y(ny));
            }

            // The opacity function is 0 at key 0 and 1 at key 0.25, which removes the thin
            // squashed strip that Close leaves on a shut eye.
            m.Add(new PartDef
            {
                Id = "EyeWhite" + side,
                Deformer = head,
                Box = eyeBox,
                Cell = 24,
                Paint = InHead(c => HeadArt.EyeWhite(c, l, o)),
                Bindings = [new Binding(open, Unit2)],
                Move = (p, x, y) => Close(x, y, p[open]),
                OpacityBindings = [new Binding(open, [0, 0.25f])],
                Opacity = p => p[open] > 0 ? 1 : 0,
            });
            // Goes through the same Close as the white, so both flatten together. Gaze moves it up
            // to 9 units sideways and 5 up or down; the vertical sign is turned because y runs
            // down.
            m.Add(new PartDef
            {
                Id = "Iris" + side,
                Deformer = head,
                Box = eyeBox,
                Cell = 24,
                Paint = InHead(c => HeadArt.Iris(c, l, o)),
                Bindings = [new Binding("EyeBallX", Signed3), new Binding("EyeBallY", Signed3), new Binding(open, Unit2)],
                Move = (p, x, y) => Close(x, y, p[open], p["EyeBallX"] * 9, -p["EyeBallY"] * 5),
                OpacityBindings = [new Binding(open, [0, 0.25f])],
                Opacity = p => p[open] > 0 ? 1 : 0,
            });
            // Has no Move: the lower lid stays put while the upper one comes down to it.
            m.Add(new PartDef { Id = "LowerLash" + side, Deformer = head, Box = eyeBox, Cell = 40, Paint = InHead(c => HeadArt.LowerLash(c, l, o)) });
            m.Add(new PartDef
            {
                Id = "UpperLash" + side,
                Deformer = head,
                Box = eyeBox,
                Cell = 24,
                Paint = InHead(c => HeadArt.UpperLash(c, l, o)),
                Bindings = [new Binding(open, Unit2)],
                Move = (p, x, y) =>
                {
                    var (hx, hy) = ToHead(x, y);
                    var u = Math.Clamp((hx - ex) / (HeadArt.EyeWidth(l) / 2), -1, 1);
                    // The lash is lowered, not squeezed, so it keeps its thickness. With the top
                    // line at −30 and the closing line at 10, openness 0.25 drops it by 30 to 0,
                    // just where Close puts the white's upper edge.
                    var drop = (HeadArt.CloseLine(l, u) - HeadArt.TopLine(l, u)) * (1 - p[open]);
                    return (x, Y(hy + drop));
                },
            });
        }

        // A smirk raises part of the mouth, so the box grows upwards by that amount.
        var mouthBox = Head(new SKRect(-50, HeadArt.MouthY(l) - 24 - l.Face.Smirk, 50, HeadArt.MouthY(l) + 52));
        (float, float) Mouth(Pose p, float x, float y, bool inner)
        {
            var (hx, hy) = ToHead(x, y);
            var my = HeadArt.MouthY(l);
            var u = Math.Clamp(hx / HeadArt.MouthHalf(l), -1.3f, 1.3f);
            var form = p["MouthForm"];
            var open = p["MouthOpenY"];
            // At form 1 the corners (u = 1) rise by 9 and the middle sinks by 3, a smile; form −1
            // reverses both. u may run to 1.3, so the curve carries on a little past the corners,
            // to about 15.
            var bend = (-form * 9 * u * u) + (form * 3 * (1 - Math.Min(1, u * u)));
            // Opening stretches the inner mouth alone, about the mouth's own height; the line just
            // bends and widens.
            var ny = inner ? my + ((hy - my) * Math.Max(open, 0.03f)) : hy;
            // A full smile widens the mouth by 8 percent and full opening narrows it by as much,
            // so the two together cancel out.
            var widen = 1 + (form * 0.08f) - (open * 0.08f);
            return (X(hx * widen), Y(ny + bend));
        }

        m.Add(new PartDef
        {
            Id = "MouthInner",
            Deformer = head,
            Box = mouthBox,
            Cell = 16,
            Paint = InHead(c => HeadArt.MouthInner(c, l)),
            Bindings = [new Binding("MouthOpenY", Unit2), new Binding("MouthForm", Signed3)],
            Move = (p, x, y) => Mouth(p, x, y, true),
            OpacityBindings = [new Binding("MouthOpenY", [0, 0.12f])],
            Opacity = p => p["MouthOpenY"] > 0 ? 1 : 0,
        });
        // Bound to MouthOpenY too, although it does not open, because its width depends on it.
        // Bindings has to name each parameter that Move reads.
        m.Add(new PartDef
        {
            Id = "MouthLine",
            Deformer = head,
            Box = mouthBox,
            Cell = 16,
            Paint = InHead(c => HeadArt.MouthLine(c, l)),
            Bindings = [new Binding("MouthOpenY", Unit2), new Binding("MouthForm", Signed3)],
            Move = (p, x, y) => Mouth(p, x, y, false),
        });

        // Shared by two loops so that the pieces differ in drawing order and nothing else. n
        // counts from 1, the list from 0.
        void AddFacePiece(int n)
        {
            var a = l.FacePieces[n - 1];
            var id = $"{l.Slot}_{n}_f";
            m.Add(new PartDef
            {
                Id = "Face" + n,
                Deformer = head,
                Box = Head(AccessoryArt.FaceBox(a.Kind)),
                Cell = AccessoryCell(AccessoryArt.FaceBox(a.Kind)),
                Paint = InHead(c => AccessoryArt.Face(c, a)),
                OpacityBindings = [new Binding(id, Unit2)],
                Opacity = p => p[id],
            });
        }

        // Earrings go on over the side hair (below), so they show where hair hides the ear they hang from.
        var onFace = Enumerable.Range(1, 4).Where(n => l.FacePieces[n - 1].Kind != FacePiece.MoonEarrings).ToList();
        foreach (var n in onFace)
        {
            AddFacePiece(n);
        }

        if (l.Glasses)
        {
            // Her own glasses: off only while another pair or the mask is worn.
            var small = l.Member.Parameter(1, PieceKind.Face);
            // The opacity is a constant 0, so what brings these into view is ShownUnless, while
            // neither listed piece is worn.
            m.Add(new PartDef
            {
                Id = "Glasses",
                Deformer = head,
                Box = Head(AccessoryArt.GlassesBox),
                Cell = AccessoryCell(AccessoryArt.GlassesBox),
                Paint = InHead(c => AccessoryArt.Glasses(c, Ink.Hex(0x3D4A5C))),
                OpacityBindings = [new Binding(small, Unit2)],
                Opacity = _ => 0,
                ShownUnless = [small, l.Member.Parameter(4, PieceKind.Face)],
            });
        }

        foreach (var (o, side) in new[] { (-1f, "L"), (1f, "R") })
        {
            var box = HairArt.SideBox(l, o);
            // Swings from a point 10 units below the top of the lock, so the roots stay on the
            // head. It turns against the sway, by 10.5 at the full 30.
            var rot = m.Add(new RotationDef("side" + side, head, new SKPoint(X(o * 130), Y(box.Top + 10)), [new Binding("HairSwaySide", Angle3)], p => -p["HairSwaySide"] * 0.35f));
            m.Add(new PartDef { Id = "HairSide" + side, Deformer = rot, Box = Head(box), Cell = 40, Paint = InHead(c => HairArt.Side(c, l, o)) });
        }

        // What the first loop left out, so each of the four pieces is added exactly once.
        foreach (var n in Enumerable.Range(1, 4).Except(onFace))
        {
            AddFacePiece(n);
        }

        m.Add(new PartDef { Id = "HairFront", Deformer = fringe, Box = Head(HairArt.FringeBox(l)), Paint = InHead(c => HairArt.Fringe(c, l)) });

        foreach (var (o, side, param) in new[] { (-1f, "L", "BrowLY"), (1f, "R", "BrowRY") })
        {
            var ex = o * HeadArt.EyeX(l);
            m.Add(new PartDef
            {
                Id = "Brow" + side,
                Deformer = head,
                Box = Head(new SKRect(ex - 62, HeadArt.BrowY(l) - 30, ex + 62, HeadArt.BrowY(l) + 30)),
                Cell = 20,
                Paint = InHead(c => HeadArt.Brow(c, l, o)),
                Bindings = [new Binding(param, Signed3), new Binding("BrowForm", Signed3)],
                Move = (p, x, y) =>
                {
                    var (hx, hy) = ToHead(x, y);
                    // 1 at 45 units towards the nose and −1 at 45 away from it, on either side
                    // thanks to o. With the brow's own parameter and BrowForm both at 1, the inner
                    // end rises by 12 − 8 = 4 and the outer by 20.
                    var inward = Math.Clamp(-(hx - ex) * o / 45, -1, 1);
                    return (x, Y(hy - (p[param] * 12) + (p["BrowForm"] * 8 * inward)));
                },
            });
        }

        for (var n = 1; n <= 4; n++)
        {
            var a = l.HairPieces[n - 1];
            var id = $"{l.Slot}_{n}_h";
            var (pivot, box) = AccessoryArt.HairPlace(a.Kind);
            DeformerDef parent = head;
            // A piece that does not sway hangs straight from the head. One that does gets a
            // rotation of its own about its fixing point, twice as strong for a ribbon pin (6 at
            // full sway) as for the rest (3).
            if (AccessoryArt.Sways(a.Kind))
            {
                parent = m.Add(new RotationDef("hairPiece" + n, head, new SKPoint(X(pivot.X), Y(pivot.Y)), [new Binding("HairSwaySide", Angle3)], p => -p["HairSwaySide"] * (a.Kind == HairPiece.RibbonPin ? 0.2f : 0.1f)));
            }

            m.Add(new PartDef
            {
                Id = "Hair" + n,
                Deformer = parent,
                Box = Head(box),
                Cell = AccessoryCell(box),
                Paint = InHead(c => AccessoryArt.Hair(c, a)),
                OpacityBindings = [new Binding(id, Unit2)],
                Opacity = p => p[id],
            });
        }

        return m;
    }

    /// <summary>
    /// Where a body-space x (from the body's middle) lands when the body turns three-quarters: the near
    /// side widens and the far side narrows about the middle, which stays under the neck.
    /// </summary>
    public static float TurnX(Look l, float x)
    {
        // With ShoulderWidth 200 and Turn 0.5, x 200 lands at 150, −200 at −250, and 0 stays. The
        // slope is 1 − Turn · x / r, so points keep their order only short of r / Turn, here 400;
        // beyond that the picture would fold back on itself. ShoulderWidth must not be 0.
        var r = l.ShoulderWidth;
        return x - (l.Turn * x * x / (2 * r));
    }

    /// <summary>A canvas box widened to hold what the turn moves out of it.</summary>
    private static SKRect TurnedBox(Look l, SKRect box)
    {
        var left = OutfitArt.Cx + TurnX(l, box.Left - OutfitArt.Cx);
        var right = OutfitArt.Cx + TurnX(l, box.Right - OutfitArt.Cx);
        // Joins the flat box and the turned one, rounded outwards: edges at −200 and 200 from the
        // middle become −250 and 200 in the example of TurnX. Height is untouched, as the turn
        // moves x alone.
        return new SKRect(MathF.Floor(Math.Min(box.Left, left)), box.Top, MathF.Ceiling(Math.Max(box.Right, right)), box.Bottom);
    }

    /// <summary>
    /// Paints body-space art (origin at the neck base) of the canvas box <paramref name="part"/> turned
    /// three-quarters: drawn flat into a picture of its own at the atlas's resolution, then laid on
    /// through a mesh that bends it by <see cref="TurnX"/>. The face stays to the front.
    /// </summary>
    private static Action<SKCanvas> Turned(Look l, float neckY, SKRect part, Action<SKCanvas> paintLocal) => c =>
    {
        // A margin all round, so the mesh's own antialiased rim falls outside the part's atlas cell
        // and a skirt running off the bottom stays whole to its last row.
        var box = SKRect.Inflate(part, 8, 8);
        // Bitmap pixels per canvas unit, a quarter finer than the target so the side the mesh
        // stretches has detail to spare. Reading ScaleX alone supposes an even scale without
        // rotation.
        var k = c.TotalMatrix.ScaleX * 1.25f;
        var w = (int)MathF.Ceiling(box.Width * k);
        var h = (int)MathF.Ceiling(box.Height * k);
        using var flat = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var off = new SKCanvas(flat))
        {
            off.Clear(SKColors.Transparent);
            off.Scale(k);
            // Follows the scale, so the shift is in body units; it puts the neck base where
            // paintLocal expects its origin.
            off.Translate(OutfitArt.Cx - box.Left, neckY - box.Top);
            paintLocal(off);
        }

        using var image = SKImage.FromBitmap(flat);
        using var shader = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
        // TurnX curves along x, and between columns the mesh is straight, so many columns are
        // needed for a smooth bend; y does not change, so two rows do. The 81 × 3 = 243 points fit
        // the ushort indices.
        const int cols = 80;
        const int rows = 2;
        var pos = new SKPoint[(cols + 1) * (rows + 1)];
        var tex = new SKPoint[pos.Length];
        for (var j = 0; j <= rows; j++)
        {
            for (var i = 0; i <= cols; i++)
            {
                var x = box.Left + (box.Width * i / cols);
                var y = box.Top + (box.Height * j / rows);
                // Positions are turned canvas points, texture coordinates the unturned place in
                // bitmap pixels; that difference is what bends the picture.
                pos[(j * (cols + 1)) + i] = new SKPoint(OutfitArt.Cx + TurnX(l, x - OutfitArt.Cx), y);
                tex[(j * (cols + 1)) + i] = new SKPoint((x - box.Left) * k, (y - box.Top) * k);
            }
        }

        var indices = new List<ushort>();
        for (var j = 0; j < rows; j++)
        {
            for (var i = 0; i < cols; i++)
            {
                // a and b are the cell's upper corners, d and e those below them. The first cell
                // gives the triangles 0, 1, 81 and 1, 82, 81.
                var a = (ushort)((j * (cols + 1)) + i);
                var b = (ushort)(a + 1);
                var d = (ushort)(a + cols + 1);
                var e = (ushort)(d + 1);
                indices.AddRange([a, b, d, b, e, d]);
            }
        }

        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        using var mesh = SKVertices.CreateCopy(SKVertexMode.Triangles, pos, tex, null, [.. indices]);
        c.DrawVertices(mesh, SKBlendMode.Modulate, paint);

        // The side turned away falls into shade, deepening towards its edge; only what was just drawn
        // takes it (the box holds nothing else).
        var far = Math.Sign(l.Turn);
        // A body facing front has sign 0 and gets no shade. A positive Turn narrows the right
        // side, so that is the far one.
        if (far != 0)
        {
            // Both ends pass through TurnX to sit on the bent art: with ShoulderWidth 200 and Turn
            // 0.5 the shade runs from 55.5 to 168 right of the middle, and the clamp holds its
            // full strength beyond.
            var from = OutfitArt.Cx + TurnX(l, far * l.ShoulderWidth * 0.3f);
            var to = OutfitArt.Cx + TurnX(l, far * (l.ShoulderWidth + 40));
            using var shade = new SKPaint
            {
                BlendMode = SKBlendMode.SrcATop,
                Shader = SKShader.CreateLinearGradient(new SKPoint(from, 0), new SKPoint(to, 0), [new SKColor(60, 30, 70, 0), new SKColor(60, 30, 70, 70)], SKShaderTileMode.Clamp),
            };
            c.DrawRect(TurnedBox(l, box), shade);
        }
    };

    /// <summary>
    /// Accessories ride rigidly on the head, so a coarse mesh of at most 5 × 5 cells serves: the model
    /// deforms every part each frame, worn or not, and the hidden pieces must cost little.
    /// </summary>
    private static float AccessoryCell(SKRect box) => Math.Max(40, Math.Max(box.Width, box.Height) / 5);
}

using Briarhall.Content.Models;
using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>
/// The characters in gallery pictures: drawn from their own models (so faces, hair and outfits match
/// the stage), posed through the model's parameters, plus the hands a picture needs.
/// </summary>
internal static class Figures
{
    /// <summary>Facial expressions and head turns as model parameters.</summary>
    public static class Pose
    {
        public static readonly (string, float)[] Smile = [("MouthForm", 1), ("Cheek", 0.4f)];
        public static readonly (string, float)[] Bow = [("AngleY", -24), ("EyeLOpen", 0), ("EyeROpen", 0), ("MouthForm", 1), ("BodyAngleX", 0)];
        public static readonly (string, float)[] Laugh = [("EyeLOpen", 0), ("EyeROpen", 0), ("MouthOpenY", 0.9f), ("MouthForm", 1), ("Cheek", 1), ("BrowLY", 0.6f), ("BrowRY", 0.6f)];
        public static readonly (string, float)[] Blush = [("Cheek", 1), ("MouthForm", 0.7f), ("EyeBallX", -0.6f), ("AngleX", -10)];
        public static readonly (string, float)[] Reading = [("AngleY", -12), ("EyeBallY", -1), ("MouthOpenY", 0.45f), ("MouthForm", 0.5f), ("Cheek", 1)];
        public static readonly (string, float)[] OverShoulder = [("AngleX", 22), ("EyeBallX", 1), ("MouthForm", 0.6f), ("BodyAngleX", -6)];
        public static readonly (string, float)[] LookUp = [("AngleY", 20), ("EyeBallY", 1), ("MouthForm", 1), ("MouthOpenY", 0.3f)];
        public static readonly (string, float)[] LookDown = [("AngleY", -18), ("EyeBallY", -1), ("MouthForm", 1), ("Cheek", 0.6f)];
        public static readonly (string, float)[] Wry = [("AngleX", -18), ("EyeBallX", 1), ("MouthForm", 0.35f), ("BrowForm", 0.6f), ("BrowLY", 0.4f), ("EyeLOpen", 0.75f), ("EyeROpen", 0.75f)];
        public static readonly (string, float)[] Spin = [("AngleZ", 14), ("AngleX", -12), ("HairSwaySide", 24), ("HairSwayBack", 28), ("HairSwayFront", 20), ("MouthOpenY", 0.6f), ("MouthForm", 1), ("Cheek", 0.5f)];
    }

    /// <summary>
    /// Draws a character's model in the picture: its canvas <paramref name="height"/> pixels tall with
    /// its top centre at (cx, top), turned by <paramref name="angle"/> degrees about its chest.
    /// </summary>
    public static void Model(SKCanvas c, string slot, IEnumerable<(string, float)> pose, IEnumerable<string> wearing, float cx, float top, float height, float angle = 0)
    {
        var parameters = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var (id, v) in pose)
        {
            parameters[id] = v;
        }

        foreach (var piece in wearing)
        {
            parameters[piece] = 1;
        }

        var h = (int)height;
        var w = (int)(height * CharacterRig.Width / CharacterRig.Height);
        using var bmp = ModelShots.Render(slot, parameters, w, h);
        using var image = SKImage.FromBitmap(bmp);
        c.Save();
        c.RotateDegrees(angle, cx, top + (height * 0.6f));
        c.DrawImage(image, cx - (w / 2f), top);
        c.Restore();
    }

    /// <summary>Where a point of the model's canvas lands for a model drawn with <see cref="Model"/> (no turn).</summary>
    public static SKPoint At(float cx, float top, float height, float x, float y)
    {
        var s = height / CharacterRig.Height;
        return new SKPoint(cx + ((x - (CharacterRig.Width / 2)) * s), top + (y * s));
    }

    /// <summary>The point between a character's eyes, in model canvas units.</summary>
    public static SKPoint Eyes(string slot) => new(CharacterRig.Width / 2, Look.All.Single(l => l.Slot == slot).HeadY);

    public static float EyeSpread(string slot) => 72 * Look.All.Single(l => l.Slot == slot).HeadScale;

    public static SKColor SkinOf(string slot) => Look.All.Single(l => l.Slot == slot).Skin;

    public static SKColor HairOf(string slot) => Look.All.Single(l => l.Slot == slot).Hair;

    /// <summary>
    /// A hand seen from the back, fingers along <paramref name="angle"/> (0 = pointing right); with
    /// <paramref name="point"/> the index finger alone is stretched out.
    /// </summary>
    public static void Hand(SKCanvas c, float x, float y, float angle, float size, SKColor color, bool point = false)
    {
        var line = Pal.Shade(color, -0.45f);
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angle);
        c.Scale(size / 100f);
        using var fill = Fx.Fill(color);
        using var pen = Fx.Stroke(line, 3);
        using var palm = new SKPath();
        palm.AddRoundRect(new SKRect(-40, -34, 34, 34), 26, 26);
        for (var k = 0; k < 4; k++)
        {
            var fy = -24 + (k * 16);
            var length = point ? (k == 0 ? 78 : 26) : 56 - (Math.Abs(k - 1.2f) * 8);
            palm.AddRoundRect(new SKRect(10, fy - 8, 10 + length, fy + 8), 8, 8);
        }

        using var thumb = new SKPath();
        thumb.AddRoundRect(new SKRect(-6, -58, 40, -38), 10, 10);
        var hand = palm.Simplify() ?? palm;
        c.DrawPath(thumb, fill);
        c.DrawPath(thumb, pen);
        c.DrawPath(hand, fill);
        c.DrawPath(hand, pen);
        c.Restore();
    }

    /// <summary>A sleeve from (x0, y0) to the wrist at (x1, y1), with a cuff.</summary>
    public static void Arm(SKCanvas c, float x0, float y0, float x1, float y1, float width, SKColor sleeve, SKColor cuff)
    {
        using var pen = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, Color = sleeve };
        c.DrawLine(x0, y0, x1, y1, pen);
        var dx = x1 - x0;
        var dy = y1 - y0;
        var len = MathF.Max(1, MathF.Sqrt((dx * dx) + (dy * dy)));
        using var cuffPen = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width + 4, StrokeCap = SKStrokeCap.Butt, Color = cuff };
        c.DrawLine(x1 - (dx / len * 22), y1 - (dy / len * 22), x1, y1, cuffPen);
    }
}

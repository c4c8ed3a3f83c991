using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>Full-stage backgrounds: a room or a piece of the grounds at the hour its name says.</summary>
internal static class Backgrounds
{
    public const int Width = 720;
    public const int Height = 1280;

    public static byte[] Paint(string name) => FullStage.Render(Width, Height, c => Draw(c, name, "bg"));

    /// <summary>Paints the scene a name asks for onto a 720 × 1280 canvas.</summary>
    public static void Draw(SKCanvas c, string name, string salt) => Scene(c, name, salt);

    /// <summary>The things a background shows, by its brief's words, painted on a canvas that keeps nothing.</summary>
    public static IReadOnlySet<string> Shown(string name)
    {
        using var canvas = new SKNoDrawCanvas(Width, Height);
        return Scene(canvas, name, "bg").Shown;
    }

    private static Stage Scene(SKCanvas c, string name, string salt)
    {
        var (place, hour) = Places.Resolve(name);
        var lower = name.ToLowerInvariant();

        // The greenhouse is only ever seen at night in the storm.
        var rainy = Has(lower, "rain", "storm", "비", "폭풍") || (place == Place.Greenhouse && hour == Hour.Night);
        var snowy = !rainy && Has(lower, "snow", "winter", "겨울", "눈송이", "설경");
        var s = new Stage(c, Width, Height, new Rng(name, salt), hour, name) { Rainy = rainy, Snowy = snowy };
        var outdoors = Places.IsOutdoor(place) || place == Place.Greenhouse;
        if (outdoors)
        {
            Exteriors.Paint(s, place);
        }
        else
        {
            Interiors.Paint(s, place);
        }

        if (rainy && outdoors)
        {
            Rain(s);
        }
        else if (rainy)
        {
            // Indoors the rain is on the windows; the room itself only loses the sun.
            using var grey = Fx.Fill(Pal.A(new SKColor(0x30, 0x38, 0x48), 0.26f));
            c.DrawRect(0, 0, Width, Height, grey);
        }
        else if (snowy && outdoors)
        {
            // Indoors the snow falls past the windows only.
            Snow(s);
        }

        s.Finish();
        return s;
    }

    private static bool Has(string s, params string[] words) => words.Any(w => s.Contains(w, StringComparison.Ordinal));

    private static void Rain(Stage s)
    {
        using var veil = Fx.Fill(Pal.A(new SKColor(0x20, 0x28, 0x40), 0.25f));
        s.C.DrawRect(0, 0, s.W, s.H, veil);
        using var streak = new SKPaint { IsAntialias = true, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke };
        for (var i = 0; i < 420; i++)
        {
            var x = s.R.Range(-100, s.W);
            var y = s.R.Range(-50, s.H);
            var len = s.R.Range(20, 60);
            streak.Color = Pal.A(new SKColor(0xD0, 0xDC, 0xF0), s.R.Range(0.15f, 0.45f));
            streak.StrokeWidth = s.R.Range(0.8f, 2f);
            s.C.DrawLine(x, y, x + (len * 0.2f), y + len, streak);
        }

        // Drops running down the glass nearest to us.
        using var drop = Fx.Fill(Pal.A(SKColors.White, 0.3f));
        for (var i = 0; i < 40; i++)
        {
            var x = s.R.Range(0, s.W);
            var y = s.R.Range(0, s.H);
            s.C.DrawOval(x, y, 3, 5, drop);
            using var trail = Fx.Stroke(Pal.A(SKColors.White, 0.15f), 2);
            s.C.DrawLine(x, y - s.R.Range(20, 90), x, y, trail);
        }
    }

    private static void Snow(Stage s)
    {
        using var flake = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f) };
        for (var i = 0; i < 260; i++)
        {
            flake.Color = Pal.A(SKColors.White, s.R.Range(0.4f, 0.9f));
            s.C.DrawCircle(s.R.Range(0, s.W), s.R.Range(0, s.H), s.R.Range(1.2f, 4.5f), flake);
        }
    }
}

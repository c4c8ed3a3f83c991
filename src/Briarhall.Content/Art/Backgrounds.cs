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
        var stormy = rainy && (Has(lower, "storm", "폭풍") || place == Place.Greenhouse);
        var windy = stormy || Has(lower, "wind", "gale", "바람");
        var s = new Stage(c, Width, Height, new Rng(name, salt), hour, name) { Rainy = rainy, Snowy = snowy, Stormy = stormy, Windy = windy };
        var outdoors = Places.IsOutdoor(place) || place == Place.Greenhouse;
        if (outdoors)
        {
            Exteriors.Paint(s, place);
        }
        else
        {
            Interiors.Paint(s, place);
        }

        if (windy && outdoors)
        {
            Weather.Gale(s);
        }

        if (rainy && outdoors)
        {
            Weather.Rain(s, Height * 0.62f);
        }
        else if (rainy)
        {
            // Indoors the rain is on the windows; the room itself only loses the sun.
            using var grey = Fx.Fill(Pal.A(new SKColor(0x30, 0x38, 0x48), hour == Hour.Night ? 0.1f : 0.26f));
            c.DrawRect(0, 0, Width, Height, grey);
        }
        else if (snowy && outdoors)
        {
            // Indoors the snow falls past the windows only.
            Weather.Snow(s);
        }

        s.Finish();
        return s;
    }

    private static bool Has(string s, params string[] words) => words.Any(w => s.Contains(w, StringComparison.Ordinal));
}

namespace Briarhall.Content.Art;

/// <summary>Full-stage backgrounds: a room or a piece of the grounds at the hour its name says.</summary>
internal static class Backgrounds
{
    public const int Width = 720;
    public const int Height = 1280;

    public static byte[] Paint(string name)
    {
        var (place, hour) = Places.Resolve(name);
        return Fx.Render(Width, Height, c => Draw(new Stage(c, Width, Height, new Rng(name, "bg"), hour), place));
    }

    public static void Draw(Stage s, Place place)
    {
        if (Places.IsOutdoor(place) || place == Place.Greenhouse)
        {
            Exteriors.Paint(s, place);
        }
        else
        {
            Interiors.Paint(s, place);
        }

        s.Finish();
    }
}

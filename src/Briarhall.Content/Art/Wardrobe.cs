using System.Globalization;
using System.Text.RegularExpressions;
using Briarhall.Story;
using SkiaSharp;

namespace Briarhall.Content.Art;

/// <summary>Wardrobe tiles (costumes, accessories, room backgrounds) and the character room's backgrounds.</summary>
internal static partial class Wardrobe
{
    public const int Thumb = 200;

    // The room backgrounds on sale, by id; any other id gets one of these by its hash.
    private static readonly string[] Rooms =
    [
        "maid_room_bedroom_day",   // b_0: the default room
        "greenhouse_day",          // b_1: a sunny glasshouse
        "rose_garden_day",         // b_2: the rose garden
        "library_day",             // b_3: the library
        "attic_bedroom_night",     // b_4: the starry attic
        "winter_ballroom_dusk",    // b_5: the winter ballroom
        "lake_pavilion_dusk",      // b_6: the lakeside pavilion
    ];

    [GeneratedRegex(@"^([A-Za-z])_(\d+)_([phf])$")]
    private static partial Regex ItemPattern();

    [GeneratedRegex(@"^b_(\d+)$")]
    private static partial Regex RoomPattern();

    public static byte[] Room(string id) => FullStage.Render(Backgrounds.Width, Backgrounds.Height, c => Backgrounds.Draw(c, RoomScene(id), "room:" + id));

    /// <summary>Whether the room id has a room picture of its own (rather than one chosen by its hash).</summary>
    public static bool HasRoom(string id) =>
        RoomPattern().Match(id) is { Success: true } m && int.TryParse(m.Groups[1].Value, out var n) && n < Rooms.Length;

    /// <summary>Whether the tile of an id is drawn from a character's model wearing that very piece.</summary>
    public static bool DrawnFromModel(string id) =>
        ItemPattern().Match(id) is { Success: true } m && int.TryParse(m.Groups[2].Value, out var n) && n >= 1 &&
        Cast.BySlot(m.Groups[1].Value.ToUpperInvariant()) is not null && n <= Cast.Count(KindOf(m.Groups[3].Value[0])) &&
        id == Cast.Parameter(m.Groups[1].Value.ToUpperInvariant(), n.ToString(CultureInfo.InvariantCulture), KindOf(m.Groups[3].Value[0]));

    internal static string RoomScene(string id)
    {
        if (RoomPattern().Match(id) is { Success: true } m && int.TryParse(m.Groups[1].Value, out var n) && n < Rooms.Length)
        {
            return Rooms[n];
        }

        return Places.PlaceOf(id) is not null ? id : Rooms[(int)(Rng.Hash(id) % (ulong)Rooms.Length)];
    }

    /// <summary>
    /// A wardrobe tile. Costumes and accessories are drawn from the character's own model wearing the
    /// piece, framed on what it changes, so a tile shows exactly what the player gets.
    /// </summary>
    public static byte[] Tile(string id)
    {
        var rng = new Rng(id, "thumb");
        var m = ItemPattern().Match(id);
        string slot;
        int number;
        PieceKind kind;
        if (DrawnFromModel(id) && int.TryParse(m.Groups[2].Value, out number) && Cast.BySlot(m.Groups[1].Value.ToUpperInvariant()) is { } member)
        {
            slot = member.Slot;
            kind = KindOf(m.Groups[3].Value[0]);
        }
        else if (RoomPattern().IsMatch(id) || Places.PlaceOf(id) is not null)
        {
            return Fx.Render(Thumb, Thumb, c => RoomTile(c, id));
        }
        else
        {
            // Unknown id: still a proper tile, a piece chosen by the hash.
            var h = Rng.Hash(id);
            slot = Cast.OnStage[(int)(h % 3)].Slot;
            kind = (PieceKind)(int)((h >> 8) % 3);
            number = 1 + (int)((h >> 16) % (ulong)Cast.Count(kind));
        }

        var param = Cast.Parameter(slot, number.ToString(CultureInfo.InvariantCulture), kind);
        using var shot = Models.ModelShots.Render(slot, new Dictionary<string, float> { [param] = 1 }, Thumb * 2, Thumb * 2, Models.ModelShots.Framing(slot, kind));
        return Fx.Render(Thumb, Thumb, c =>
        {
            var accent = Accent(slot[0]);
            TileBase(c, accent);
            using var clip = Fx.RoundRect(new SKRect(8, 8, Thumb - 8, Thumb - 8), 20);
            c.Save();
            c.ClipPath(clip, SKClipOperation.Intersect, true);
            using var image = SKImage.FromBitmap(shot);
            c.DrawImage(image, new SKRect(0, 0, Thumb, Thumb), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            c.Restore();
            using var rim = Fx.Stroke(Pal.Mix(accent, Pal.RoseGold, 0.4f), 4);
            c.DrawPath(clip, rim);
            Sparkle(c, rng);
        });
    }

    private static PieceKind KindOf(char letter) => letter switch
    {
        'p' => PieceKind.Costume,
        'h' => PieceKind.Hair,
        _ => PieceKind.Face,
    };

    private static SKColor Accent(char who) => who switch
    {
        'A' => Pal.PlumSoft,
        'B' => Pal.SageDeep,
        'C' => Pal.Navy,
        _ => Pal.RoseGoldDark,
    };

    private static void TileBase(SKCanvas c, SKColor accent)
    {
        var r = new SKRect(6, 6, Thumb - 6, Thumb - 6);
        using var shape = Fx.RoundRect(r, 22);
        using (var fill = new SKPaint { IsAntialias = true, Shader = Fx.Radial(Thumb * 0.4f, Thumb * 0.35f, Thumb * 0.8f, [Pal.Ivory, Pal.Mix(Pal.Ivory, accent, 0.12f), Pal.Mix(Pal.IvoryShade, accent, 0.25f)]) })
        {
            c.DrawPath(shape, fill);
        }

        using var rim = Fx.Stroke(Pal.Mix(accent, Pal.RoseGold, 0.4f), 4);
        c.DrawPath(shape, rim);
        using var fine = Fx.Stroke(Pal.A(Pal.RoseGold, 0.6f), 1.2f);
        using var inner = Fx.RoundRect(new SKRect(14, 14, Thumb - 14, Thumb - 14), 16);
        c.DrawPath(inner, fine);
    }

    private static void Sparkle(SKCanvas c, Rng rng)
    {
        using var p = Fx.Fill(Pal.A(SKColors.White, 0.9f));
        for (var i = 0; i < 3; i++)
        {
            var x = rng.Range(30, 170);
            var y = rng.Range(30, 80);
            var s = rng.Range(4, 8);
            using var star = new SKPath();
            star.MoveTo(x, y - s);
            star.QuadTo(x, y, x + s, y);
            star.QuadTo(x, y, x, y + s);
            star.QuadTo(x, y, x - s, y);
            star.QuadTo(x, y, x, y - s);
            c.DrawPath(star, p);
        }
    }

    private static void RoomTile(SKCanvas c, string id)
    {
        using var bitmap = SKBitmap.Decode(Room(id));
        var r = new SKRect(8, 8, Thumb - 8, Thumb - 8);
        using var shape = Fx.RoundRect(r, 20);
        c.Save();
        c.ClipPath(shape, antialias: true);
        // The middle of the room, where the character stands.
        var src = new SKRect(0, 260, 720, 980);
        using var image = SKImage.FromBitmap(bitmap);
        using var paint = new SKPaint { IsAntialias = true };
        c.DrawImage(image, src, r, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        c.Restore();
        using var rim = Fx.Stroke(Pal.RoseGold, 5);
        c.DrawPath(shape, rim);
        using var fine = Fx.Stroke(Pal.A(Pal.Ivory, 0.8f), 1.5f);
        using var inner = Fx.RoundRect(new SKRect(15, 15, Thumb - 15, Thumb - 15), 14);
        c.DrawPath(inner, fine);
    }
}

namespace Briarhall.Content.Art;

/// <summary>Every picture of the game, drawn from its name. Same name, same bytes.</summary>
public static class Painter
{
    public static byte[] Background(string name) => Backgrounds.Paint(name ?? string.Empty);

    public static byte[] StillPicture(string name) => Stills.Paint(name ?? string.Empty);

    public static byte[] Illustration(string name) => Flat.Png(720, 1280, name);

    public static byte[] Preview(string name) => Flat.Png(720, 1280, name);

    public static byte[] WardrobeThumb(string itemId) => Flat.Png(200, 200, itemId);

    public static byte[] RoomBackground(string id) => Flat.Png(720, 1280, id);

    public static byte[] Banner(string name) => Flat.Png(640, 240, name);

    public static IReadOnlyList<SkinPicture> InterfaceSkin() => Skin.All();
}

public sealed record SkinPicture(string Name, byte[] Png, (int Left, int Top, int Right, int Bottom)? Slice);

/// <summary>Until the painter is filled: one flat colour per name.</summary>
internal static class Flat
{
    public static byte[] Png(int width, int height, string name)
    {
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(name));
        using var bitmap = new SkiaSharp.SKBitmap(width, height);
        bitmap.Erase(new SkiaSharp.SKColor(hash[0], hash[1], hash[2]));
        using var image = SkiaSharp.SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}

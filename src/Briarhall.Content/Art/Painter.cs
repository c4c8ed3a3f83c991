namespace Briarhall.Content.Art;

/// <summary>Every picture of the game, drawn from its name. Same name, same bytes.</summary>
public static class Painter
{
    /// <summary>A stage background, 720 × 1280.</summary>
    public static byte[] Background(string name) => Backgrounds.Paint(name ?? string.Empty);

    /// <summary>A still picture shown in place of the character, 640 × 640.</summary>
    public static byte[] StillPicture(string name) => Stills.Paint(name ?? string.Empty);

    /// <summary>A gallery illustration, 720 × 1280.</summary>
    public static byte[] Illustration(string name) => Illustrations.Paint(name ?? string.Empty);

    /// <summary>An episode preview picture, 720 × 1280.</summary>
    public static byte[] Preview(string name) => Previews.Paint(name ?? string.Empty);

    /// <summary>A wardrobe tile, 200 × 200: costume, accessory or room background.</summary>
    public static byte[] WardrobeThumb(string itemId) => Wardrobe.Tile(itemId ?? string.Empty);

    /// <summary>A background of the character room, 720 × 1280.</summary>
    public static byte[] RoomBackground(string id) => Wardrobe.Room(id ?? string.Empty);

    /// <summary>A home-screen news banner, 640 × 240; its headline follows the name.</summary>
    public static byte[] Banner(string name) => Banners.Paint(name ?? string.Empty, null);

    /// <summary>The Japanese form of <see cref="Banner(string)"/>: the same picture with its headline in Japanese.</summary>
    public static byte[] JapaneseBanner(string name) => Banners.PaintJapanese(name ?? string.Empty);

    /// <summary>A home-screen news banner, 640 × 240, with the news row's own title as its headline.</summary>
    public static byte[] Banner(string name, string title) => Banners.Paint(name ?? string.Empty, title);

    /// <summary>Every picture of the interface skin (the "ui/" folder), with nine-slice borders where they stretch.</summary>
    public static IReadOnlyList<SkinPicture> InterfaceSkin() => Skin.All();
}

public sealed record SkinPicture(string Name, byte[] Png, (int Left, int Top, int Right, int Bottom)? Slice);

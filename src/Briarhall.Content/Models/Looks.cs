using Briarhall.Story;
using SkiaSharp;
using static Briarhall.Content.Models.Ink;

namespace Briarhall.Content.Models;

internal enum HairStyle
{
    /// <summary>Pinned up into a bun at the back of the head.</summary>
    Bun,
    Curls,
    Bob,
}

/// <summary>How a nose is drawn at this style's size.</summary>
internal enum NoseStyle
{
    /// <summary>A long bridge line down to a shaded tip: a grown, composed face.</summary>
    Bridge,

    /// <summary>Only the small round tip, with a touch of light on it: a young face.</summary>
    Button,

    /// <summary>A short straight stroke turned sharply at the tip.</summary>
    Pointed,
}

/// <summary>
/// A face of its own, in head space (origin between the eyes, y down): its shape, its eyes, brows,
/// nose and mouth, so each character is known by her face alone.
/// </summary>
internal sealed record Features(
    float Cheek,
    float Jaw,
    float Chin,
    float ChinPoint,
    float EyeX,
    float EyeWidth,
    float EyeHeight,
    float EyeTilt,
    float LidTop,
    float IrisWidth,
    float IrisHeight,
    float LashWeight,
    bool Crease,
    float BrowY,
    float BrowArch,
    float BrowDrop,
    float BrowWeight,
    float BrowLength,
    NoseStyle Nose,
    float MouthY,
    float MouthHalf,
    float Smirk = 0,
    bool Mole = false,
    bool TiredEyes = false,
    float SunCheeks = 0)
{
    /// <summary>윤슬: a long oval face, narrow almond eyes under heavy lids, level brows, a straight nose and a thin, small mouth; a beauty mark under her left eye.</summary>
    public static Features Composed { get; } = new(
        Cheek: 144, Jaw: 100, Chin: 200, ChinPoint: 0.3f,
        EyeX: 72, EyeWidth: 104, EyeHeight: 54, EyeTilt: -0.04f, LidTop: -0.5f, IrisWidth: 0.27f, IrisHeight: 0.62f, LashWeight: 8.5f, Crease: true,
        BrowY: -58, BrowArch: 3, BrowDrop: 1, BrowWeight: 8, BrowLength: 96,
        Nose: NoseStyle.Bridge, MouthY: 124, MouthHalf: 19, Mole: true);

    /// <summary>다온: a round face with full cheeks and a short chin, big round eyes, high thick brows, a button nose and a wide mouth; sun on her cheeks.</summary>
    public static Features Sunny { get; } = new(
        Cheek: 160, Jaw: 118, Chin: 172, ChinPoint: 0.05f,
        EyeX: 78, EyeWidth: 110, EyeHeight: 88, EyeTilt: 0.02f, LidTop: -0.62f, IrisWidth: 0.35f, IrisHeight: 0.56f, LashWeight: 6.5f, Crease: false,
        BrowY: -88, BrowArch: 13, BrowDrop: -3, BrowWeight: 12, BrowLength: 80,
        Nose: NoseStyle.Button, MouthY: 110, MouthHalf: 29, SunCheeks: 0.55f);

    /// <summary>세아: a heart-shaped face to a pointed chin, upswept cat's eyes, low brows slanting to the middle, a sharp little nose and a small mouth lifted at one corner; a night owl's shadows under the eyes.</summary>
    public static Features Sharp { get; } = new(
        Cheek: 150, Jaw: 92, Chin: 192, ChinPoint: 0.55f,
        EyeX: 74, EyeWidth: 98, EyeHeight: 62, EyeTilt: 0.24f, LidTop: -0.56f, IrisWidth: 0.26f, IrisHeight: 0.6f, LashWeight: 8, Crease: false,
        BrowY: -56, BrowArch: 2, BrowDrop: 9, BrowWeight: 7, BrowLength: 92,
        Nose: NoseStyle.Pointed, MouthY: 118, MouthHalf: 16, Smirk: 5, TiredEyes: true);

    /// <summary>The lady of the house: a soft oval face with open, friendly eyes.</summary>
    public static Features Lady { get; } = new(
        Cheek: 150, Jaw: 106, Chin: 186, ChinPoint: 0.25f,
        EyeX: 74, EyeWidth: 104, EyeHeight: 74, EyeTilt: 0.03f, LidTop: -0.58f, IrisWidth: 0.31f, IrisHeight: 0.56f, LashWeight: 7, Crease: false,
        BrowY: -74, BrowArch: 9, BrowDrop: 1, BrowWeight: 9, BrowLength: 86,
        Nose: NoseStyle.Button, MouthY: 114, MouthHalf: 24);
}

/// <summary>The six outfits every character's wardrobe sells, in catalogue order.</summary>
internal enum Garment
{
    /// <summary>기본 드레스: the house's maid uniform, a dress with a white apron and collar.</summary>
    MaidUniform,

    /// <summary>봄나들이 원피스: a light one-piece with a flower print and a sash.</summary>
    SpringDress,

    /// <summary>티파티 드레스: a pastel dress with lace trim and a bow at the chest.</summary>
    TeaDress,

    /// <summary>겨울 코트: a double-breasted coat with a fur collar.</summary>
    WinterCoat,

    /// <summary>달빛 무도회 드레스: an off-shoulder ball gown, each character in her own colour (moonlight blue, rose, lilac).</summary>
    BallGown,

    /// <summary>별빛 정원 의상: a night-blue dress strewn with stars, a sheer shawl over the shoulders.</summary>
    StarDress,
}

/// <summary>One outfit: the garment, its cloth, its trim (apron, lace, fur) and its accent (ribbons, print).</summary>
internal sealed record Outfit(Garment Garment, SKColor Main, SKColor Trim, SKColor Accent, bool Smudged = false);

/// <summary>The four hair accessories, in catalogue order.</summary>
internal enum HairPiece
{
    RibbonPin,
    PearlBand,
    Flowers,
    LaceBonnet,
}

/// <summary>The four face accessories, in catalogue order.</summary>
internal enum FacePiece
{
    SmallGlasses,
    HeartSticker,
    MoonEarrings,
    ButterflyMask,
}

internal sealed record Accessory<T>(T Kind, SKColor Color);

/// <summary>
/// A character's looks: face, hair, colours and wardrobe, and how far her body turns from the front
/// on stage (<c>Turn</c>: positive turns its screen-right side away, negative its left).
/// </summary>
internal sealed record Look(
    CastMember Member,
    float HeadY,
    float HeadScale,
    float ShoulderWidth,
    SKColor Skin,
    SKColor Hair,
    SKColor Iris,
    HairStyle Style,
    Features Face,
    bool Freckles,
    float Smile,
    Outfit[] Outfits,
    Accessory<HairPiece>[] HairPieces,
    Accessory<FacePiece>[] FacePieces,
    bool Glasses = false,
    float Turn = 0)
{
    public string Name => Member.Model;

    public string Slot => Member.Slot;

    public SKColor SkinShade => Mix(Skin, Hex(0xC97F86), 0.45f);

    public SKColor SkinLine => Mix(Skin, Hex(0x6B3A3A), 0.7f);

    public SKColor HairShade => Darker(Hair, 0.35f);

    public SKColor HairLine => Darker(Hair, 0.65f);

    public SKColor HairLight => Lighter(Hair, 0.35f);

    private static Outfit[] Wardrobe(SKColor uniform, SKColor apron, SKColor ribbon, SKColor spring, SKColor tea, SKColor coat, SKColor gown, SKColor night, bool smudged = false) =>
    [
        new(Garment.MaidUniform, uniform, apron, ribbon, smudged),
        new(Garment.SpringDress, spring, Hex(0xFBF6EE), Mix(ribbon, Hex(0xE0708A), 0.6f)),
        new(Garment.TeaDress, tea, Hex(0xFFFBF5), Darker(tea, 0.3f)),
        new(Garment.WinterCoat, coat, Hex(0xF1E9DE), Hex(0xC9A95B)),
        new(Garment.BallGown, gown, Lighter(gown, 0.6f), Hex(0xF4F1FF)),
        new(Garment.StarDress, night, Hex(0xDCE4F7), Hex(0xF2D98A)),
    ];

    private static Accessory<HairPiece>[] HairPieces4(SKColor ribbon, SKColor flowers) =>
    [
        new(HairPiece.RibbonPin, ribbon),
        new(HairPiece.PearlBand, Hex(0xF4EEE6)),
        new(HairPiece.Flowers, flowers),
        new(HairPiece.LaceBonnet, Hex(0xFBF7F0)),
    ];

    private static Accessory<FacePiece>[] FacePieces4(SKColor frame, SKColor mask) =>
    [
        new(FacePiece.SmallGlasses, frame),
        new(FacePiece.HeartSticker, Hex(0xEE6E8E)),
        new(FacePiece.MoonEarrings, Hex(0xE8C872)),
        new(FacePiece.ButterflyMask, mask),
    ];

    // The cast as the story describes them: 윤슬 the head maid in black with her hair pinned up, 다온
    // the gardener with sun-warmed curls and a smudged apron, 세아 the librarian in round glasses.
    public static IReadOnlyList<Look> All { get; } =
    [
        new Look(
            Cast.A, 392, 0.97f, 300, Hex(0xF6DCCB), Hex(0x2E2530), Hex(0x7A4B9E), HairStyle.Bun, Features.Composed, false, 0.15f,
            Wardrobe(Hex(0x1E1B24), Hex(0xFBF8F2), Hex(0x7A2437), Hex(0xE7DDEB), Hex(0xC7D6EA), Hex(0x5A2A38), Hex(0x7FA3D6), Hex(0x1F2A4A)),
            HairPieces4(Hex(0x7A2437), Hex(0xC25A7C)),
            FacePieces4(Hex(0xB8953F), Hex(0x3A2F5A)),
            Turn: 0.34f),
        new Look(
            Cast.B, 430, 1.02f, 285, Hex(0xF3D2B4), Hex(0x8A4F2A), Hex(0x4E8A3E), HairStyle.Curls, Features.Sunny, true, 0.55f,
            Wardrobe(Hex(0x3E5536), Hex(0xF6EFDF), Hex(0xD9793A), Hex(0xF6E7B8), Hex(0xF4CBC0), Hex(0x9A6A3E), Hex(0xE8AFA8), Hex(0x243A36), smudged: true),
            HairPieces4(Hex(0xE0604A), Hex(0xF2C230)),
            FacePieces4(Hex(0x8A5A32), Hex(0x5A8E4A)),
            Turn: -0.3f),
        new Look(
            Cast.C, 412, 0.98f, 280, Hex(0xF7E3D6), Hex(0x3B3346), Hex(0x5C7E9E), HairStyle.Bob, Features.Sharp, false, 0f,
            Wardrobe(Hex(0x232C45), Hex(0xF3F1EC), Hex(0x5C7E9E), Hex(0xD8E6D2), Hex(0xE3DAF0), Hex(0x2F3B52), Hex(0x8E79C2), Hex(0x1B1E38)),
            HairPieces4(Hex(0x243652), Hex(0x9FB1E6)),
            FacePieces4(Hex(0x9FA9B8), Hex(0x1F2540)),
            Glasses: true,
            Turn: 0.34f),
    ];
}

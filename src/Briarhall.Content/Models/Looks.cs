using Briarhall.Story;
using SkiaSharp;
using static Briarhall.Content.Models.Ink;

namespace Briarhall.Content.Models;

internal enum HairStyle
{
    TiedBack,
    Curls,
    Bob,
}

internal enum EyeShape
{
    Calm,
    Round,
    Sharp,
}

internal enum Collar
{
    ShirtAndTie,
    Cravat,
    Neckerchief,
    HighCollar,
    Turtleneck,
    OpenShirt,
    Hood,
    Ribbon,
}

internal enum Garment
{
    Tailcoat,
    Waistcoat,
    Sweater,
    LongCoat,
    Shirt,
    Overalls,
    Cape,
    Hoodie,
}

/// <summary>One outfit: a garment over an inner layer, with its collar and trim.</summary>
internal sealed record Outfit(Garment Garment, SKColor Main, SKColor Inner, Collar Collar, SKColor Accent, SKColor Buttons, bool RolledSleeves = false, bool Trim = false);

internal enum HairPiece
{
    Ribbon,
    Flower,
    StarPin,
    Headband,
    Beret,
    Feather,
}

internal enum FacePiece
{
    RoundGlasses,
    SquareGlasses,
    Monocle,
    Plaster,
    StarPaint,
    Earrings,
    Mole,
    Sunglasses,
}

internal sealed record Accessory<T>(T Kind, SKColor Color);

/// <summary>A character's looks: face, hair, colours and wardrobe.</summary>
internal sealed record Look(
    CastMember Member,
    float HeadY,
    float HeadScale,
    float ShoulderWidth,
    SKColor Skin,
    SKColor Hair,
    SKColor Iris,
    HairStyle Style,
    EyeShape Eyes,
    bool Freckles,
    float Smile,
    Outfit[] Outfits,
    Accessory<HairPiece>[] HairPieces,
    Accessory<FacePiece>[] FacePieces)
{
    public string Name => Member.Model;

    public string Slot => Member.Slot;

    public SKColor SkinShade => Mix(Skin, Hex(0xC97F86), 0.45f);

    public SKColor SkinLine => Mix(Skin, Hex(0x6B3A3A), 0.7f);

    public SKColor HairShade => Darker(Hair, 0.35f);

    public SKColor HairLine => Darker(Hair, 0.65f);

    public SKColor HairLight => Lighter(Hair, 0.35f);

    public static IReadOnlyList<Look> All { get; } =
    [
        new Look(
            Cast.A, 392, 0.97f, 300, Hex(0xF6DCCB), Hex(0x5B2A55), Hex(0x7A4B9E), HairStyle.TiedBack, EyeShape.Calm, false, 0.15f,
            [
                new Outfit(Garment.Tailcoat, Hex(0x23202B), Hex(0xF4F1EA), Collar.ShirtAndTie, Hex(0x6E6A78), Hex(0xC9B37A)),
                new Outfit(Garment.Tailcoat, Hex(0x26324F), Hex(0xF4F1EA), Collar.Cravat, Hex(0xE9E4D4), Hex(0xD8C27F), Trim: true),
                new Outfit(Garment.Sweater, Hex(0x8C6E8F), Hex(0xEDE6DD), Collar.OpenShirt, Hex(0x6D536F), Hex(0xEDE6DD)),
                new Outfit(Garment.LongCoat, Hex(0x4A3B36), Hex(0x9E3B43), Collar.Turtleneck, Hex(0x9E3B43), Hex(0x2C211E)),
                new Outfit(Garment.Shirt, Hex(0xF2F4F7), Hex(0xF2F4F7), Collar.OpenShirt, Hex(0x8FA9C7), Hex(0xDADDE3), RolledSleeves: true),
                new Outfit(Garment.Tailcoat, Hex(0x4B1F48), Hex(0x111014), Collar.Ribbon, Hex(0xD9B25C), Hex(0xD9B25C), Trim: true),
            ],
            [
                new(HairPiece.Ribbon, Hex(0x1F1B24)),
                new(HairPiece.Feather, Hex(0x4F8A84)),
                new(HairPiece.StarPin, Hex(0xD9B25C)),
                new(HairPiece.Flower, Hex(0xC25A7C)),
            ],
            [
                new(FacePiece.Monocle, Hex(0xC9A95B)),
                new(FacePiece.RoundGlasses, Hex(0x3A3040)),
                new(FacePiece.Earrings, Hex(0x8D6BC7)),
                new(FacePiece.Mole, Hex(0x4A2E33)),
            ]),
        new Look(
            Cast.B, 430, 1.02f, 285, Hex(0xF8DDC4), Hex(0x9A5A32), Hex(0x4E8A3E), HairStyle.Curls, EyeShape.Round, true, 0.55f,
            [
                new Outfit(Garment.Waistcoat, Hex(0x6B7A3A), Hex(0xF3E9D2), Collar.Neckerchief, Hex(0xD9793A), Hex(0xC9A35C), RolledSleeves: true),
                new Outfit(Garment.Overalls, Hex(0x4C6C93), Hex(0xE8D9B8), Collar.OpenShirt, Hex(0xB84A3A), Hex(0xC9C9C9)),
                new Outfit(Garment.Hoodie, Hex(0xE2B34C), Hex(0xE2B34C), Collar.Hood, Hex(0xB98A2F), Hex(0xF3E9D2)),
                new Outfit(Garment.Sweater, Hex(0x3F7A63), Hex(0xF3E9D2), Collar.ShirtAndTie, Hex(0x2E5A49), Hex(0xF3E9D2)),
                new Outfit(Garment.Shirt, Hex(0xA7C7E7), Hex(0xA7C7E7), Collar.OpenShirt, Hex(0x7E9FC0), Hex(0xF4F1EA), RolledSleeves: true),
                new Outfit(Garment.Tailcoat, Hex(0x5A3A2A), Hex(0xF3E9D2), Collar.Cravat, Hex(0xD9793A), Hex(0xC9A35C), Trim: true),
            ],
            [
                new(HairPiece.Flower, Hex(0xF2C230)),
                new(HairPiece.Headband, Hex(0x5A9E4B)),
                new(HairPiece.Ribbon, Hex(0xE0604A)),
                new(HairPiece.Beret, Hex(0x8A5A9E)),
            ],
            [
                new(FacePiece.Plaster, Hex(0xF1D2A8)),
                new(FacePiece.RoundGlasses, Hex(0x8A5A32)),
                new(FacePiece.StarPaint, Hex(0xF2C230)),
                new(FacePiece.Sunglasses, Hex(0x2B2B33)),
            ]),
        new Look(
            Cast.C, 412, 0.98f, 280, Hex(0xF7E3D6), Hex(0xE3D6A8), Hex(0x5C7E9E), HairStyle.Bob, EyeShape.Sharp, false, 0f,
            [
                new Outfit(Garment.LongCoat, Hex(0x243652), Hex(0xE8ECF0), Collar.HighCollar, Hex(0x9FB1C6), Hex(0xC7CED6)),
                new Outfit(Garment.Sweater, Hex(0x2F2F38), Hex(0x2F2F38), Collar.Turtleneck, Hex(0x45454F), Hex(0x2F2F38)),
                new Outfit(Garment.Tailcoat, Hex(0x6F2F3A), Hex(0xF4F1EA), Collar.ShirtAndTie, Hex(0x243652), Hex(0xC7CED6)),
                new Outfit(Garment.Cape, Hex(0x3C4E3A), Hex(0xE8ECF0), Collar.HighCollar, Hex(0xC9A95B), Hex(0xC9A95B), Trim: true),
                new Outfit(Garment.Waistcoat, Hex(0x8E8A7E), Hex(0xF4F1EA), Collar.Ribbon, Hex(0x5C7E9E), Hex(0x5A564C)),
                new Outfit(Garment.LongCoat, Hex(0xF1EEE6), Hex(0x243652), Collar.HighCollar, Hex(0xC9A95B), Hex(0xC9A95B), Trim: true),
            ],
            [
                new(HairPiece.StarPin, Hex(0x9FB1C6)),
                new(HairPiece.Ribbon, Hex(0x243652)),
                new(HairPiece.Headband, Hex(0x6F2F3A)),
                new(HairPiece.Feather, Hex(0xC9A95B)),
            ],
            [
                new(FacePiece.SquareGlasses, Hex(0x3D4A5C)),
                new(FacePiece.Monocle, Hex(0xC7CED6)),
                new(FacePiece.Earrings, Hex(0x9FB1C6)),
                new(FacePiece.Mole, Hex(0x4A3A3A)),
            ]),
    ];
}

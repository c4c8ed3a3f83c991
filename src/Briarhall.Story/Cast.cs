using System.Globalization;

namespace Briarhall.Story;

/// <summary>The three kinds of piece a model shows through a parameter of its own.</summary>
public enum PieceKind
{
    Costume,
    Hair,
    Face,
}

/// <summary>
/// A character who stands on stage: the slot letter the scripts name, the model drawn for it, the
/// character number the wardrobe and the server use, the speaker name in each edition, and the word
/// the asset names use for the character.
/// </summary>
public sealed record CastMember(string Slot, string Model, string Number, string Name, string JapaneseName, string AssetWord)
{
    /// <summary>The id of the parameter that shows piece <paramref name="item"/> of a kind, e.g. "A_4_p".</summary>
    public string Parameter(int item, PieceKind kind) => Cast.Parameter(Slot, item.ToString(CultureInfo.InvariantCulture), kind);
}

/// <summary>Who is in the story, once for the game, the content builder and their checks.</summary>
public static class Cast
{
    public static CastMember A { get; } = new("A", "tarrowin", "1", "윤슬", "ユンスル", "yunseul");

    public static CastMember B { get; } = new("B", "quillbeck", "2", "다온", "ダオン", "daon");

    public static CastMember C { get; } = new("C", "fenmarsh", "3", "세아", "セア", "sea");

    /// <summary>The stage slots in order: slot A is character 1, B is 2, C is 3.</summary>
    public static IReadOnlyList<CastMember> OnStage { get; } = [A, B, C];

    /// <summary>Costumes, hair and face pieces each model carries, numbered from 1; costume 0 means the base look.</summary>
    public const int Costumes = 6;

    public const int HairPieces = 4;

    /// <summary>
    /// 윤슬's uniform with her pocket watch out of its pocket: a costume the wardrobe never sells, put on
    /// by the story ("의상@A_7") while the watch is lost from it, taken off with "의상@A_0".
    /// </summary>
    public static string WatchOut { get; } = "A_7";

    /// <summary>The same uniform with the watch held in her folded hands, its chain hanging ("의상@A_8").</summary>
    public static string WatchInHand { get; } = "A_8";

    /// <summary>The costumes only the story puts on.</summary>
    public static IReadOnlyList<string> StoryCostumes { get; } = [WatchOut, WatchInHand];

    public const int FacePieces = 4;

    // Models numbered past the stage slots: they never stand on stage, but their stored pieces are
    // still put on them by number.
    private static readonly (string Model, string Number)[] OffStage = [("brackenly", "4"), ("moswick", "5")];

    /// <summary>Speakers outside the cast, Korean name to Japanese name.</summary>
    public static IReadOnlyDictionary<string, string> OtherSpeakers { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["???"] = "？？？",
        ["문지기"] = "門番",
    };

    /// <summary>True when a story's costume argument ("A_4") names a piece the slot's model has: 0 to <see cref="Costumes"/>, or a story-only piece.</summary>
    public static bool IsStoryCostume(string argument)
    {
        var cut = argument.IndexOf('_', StringComparison.Ordinal);
        if (cut < 0 || BySlot(argument[..cut]) is null)
        {
            return false;
        }

        var item = argument[(cut + 1)..];
        return StoryCostumes.Contains(argument)
            || (item.Length == 1 && item[0] >= '0' && item[0] <= (char)('0' + Costumes));
    }

    public static CastMember? BySlot(string letter) => OnStage.FirstOrDefault(m => m.Slot == letter);

    public static CastMember? ByNumber(string number) => OnStage.FirstOrDefault(m => m.Number == number);

    /// <summary>The character number of a model by the model's own name, or null for a model not in the story.</summary>
    public static string? NumberOfModel(string model) =>
        OnStage.FirstOrDefault(m => m.Model == model)?.Number
        ?? OffStage.Where(m => m.Model == model).Select(m => m.Number).FirstOrDefault();

    /// <summary>The Japanese edition's name for a Korean speaker name, or null when nobody is called so.</summary>
    public static string? JapaneseSpeaker(string name) =>
        OnStage.FirstOrDefault(m => m.Name == name)?.JapaneseName ?? OtherSpeakers.GetValueOrDefault(name);

    /// <summary>True when a speaker name is known in either edition.</summary>
    public static bool IsSpeaker(string name) => JapaneseSpeaker(name) is not null || OnStage.Any(m => m.JapaneseName == name) || OtherSpeakers.Values.Contains(name);

    public static int Count(PieceKind kind) => kind switch
    {
        PieceKind.Costume => Costumes,
        PieceKind.Hair => HairPieces,
        _ => FacePieces,
    };

    /// <summary>What ends a piece's parameter id: "_p", "_h" or "_f".</summary>
    public static string Suffix(PieceKind kind) => kind switch
    {
        PieceKind.Costume => "_p",
        PieceKind.Hair => "_h",
        _ => "_f",
    };

    public static string Parameter(string slot, string item, PieceKind kind) => slot + "_" + item + Suffix(kind);
}

using System.Globalization;
using Briarhall.Server.Storage;

namespace Briarhall.Server.Api;

/// <summary>The saved-story fields of an insert or update, and the rows that list and read them back.</summary>
internal static class SavedStoryForm
{
    private const int FieldLength = 200;
    private const int ScriptLength = 4000;

    /// <summary>The record of a form; null when a field is missing or out of bounds. The Japanese forms send no second and third costume.</summary>
    public static SavedStory? Read(ApiRequest r)
    {
        var slot = Check.Number(r["slotIndex"], 0, Check.MaxSlotPosition);
        var story = Check.Story(r["story"]);
        var ch = Check.Number(r["ch"], 0, Check.MaxCharacter);
        var ep = Check.Number(r["ep"], 0, Check.MaxEpisode);
        var location = Check.Number(r["location"], 0, Check.MaxLocation);
        string?[] texts =
        [
            Check.Text(r["chName"], FieldLength), Check.Text(r["curPlace"], FieldLength), Check.Lines(r["curScript"], ScriptLength),
            Check.Text(r["curBg"], FieldLength), Check.Text(r["curSound"], FieldLength), Check.Text(r["curSub"], FieldLength),
            Check.Text(r["curCh"], FieldLength), Check.Text(r["curClothes"], FieldLength), Check.Text(r["curClothes2"], FieldLength),
            Check.Text(r["curClothes3"], FieldLength),
        ];
        if (slot is null || story is null || ch is null || ep is null || location is null || texts.Any(t => t is null))
        {
            return null;
        }

        return new SavedStory
        {
            Slot = slot.Value,
            Story = story,
            Ch = Answer.Digits(ch.Value),
            Ep = Answer.Digits(ep.Value),
            Location = location.Value,
            ChName = texts[0]!,
            CurPlace = texts[1]!,
            CurScript = texts[2]!,
            CurBg = texts[3]!,
            CurSound = texts[4]!,
            CurSub = texts[5]!,
            CurCh = texts[6]!,
            CurClothes = texts[7]!,
            CurClothes2 = texts[8]!,
            CurClothes3 = texts[9]!,
        };
    }

    /// <summary>A slot position the account owns: the first two always, then up to the owned count.</summary>
    public static bool IsOwned(int slot, int ownedSlots) => slot >= 0 && slot <= Check.MaxSlotPosition && slot < Math.Max(ownedSlots, 2);

    public static Dictionary<string, string> Row(SavedStory? s) => new()
    {
        ["slotIndex"] = s is null ? "" : Answer.Digits(s.Slot),
        ["story"] = s?.Story ?? "",
        ["ch"] = s?.Ch ?? "",
        ["ep"] = s?.Ep ?? "",
        ["location"] = s is null ? "" : Answer.Digits(s.Location),
        ["chName"] = s?.ChName ?? "",
        ["curPlace"] = s?.CurPlace ?? "",
        ["curScript"] = s?.CurScript ?? "",
        ["curBg"] = s?.CurBg ?? "",
        ["curSound"] = s?.CurSound ?? "",
        ["curSub"] = s?.CurSub ?? "",
        ["curCh"] = s?.CurCh ?? "",
        ["curClothes"] = s?.CurClothes ?? "",
        ["curClothes2"] = s?.CurClothes2 ?? "",
        ["curClothes3"] = s?.CurClothes3 ?? "",
        ["save_time"] = s is null ? "" : SaveTime(s.SavedMs),
    };

    // Shown to the player as it stands, in the server's local time (the player's own, for the embedded game).
    private static string SaveTime(long ms) =>
        DateTimeOffset.FromUnixTimeMilliseconds(ms).ToLocalTime().ToString("yyyy.MM.dd HH:mm", CultureInfo.InvariantCulture);
}

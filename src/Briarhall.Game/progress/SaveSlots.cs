using Briarhall.Game.Core;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Json;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Progress;

/// <summary>
/// What the story scene's save panel and the home screen's load panel share: 15 slot controls, each
/// passing its display position as the slot number, filled by the slot list in row order and locked
/// beyond the owned count.
/// </summary>
public static class SaveSlots
{
    public const int Count = 15;

    /// <summary>The first two slots are every player's, whatever the owned count says.</summary>
    public const int AlwaysOwned = 2;

    /// <summary>The child of a slot control that shows the lock picture; without one, the control's own image does.</summary>
    public const string LockPicture = "lock";

    /// <summary>Fills one slot per row; "name" is built from the row by the panel's own form. False for "noData".</summary>
    public static bool Fill(IReadOnlyList<SceneObject> slots, string parse, Func<JsonTree, string> name)
    {
        if (Answer.Status(parse) == ServerWords.NoData)
        {
            return false;
        }

        var rows = Answer.Rows(parse).Items.ToArray();
        for (var k = 0; k < rows.Length && k < slots.Count; k++)
        {
            SetLabel(slots[k], "name", name(rows[k]));
            SetLabel(slots[k], "time", rows[k]["save_time"].Text);
            SetLabel(slots[k], "script", rows[k]["curScript"].Text);
        }

        return true;
    }

    public static void Blank(IEnumerable<SceneObject> slots)
    {
        foreach (var slot in slots)
        {
            SetLabel(slot, "name", "");
            SetLabel(slot, "time", "");
            SetLabel(slot, "script", "");
        }
    }

    /// <summary>The slot-list request ("countCheck" or "countCheck_jp"); null when it failed.</summary>
    public static async Task<string?> List(string mode)
    {
        var result = await ServerCall.Get(ServerScripts.SetProceed, ("mode", mode), ("uid", ServerTool.GetUID()));
        return ServerCall.Failed(result) ? null : result.Text;
    }

    /// <summary>The owned-slot request, the same for both languages; null when it failed or was no number.</summary>
    public static async Task<int?> OwnedCount()
    {
        var result = await ServerCall.Get(ServerScripts.SetProceed, ("mode", ServerModes.SlotCount), ("uid", ServerTool.GetUID()));
        if (ServerCall.Failed(result))
        {
            return null;
        }

        return Answer.Integer(result.Text);
    }

    /// <summary>Locks the positions from the owned count (never below 2) to the last: the lock picture, no button.</summary>
    public static void Lock(IReadOnlyList<SceneObject> slots, Sprite? slotLock, int owned)
    {
        for (var position = Math.Max(owned, AlwaysOwned); position < slots.Count; position++)
        {
            if ((slots[position].Find(LockPicture) ?? slots[position]).GetComponent<Image>() is { } image)
            {
                image.Sprite = slotLock;
            }

            if (slots[position].GetComponent<Button>() is { } button)
            {
                button.Interactable = false;
            }
        }
    }

    /// <summary>A slot that no saved story fills (the server gives every filled row its save time).</summary>
    public static bool IsEmpty(SceneObject slot) => Label(slot, "time") is not { Text.Length: > 0 };

    public static string Text(SceneObject slot, string name) => Label(slot, name)?.Text ?? "";

    private static void SetLabel(SceneObject slot, string name, string text)
    {
        if (Label(slot, name) is { } label)
        {
            label.Text = text;
        }
    }

    private static Label? Label(SceneObject slot, string name) => slot.Find(name)?.GetComponent<Label>();
}

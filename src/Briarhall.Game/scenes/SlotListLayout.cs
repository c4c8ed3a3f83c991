using System.Globalization;
using Briarhall.Game.Progress;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Scenes;

/// <summary>
/// The 15 slot controls of a save or load panel, in a scroll list: each row is a frame with its number,
/// and over it the slot control (button, lock picture, labels "name", "time" and "script") passing its
/// display position when picked.
/// </summary>
public static class SlotListLayout
{
    public const float RowHeight = 136;
    public const float RowPitch = 150;

    public static SceneObject[] Build(SceneObject card, Rect area, Action<int> pick)
    {
        var scroll = Ui.Scroll(card, "Slots", area);
        var slots = new SceneObject[SaveSlots.Count];
        for (var k = 0; k < slots.Length; k++)
        {
            var index = k;
            var row = Ui.Panel(scroll.GameObject, "Row" + k, new Rect(0, k * RowPitch, area.Width, RowHeight), SkinNames.Panel, Color.White, raycast: false);
            var slot = row.CreateChild("Slot" + k, new Rect(0, 0, area.Width, RowHeight));

            var hit = slot.AddComponent<Image>();
            hit.HideWhenEmpty = true;
            slot.AddComponent<Button>().AddListener(() => pick(index));

            // The lock picture sits at the row's right end, clear of the texts.
            Ui.Picture(slot, SaveSlots.LockPicture, new Rect(area.Width - 116, 20, 96, 96), preserveAspect: true);
            Ui.Text(slot, "number", new Rect(30, 18, 50, 40), (k + 1).ToString(CultureInfo.InvariantCulture), Theme.Body, Theme.Rose, TextAlign.Left).Bold = true;
            var name = Ui.Text(slot, "name", new Rect(80, 14, area.Width - 112, 40), "", Theme.Body, Theme.Plum, TextAlign.Left);
            name.Bold = true;
            name.Wrap = false;
            name.AutoShrink = true;
            Ui.Text(slot, "time", new Rect(80, 56, area.Width - 112, 30), "", Theme.Small - 4, Theme.Muted, TextAlign.Left);
            // The saved line stops short of the row's corner flourish; a line too long for it ends in "…".
            var script = Ui.Text(slot, "script", new Rect(80, 88, area.Width - 140, 40), "", Theme.Small, Theme.Ink, TextAlign.Left);
            script.Wrap = false;
            script.AutoShrink = true;
            script.Ellipsis = true;
            script.Translate = false;
            var note = Ui.Text(slot, "note", new Rect(80, 14, area.Width - 200, RowHeight - 28), "", Theme.Small, Theme.Muted, TextAlign.Left);
            note.GameObject.AddComponent<SlotNote>().Row = row.GetComponent<Image>();
            slots[k] = slot;
        }

        return slots;
    }
}

/// <summary>
/// Says what a slot without a record is: "비어 있음", or for a locked one how to get more slots,
/// over a dimmed frame. Reads the slot's labels and button, so the controllers need not know it.
/// </summary>
public sealed class SlotNote : Component
{
    public const string Empty = "비어 있음";
    public const string Locked = "잠긴 슬롯 · 상점에서 늘릴 수 있어요";

    public Image? Row;

    protected override void LateUpdate()
    {
        var slot = GameObject.Parent!;
        var label = GameObject.GetComponent<Label>()!;
        var locked = slot.GetComponent<Button>() is { Interactable: false };
        var empty = SaveSlots.IsEmpty(slot) && SaveSlots.Text(slot, "name").Trim(' ', '-').Length == 0;
        label.Text = locked ? Locked : empty ? Empty : "";

        // An empty row's caption is only its " - " joint: it gives way to the note.
        if (slot.Find("name")?.GetComponent<Label>() is { } name)
        {
            name.Color = name.Color.WithAlpha(empty ? 0 : 1);
        }

        if (Row is not null)
        {
            Row.Color = locked ? Color.White.WithAlpha(0.45f) : Color.White;
        }
    }
}

using Briarhall.Game.Core;
using Briarhall.Game.Story;
using Briarhall.Platform.Engine;
using Briarhall.Story;

namespace Briarhall.Game.Progress;

/// <summary>
/// The story scene's calls for a Japanese player: the "_jp" forms of the slot list, the slot probe,
/// the insert and update, and the Opened? and open requests. It keeps no state of its own: every
/// control it fills is the story controller's, and the slot and the next episode come as arguments.
/// The owned-slot count, the balance and the spend request are the same for both languages.
/// </summary>
public sealed class StoryManager_jp : Component
{
    public static StoryManager_jp? ins { get => Registry.Get<StoryManager_jp>(); set => Registry.Set(value); }

    private static StoryManager M => StoryManager.ins ?? throw new InvalidOperationException("no story controller");

    protected override void Awake() => ins = this;

    protected override void OnDestroy()
    {
        if (ins == this)
        {
            ins = null;
        }
    }

    public void StartCheckStoryData() => RunInScene(CheckStoryData);

    public void StartCheckSlotIndex(int slotIndex) => RunInScene(() => CheckSlotIndex(slotIndex));

    public void StartCheckUserOpenStory(string s, string c, string nextE, string downloadHandlerText) =>
        RunInScene(() => CheckUserOpenStory(s, c, nextE, downloadHandlerText));

    public void StartUserOpenStory(string nextS, string nextC, int nextE) => RunInScene(() => userOpenStory(nextS, nextC, nextE));

    public async Task CheckStoryData()
    {
        if (await SaveSlots.List(ServerModes.SlotListJp) is { } parse)
        {
            M.ShowSlot(parse);
        }
    }

    public Task CheckUserSlotCount() => M.CheckUserSlotCount();

    public Task CheckSlotIndex(int slotIndex) =>
        StoryManager.ProbeSlot(ServerModes.SlotProbeJp, slotIndex, () => UpdateStoryData(slotIndex), () => PostStoryData(slotIndex));

    // The place and the line on screen are read as the request is built, not taken from the confirmation.
    public Task PostStoryData(int slotIndex) =>
        M.WriteRecord(ServerScripts.SetProceed, M.RecordForm(ServerModes.InsertJp, slotIndex, GetScript.curPlace, StoryManager.ScriptOnScreen), Refresh);

    public Task UpdateStoryData(int slotIndex) =>
        M.WriteRecord(ServerScripts.UpdateProceed, M.RecordForm(ServerModes.UpdateJp, slotIndex, GetScript.curPlace, StoryManager.ScriptOnScreen), Refresh);

    public Task CheckUserOpenStory(string s, string c, string e, string showPreviewData) =>
        M.OpenedCheck(ServerModes.OpenStoryJp, s, c, e, showPreviewData);

    public Task userOpenStory(string NextTempStory, string NextTempCh, int NextTempEp) =>
        M.OpenStory(ServerModes.OpenEpisodeJp, NextTempStory, NextTempCh, NextTempEp);

    private void Refresh()
    {
        StartCheckStoryData();
        RunInScene(CheckUserSlotCount);
    }
}

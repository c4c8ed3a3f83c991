/*
 * Runs the home screen's load panel from its opening to the jump into the story scene.
 * CheckStateStory starts two server requests, one filling the slots and one locking those beyond
 * the owned count. ShowLoadPopup keeps the picked position in loadIndex and asks; the popup's yes
 * button then reaches LoadStory, which fetches that slot's record. InfoParse copies the record
 * into static fields of StoryManager and GetScript, which carry it into the next scene.
 */
using Briarhall.Game.Core;
using Briarhall.Game.Progress;
using Briarhall.Game.Story;
using Briarhall.Story;

namespace Briarhall.Game.Home;

/// <summary>The load panel: the player's save slots and resuming the story of a picked one.</summary>
public partial class MainManager
{
    public const int SlotCount = SaveSlots.Count;

    private int loadIndex;

    // Set once a slot list has been drawn: only then is a blank slot known to be empty.
    private bool slotsKnown;

    public int LoadIndex => loadIndex;

    public void CheckStateStory()
    {
        // Until the new list is drawn, ShowLoadPopup asks about a blank slot instead of calling it
        // empty.
        slotsKnown = false;
        RunInScene(() => LangNum == 1 ? CheckStoryData_jp() : CheckStoryData());
        RunInScene(CheckUserSlotCount);
    }

    public async Task CheckStoryData() => await SlotList(ServerModes.SlotList);

    public async Task CheckStoryData_jp() => await SlotList(ServerModes.SlotListJp);

    private async Task SlotList(string mode)
    {
        // A failed request gives null: the slots keep their text and slotsKnown is not set.
        if (await SaveSlots.List(mode) is { } parse)
        {
            ShowSlot(parse);
        }
    }

    /// <summary>Blanks every slot, then fills one slot per row in row order; "noData" leaves them blank.</summary>
    public void ShowSlot(string parse)
    {
        // Fill writes only as many slots as there are rows, so text from a longer earlier list
        // would stay. With 3 rows, positions 0 to 2 are filled and the rest stay blank.
        SaveSlots.Blank(slotObj);
        SaveSlots.Fill(slotObj, parse, row => row["chName"].Text + " - " + row["ep"].Text);
        slotsKnown = true;
    }

    public async Task CheckUserSlotCount()
    {
        // An owned count of 5 locks positions 5 to 14; a count of 0 still leaves positions 0 and 1
        // open.
        if (await SaveSlots.OwnedCount() is { } owned)
        {
            SaveSlots.Lock(slotObj, slotLock, owned);
        }
    }

    public void ShowLoadPopup(int index)
    {
        // An empty slot offers nothing to continue: it says so at once.
        if (slotsKnown && index >= 0 && index < slotObj.Count && SaveSlots.IsEmpty(slotObj[index]))
        {
            loadIndex = index;
            ShowEmptySlot();
            return;
        }

        // ClickPopup2Yes acts on this word. The quit question uses the same popup and overwrites
        // its texts, so the load wording is set again before showing it.
        popup2_param = "load";
        loadIndex = index;
        SetLoadWording();
        popup2.SetActive(true);
    }

    public void LoadStory() => RunInScene(() => LangNum == 1 ? GetStoryInfo_jp() : GetStoryInfo());

    public async Task GetStoryInfo() => await ReadSlot(ServerModes.StoryInfo);

    public async Task GetStoryInfo_jp() => await ReadSlot(ServerModes.StoryInfoJp);

    private async Task ReadSlot(string mode)
    {
        var result = await ServerCall.Get(ServerScripts.SetProceed, ("mode", mode), ("uid", ServerTool.GetUID()), ("slotIndex", loadIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        if (ServerCall.Failed(result))
        {
            return;
        }

        ServerCall.Log(result.Text);
        InfoParse(result.Text);
    }

    public void InfoParse(string parse)
    {
        // A blank slot picked before the list was drawn gets its answer here, from the server.
        if (Answer.Status(parse) == ServerWords.NoData)
        {
            ShowEmptySlot();
            return;
        }

        var row = Answer.Rows(parse)[0];
        StoryManager.story = row["story"].Text;
        StoryManager.ch = row["ch"].Text;
        StoryManager.ep = row["ep"].Text;
        GetScript.touchCount = Answer.Integer(row["location"].Text);
        GetScript.curBg = row["curBg"].Text;
        GetScript.curSound = row["curSound"].Text;
        GetScript.curSub = row["curSub"].Text;
        GetScript.curCh = row["curCh"].Text;
        GetScript.curPlace = row["curPlace"].Text;
        GetScript.curClothes = row["curClothes"].Text;
        GetScript.curClothes2 = row["curClothes2"].Text;
        GetScript.curClothes3 = row["curClothes3"].Text;
        StoryManager.isload = true;
        // Without a key, assetUrl keeps its earlier value.
        if (StoryManager.AssetKey(StoryManager.story, StoryManager.ch, StoryManager.ep) is { } key)
        {
            StoryManager.assetUrl = key;
        }

        ServerCall.Log(StoryManager.assetUrl);
        Host.LoadScene("Story");
    }

    private void ShowEmptySlot()
    {
        popupTitleText.Text = "이어하기";
        popupContentText.Text = "해당 슬롯에 스토리가 없습니다.";
        popup2.SetActive(false);
        popup.SetActive(true);
    }

    /// <summary>The popups' closing button: closes both and puts the load wording back.</summary>
    public void CancelStory()
    {
        // With the word empty, ClickPopup2Yes does nothing.
        popup2_param = "";
        SetLoadWording();
        popup2.SetActive(false);
        popup.SetActive(false);
    }

    private void SetLoadWording()
    {
        popup2TitleText.Text = "이어하기";
        popup2ContentText.Text = "이어서 보시겠습니까?";
        popup2Yes.Text = "네";
        popup2No.Text = "아니오";
    }
}

using Briarhall.Game.Core;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game;

/// <summary>The load panel: the player's save slots and resuming the story of a picked one.</summary>
public partial class MainManager
{
    public const int SlotCount = 15;

    /// <summary>The slot controls at display positions 0 to 14; each passes its position as the slot number.</summary>
    public SceneObject[] slotObj = [];

    public Sprite? slotLock;

    private int loadIndex;
    private string fname = "";

    public int LoadIndex => loadIndex;

    public void CheckStateStory()
    {
        RunInScene(() => LangNum == 1 ? CheckStoryData_jp() : CheckStoryData());
        RunInScene(CheckUserSlotCount);
    }

    public async Task CheckStoryData() => await SlotList(ServerModes.SlotList);

    public async Task CheckStoryData_jp() => await SlotList(ServerModes.SlotListJp);

    private async Task SlotList(string mode)
    {
        var result = await ServerCall.Get(ServerScripts.SetProceed, ("mode", mode), ("uid", ServerTool.GetUID()));
        if (ServerCall.Failed(result))
        {
            return;
        }

        ShowSlot(result.Text);
    }

    /// <summary>Blanks every slot, then fills one slot per row in row order; "noData" leaves them blank.</summary>
    public void ShowSlot(string parse)
    {
        foreach (var slot in slotObj)
        {
            SetSlotLabel(slot, "name", "");
            SetSlotLabel(slot, "time", "");
            SetSlotLabel(slot, "script", "");
        }

        if (Answer.Status(parse) == ServerWords.NoData)
        {
            return;
        }

        var rows = Answer.Rows(parse).Items.ToArray();
        for (var k = 0; k < rows.Length && k < slotObj.Length; k++)
        {
            SetSlotLabel(slotObj[k], "name", rows[k]["chName"].Text + " - " + rows[k]["ep"].Text);
            SetSlotLabel(slotObj[k], "time", rows[k]["save_time"].Text);
            SetSlotLabel(slotObj[k], "script", rows[k]["curScript"].Text);
        }
    }

    public async Task CheckUserSlotCount()
    {
        var result = await ServerCall.Get(ServerScripts.SetProceed, ("mode", ServerModes.SlotCount), ("uid", ServerTool.GetUID()));
        if (ServerCall.Failed(result))
        {
            return;
        }

        var owned = Answer.Integer(result.Text);
        for (var position = Math.Max(owned, 2); position < slotObj.Length; position++)
        {
            if (slotObj[position].GetComponent<Image>() is { } image)
            {
                image.Sprite = slotLock;
            }

            if (slotObj[position].GetComponent<Button>() is { } button)
            {
                button.Interactable = false;
            }
        }
    }

    public void ShowLoadPopup(int index)
    {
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
        if (Answer.Status(parse) == ServerWords.NoData)
        {
            popupTitleText.Text = "이어하기";
            popupContentText.Text = "해당 슬롯에 스토리가 없습니다.";
            popup2.SetActive(false);
            popup.SetActive(true);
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
        if (StoryManager.story == "main")
        {
            fname = "m";
            StoryManager.assetUrl = fname + "-" + StoryManager.ep;
        }
        else if (StoryManager.story == "prologue")
        {
            StoryManager.assetUrl = "prologue";
        }

        ServerCall.Log(StoryManager.assetUrl);
        Open("Story");
    }

    /// <summary>The popups' closing button: closes both and puts the load wording back.</summary>
    public void CancelStory()
    {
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

    private static void SetSlotLabel(SceneObject slot, string name, string text)
    {
        if (slot.Find(name)?.GetComponent<Label>() is { } label)
        {
            label.Text = text;
        }
    }
}

using System.Globalization;
using Briarhall.Game.Core;
using Briarhall.Game.Story;
using Briarhall.Platform.Engine;
using Briarhall.Story;

namespace Briarhall.Game.Progress;

/// <summary>
/// The story scene's save panel (15 slots, the save confirmation, the probe that chooses insert or
/// update) and its popup layer, whose questions are named by <see cref="popup_name"/>.
/// </summary>
public partial class StoryManager
{
    public const string SaveFailedTitle = "저장하기";
    public const string SaveFailedMessage = "저장하지 못했습니다.\n잠시 후 다시 시도해 주세요.";

    /// <summary>The caption to store: the episode title when the confirmation opened.</summary>
    public string chName = "";

    private int slotIndex;
    private string curPlace = "";
    private string curScript = "";

    public int SlotIndex => slotIndex;

    public void ShowSavePanel() => InScene(() =>
    {
        CheckStateStory();
        PopupCanvas.SetActive(false);
        Popup2.SetActive(false);
        FrontCanvas.SetActive(true);
        BackCanvas.SetActive(true);
        NextStoryCanvas.SetActive(false);
        Menu.ins?.OpenSavePanel();
    });

    public void CheckStateStory() => InScene(() =>
    {
        if (Japanese && StoryManager_jp.ins is { } jp)
        {
            jp.StartCheckStoryData();
        }
        else
        {
            Run(CheckStoryData());
        }

        Run(CheckUserSlotCount());
    });

    public async Task CheckStoryData()
    {
        if (await SaveSlots.List(ServerModes.SlotList) is { } parse)
        {
            ShowSlot(parse);
        }
    }

    /// <summary>Fills one slot per row; "noData" and shorter lists leave the other slots as they were.</summary>
    public void ShowSlot(string parse) => SaveSlots.Fill(slotObj, parse, row => row["chName"].Text + " - " + row["curPlace"].Text);

    public async Task CheckUserSlotCount()
    {
        if (await SaveSlots.OwnedCount() is { } owned)
        {
            ServerCall.Log("보유 슬롯 " + owned.ToString(CultureInfo.InvariantCulture));
            SaveSlots.Lock(slotObj, slotLock, owned);
        }
    }

    public void ShowSavePopup(int index)
    {
        chName = title;
        curPlace = GetScript.curPlace;
        curScript = ScriptOnScreen;
        SaveName.Text = "[" + ep + "화] " + title;
        SaveScript.Text = curScript;
        slotIndex = index;
        SavePopup?.SetActive(true);
    }

    public void SaveStory() => InScene(() =>
    {
        ServerCall.Log("story " + story);
        ServerCall.Log("ch " + ch);
        ServerCall.Log("ep " + ep);
        ServerCall.Log("location " + GetScript.touchCount.ToString(CultureInfo.InvariantCulture));
        ServerCall.Log("slotIndex " + slotIndex.ToString(CultureInfo.InvariantCulture));
        ServerCall.Log("chName " + chName);
        ServerCall.Log("curPlace " + curPlace);
        ServerCall.Log("curScript " + curScript);
        ServerCall.Log("curBg " + GetScript.curBg);
        ServerCall.Log("curSound " + GetScript.curSound);
        ServerCall.Log("curSub " + GetScript.curSub);
        ServerCall.Log("curCh " + GetScript.curCh);
        ServerCall.Log("curClothes " + GetScript.curClothes);
        ServerCall.Log("curClothes2 " + GetScript.curClothes2);
        ServerCall.Log("curClothes3 " + GetScript.curClothes3);
        AdjustStageForSave();
        Run(SaveChain());
    });

    // A choice on screen resumes just after its question line; a hidden still picture is stored as none.
    private static void AdjustStageForSave()
    {
        if (GetScript.ins is not { } script)
        {
            return;
        }

        if (script.SelectBox.ActiveSelf)
        {
            GetScript.touchCount = GetScript.SelectBoxCount + 1;
        }

        if (!script.subImg.ActiveSelf)
        {
            GetScript.curSub = "99";
            ServerCall.Log("change curSub " + "99");
        }
    }

    // The confirm button waits for the answer, so one tap stores one record.
    private async Task SaveChain()
    {
        if (SaveBtn is { } button)
        {
            button.Interactable = false;
        }

        try
        {
            if (Japanese && StoryManager_jp.ins is { } jp)
            {
                await jp.CheckSlotIndex(slotIndex);
            }
            else
            {
                await CheckSlotIndex();
            }
        }
        finally
        {
            if (SaveBtn is { } b)
            {
                b.Interactable = true;
            }
        }
    }

    public Task CheckSlotIndex() => ProbeSlot(ServerModes.SlotProbe, slotIndex, UpdateStoryData, PostStoryData);

    public Task PostStoryData() => WriteRecord(ServerScripts.SetProceed, RecordForm(ServerModes.Insert, slotIndex, curPlace, curScript), RefreshSlots);

    public Task UpdateStoryData() => WriteRecord(ServerScripts.UpdateProceed, RecordForm(ServerModes.Update, slotIndex, curPlace, curScript), RefreshSlots);

    /// <summary>The slot probe: "true" (after trimming, exactly) means the slot holds a record and is updated.</summary>
    internal static async Task ProbeSlot(string mode, int slot, Func<Task> update, Func<Task> insert)
    {
        var result = await ServerCall.Get(ServerScripts.SetProceed, ("mode", mode), ("uid", ServerTool.GetUID()), ("slotIndex", slot.ToString(CultureInfo.InvariantCulture)));
        if (ServerCall.Failed(result))
        {
            SaveFailed();
            return;
        }

        await (Answer.Status(result.Text) == ServerWords.True ? update() : insert());
    }

    /// <summary>The fifteen record fields after <c>mode</c> and <c>uid</c>, the stage values read now.</summary>
    internal (string Name, string Value)[] RecordForm(string mode, int slot, string place, string script) =>
    [
        ("mode", mode),
        ("uid", ServerTool.GetUID()),
        ("story", story),
        ("ch", ch),
        ("ep", ep),
        ("location", GetScript.touchCount.ToString(CultureInfo.InvariantCulture)),
        ("slotIndex", slot.ToString(CultureInfo.InvariantCulture)),
        ("chName", chName),
        ("curPlace", place),
        ("curScript", script),
        ("curBg", GetScript.curBg),
        ("curSound", GetScript.curSound),
        ("curSub", GetScript.curSub),
        ("curCh", GetScript.curCh),
        ("curClothes", GetScript.curClothes),
        ("curClothes2", GetScript.curClothes2),
        ("curClothes3", GetScript.curClothes3),
    ];

    internal async Task WriteRecord(string script, (string Name, string Value)[] form, Action refresh)
    {
        var result = await ServerCall.Post(script, form);
        if (ServerCall.Failed(result))
        {
            SaveFailed();
            return;
        }

        if (Answer.Status(result.Text) != ServerWords.Ok)
        {
            ServerCall.Log("fail");
            SaveFailed();
            return;
        }

        SavePopup?.SetActive(false);
        popup_name = "save_ok";
        PopupCanvas.SetActive(true);
        Popup.SetActive(true);
        refresh();
    }

    private void RefreshSlots()
    {
        Run(CheckStoryData());
        Run(CheckUserSlotCount());
    }

    // The confirmation stays open to try again; the player is told the story was not stored.
    private static void SaveFailed() => PopupManager.Show(SaveFailedTitle, SaveFailedMessage);

    /// <summary>The text of the script box as it stands now.</summary>
    internal static string ScriptOnScreen => GetScript.ins?.ScriptText.Text ?? "";

    public void CancelStory(string name) => InScene(() =>
    {
        switch (name)
        {
            case "coin":
                NextStoryModel?.SetActive(true);
                break;
            case "popup2":
                Host.LoadScene("Main");
                break;
            default:
                SavePopup?.SetActive(false);
                break;
        }
    });

    /// <summary>Asks whether to save before leaving.</summary>
    public void ShowPopup2()
    {
        popup_name = "save_out";
        popup2Title.Text = "저장하고 나가기";
        popup2Content.Text = "저장하시겠습니까?";
        ShowQuestion();
    }

    /// <summary>
    /// Opens the two-button popup on the question <see cref="popup_name"/> names. Only the question
    /// before leaving has the way out without saving: its cancel button keeps the player where they were.
    /// </summary>
    public void ShowQuestion()
    {
        LeaveBtn?.SetActive(popup_name == "save_out");
        PopupCanvas.SetActive(true);
        Popup2.SetActive(true);
    }

    /// <summary>The popup layer's yes button, by the question open.</summary>
    public void ClickedOk() => InScene(() =>
    {
        switch (popup_name)
        {
            case "coin":
                SceneObject.FindActive("KeepGoingObject")?.Find("CoinState")?.SetActive(true);
                HideQuestion();
                break;
            case "save_out":
                ShowSavePanel();
                break;
            case "out":
                Host.LoadScene("Main");
                break;
        }
    });

    /// <summary>The popup layer's cancel button, which keeps the player where they were, and the one-button popup's button.</summary>
    public void HidePopup() => InScene(() =>
    {
        switch (popup_name)
        {
            case "coin":
            case "out":
            case "save_out":
                HideQuestion();
                break;
            case "save_ok":
                PopupCanvas.SetActive(false);
                Popup.SetActive(false);
                break;
        }
    });

    /// <summary>Closes the whole popup layer, whatever it asks.</summary>
    public void x()
    {
        PopupCanvas.SetActive(false);
        Popup2.SetActive(false);
        Popup.SetActive(false);
    }

    private void HideQuestion()
    {
        PopupCanvas.SetActive(false);
        Popup2.SetActive(false);
    }
}

using Briarhall.Game.Core;
using Briarhall.Game.Progress;
using Briarhall.Platform.Engine;

namespace Briarhall.Game.Story;

/// <summary>
/// The menu over the story: the way home, the settings and the save panel. Opening it stops
/// auto-advance; the back key opens it when nothing is open over the story (<see cref="Back"/>), and
/// closes it and what it opened as their own overlays.
/// </summary>
public sealed partial class Menu : ViewedComponent<MenuView>
{
    public static Menu? ins { get => Registry.Get<Menu>(); set => Registry.Set(value); }

    public bool toggleShow;

    protected override void Awake() => ins = this;

    protected override void Start()
    {
        Menulist.SetActive(false);
        bg2.SetActive(false);
        SideMenuList.SetActive(false);
        SavePanel.SetActive(false);
        SettingUI?.SetActive(false);
        BackBtn.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ins == this)
        {
            ins = null;
        }
    }

    /// <summary>
    /// The story's own back action, with nothing open over it: the menu opens, or the next-story
    /// panel's own menu while that panel shows. While the interface is hidden to look at the stage,
    /// the key only brings it back (see <see cref="StoryHotkeys"/>).
    /// </summary>
    public void Back()
    {
        if (StoryHotkeys.ins is { InterfaceHidden: true })
        {
            return;
        }

        if (Preview is { } preview && preview.GameObject.ActiveInHierarchy)
        {
            preview.ShowMenuList();
        }
        else if (GameObject.ActiveInHierarchy)
        {
            ShowMenuList();
        }
    }

    private SceneObject List => StoryManager.story == "side" ? SideMenuList : Menulist;

    public void ShowMenuList()
    {
        var auto = GetScript.ins?.autoBtn;
        var wasOn = auto?.IsOn ?? false;
        var wasOpen = toggleShow;
        toggleShow = !toggleShow;
        if (wasOpen)
        {
            bg2.SetActive(false);
            List.SetActive(false);
            return;
        }

        if (wasOn)
        {
            auto!.IsOn = false;
        }

        bg2.SetActive(true);
        List.SetActive(true);
    }

    /// <summary>Closes the menu list (the back key, a click beside it).</summary>
    public void CloseMenuList()
    {
        toggleShow = false;
        bg2.SetActive(false);
        Menulist.SetActive(false);
        SideMenuList.SetActive(false);
    }

    /// <summary>The menu's backlog entry: the menu closes and the backlog opens over the story.</summary>
    public void OpenBacklog()
    {
        ShowMenuList();
        StoryBacklog.ins?.Open();
    }

    public void ClickMenu(string name)
    {
        switch (name)
        {
            case "Home":
                if (StoryManager.ins is not { } m)
                {
                    return;
                }

                m.popup_name = "out";
                m.popup2Title.Text = "나가기";
                m.popup2Content.Text = "전원을 끄시겠습니까? \n미저장시 모든 데이터가\n삭제 됩니다!";
                Ok.Text = "OK";
                Cancel.Text = "취소";
                m.ShowQuestion();
                break;
            case "Setting":
                if (SettingUI is null)
                {
                    return;
                }

                List.SetActive(false);
                SettingUI.SetActive(true);
                BackBtn.GameObject.SetActive(true);
                MenuBtn.GameObject.SetActive(false);
                break;
            case "Save":
            case "Load":
                if (GetScript.ins is { SelectIng: true })
                {
                    PopupManager.Show("저장하기", "선택지 진행중에는 저장하실 수 없습니다.");
                    return;
                }

                StoryManager.ins?.CheckStateStory();
                OpenSavePanel();
                break;
        }
    }

    /// <summary>Shows the save panel in place of the menu list (also from the next-story panel's menu).</summary>
    public void OpenSavePanel()
    {
        List.SetActive(false);
        bg2.SetActive(true);
        SavePanel.SetActive(true);
        BackBtn.GameObject.SetActive(true);
        MenuBtn.GameObject.SetActive(false);
    }

    /// <summary>
    /// Closes the settings or save panel and the menu with it. The menu then counts as closed, also
    /// when the save panel was opened from the next-story panel without the menu.
    /// </summary>
    public void ClickBack()
    {
        BackBtn.GameObject.SetActive(false);
        SettingUI?.SetActive(false);
        SavePanel.SetActive(false);
        bg2.SetActive(false);
        Menulist.SetActive(false);
        SideMenuList.SetActive(false);
        MenuBtn.GameObject.SetActive(true);
        if (StoryManager.ins is { } m)
        {
            m.Popup.SetActive(false);
            m.SavePopup?.SetActive(false);
            if (!m.Popup2.ActiveSelf)
            {
                m.PopupCanvas.SetActive(false);
            }
        }

        toggleShow = false;
    }
}

/// <summary>The next-story panel's menu: home (asking whether to save first) and the save panel.</summary>
public sealed partial class Menu_InPreview : ViewedComponent<Menu_InPreviewView>
{
    public bool toggleShow;

    // When the panel first shows, not in its first frame: a press may open the menu in between.
    protected override void Awake()
    {
        Menulist.SetActive(false);
        bg2.SetActive(false);
    }

    public void ShowMenuList()
    {
        var wasOpen = toggleShow;
        toggleShow = !toggleShow;
        bg2.SetActive(!wasOpen);
        Menulist.SetActive(!wasOpen);
        ModelBox.SetActive(wasOpen);
    }

    /// <summary>Closes its list (the back key, a click beside it).</summary>
    public void CloseMenuList()
    {
        toggleShow = false;
        bg2.SetActive(false);
        Menulist.SetActive(false);
        ModelBox.SetActive(true);
    }

    /// <summary>The menu's backlog entry: the menu closes and the backlog opens over the story.</summary>
    public void OpenBacklog()
    {
        ShowMenuList();
        StoryBacklog.ins?.Open();
    }

    public void ClickMenu(string name)
    {
        if (name is not ("Home" or "Save") || StoryManager.ins is not { } m)
        {
            return;
        }

        // Closed, so that its button opens it again with one press.
        CloseMenuList();
        if (name == "Home")
        {
            m.ShowPopup2();
        }
        else
        {
            m.ShowSavePanel();
        }
    }
}

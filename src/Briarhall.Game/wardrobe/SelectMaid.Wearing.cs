using Briarhall.Game.Core;
using Briarhall.Game.Story;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Wardrobe;

/// <summary>Putting an owned item on: the stored keys, the model, the worn markers and the side-story button.</summary>
public partial class SelectMaid
{
    public void ClickWearButton(string param)
    {
        EndTryOn();
        ServerCall.Log(param);
        var prefs = Host.Prefs;
        var pressed = PressedTile(param);
        if (curCategory == "background")
        {
            prefs.SetString(PrefKeys.Background(curCh), param);
            RunInScene(() => SetBgItem(param));
            curBg = param;
        }
        else
        {
            var (letter, number, kind) = Split(param);
            switch (kind)
            {
                case "p":
                    if (Driver(letter) is not { } driver || !driver.FindId(param))
                    {
                        ShowMessage("준비중", "아가씨 업데이트 후 이용가능합니다.", ok: true);
                        return;
                    }

                    prefs.SetString(PrefKeys.Clothes(curCh), param);
                    curWearing = param;
                    if (number == "1")
                    {
                        before_hair = prefs.GetString(PrefKeys.Hair(curCh));
                        before_face = prefs.GetString(PrefKeys.Face(curCh));
                        prefs.SetString(PrefKeys.Clothes(curCh), "");
                        prefs.SetString(PrefKeys.Hair(curCh), "");
                        prefs.SetString(PrefKeys.Face(curCh), "");
                        curWearing = curhair = curFace = "";
                    }

                    break;
                case "h":
                    if (e)
                    {
                        // The hair piece put on when the model started is unknown to the driver: hold it at 0 briefly.
                        InitCostume.ins?.Hair_Set_Init(prefs.GetString(PrefKeys.Hair(curCh)));
                    }

                    prefs.SetString(PrefKeys.Hair(curCh), param);
                    curhair = param;
                    e = false;
                    InScene(() => Host.Scheduler.Once(0.2, hmm));
                    break;
                case "f":
                    prefs.SetString(PrefKeys.Face(curCh), param);
                    curFace = param;
                    break;
            }

            if (curCategory == "accessory" && kind == "h")
            {
                beforeObj_h = MoveMarker(beforeObj_h, pressed);
            }
            else if (curCategory == "accessory" && kind == "f")
            {
                beforeObj_f = MoveMarker(beforeObj_f, pressed);
            }

            ChangeWearing(param, letter, number, kind);
        }

        if (curCategory is "clothes" or "background")
        {
            beforeObj = MoveMarker(beforeObj, pressed);
        }

        var story = SideStoryId.Contains(param);
        prefs.SetString("sideStory_" + curCh, story ? param : "");
        if (story)
        {
            curSideStoryId = param;
        }

        SideStoryBtn.SetActive(story);
    }

    /// <summary>Ends the hair hold that the first hair accessory of a visit starts.</summary>
    public void hmm()
    {
        if (InitCostume.ins is { } init)
        {
            init.isInit_hair = false;
        }
    }

    public void SetBg(string bg)
    {
        RunInScene(() => SetBgItem(bg));
        curBg = bg;
    }

    private static CostumeLastUpdate? Driver(string letter) => letter switch
    {
        "A" => A_CostumeLastUpdate.ins,
        "B" => B_CostumeLastUpdate.ins,
        "C" => C_CostumeLastUpdate.ins,
        _ => null,
    };

    /// <summary>The pressed tile: the current selection when it is this item's tile, else the tile of that name.</summary>
    private SceneObject? PressedTile(string param) =>
        Host.Events.CurrentSelected is { IsDestroyed: false } selected && selected.Parent == ItemPos && selected.Name == param
            ? selected
            : ItemPos.Find(param);

    /// <summary>Shows the marker worn before again (unless its tile is gone) and hides the pressed tile's.</summary>
    private static SceneObject? MoveMarker(SceneObject? before, SceneObject? pressed)
    {
        if (before is { IsDestroyed: false })
        {
            ShowWorn(before, false);
        }

        return MarkWorn(pressed) ?? before;
    }
}

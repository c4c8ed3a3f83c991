using Briarhall.Game.Core;
using Briarhall.Game.Progress;
using Briarhall.Game.Startup;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Story;

// Stage operations the interpreter calls: backgrounds, still pictures, sound, the model on stage,
// and the restore of a saved stage.
public partial class GetScript
{
    public void GetBackground(string param)
    {
        BackgroundSet?.Invoke();
        if (ShowFromBundle(EpisodeBundles.Background, (down, b) => down.backgroundbundle = b, bg, "배경 ", param))
        {
            FadeAni.ins?.StartFadeAnim();
        }
    }

    public void GetSubImg(string param) => ShowFromBundle(EpisodeBundles.StillPictures, (down, b) => down.subImgbundle = b, subImg, "서브 ", param);

    // The running episode's bundle of that kind, noted on the downloader for the next line; false
    // while the bundle is missing, which leaves the stage as it was.
    private bool ShowFromBundle(string suffix, Action<Resource_Down, AssetBundle?> note, SceneObject target, string logWord, string name)
    {
        var bundle = Resource_Down.Lookup(StoryManager.assetUrl + suffix);
        if (Resource_Down.ins is { } down)
        {
            note(down, bundle);
        }

        if (bundle is null)
        {
            return false;
        }

        ServerCall.Log(logWord + name);

        // A name the bundle lacks leaves the image without a picture.
        if (target.GetComponent<Image>() is { } image)
        {
            image.Sprite = bundle.LoadSprite(name);
        }

        return true;
    }

    public void GetBacksound(string param) => Backsound_Load.ins?.PlayBacksound(param);

    public void GetEffectsound(string param) => Effectsound_Load.ins?.Playeffectsound(param);

    public void GetCharacterModel(string motionName, string motionFile)
    {
        foreach (var slot in CharacterModels)
        {
            if (slot.Name == motionName)
            {
                slot.SetActive(true);
                slot.GetComponent<RenderLastUpdate>()?.ShowLive();
            }
            else
            {
                slot.GetComponent<RenderLastUpdate>()?.HideLive();
                slot.SetActive(false);
            }
        }

        // Must follow the loop: showing slot B or C starts its standing clip, which the requested
        // motion then replaces. A name that matches no slot has hidden them all by now.
        Run(MotionPlay(motionName, motionFile));
    }

    /// <summary>
    /// The motion changes before the first wait; a letter other than A, B or C, or a player not
    /// registered, changes nothing.
    /// </summary>
    public async Task MotionPlay(string motionName, string motionFile)
    {
        switch (motionName)
        {
            case "A":
                A_MotionPlayer.ins?.ChangeMotion(motionName, motionFile);
                break;
            case "B":
                B_MotionPlayer.ins?.ChangeMotion(motionName, motionFile);
                break;
            case "C":
                C_MotionPlayer.ins?.ChangeMotion(motionName, motionFile);
                break;
        }

        await WaitFrame();
    }

    /// <summary>Puts the saved stage back after a resume and moves the line position back by one.</summary>
    public void LoadSet()
    {
        if (curBg.Length > 0)
        {
            GetBackground(curBg);
        }

        if (curSub.Length > 0)
        {
            GetSubImg(curSub);
        }

        if (curSound.Length > 0)
        {
            GetBacksound(curSound);
        }

        if (curPlace.Length > 0)
        {
            placeBox.SetActive(true);
            placeText.Text = curPlace;
        }

        if (curCh.Length > 0)
        {
            ServerCall.Log(curCh);
            if (curCh == "99")
            {
                foreach (var slot in CharacterModels)
                {
                    slot.GetComponent<RenderLastUpdate>()?.HideLive();
                    slot.SetActive(false);
                }
            }
            else
            {
                var (letter, file) = SplitCharacter(curCh);
                subImg.SetActive(false);
                ModelBox.SetActive(true);
                GetCharacterModel(letter, file);
            }
        }

        // A save stores the still's name only while it was on screen (a hidden one is "99"), and a
        // still always covers the model shown before it: put it back over the stage as it was.
        if (curSub.Length > 0 && curSub != "99")
        {
            ModelBox.SetActive(false);
            subImg.SetActive(true);
        }

        RestoreCostume(curClothes, A_CostumeLastUpdate.ins);
        RestoreCostume(curClothes2, B_CostumeLastUpdate.ins);
        RestoreCostume(curClothes3, C_CostumeLastUpdate.ins);

        if (touchCount != 0)
        {
            touchCount--;
        }

        Progressbar.Value = touchCount;
        StoryManager.isload = false;
    }

    // Each stored value goes to its own slot whatever its letter says; id "1" (the base costume) resets
    // the slot, every other id is put on again.
    private static void RestoreCostume(string stored, CostumeLastUpdate? driver)
    {
        if (stored.Length == 0)
        {
            return;
        }

        // "A_3" gives id "3"; without an underscore the id is empty and takes the ChangeCostume
        // branch. The driver receives the whole stored string, not the id.
        var parts = stored.Split('_');
        var id = parts.Length > 1 ? parts[1] : "";
        ServerCall.Log("의상바꾸어질 캐릭터: " + parts[0]);
        ServerCall.Log("의상바꾸어질 아이디: " + id);
        if (driver is null)
        {
            return;
        }

        if (id == "1")
        {
            driver.OriginCostume(stored);
        }
        else
        {
            driver.ChangeCostume(stored);
        }
    }
}

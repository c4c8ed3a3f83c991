/*
 * Presses the back key in six scenes, loaded against the scripted server that comes with the home
 * fixture. Open prepares the answers and shared values a scene needs, loads it and closes what
 * opened by itself, so both tests start with no overlay open. One test then forces each overlay
 * visible through Show, closes it by key and hides what is left before taking the next. The other
 * presses the key with nothing open and compares the result with an expected outcome.
 */
using Briarhall.Game.Core;
using Briarhall.Game.Home;
using Briarhall.Game.Progress;
using Briarhall.Game.Startup;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Game.Tests.Home;
using Briarhall.Game.Tests.Story;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Core;

/// <summary>The back key in every scene: each overlay closes alone, and with nothing open the scene does its own back action.</summary>
public sealed class BackKeyTests : HomeFixture
{
    public static TheoryData<string> Scenes => ["Boot", "Main", "Story", "MyMaid", "Shop", "Gallery"];

    /// <summary>
    /// Answers and shared values are put in place before Game.Load, because the scene begins using
    /// them as soon as it runs. The assertion at the end guarantees callers an empty overlay stack.
    /// </summary>
    private void Open(string scene)
    {
        InitManager.assetUrl = Server.BaseUrl + "/a/";
        if (scene == "Boot")
        {
            Server.Boot("fail");
        }

        if (scene == "Story")
        {
            var doc = StoryStage.Document("대사@첫 줄이에요.");
            // Both script addresses serve the same document, so the scene gets its line whichever
            // of the two it asks.
            Server.On("get_script.php", doc);
            Server.On("get_script_test.php", doc);
            // This path has to agree with the two assetUrl values: "/a/" comes from InitManager
            // and "m-3" from StoryManager. Changing one alone leaves the bundles unanswered.
            const string root = "/a/assets/m-3/m-3";
            Server.OnBytes(root + "-background", Stage.StageFixtures.PictureBundle("hall_day"));
            Server.OnBytes(root + "-subimg", Stage.StageFixtures.PictureBundle("letter"));
            Server.OnBytes(root + "-backsound", Stage.StageFixtures.SoundBundle("calm"));
            Server.OnBytes(root + "-effectsound", Stage.StageFixtures.SoundBundle("door"));
            MainManager.NewStart = false;
            StoryManager.assetUrl = "m-3";
            StoryManager.story = "main";
            GetScript.touchCount = 0;
        }

        Game.Load(scene);
        Game.Settle();
        Game.Step();
        Game.TryFind("frontCanvas/LoadingUI")?.SetActive(false);

        // What opens on its own (the news box) is closed first.
        for (var i = 0; i < 10 && Game.Host.Overlays.Top is { } top; i++)
        {
            // The limit of ten keeps an overlay that refuses to close from hanging the test; the
            // assertion below then fails and prints its path.
            top.Close();
            Game.Settle();
            Game.Step();
        }

        Assert.Null(Game.Host.Overlays.Top?.GameObject.Path);
    }

    private IEnumerable<Overlay> Overlays() =>
        Game.Host.LoadedScenes().SelectMany(s => s.AllObjects()).Select(o => o.GetComponent<Overlay>()).OfType<Overlay>();

    /// <summary>Shows the overlay's object and every hidden ancestor, as the overlay's opener would; answers what it showed.</summary>
    private static List<SceneObject> Show(Overlay overlay)
    {
        var shown = new List<SceneObject>();
        for (var o = overlay.GameObject; o is not null; o = o.Parent)
        {
            if (!o.ActiveSelf)
            {
                shown.Add(o);
            }
        }

        // The walk collects from the overlay outwards, so the list is turned round to show the
        // outermost ancestor first. A hidden popup in a hidden panel is collected as popup, panel
        // and shown as panel, popup, which puts the popup on top.
        shown.Reverse();
        foreach (var o in shown)
        {
            o.SetActive(true);
        }

        return shown;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_overlay_closes_alone_with_the_back_key_and_first_the_shared_popup_over_it(string scene)
    {
        Open(scene);
        // The list is taken once, before anything is shown or hidden, so the loop works on a fixed
        // set.
        var scenes = Overlays().ToList();
        Assert.True(scenes.Count > 1, "the shared popup and the scene's own");
        foreach (var overlay in scenes)
        {
            var what = scene + ": " + overlay.GameObject.Path;
            var shown = Show(overlay);
            Assert.True(overlay.IsOpen, what + " not open");
            // Ancestors that are overlays themselves and had to be opened too. They must still be
            // open after the key has closed the inner one.
            var under = shown.Where(o => o != overlay.GameObject && o.GetComponent<Overlay>() is not null).ToList();
            // The shared popup cannot lie over itself, so its own turn skips this part and gets a
            // single key press.
            if (overlay.GameObject.Path != "KeepGoingObject/popup")
            {
                PopupManager.Show("저장하기", "선택지 진행중에는 저장하실 수 없습니다.");
                Game.PressKey(Key.Back);
                Assert.False(Game.IsShown("KeepGoingObject/popup"), what);
                Assert.True(overlay.GameObject.ActiveInHierarchy, what + " closed under the shared popup");
            }

            Game.PressKey(Key.Back);
            Assert.False(overlay.GameObject.ActiveInHierarchy, what + " stayed");
            Assert.Equal(scene, Game.Host.ActiveScene!.Name);
            Assert.All(under, o => Assert.True(o.ActiveInHierarchy, what + " took " + o.Path + " with it"));
            // Hiding runs from the innermost object outwards, undoing Show, so that the next
            // overlay again starts from an empty stack.
            foreach (var o in Enumerable.Reverse(shown))
            {
                o.SetActive(false);
            }

            Game.Step();
            Assert.Null(Game.Host.Overlays.Top?.GameObject.Path);
        }
    }

    [Theory]
    [InlineData("Boot", "Boot")]
    [InlineData("Main", "quit question")]
    [InlineData("Story", "menu")]
    [InlineData("MyMaid", "Main")]
    [InlineData("Shop", "Main")]
    [InlineData("Gallery", "Main")]
    public void With_nothing_open_the_back_key_does_the_scene_s_own_back_action(string scene, string outcome)
    {
        Open(scene);
        Game.PressKey(Key.Back);
        Game.Step();
        // An outcome is either one of the two named cases or, by default, the name of the scene
        // that must be active afterwards. For Boot that is Boot itself: the key leads nowhere.
        switch (outcome)
        {
            case "quit question":
                Assert.Equal("quit", Main.Popup2Param);
                Assert.True(Game.IsShown("Canvas/popup2"));
                break;
            case "menu":
                Assert.True(Game.IsShown("frontCanvas/Menu/Menulist"));
                Game.PressKey(Key.Back);
                Assert.False(Game.IsShown("frontCanvas/Menu/Menulist"));
                Assert.False(Game.IsShown("frontCanvas/Menu/bg2"));
                break;
            default:
                Assert.Equal(outcome, Game.Host.ActiveScene!.Name);
                break;
        }

        Assert.False(Game.Backend.QuitCalled);
    }
}

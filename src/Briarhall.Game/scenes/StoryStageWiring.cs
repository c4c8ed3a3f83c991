/*
 * Turns an already laid-out story scene into a working stage in one pass that starts at Wire. Wire
 * prepares the background, passes each character slot to WireSlot, then creates a "StageSystems"
 * root for sound and downloading. The loading display comes last, because its retry button calls
 * back into the downloader, which in turn receives the finished display as its View. Slot names
 * matter: they select both the model and the components a slot gets.
 */
using Briarhall.Game.Startup;
using Briarhall.Game.Story;
using Briarhall.Platform.Audio;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Models;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Scenes;

/// <summary>
/// Puts the stage's components on the story scene's objects: the bundle download and its loading
/// display, the background's fader, the music and effect players, and the three model slots with
/// their models, visibility, motion players, costume drivers and stored costumes.
/// </summary>
public static class StoryStageWiring
{
    public static void Wire(Scene scene, GetScript script)
    {
        // A background object without an Image gets no fader, since the fader needs that picture
        // to work on.
        if (script.bg.GetComponent<Image>() is { } bgImage)
        {
            var fade = script.bg.AddComponent<FadeAni>();
            fade.fadeImage = bgImage;
            fade.fadeobj = script.bg;
        }

        foreach (var slot in script.CharacterModels)
        {
            WireSlot(slot);
        }

        var systems = scene.CreateRoot("StageSystems", new Rect(0, 0, 0, 0));
        var music = systems.CreateChild("Backsound");
        music.AddComponent<AudioSource>().Loop = true;
        music.AddComponent<Backsound_Load>();
        var effects = systems.CreateChild("Effectsound");
        effects.AddComponent<AudioSource>().Loop = false;
        effects.AddComponent<Effectsound_Load>();

        // An object of this name already in the scene is reused; otherwise a new root is created
        // with sorting order 10.
        var loading = FindByName(scene, "LoadingUI") ?? scene.CreateRoot("LoadingUI", sortingOrder: 10);
        // The downloader must exist before its display is built, because the retry button is bound
        // to its ClickRetry.
        var down = systems.AddComponent<Resource_Down>();
        down.View = BuildLoadingDisplay(loading, down);
    }

    /// <summary>A model slot named by its letter: the model, its visibility, motions, costume driver and stored costume.</summary>
    internal static void WireSlot(SceneObject slot)
    {
        slot.AddComponent<ModelView>().Model = StageResources.Model(slot.Name);
        slot.AddComponent<RenderLastUpdate>();
        // A slot with any other name still gets its model, RenderLastUpdate and InitCostume, but
        // no motion player or costume driver.
        switch (slot.Name)
        {
            case "A":
                // Only this slot is given a starting animation here; B and C get their players
                // without one.
                slot.AddComponent<A_MotionPlayer>().Animation = StageResources.Motion("A/1");
                slot.AddComponent<A_CostumeLastUpdate>();
                break;
            case "B":
                slot.AddComponent<B_MotionPlayer>();
                slot.AddComponent<B_CostumeLastUpdate>();
                break;
            case "C":
                slot.AddComponent<C_MotionPlayer>();
                slot.AddComponent<C_CostumeLastUpdate>();
                break;
        }

        slot.AddComponent<InitCostume>();
    }

    private static Resource_DownView BuildLoadingDisplay(SceneObject loading, Resource_Down down)
    {
        var size = loading.Rect;
        // An Image already on the object is kept with its own colour.
        if (loading.GetComponent<Image>() is null)
        {
            // Covers the stage so that nothing under it is pressed while the episode loads.
            var cover = loading.AddComponent<Image>();
            cover.Color = Theme.DeepPlum;
        }

        // Everything is placed around the centre, so the layout follows the object's size. With a
        // height of 1280, cy is 640: the title spans 560 to 620, the bar 660 to 708, and the retry
        // button is centred at 890.
        var cx = size.Width / 2;
        var cy = size.Height / 2;
        var logo = Ui.Logo(loading, "Logo", Rect.Centered(cx, cy - 220, 420, 200));
        logo.Color = Color.White.WithAlpha(0.9f);
        var title = Ui.Text(loading, "Title", new Rect(40, cy - 80, size.Width - 80, 60), "", Theme.Title, Theme.Ivory, TextAlign.Center);
        title.Bold = true;
        // The bar only displays progress, from 0 to 100 in whole steps: it takes no input and its
        // handle is hidden.
        var bar = Ui.Slider(loading, "Loading_progress", new Rect(110, cy + 20, size.Width - 220, 48), 0, 100, 0);
        bar.Interactable = false;
        bar.DisabledTint = Color.White;
        bar.Handle?.SetActive(false);
        bar.WholeNumbers = true;
        var spinner = Ui.Text(loading, "Spinner", new Rect(40, cy + 90, size.Width - 80, 50), "불러오는 중", Theme.Small, Theme.RoseGold, TextAlign.Center);
        var retry = Ui.Button(loading, "Retry", Rect.Centered(cx, cy + 250, 300, 84), InitManager.RetryWord, down.ClickRetry, SkinNames.ButtonPrimary).GameObject;
        retry.SetActive(false);
        return new Resource_DownView { LoadingUI = loading, Loading_progress = bar, LoadingTitle = title, Spinner = spinner, RetryButton = retry };
    }

    /// <summary>
    /// Roots are tried in order, each by its own name before its descendants, and the lazy query
    /// stops at the first match; null means none was found.
    /// </summary>
    private static SceneObject? FindByName(Scene scene, string name) =>
        scene.Roots.Select(r => r.Name == name ? r : r.FindDeep(name)).FirstOrDefault(o => o is not null);
}

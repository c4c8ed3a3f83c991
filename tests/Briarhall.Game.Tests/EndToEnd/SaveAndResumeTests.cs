/*
 * Drives the game through its own buttons to save a story and then checks three places: the
 * server's store, the screen and the static stage fields of GetScript. Each test opens an episode,
 * reads up to the first question and saves there, so both start from the same waiting choice. One
 * then goes home, loads the slot and compares the stage with values noted before the save. The
 * other has the relay abort the write, then lifts that rule and saves again from the same open
 * confirmation.
 */
using Briarhall.Game.Core;
using Briarhall.Game.Home;
using Briarhall.Game.Progress;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;

namespace Briarhall.Game.Tests.EndToEnd;

/// <summary>
/// Saving in the story and continuing from the home screen, against the real server and the real
/// content, in both languages; and the server failing in the middle of a save (through a loopback
/// relay that drops the write).
/// </summary>
public sealed class SaveAndResumeTests(BuiltContent content) : RealServerTest(content, "device-save-0001", "briarhall-save-e2e-"), IClassFixture<BuiltContent>
{
    private const string Menu = "frontCanvas/Menu/";
    private const string Saves = Menu + "SavePanel/Slots/";
    private const string Loads = "Canvas/LoadUI/Card/Slots/";


    /// <summary>Boots to the home screen, then opens episode 1 of the first route as the Next button does.</summary>
    private TestGame OpenEpisode(int language)
    {
        var game = new TestGame(_relay.BaseUrl, Path.Combine(_folder, "player"), DeviceId, resourceFolder: Content.App);
        game.Load("Boot");
        game.Step();
        game.RunUntil(() => game.Host.ActiveScene?.Name == "Main", seconds: 15, what: "home screen");
        PlayThroughTests.CloseNews(game);
        game.Click(language == 1 ? "Canvas/jpObj" : "Canvas/koObj");
        // The episode is chosen through static fields, so they must be set before the Story scene
        // loads; Load itself is given only the scene name.
        MainManager.NewStart = false;
        (StoryManager.story, StoryManager.ch, StoryManager.ep, StoryManager.assetUrl) = ("main", "1", "1", "m-1");
        GetScript.ResetStage();
        game.Load("Story");
        WaitForStage(game);
        return game;
    }

    private static void WaitForStage(TestGame game)
    {
        // An active scene is not enough: the script buffer must be filled and the loading cover
        // gone. The pattern also fails while ins is still null, so the wait can begin before the
        // stage exists.
        game.RunUntil(() => game.Host.ActiveScene?.Name == "Story" && GetScript.ins is { tBuf.Count: > 0 } && !game.IsShown("frontCanvas/LoadingUI"), seconds: 15, what: "episode on stage");
        game.StepSeconds(2.5);
    }

    /// <summary>Reads on until the first question waits.</summary>
    private static void ToFirstQuestion(TestGame game)
    {
        // The question can appear while a line is still being waited for, so it is checked again
        // before the click. The cap turns a script that never asks into a failure after 100
        // presses instead of an endless loop.
        for (var presses = 0; !game.IsShown("frontCanvas/SelectBox"); presses++)
        {
            Assert.True(presses < 100, "no question came");
            game.RunUntil(() => GetScript.ins!.TouchButton.Interactable || game.IsShown("frontCanvas/SelectBox"), what: "line printed");
            if (!game.IsShown("frontCanvas/SelectBox"))
            {
                game.Click("frontCanvas/TouchButton");
                game.Step();
            }
        }
    }

    /// <summary>
    /// Returns once the save button can be pressed again, which happens after a failed save as well
    /// as a stored one, so the caller has to check the outcome.
    /// </summary>
    private static void SaveIn(TestGame game, int slot)
    {
        game.Click(Menu + "MenuBtn");
        game.Click(Menu + "Menulist/저장하기");
        game.RunUntil(() => !game.Find(Saves + "Row14/Slot14").RequireComponent<Briarhall.Platform.UI.Button>().Interactable, what: "slot locks");
        game.Click(Saves + "Row" + slot + "/Slot" + slot);
        game.Click(Menu + "SavePopup/Panel/SaveBtn");
        game.RunUntil(() => StoryManager.ins!.SaveBtn!.Interactable, what: "save answered");
    }

    /// <summary>
    /// Only active boxes are read, which keeps the labels of boxes this question doesn't use out of
    /// the comparison.
    /// </summary>
    private static string[] Answers() =>
        GetScript.ins!.AnswerBox.Where(b => b.ActiveInHierarchy).Select(b => b.Find("Text")!.RequireComponent<Briarhall.Platform.UI.Label>().Text).ToArray();

    [Theory]
    [InlineData(0, "ko")]
    [InlineData(1, "jp")]
    public async Task A_story_saved_while_a_choice_waits_continues_from_home_with_the_same_stage_and_question(int language, string lang)
    {
        using var game = OpenEpisode(language);
        ToFirstQuestion(game);
        var question = GetScript.SelectBoxCount;
        var answers = Answers();
        // Model B wears a changed costume: the Japanese save keeps it too.
        GetScript.curClothes2 = "B_3";
        // Copied now because these fields are static and loading the save sets them again; the
        // costume is changed first so that the copy includes it.
        var stage = (GetScript.curBg, GetScript.curSound, GetScript.curCh, GetScript.curPlace, GetScript.curClothes2);

        SaveIn(game, 1);
        Assert.True(game.IsShown("PopupCanvas/Popup"));
        var saved = await _server.Store.GetSaveAsync(Player, lang, 1);
        Assert.NotNull(saved);
        // The stored location is one past the question: with the question at 12, the save holds
        // 13.
        Assert.Equal(("main", "1", "1", question + 1, "99", "B_3"), (saved.Story, saved.Ch, saved.Ep, saved.Location, saved.CurSub, saved.CurClothes2));
        Assert.Equal(stage.curPlace, saved.CurPlace);
        // Slots are kept per language, so the same slot number in the other language must still be
        // empty.
        Assert.Null(await _server.Store.GetSaveAsync(Player, lang == "ko" ? "jp" : "ko", 1));
        Assert.Equal(StoryManager.title + " - " + stage.curPlace, game.Text(Saves + "Row1/Slot1/name"));

        // Home, asked first; then the load panel and the slot.
        game.Click("PopupCanvas/Popup/Panel/OkBtn");
        game.Click(Menu + "BackBtn");
        game.Click(Menu + "MenuBtn");
        game.Click(Menu + "Menulist/홈으로");
        game.Click("PopupCanvas/Popup2/Panel/OkBtn");
        game.RunUntil(() => game.Host.ActiveScene?.Name == "Main", what: "home");
        game.Step();
        game.Click("Canvas/Menu/Load");
        // The home list ends the title with "1" where the story's panel shows the place. Waiting
        // for that text ensures the row is filled before it is clicked.
        game.RunUntil(() => game.Text(Loads + "Row1/Slot1/name") == StoryManager.title + " - 1", what: "slot list");
        game.Click(Loads + "Row1/Slot1");
        game.Click("Canvas/popup2/Panel/Yes");
        WaitForStage(game);

        Assert.Equal((stage.curBg, stage.curSound, stage.curCh, stage.curPlace, stage.curClothes2), (GetScript.curBg, GetScript.curSound, GetScript.curCh, GetScript.curPlace, GetScript.curClothes2));
        // Loading stops at the question's own position, one below the stored location, so the
        // single press that follows brings the choice back.
        Assert.Equal(question, GetScript.touchCount);
        Assert.False(StoryManager.isload);
        Assert.True(game.IsShown("backCanvas/ModelBox/" + stage.curCh[..1]));
        Assert.Equal(stage.curPlace, GetScript.ins!.placeText.Text);
        game.Click("frontCanvas/TouchButton");
        game.Step();
        Assert.True(game.IsShown("frontCanvas/SelectBox"));
        Assert.Equal(answers, Answers());
        Assert.Empty(game.Host.Faults);
    }

    [Fact]
    public async Task The_server_failing_in_the_middle_of_a_save_stores_nothing_tells_the_player_and_the_next_try_stores_it()
    {
        var dropped = 0;
        // This rule answers the insert request in place of forwarding it, so the write never
        // reaches the real server, while other requests still do.
        _relay.On("set_proceed.php?insert", _ =>
        {
            dropped++;
            return new ScriptedAnswer { Abort = true };
        });
        using var game = OpenEpisode(0);
        ToFirstQuestion(game);
        SaveIn(game, 0);

        // Exactly one attempt shows that the game did not resend the write by itself.
        Assert.Equal(1, dropped);
        Assert.Null(await _server.Store.GetSaveAsync(Player, "ko", 0));
        Assert.True(game.IsShown("KeepGoingObject/popup"));
        Assert.Equal((StoryManager.SaveFailedTitle, StoryManager.SaveFailedMessage), (PopupManager.ins!.PopupTitle.Text, PopupManager.ins.PopupText.Text));
        Assert.True(game.IsShown(Menu + "SavePopup"));

        // The server is back: the confirmation is still open and the next press stores the story.
        _relay.Forget("set_proceed.php?insert");
        game.Click("KeepGoingObject/popup/Panel/OkBtn");
        game.Click(Menu + "SavePopup/Panel/SaveBtn");
        // Success shows in PopupCanvas, while the failure notice used KeepGoingObject, so this
        // wait can't be met by the earlier message.
        game.RunUntil(() => game.IsShown("PopupCanvas/Popup"), what: "saved");
        Assert.NotNull(await _server.Store.GetSaveAsync(Player, "ko", 0));
        Assert.Empty(game.Host.Faults);
    }
}

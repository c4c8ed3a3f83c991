/*
 * Runs the in-story menu, the save panel and the popups against a StoryStage whose server answers
 * are set per script and mode. OpenAt starts the story at a chosen line, OpenSavePanel goes
 * through the menu to the slot list, and Confirm presses save and waits for the requests to
 * finish; tests then read the form that was posted, the panels shown and the active scene. The
 * game's state sits in statics such as GetScript, StoryManager and MainManager, so when a test
 * sets one relative to opening a panel or confirming matters. StoryManager.popup_name decides what
 * the popup buttons do, and FinishEpisode prepares the tests of the next-story panel.
 */
using Briarhall.Game.Core;
using Briarhall.Game.Home;
using Briarhall.Game.Progress;
using Briarhall.Game.Settings;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.Backend;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Story;

/// <summary>The menu over the story, its save panel and the popup layer, against a scripted server.</summary>
public sealed class SaveMenuTests : GameTest, IAsyncLifetime
{
    private const string MenuPath = "frontCanvas/Menu/";
    private const string SlotsPath = MenuPath + "SavePanel/Slots/";

    private StoryStage _stage = null!;

    /// <summary>
    /// The defaults describe a player with no saves and all 15 slots, whose probe says the slot is
    /// unused, so a plain save is an insert. A test that needs another answer calls On again with
    /// the same key, and the later answer is the one used.
    /// </summary>
    public async Task InitializeAsync()
    {
        _stage = await StoryStage.StartWithPersistentAsync();
        _stage.Server.On("set_proceed.php?countCheck", "noData");
        _stage.Server.On("set_proceed.php?userSlotCheck", "15");
        _stage.Server.On("set_proceed.php?slotIndexCheck", "false");
        _stage.Server.On("set_proceed.php?insert", "ok");
        _stage.Server.On("update_proceed.php?update", "ok");
    }

    public async Task DisposeAsync() => await _stage.DisposeAsync();

    /// <summary>
    /// Looked up on each use instead of being kept, because going home changes the scene and a
    /// stored reference could outlive its manager.
    /// </summary>
    private StoryManager M => StoryManager.ins!;

    private Menu Menu => Menu.ins!;

    private TestGame Game => _stage.Game;

    /// <summary>Lines 0 to 9, a question at 10 (answers A at 11 and B at 13), and the line after it.</summary>
    private static readonly string[] Block =
        [.. Enumerable.Range(0, 10).Select(i => "줄" + i), "질문@어떻게 할까?", "답@A", "a1", "답@B", "b1", "질문끝@", "after"];

    /// <summary>
    /// Starts reading at the given index of Block: 0 is the first plain line and 10 is the
    /// question. The story kind matters because a side story opens a different menu list.
    /// </summary>
    private void OpenAt(int line, string story = "main")
    {
        _stage.Script(Block).Open(touchCount: line, story: story);

        // The episode's bundles are not served here: their download's popup is not under test.
        Game.Settle();
        Game.Find("KeepGoingObject/popup").SetActive(false);
        // Set after the opening has settled, so these are the values the save panel reads; title
        // and ep give the heading "[3화] 봄의 정원".
        StoryManager.story = story;
        StoryManager.title = "봄의 정원";
        StoryManager.ep = "3";
    }

    /// <summary>
    /// Needs the menu closed, since MenuBtn toggles it. Leaving the panel through BackBtn closes
    /// the menu, so this can be called again afterwards. Settle lets the slot list and owned-count
    /// answers arrive before the rows are looked at.
    /// </summary>
    private void OpenSavePanel()
    {
        Game.Click(MenuPath + "MenuBtn");
        Game.Click(MenuPath + "Menulist/저장하기");
        Game.Settle();
        Game.Step();
    }

    /// <summary>
    /// Needs the confirmation popup open. One settle is not enough to count on, because a
    /// successful save is a chain: the record is posted and then the slot list is requested again.
    /// </summary>
    private void Confirm()
    {
        Game.Click(MenuPath + "SavePopup/Panel/SaveBtn");
        Game.Settle();
        Game.Settle();
        Game.Step();
    }

    /// <summary>
    /// Takes the latest POST, because the list, count and probe requests go to the same script.
    /// Last throws if nothing was posted, so a save that never happened fails here. Pass
    /// update_proceed.php for a slot that is overwritten.
    /// </summary>
    private RecordedRequest Written(string script = "set_proceed.php") =>
        _stage.Server.RequestsTo(script).Last(r => r.Method == "POST");

    /// <summary>
    /// Judges a slot by whether its button can be pressed, not by its lock picture, which is
    /// checked separately for the last slot.
    /// </summary>
    private bool Locked(int position) => !Game.Find(SlotsPath + "Row" + position + "/Slot" + position).RequireComponent<Button>().Interactable;

    [Fact]
    public void Opening_the_menu_stops_auto_advance_and_closing_it_leaves_it_off()
    {
        OpenAt(0);
        // Setting the button must also move the story's own flag. Both are checked after the menu
        // opens, so that the picture, the button and the flag cannot drift apart.
        _stage.S.autoBtn.IsOn = true;
        Assert.True(_stage.S.auto_toggle);

        Game.Click(MenuPath + "MenuBtn");
        Assert.True(_stage.Shown(MenuPath + "Menulist"));
        Assert.True(_stage.Shown(MenuPath + "bg2"));
        Assert.False(_stage.S.autoBtn.IsOn);
        Assert.False(_stage.S.auto_toggle);
        Assert.Same(_stage.S.auto_off, _stage.S.autoBtn.GameObject.GetComponent<Image>()!.Sprite);

        // The menu covers the touch area: a key press does not read on under it.
        Game.PressKey(Key.Space);
        Assert.Equal(0, GetScript.touchCount);

        Game.Click(MenuPath + "MenuBtn");
        Assert.False(_stage.Shown(MenuPath + "Menulist"));
        Assert.False(_stage.Shown(MenuPath + "bg2"));
        Assert.False(_stage.S.autoBtn.IsOn);
    }

    [Fact]
    public void Escape_opens_and_closes_the_menu_and_closes_the_save_panel_it_opened()
    {
        OpenAt(0);
        Game.PressKey(Key.Back);
        Assert.True(_stage.Shown(MenuPath + "Menulist"));
        Game.PressKey(Key.Back);
        Assert.False(_stage.Shown(MenuPath + "Menulist"));

        OpenSavePanel();
        Assert.True(_stage.Shown(MenuPath + "SavePanel"));
        // The menu button is hidden while the panel is up, so the back key is tried here as the
        // way out, and it must bring the button back.
        Assert.False(_stage.Shown(MenuPath + "MenuBtn"));
        Game.PressKey(Key.Back);
        Assert.False(_stage.Shown(MenuPath + "SavePanel"));
        Assert.True(_stage.Shown(MenuPath + "MenuBtn"));
        Assert.False(Menu.toggleShow);

        // One press opens the menu again: leaving the panel closed the menu.
        Game.PressKey(Key.Back);
        Assert.True(_stage.Shown(MenuPath + "Menulist"));
    }

    [Fact]
    public void A_side_story_opens_the_side_menu_list()
    {
        OpenAt(0, story: "side");
        Game.Click(MenuPath + "MenuBtn");
        Assert.True(_stage.Shown(MenuPath + "SideMenuList"));
        Assert.False(_stage.Shown(MenuPath + "Menulist"));
    }

    [Fact]
    public void The_settings_entry_opens_the_settings_panel_and_saving_there_closes_the_menu()
    {
        OpenAt(0);
        Game.Click(MenuPath + "MenuBtn");
        Game.Click(MenuPath + "Menulist/설정");
        Assert.True(_stage.Shown(MenuPath + "SettingUI"));
        Assert.False(_stage.Shown(MenuPath + "Menulist"));
        Assert.False(_stage.Shown(MenuPath + "MenuBtn"));

        Game.Click(MenuPath + "SettingUI/Card/Rows/fastbtn");
        Game.Click(MenuPath + "SettingUI/Card/Save");
        Assert.Equal("fast", SettingManager.ScriptSpeed);
        Assert.False(_stage.Shown(MenuPath + "SettingUI"));
        Assert.False(_stage.Shown(MenuPath + "bg2"));
        Assert.True(_stage.Shown(MenuPath + "MenuBtn"));
        // With the settings panel and the backdrop gone, the touch area is free again, so one
        // press reads the first line.
        _stage.Press();
        Assert.Equal("줄0", _stage.Text);
    }

    [Fact]
    public void The_home_entry_asks_first_and_OK_goes_home()
    {
        OpenAt(0);
        Game.Click(MenuPath + "MenuBtn");
        Game.Click(MenuPath + "Menulist/홈으로");
        // The menu's home entry asks the plain "out" question. The next-story panel asks
        // "save_out" instead, which also offers to save.
        Assert.Equal("out", M.popup_name);
        Assert.Equal(("나가기", "전원을 끄시겠습니까? \n미저장시 모든 데이터가\n삭제 됩니다!"), (M.popup2Title.Text, M.popup2Content.Text));
        Assert.Equal(("OK", "취소"), (Menu.Ok.Text, Menu.Cancel.Text));
        Game.Click("PopupCanvas/Popup2/Panel/OkBtn");
        // The scene change is seen after one more step, not inside the click.
        Game.Step();
        Assert.Equal("Main", Game.Host.ActiveScene!.Name);
    }

    [Fact]
    public void Saving_while_a_choice_waits_stores_the_line_after_the_question_and_the_resume_reads_the_question_again()
    {
        OpenAt(10);
        _stage.Press();
        Assert.True(_stage.Shown("frontCanvas/SelectBox"));
        // A value other than 99 is set first, so the checks below can show that saving during a
        // choice overwrites it both in the form and in the static.
        GetScript.curSub = "garden";

        OpenSavePanel();
        Game.Click(SlotsPath + "Row1/Slot1");
        Confirm();

        var form = Written();
        // Compares the keys as a sequence, so a missing, extra or reordered field fails. A new
        // saved field has to be added here and to the count of 17 in the Japanese test.
        Assert.Equal(
            ["mode", "uid", "story", "ch", "ep", "location", "slotIndex", "chName", "curPlace", "curScript", "curBg", "curSound", "curSub", "curCh", "curClothes", "curClothes2", "curClothes3"],
            form.Form.Select(f => f.Key));
        // The question sits at index 10 and reading it moved the count to 11, so location is 11,
        // and curSub 99 goes with it in place of "garden".
        Assert.Equal(("insert", "11", "1", "99"), (form.F("mode"), form.F("location"), form.F("slotIndex"), form.F("curSub")));
        Assert.Equal((11, "99"), (GetScript.touchCount, GetScript.curSub));
        Assert.Contains("change curSub 99", Game.Log);
        Assert.Equal("1", Assert.Single(_stage.Server.RequestsTo("set_proceed.php"), r => r.Mode == "slotIndexCheck").Q("slotIndex"));
    }

    [Fact]
    public void Saving_while_a_picked_answer_runs_is_refused_and_the_menu_stays()
    {
        OpenAt(10);
        _stage.Press();
        // Picking answer 0 starts its branch, and SelectIng stays true while that branch is being
        // read. This is the state in which saving is refused, unlike the waiting choice in the
        // test above.
        _stage.Pick(0);
        Assert.True(_stage.S.SelectIng);

        Game.Click(MenuPath + "MenuBtn");
        Game.Click(MenuPath + "Menulist/저장하기");
        Assert.Equal(("저장하기", "선택지 진행중에는 저장하실 수 없습니다."), (PopupManager.ins?.PopupTitle.Text, PopupManager.ins?.PopupText.Text));
        Assert.False(_stage.Shown(MenuPath + "SavePanel"));
        Assert.True(_stage.Shown(MenuPath + "Menulist"));
        // The refusal comes before any request: not even the slot list is asked for.
        Assert.Empty(_stage.Server.RequestsTo("set_proceed.php"));

        // The back key closes the popup on top, not the menu under it.
        Game.PressKey(Key.Back);
        Assert.False(_stage.Shown("KeepGoingObject/popup"));
        Assert.True(_stage.Shown(MenuPath + "Menulist"));
    }

    [Fact]
    public void Escape_over_the_save_confirmation_closes_the_confirmation_then_the_panel()
    {
        OpenAt(2);
        OpenSavePanel();
        Game.Click(SlotsPath + "Row0/Slot0");
        Game.Settle();
        Assert.True(_stage.Shown(MenuPath + "SavePopup"));

        Game.PressKey(Key.Back);
        Assert.False(_stage.Shown(MenuPath + "SavePopup"));
        Assert.True(_stage.Shown(MenuPath + "SavePanel"));
        Game.PressKey(Key.Back);
        Assert.False(_stage.Shown(MenuPath + "SavePanel"));
        Assert.True(_stage.Shown(MenuPath + "MenuBtn"));
        // Opening the panel does send requests to this script, so the check looks for a POST, the
        // one kind that would store a record.
        Assert.DoesNotContain(_stage.Server.RequestsTo("set_proceed.php"), r => r.Method == "POST");
    }

    /// <summary>
    /// The open count is the answer held between 2 and 15: "0" and "1" still open two slots, "3"
    /// opens three, "16" stops at 15. An answer that is not a number opens all 15.
    /// </summary>
    [Theory]
    [InlineData("0", 2)]
    [InlineData("1", 2)]
    [InlineData("2", 2)]
    [InlineData("3", 3)]
    [InlineData("14", 14)]
    [InlineData("15", 15)]
    [InlineData("16", 15)]
    [InlineData("lots", 15)]
    public void Slots_beyond_the_owned_count_are_locked(string owned, int firstLocked)
    {
        _stage.Server.On("set_proceed.php?userSlotCheck", owned);
        OpenAt(0);
        OpenSavePanel();
        // Compares all 15 positions at once, so a gap in the middle fails as well as a wrong
        // boundary. For "3", positions 0 to 2 must be open and 3 to 14 locked.
        Assert.Equal(Enumerable.Range(0, 15).Select(p => p >= firstLocked), Enumerable.Range(0, 15).Select(Locked));
        Assert.Equal(firstLocked < 15, Game.Find(SlotsPath + "Row14/Slot14/lock").RequireComponent<Image>().Sprite is not null);
        // The log holds the count as the server gave it, so "1" is logged as 1 though two slots
        // are open. The unreadable answer has no count to look for.
        if (owned != "lots")
        {
            Assert.Contains("보유 슬롯 " + owned, Game.Log);
        }
    }

    /// <summary>
    /// White space around the answer is ignored but letter case is not: " true\n" updates the
    /// existing record, while "True" counts as no and inserts.
    /// </summary>
    [Theory]
    [InlineData(" true\n", "update_proceed.php", "update")]
    [InlineData("True", "set_proceed.php", "insert")]
    [InlineData("false", "set_proceed.php", "insert")]
    [InlineData("", "set_proceed.php", "insert")]
    public void The_probe_chooses_update_only_for_true(string probe, string script, string mode)
    {
        _stage.Server.On("set_proceed.php?slotIndexCheck", probe);
        OpenAt(3);
        OpenSavePanel();
        Game.Click(SlotsPath + "Row0/Slot0");
        Confirm();

        Assert.Equal(mode, Assert.Single(_stage.Server.RequestsTo(script), r => r.Method == "POST").F("mode"));
        // Counts posts to both scripts together, so a save that inserted and updated as well would
        // fail.
        Assert.Single(_stage.Server.RequestsTo("set_proceed.php").Concat(_stage.Server.RequestsTo("update_proceed.php")), r => r.Method == "POST");
    }

    [Fact]
    public void The_slot_list_draws_title_and_place_and_a_shorter_list_keeps_the_rest()
    {
        // Builds one saved record with the fields the slot list draws. A record's place in the
        // answer decides its slot, as no index is sent with it.
        static object Row(string name, string place) => new { chName = name, curPlace = place, ep = "1", save_time = "2026.12.23 20:00", curScript = name + "의 줄" };
        _stage.Server.On("set_proceed.php?countCheck", BootScript.Rows(Row("가", "온실"), Row("나", ""), Row("다", "정원"), Row("라", "홀"), Row("마", "서재")));
        OpenAt(0);
        OpenSavePanel();
        // The separator is drawn even when the place is blank.
        Assert.Equal("나 - ", Game.Text(SlotsPath + "Row1/Slot1/name"));
        Assert.Equal(("마 - 서재", "2026.12.23 20:00", "마의 줄"), (Game.Text(SlotsPath + "Row4/Slot4/name"), Game.Text(SlotsPath + "Row4/Slot4/time"), Game.Text(SlotsPath + "Row4/Slot4/script")));
        Assert.Equal("비어 있음", Game.Text(SlotsPath + "Row5/Slot5/note"));
        Assert.Equal("", Game.Text(SlotsPath + "Row4/Slot4/note"));

        // Three records now follow five. Slot 0 takes the new one, while slots 3 and 4 are not
        // cleared and still show what the first answer drew.
        _stage.Server.On("set_proceed.php?countCheck", BootScript.Rows(Row("하", "숲"), Row("나", ""), Row("다", "정원")));
        Game.Click(MenuPath + "BackBtn");
        OpenSavePanel();
        Assert.Equal("하 - 숲", Game.Text(SlotsPath + "Row0/Slot0/name"));
        Assert.Equal("라 - 홀", Game.Text(SlotsPath + "Row3/Slot3/name"));
        Assert.Equal("마 - 서재", Game.Text(SlotsPath + "Row4/Slot4/name"));

        // "noData" changes nothing on this panel.
        _stage.Server.On("set_proceed.php?countCheck", "noData\n");
        // Asks for the list again without reopening the panel. The answer ends in a line break, so
        // it also has to be recognised with white space after it.
        M.CheckStateStory();
        Game.Settle();
        Assert.Equal("하 - 숲", Game.Text(SlotsPath + "Row0/Slot0/name"));
    }

    [Fact]
    public void Picking_slot_4_then_6_saves_to_6_with_the_values_copied_then_and_the_list_is_drawn_again()
    {
        OpenAt(0);
        _stage.Press();
        GetScript.curPlace = "온실";
        OpenSavePanel();
        Game.Click(SlotsPath + "Row4/Slot4");
        Assert.Equal(("[3화] 봄의 정원", "줄0"), (M.SaveName.Text, M.SaveScript.Text));

        Game.Click(MenuPath + "SavePopup/Panel/CancelBtn");
        Assert.False(_stage.Shown(MenuPath + "SavePopup"));
        // The place changes three times to find out when it is copied: 온실 for slot 4, 서재 just
        // before slot 6 is opened, and "later" after that. The record must hold 서재, so the copy is
        // made when the confirmation opens.
        GetScript.curPlace = "서재";
        M.ShowSavePopup(6);
        GetScript.curPlace = "later";
        var listsBefore = _stage.Server.RequestsTo("set_proceed.php").Count(r => r.Mode == "countCheck");
        Confirm();

        var form = Written();
        Assert.Equal(("6", "봄의 정원", "서재", "줄0"), (form.F("slotIndex"), form.F("chName"), form.F("curPlace"), form.F("curScript")));
        Assert.False(_stage.Shown(MenuPath + "SavePopup"));
        Assert.True(_stage.Shown("PopupCanvas/Popup"));
        Assert.Equal("저장되었습니다.", Game.Text("PopupCanvas/Popup/Panel/Message"));
        Assert.Equal("save_ok", M.popup_name);
        // One more list request than before the save shows that the slots are redrawn after
        // storing. The owned count is likewise asked twice: when the panel opens and after the
        // save.
        Assert.Equal(listsBefore + 1, _stage.Server.RequestsTo("set_proceed.php").Count(r => r.Mode == "countCheck"));
        Assert.Equal(2, _stage.Server.RequestsTo("set_proceed.php").Count(r => r.Mode == "userSlotCheck"));

        Game.Click("PopupCanvas/Popup/Panel/OkBtn");
        Assert.False(_stage.Shown("PopupCanvas"));
        Assert.True(_stage.Shown(MenuPath + "SavePanel"));
    }

    /// <summary>
    /// Covers two failures: the server answers with a refusal, or the connection is dropped before
    /// an answer. Both must leave the confirmation open and tell the player the same thing.
    /// </summary>
    [Theory]
    [InlineData("fail", false)]
    [InlineData("", true)]
    public void A_refused_or_broken_save_keeps_the_confirmation_tells_the_player_and_a_second_try_stores_it(string answer, bool dropped)
    {
        _stage.Server.On("set_proceed.php?insert", _ => new ScriptedAnswer { Body = answer, Abort = dropped });
        OpenAt(2);
        OpenSavePanel();
        Game.Click(SlotsPath + "Row0/Slot0");
        Confirm();

        Assert.True(_stage.Shown(MenuPath + "SavePopup"));
        Assert.False(_stage.Shown("PopupCanvas"));
        Assert.Equal((StoryManager.SaveFailedTitle, StoryManager.SaveFailedMessage), (PopupManager.ins?.PopupTitle.Text, PopupManager.ins?.PopupText.Text));
        // A refusal's text reaches the log, but a dropped connection brings no text to log.
        Assert.Equal(!dropped, Game.Log.Contains("fail"));
        // The button is disabled while a save is under way, so it has to be enabled again after a
        // failure or the second try below could not be made.
        Assert.True(M.SaveBtn!.Interactable);

        // The back key closes the popup over the confirmation, not the confirmation.
        Game.PressKey(Key.Back);
        Assert.False(_stage.Shown("KeepGoingObject/popup"));
        Assert.True(_stage.Shown(MenuPath + "SavePopup"));
        _stage.Server.On("set_proceed.php?insert", "ok");
        Confirm();
        Assert.True(_stage.Shown("PopupCanvas/Popup"));
        Assert.Empty(Game.Host.Faults);
    }

    [Fact]
    public void The_confirm_button_waits_for_the_answer_so_two_presses_store_one_record()
    {
        // The gate holds the server's answer back, which keeps the save under way for as long as
        // the test needs to press the button a second time.
        var gate = new TaskCompletionSource();
        _stage.Server.On("set_proceed.php?insert", _ => new ScriptedAnswer { Body = "ok", Gate = gate.Task });
        OpenAt(2);
        OpenSavePanel();
        Game.Click(SlotsPath + "Row0/Slot0");
        Game.Click(MenuPath + "SavePopup/Panel/SaveBtn");
        Game.RunUntil(() => _stage.Server.RequestsTo("set_proceed.php").Any(r => r.Mode == "insert"), what: "insert sent", settle: TimeSpan.FromMilliseconds(50));
        Assert.False(M.SaveBtn!.Interactable);
        Game.Click(MenuPath + "SavePopup/Panel/SaveBtn");
        // Gives a second insert time to be sent if the press got through. The count is taken at
        // the end, after the answer and 30 further steps, so a late one is caught too.
        Game.Step(30);

        gate.SetResult();
        Game.RunUntil(() => _stage.Shown("PopupCanvas/Popup"), what: "saved message");
        Game.Step(30);
        Assert.Single(_stage.Server.RequestsTo("set_proceed.php"), r => r.Mode == "insert");
    }

    /// <summary>
    /// Each row pairs a question with a button and gives the panel and scene expected afterwards.
    /// For "other", a name the buttons have no action for, the popup stays open.
    /// </summary>
    public static TheoryData<string, string, string, string> PopupButtons => new()
    {
        // popup_name, button, what is shown after it, the scene
        { "coin", "Ok", "CoinState", "Story" },
        { "coin", "No", "", "Story" },
        { "save_out", "Ok", "SavePanel", "Story" },
        { "save_out", "No", "", "Story" },
        { "save_out", "Leave", "", "Main" },
        { "out", "Ok", "", "Main" },
        { "out", "No", "", "Story" },
        { "other", "Ok", "Popup2", "Story" },
        { "other", "No", "Popup2", "Story" },
    };

    [Theory]
    [MemberData(nameof(PopupButtons))]
    public void The_popup_layer_buttons_act_by_the_question_open(string name, string button, string shown, string scene)
    {
        OpenAt(0);
        // Hidden first so that finding it shown later proves the button opened it.
        Game.Find("KeepGoingObject/CoinState").SetActive(false);
        M.popup_name = name;
        // The name has to be set before this call, which uses it to decide whether the leave
        // button is shown: it is for "save_out" and not for the others.
        M.ShowQuestion();
        Assert.Equal(name == "save_out", _stage.Shown("PopupCanvas/Popup2/Panel/LeaveBtn"));
        Game.Click("PopupCanvas/Popup2/Panel/" + button + "Btn");
        Game.Settle();
        Game.Step();

        Assert.Equal(scene, Game.Host.ActiveScene!.Name);
        // After going home the story's objects are no longer on stage, so the panel checks below
        // apply to the Story scene alone.
        if (scene != "Story")
        {
            return;
        }

        Assert.Equal(shown == "CoinState", Game.IsShown("KeepGoingObject/CoinState"));
        Assert.Equal(shown == "SavePanel", _stage.Shown(MenuPath + "SavePanel"));
        Assert.Equal(shown == "Popup2", _stage.Shown("PopupCanvas/Popup2"));
    }

    [Fact]
    public void The_saved_message_closes_with_its_button_and_the_close_mark_closes_any_question()
    {
        OpenAt(0);
        // Puts the saved message up by hand, without a save, to test its button alone. The canvas
        // and the popup inside it are separate objects and both have to be active.
        M.popup_name = "save_ok";
        M.PopupCanvas.SetActive(true);
        M.Popup.SetActive(true);
        Game.Click("PopupCanvas/Popup/Panel/OkBtn");
        Assert.False(_stage.Shown("PopupCanvas"));

        M.ShowPopup2();
        Assert.Equal(("save_out", "저장하고 나가기", "저장하시겠습니까?"), (M.popup_name, M.popup2Title.Text, M.popup2Content.Text));
        Game.Click("PopupCanvas/Popup2/Panel/CloseBtn");
        Assert.False(_stage.Shown("PopupCanvas"));
        Assert.Equal("Story", Game.Host.ActiveScene!.Name);

        // Leaves the story directly, without a question on screen or a button press.
        M.CancelStory("popup2");
        Game.Step();
        Assert.Equal("Main", Game.Host.ActiveScene!.Name);
    }

    [Fact]
    public void A_Japanese_save_uses_the_japanese_calls_with_every_field_and_reads_the_place_and_line_as_sent()
    {
        // The language is chosen before the story opens, so every save call made from there on
        // takes its _jp mode. The owned-slot count has no such variant and keeps the plain name.
        MainManager.LangNum = 1;
        _stage.Server.On("set_proceed.php?countCheck_jp", "noData");
        _stage.Server.On("set_proceed.php?slotIndexCheck_jp", "true");
        _stage.Server.On("update_proceed.php?update_jp", "ok");
        _stage.Server.On("set_proceed.php?userSlotCheck", "5");
        OpenAt(0);
        _stage.Press();
        GetScript.curPlace = "温室";
        GetScript.curClothes2 = "B_coat";
        OpenSavePanel();
        Game.Click(SlotsPath + "Row2/Slot2");
        // Changed after the slot was picked, and the record still holds this later value. A
        // Japanese save reads the place when it is sent, unlike the Korean one, which copies it
        // when the confirmation opens.
        GetScript.curPlace = "書斎";
        Confirm();

        var modes = _stage.Server.RequestsTo("set_proceed.php").Select(r => r.Mode).ToArray();
        Assert.Contains("countCheck_jp", modes);
        Assert.DoesNotContain("countCheck", modes);
        Assert.Contains("userSlotCheck", modes);
        Assert.Equal("2", _stage.Server.RequestsTo("set_proceed.php").Single(r => r.Mode == "slotIndexCheck_jp").Q("slotIndex"));
        var form = Written("update_proceed.php");
        Assert.Equal("update_jp", form.F("mode"));
        Assert.Equal(17, form.Form.Count);
        Assert.Equal(("書斎", "줄0", "B_coat"), (form.F("curPlace"), form.F("curScript"), form.F("curClothes2")));
        Assert.Equal(Enumerable.Range(0, 15).Select(p => p >= 5), Enumerable.Range(0, 15).Select(Locked));
        // One list request for opening the panel and one for the redraw after the save.
        Assert.Equal(2, _stage.Server.RequestsTo("set_proceed.php").Count(r => r.Mode == "countCheck_jp"));
    }

    /// <summary>Reads a one-line episode to its end, where the next-story panel shows.</summary>
    private void FinishEpisode()
    {
        // The character number in the preview picks the figure shown on the panel: "2" gives
        // Model2.
        _stage.Server.On("get_preview.php", "{\"data\":[{\"title\":\"새벽\",\"preview\":\"...\",\"character\":\"2\"}]}");
        _stage.Server.On("getuser.php?getOpenStory", "true");
        _stage.Script("끝 줄").Open();
        Game.Settle();
        Game.Find("KeepGoingObject/popup").SetActive(false);
        // The first press reads the single line and the second goes past the end. The panel
        // depends on server answers, so the wait below runs until it is shown instead of for a
        // fixed number of steps.
        _stage.Press();
        _stage.Press();
        Game.RunUntil(() => _stage.Shown("NextStoryCanvas"), what: "next-story panel");
        Game.Step();
    }

    [Fact]
    public void The_next_story_panel_has_a_menu_home_asks_to_save_and_yes_opens_the_save_panel()
    {
        FinishEpisode();
        Assert.True(_stage.Shown("NextStoryCanvas/ModelBox/Model2"));

        // The back key works on this panel's own menu here, not on the one under frontCanvas. The
        // figure is hidden while that menu is open and returns once an entry is picked.
        Game.PressKey(Key.Back);
        Assert.True(_stage.Shown("NextStoryCanvas/PreviewMenu/Menulist"));
        Assert.False(_stage.Shown("NextStoryCanvas/ModelBox"));
        Game.Click("NextStoryCanvas/PreviewMenu/Menulist/홈으로");
        Assert.True(_stage.Shown("NextStoryCanvas/ModelBox"));
        Assert.Equal("save_out", M.popup_name);

        Game.Click("PopupCanvas/Popup2/Panel/OkBtn");
        Game.Settle();
        Assert.True(_stage.Shown(MenuPath + "SavePanel"));
        Assert.False(_stage.Shown("NextStoryCanvas"));
        Assert.True(_stage.Shown("frontCanvas"));
        // Exactly one list request: going from the question to the save panel must not load the
        // slots twice.
        Assert.Single(_stage.Server.RequestsTo("set_proceed.php"), r => r.Mode == "countCheck");

        // Back on the stage, the episode's end offers the next one again.
        Game.Click(MenuPath + "BackBtn");
        _stage.Press();
        Game.RunUntil(() => _stage.Shown("NextStoryCanvas"), what: "next-story panel again");
    }

    [Fact]
    public void On_the_next_story_panel_cancel_keeps_the_player_there_and_only_the_way_out_without_saving_goes_home()
    {
        FinishEpisode();
        // Kept so that the identity check after cancelling can tell staying in the scene from
        // reloading it, which would give a new manager under the same scene name.
        var manager = M;
        Game.Click("NextStoryCanvas/PreviewMenu/MenuBtn");
        Game.Click("NextStoryCanvas/PreviewMenu/Menulist/홈으로");
        Assert.Equal(("저장하고 나가기", "저장하시겠습니까?"), (M.popup2Title.Text, M.popup2Content.Text));
        Assert.Equal(("취소", "저장하지 않고 나가기", "OK"), (Game.Text("PopupCanvas/Popup2/Panel/NoBtn/Text"), Game.Text("PopupCanvas/Popup2/Panel/LeaveBtn/Text"), Game.Text("PopupCanvas/Popup2/Panel/OkBtn/Text")));

        // Clicks by caption, so the wording the player sees is tied to what the button does: this
        // one must close the question and stay.
        Game.ClickText("취소");
        Game.Step();
        Assert.False(_stage.Shown("PopupCanvas"));
        Assert.Equal("Story", Game.Host.ActiveScene!.Name);
        Assert.Same(manager, StoryManager.ins);
        Assert.True(_stage.Shown("NextStoryCanvas/ModelBox/Model2"));
        Assert.False(_stage.Shown("NextStoryCanvas/PreviewMenu/Menulist"));
        Assert.False(_stage.Shown("frontCanvas"));
        Assert.True(M.NextBtn.IsUsable);
        // Cancelling sends nothing at all to either save script, neither a list request nor a
        // record.
        Assert.Empty(_stage.Server.RequestsTo("set_proceed.php"));
        Assert.Empty(_stage.Server.RequestsTo("update_proceed.php"));

        // Asked again, the way out without saving takes the player home, with nothing stored.
        Game.Click("NextStoryCanvas/PreviewMenu/MenuBtn");
        Game.Click("NextStoryCanvas/PreviewMenu/Menulist/홈으로");
        Game.ClickText("저장하지 않고 나가기");
        Game.Step();
        Assert.Equal("Main", Game.Host.ActiveScene!.Name);
        Assert.Empty(_stage.Server.RequestsTo("set_proceed.php"));
        Assert.Empty(_stage.Server.RequestsTo("update_proceed.php"));
    }
}

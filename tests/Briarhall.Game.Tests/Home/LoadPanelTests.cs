/*
 * Covers the load panel: which of its 15 slots are locked, how the slot list fills the rows, and
 * how a saved record travels into StoryManager and GetScript before the story scene opens. Tests
 * script the set_proceed.php modes first, because opening the panel sends the list and owned-count
 * requests at once, while the record itself is asked only after Yes. Slot positions count from
 * zero in the object paths, in LoadIndex and in the request.
 */
using Briarhall.Game.Home;
using Briarhall.Game.Progress;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Home;

public sealed class LoadPanelTests : HomeFixture
{
    private const string Slots = "Canvas/LoadUI/Card/Slots/";

    /// <summary>
    /// One saved record in the server's row form. The fixed fields have values that can be told
    /// apart, so a mixed-up assignment shows in the test that reads them back; curClothes2 is empty
    /// to check that an empty field arrives as empty.
    /// </summary>
    private static string Record(string story, string ch, string ep, string location) => BootScript.Rows(new
    {
        story, ch, ep, location, curBg = "bg_hall", curSound = "bgm_1", curSub = "99", curCh = "A_2", curPlace = "온실",
        curClothes = "A_dress", curClothes2 = "", curClothes3 = "C_hat",
    });

    private void OpenLoad()
    {
        OpenHome();
        Main.GoScene("load");
        // Both calls must have been made, since the locks depend on the owned count and the rows
        // on the list.
        Game.RunUntil(() => Server.RequestsTo("set_proceed.php").Length >= 2, what: "slot calls");
    }

    private bool Locked(int position) => !Game.Find(Slots + "Row" + position + "/Slot" + position).RequireComponent<Button>().Interactable;

    /// <summary>
    /// The count is held between 2 and 15: 0 still leaves positions 0 and 1 open, and 16 acts like
    /// 15, where no position is locked.
    /// </summary>
    [Theory]
    [InlineData("0", 2)]
    [InlineData("2", 2)]
    [InlineData(" 3\n", 3)]
    [InlineData("14", 14)]
    [InlineData("15", 15)]
    [InlineData("16", 15)]
    public void Slots_beyond_the_owned_count_are_locked_but_the_first_two_never_are(string owned, int firstLocked)
    {
        Server.On("set_proceed.php?userSlotCheck", owned);
        OpenLoad();
        // Compares all 15 positions at once. With 3 owned, positions 0 to 2 are open and 3 to 14
        // locked.
        Assert.Equal(Enumerable.Range(0, 15).Select(p => p >= firstLocked), Enumerable.Range(0, 15).Select(Locked));
    }

    [Fact]
    public void An_owned_count_that_is_no_number_locks_nothing()
    {
        // Treating this as 0 would lock everything from position 2 on; the panel has to leave the
        // slots open instead.
        Server.On("set_proceed.php?userSlotCheck", "lots");
        OpenLoad();
        Assert.DoesNotContain(true, Enumerable.Range(0, 15).Select(Locked));
    }

    [Fact]
    public void The_slot_list_fills_rows_in_order_and_a_shorter_list_blanks_the_rest()
    {
        Server.On("set_proceed.php?countCheck", BootScript.Rows(
            new { chName = "첫 만남", ep = "1", save_time = "2026-12-01 20:00", curScript = "안녕하세요." },
            new { chName = "장미 정원", ep = "2", save_time = "2026-12-02 21:00", curScript = "꽃이 피었네요." }));
        OpenLoad();
        Assert.Equal(("첫 만남 - 1", "2026-12-01 20:00", "안녕하세요."), (Game.Text(Slots + "Row0/Slot0/name"), Game.Text(Slots + "Row0/Slot0/time"), Game.Text(Slots + "Row0/Slot0/script")));
        Assert.Equal("장미 정원 - 2", Game.Text(Slots + "Row1/Slot1/name"));

        Server.On("set_proceed.php?countCheck", "noData\n");
        // Opening the panel again asks for the list again, and the rows filled before must not
        // keep their old text.
        Main.GoScene("load");
        Game.RunUntil(() => Game.Text(Slots + "Row0/Slot0/name") == "", what: "blanked");
        Assert.Equal("", Game.Text(Slots + "Row1/Slot1/script"));
    }

    /// <summary>
    /// The key depends on the kind of story: a main episode uses only its episode number, as in
    /// m-5, a side story uses chapter and episode, as in s-2-4, and the prologue has one fixed key.
    /// </summary>
    [Theory]
    [InlineData("main", "2", "5", "m-5")]
    [InlineData("prologue", "0", "0", "prologue")]
    [InlineData("side", "2", "4", "s-2-4")]
    public void Yes_on_a_saved_slot_puts_the_record_into_the_shared_state_and_opens_the_story(string story, string ch, string ep, string key)
    {
        Probe("Story");
        Server.On("set_proceed.php?getStoryInfo", Record(story, ch, ep, "37"));
        OpenLoad();
        Game.Click(Slots + "Row4/Slot4");
        Game.Click("Canvas/popup2/Panel/Yes");
        Game.RunUntil(() => Scene == "Story", what: "story scene");

        // The position is sent as it stands in the path, so Slot4 asks for index 4.
        Assert.Equal("4", Server.RequestsTo("set_proceed.php").Single(r => r.Mode == "getStoryInfo").Q("slotIndex"));
        // The record's location "37" arrives as the number in touchCount, the place in the script
        // to go on from.
        Assert.Equal((story, ch, ep, 37, key, true), (StoryManager.story, StoryManager.ch, StoryManager.ep, GetScript.touchCount, StoryManager.assetUrl, StoryManager.isload));
        Assert.Equal(("bg_hall", "bgm_1", "99", "A_2", "온실", "A_dress", "", "C_hat"),
            (GetScript.curBg, GetScript.curSound, GetScript.curSub, GetScript.curCh, GetScript.curPlace, GetScript.curClothes, GetScript.curClothes2, GetScript.curClothes3));
    }

    [Fact]
    public void Japanese_reads_the_slot_with_the_japanese_mode()
    {
        Probe("Story");
        Server.On("set_proceed.php?getStoryInfo_jp", Record("main", "1", "3", "0"));
        // Set before the home scene opens, so the test also relies on that scene keeping the
        // language it finds.
        MainManager.LangNum = 1;
        OpenLoad();
        Main.ShowLoadPopup(0);
        Main.ClickPopup2Yes();
        Game.RunUntil(() => Scene == "Story", what: "story scene");
        Assert.Equal("m-3", StoryManager.assetUrl);
    }

    [Fact]
    public void Yes_on_an_empty_slot_shows_the_message_and_the_closing_button_closes_both()
    {
        Server.On("set_proceed.php?getStoryInfo", "noData");
        OpenLoad();
        Game.Click(Slots + "Row1/Slot1");
        Game.Click("Canvas/popup2/Panel/Yes");
        Game.RunUntil(() => Game.IsShown("Canvas/popup"), what: "empty-slot message");

        // The question gives way to the message, so the player has a single popup to close.
        Assert.False(Game.IsShown("Canvas/popup2"));
        Assert.Equal(("이어하기", "해당 슬롯에 스토리가 없습니다."), (Game.Text("Canvas/popup/Panel/Title"), Game.Text("Canvas/popup/Panel/Message")));
        Game.Click("Canvas/popup/Panel/OkBtn");
        Assert.False(Game.IsShown("Canvas/popup"));
        Assert.Equal("", Main.Popup2Param);
        Assert.Equal("Main", Scene);

        Game.Click("Canvas/LoadUI/Card/Back");
        Assert.False(Game.IsShown("Canvas/LoadUI"));
    }

    [Fact]
    public void A_slot_the_drawn_list_leaves_empty_says_so_and_offers_nothing_to_continue()
    {
        // The first row has only empty fields, which is how the list describes a slot without a
        // save between filled ones.
        Server.On("set_proceed.php?countCheck", BootScript.Rows(
            new { chName = "", ep = "", save_time = "", curScript = "" },
            new { chName = "장미 정원", ep = "2", save_time = "2026-12-02 21:00", curScript = "꽃이 피었네요." }));
        OpenLoad();
        Game.RunUntil(() => Game.Text(Slots + "Row1/Slot1/name") != "", what: "list drawn");
        Game.Step();
        Assert.Equal(("비어 있음", ""), (Game.Text(Slots + "Row0/Slot0/note"), Game.Text(Slots + "Row1/Slot1/note")));

        Game.Click(Slots + "Row0/Slot0");
        Assert.False(Game.IsShown("Canvas/popup2"));
        Assert.True(Game.IsShown("Canvas/popup"));
        Assert.Equal("해당 슬롯에 스토리가 없습니다.", Game.Text("Canvas/popup/Panel/Message"));
        // The drawn list already settles the matter, so the record is not asked for. When the list
        // has not said that a slot is empty, the question is shown and the server's "noData"
        // brings the same message.
        Assert.DoesNotContain(Server.RequestsTo("set_proceed.php"), r => r.Mode == "getStoryInfo");

        Game.Click("Canvas/popup/Panel/OkBtn");
        Game.Click(Slots + "Row1/Slot1");
        Assert.True(Game.IsShown("Canvas/popup2"));
    }
}

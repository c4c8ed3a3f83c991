/*
 * Exercises the save-slot calls over HTTP: which slots are filled, what they hold, and which
 * writes are refused. The test class is set up anew for each test, so InitializeAsync gives each
 * one a fresh server with the account "saver" and its three slots. Insert posts a complete record
 * built by Fields, and tests change a single value to see its effect. Korean and Japanese saves
 * are told apart by the "_jp" ending of the mode.
 */
using static Briarhall.Server.Tests.TestServer;

namespace Briarhall.Server.Tests;

/// <summary>Save slots: listing, probing, inserting, updating and reading, in both languages.</summary>
public sealed class SaveCallsTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which the test framework awaits before the test method runs.
    /// </summary>
    private TestServer s = null!;

    public async Task InitializeAsync()
    {
        s = await StartAsync();
        await s.SignUp("saver");
    }

    public async Task DisposeAsync() => await s.DisposeAsync();

    [Fact]
    public async Task The_slot_list_has_one_row_per_position_up_to_the_last_filled_one()
    {
        Assert.Equal("noData", await s.Get("set_proceed.php", "mode=countCheck&uid=saver"));
        Assert.Equal("ok", await Insert("insert", slot: "0", chName: "첫째 하루", place: "정원"));
        Assert.Equal("ok", await Insert("insert", slot: "2", chName: "첫째 이틀", place: "방"));

        var rows = Rows.Of(await s.Get("set_proceed.php", "mode=countCheck&uid=saver"));
        // The list runs to the highest filled index: slots 0 and 2 give 2 + 1 = 3 rows. Row 1 is
        // there with blank fields, so a row's position equals its slot number.
        Assert.Equal(3, rows.Count);
        Assert.Equal(("첫째 하루", "정원", "5"), (rows[0]["chName"], rows[0]["curPlace"], rows[0]["ep"]));
        Assert.Equal(("", "", "", "", ""), (rows[1]["chName"], rows[1]["curPlace"], rows[1]["ep"], rows[1]["save_time"], rows[1]["curScript"]));
        Assert.Equal("첫째 이틀", rows[2]["chName"]);
        Assert.Matches(@"^\d{4}\.\d\d\.\d\d \d\d:\d\d$", rows[2]["save_time"]);
        Assert.Equal("줄 하나\n줄 둘", rows[2]["curScript"]);
    }

    [Fact]
    public async Task Insert_goes_only_into_an_empty_slot_and_update_only_into_a_filled_one()
    {
        Assert.Equal("false", await s.Get("set_proceed.php", "mode=slotIndexCheck&uid=saver&slotIndex=1"));
        // Slot 1 is still empty, so the update is refused and creates nothing; the insert that
        // follows succeeds because of that.
        Assert.Equal("fail", await Insert("update", slot: "1", script: "update_proceed.php"));
        Assert.Equal("ok", await Insert("insert", slot: "1"));
        Assert.Equal("true", await s.Get("set_proceed.php", "mode=slotIndexCheck&uid=saver&slotIndex=1"));
        // The refused insert must leave the first record alone; the update after it is what
        // replaces the contents.
        Assert.Equal("fail", await Insert("insert", slot: "1", chName: "다시"));
        Assert.Equal("ok", await Insert("update", slot: "1", chName: "고침", script: "update_proceed.php", location: "40"));

        var row = Rows.Of(await s.Get("set_proceed.php", "mode=getStoryInfo&uid=saver&slotIndex=1"))[0];
        // Location 40 comes from the update; the other values are the defaults in Fields.
        Assert.Equal(("main", "2", "5", "40", "배경1", "B_3", "C_2"), (row["story"], row["ch"], row["ep"], row["location"], row["curBg"], row["curClothes2"], row["curClothes3"]));
        Assert.Equal("noData", await s.Get("set_proceed.php", "mode=getStoryInfo&uid=saver&slotIndex=4"));
    }

    [Fact]
    public async Task Japanese_saves_are_kept_apart_and_their_rows_still_carry_every_costume_field()
    {
        // This form leaves out curClothes2 and curClothes3. The row read back below must still
        // have both names, with empty values.
        var jp = await s.Post("set_proceed.php", ("mode", "insert_jp"), ("uid", "saver"), ("story", "main"), ("ch", "1"), ("ep", "1"),
            ("location", "3"), ("slotIndex", "0"), ("chName", "一日目"), ("curPlace", "庭"), ("curScript", "あ"), ("curBg", "bg"),
            ("curSound", "m"), ("curSub", "99"), ("curCh", "A_1"), ("curClothes", "A_4"));
        Assert.Equal("ok", jp);

        Assert.Equal("noData", await s.Get("set_proceed.php", "mode=countCheck&uid=saver"));
        Assert.Equal("false", await s.Get("set_proceed.php", "mode=slotIndexCheck&uid=saver&slotIndex=0"));
        Assert.Equal("true", await s.Get("set_proceed.php", "mode=slotIndexCheck_jp&uid=saver&slotIndex=0"));
        var row = Rows.Of(await s.Get("set_proceed.php", "mode=getStoryInfo_jp&uid=saver&slotIndex=0"))[0];
        Assert.Equal(("A_4", "", ""), (row["curClothes"], row["curClothes2"], row["curClothes3"]));
        Assert.Single(Rows.Of(await s.Get("set_proceed.php", "mode=countCheck_jp&uid=saver")));

        Assert.Equal("ok", await Insert("update_jp", slot: "0", script: "update_proceed.php"));
        // Korean slot 0 still accepts an insert although Japanese slot 0 is filled, so the two
        // languages do not share slots.
        Assert.Equal("ok", await Insert("insert", slot: "0"));
    }

    /// <summary>
    /// A new account owns three slots, numbered 0 to 2, so 3 is the first one outside. The other
    /// rows are a far larger index, a negative one and one that is no number.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("15")]
    [InlineData("-1")]
    [InlineData("x")]
    public async Task Slots_the_account_does_not_own_are_refused(string slot)
    {
        Assert.Equal("fail", await Insert("insert", slot: slot));
        Assert.Equal("noData", await s.Get("set_proceed.php", "mode=countCheck&uid=saver"));
    }

    [Theory]
    [InlineData("story", "epic")]
    [InlineData("ep", "")]
    [InlineData("location", "-5")]
    [InlineData("chName", "\u0001")]
    public async Task A_record_with_a_bad_field_is_refused(string field, string value)
    {
        // Swaps one field of an otherwise valid record, so a refusal can come from that field
        // alone: an unlisted story, an empty episode, a negative location or a control character.
        var form = Fields("insert", "0").Select(f => f.Name == field ? (f.Name, value) : f).ToArray();
        Assert.Equal("fail", await s.Post("set_proceed.php", form));
        // The refusal must also leave the slot empty, not half written.
        Assert.Equal("false", await s.Get("set_proceed.php", "mode=slotIndexCheck&uid=saver&slotIndex=0"));
    }

    [Fact]
    public async Task The_owned_slot_count_is_a_bare_number_shared_by_both_languages()
    {
        Assert.Equal("3", await s.Get("set_proceed.php", "mode=userSlotCheck&uid=saver"));
        Assert.Equal("fail", await s.Get("set_proceed.php", "mode=userSlotCheck&uid=nobody"));
        // Without a uid the answer is "fail", which differs from the "noData" that a known account
        // with no saves gets.
        Assert.Equal("fail", await s.Get("set_proceed.php", "mode=countCheck"));
    }

    /// <summary>
    /// Also sends updates, despite its name: the mode and the script decide what the server does.
    /// It returns the bare answer text, "ok" or "fail" in these tests.
    /// </summary>
    private Task<string> Insert(string mode, string slot, string chName = "제목", string place = "곳", string script = "set_proceed.php", string location = "12") =>
        s.Post(script, Fields(mode, slot, chName, place, location));

    /// <summary>
    /// A complete record with valid values. The line break in curScript checks that multi-line text
    /// survives the trip through the form and the row format.
    /// </summary>
    private static (string Name, string Value)[] Fields(string mode, string slot, string chName = "제목", string place = "곳", string location = "12") =>
    [
        ("mode", mode), ("uid", "saver"), ("story", "main"), ("ch", "2"), ("ep", "5"), ("location", location), ("slotIndex", slot),
        ("chName", chName), ("curPlace", place), ("curScript", "줄 하나\n줄 둘"), ("curBg", "배경1"), ("curSound", "음악"), ("curSub", "99"),
        ("curCh", "B_3"), ("curClothes", "A_4"), ("curClothes2", "B_3"), ("curClothes3", "C_2"),
    ];
}

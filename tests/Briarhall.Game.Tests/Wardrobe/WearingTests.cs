/*
 * Checks what putting on an owned item does in the dressing room, driven through its tiles, tabs
 * and character buttons. Each test fills Owned, and where needed Prefs, Catalogue or Server,
 * before OpenRoom, so that the room opens on that state. It then presses tiles and compares the
 * places that must agree: the stored keys, the room's fields, the tile markers and the model's
 * parameters. Keys end in the character's number, as in clothes_1. After a press, model values are
 * read once a Step has run, whereas keys and ribbons are checked straight away.
 */
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.Models;

namespace Briarhall.Game.Tests.Wardrobe;

/// <summary>Putting owned items on: the stored keys, the model, the markers and the side-story button.</summary>
public sealed class WearingTests : RoomFixture
{
    /// <summary>
    /// Looked up afresh through the static instance at each use, so the room must be open before
    /// this is read.
    /// </summary>
    private CharacterModel ModelA => A_CostumeLastUpdate.ins!._model!;

    /// <summary>
    /// An item's id also serves as the id of its model parameter: 1 means the piece is on, 0 that
    /// it is off.
    /// </summary>
    private float Value(string id) => ModelA.FindParameter(id)!.Value;

    [Fact]
    public void The_default_outfit_empties_the_three_keys_and_takes_off_the_stored_accessories()
    {
        // Owned is keyed by character number and category. The preferences set next stand for an
        // outfit that is already worn when the room opens.
        Owned[("1", "clothes")] = BootScript.Rows("A_5_p");
        (Prefs["clothes_1"], Prefs["hair_1"], Prefs["face_1"], Prefs["sideStory_1"]) = ("A_5_p", "A_2_h", "A_3_f", "A_5_p");
        OpenRoom();
        Assert.Equal((1f, 1f, 1f), (Value("A_5_p"), Value("A_2_h"), Value("A_3_f")));

        // A_1_p is the default outfit: wearing it is stored as empty keys, not under its own id,
        // and it strips hair and face as well.
        PressTile("A_1_p");
        Game.Step();

        Assert.Equal(("", "", "", ""), (Prefs["clothes_1"], Prefs["hair_1"], Prefs["face_1"], Prefs["sideStory_1"]));
        // The pieces just taken off stay known in the before fields, while the current fields are
        // emptied.
        Assert.Equal(("A_2_h", "A_3_f"), (Room.before_hair, Room.before_face));
        Assert.Equal(("", "", ""), (Room.curWearing, Room.curhair, Room.curFace));
        Assert.Equal((0f, 0f, 0f), (Value("A_5_p"), Value("A_2_h"), Value("A_3_f")));
        Assert.True(Worn("A_1_p"));
        Assert.False(Worn("A_5_p"));
        Assert.False(Game.IsShown("Canvas/ShopBox/SideStoryBtn"));
    }

    [Fact]
    public void A_story_costume_offers_its_side_story_and_a_plain_accessory_or_background_takes_the_offer_away()
    {
        Owned[("1", "clothes")] = BootScript.Rows("A_5_p");
        Owned[("1", "accessory")] = BootScript.Rows("A_1_f");
        Owned[("0", "background")] = BootScript.Rows("b_1");
        OpenRoom();

        PressTile("A_5_p");
        Assert.Equal(("A_5_p", "A_5_p", true), (Prefs["clothes_1"], Prefs["sideStory_1"], Game.IsShown("Canvas/ShopBox/SideStoryBtn")));
        Game.Step();
        Assert.Equal((1f, 0f), (Value("A_5_p"), Value("A_1_p")));

        OpenTab("accessory");
        PressTile("A_1_f");
        // The accessory goes under its own face_1 key, yet wearing it also empties sideStory_1,
        // which takes the button away.
        Assert.Equal(("A_1_f", ""), (Prefs["face_1"], Prefs["sideStory_1"]));
        Assert.False(Game.IsShown("Canvas/ShopBox/SideStoryBtn"));

        OpenTab("clothes");
        // Coming back to the clothes tab does not restore the offer; the costume has to be pressed
        // again.
        Assert.False(Game.IsShown("Canvas/ShopBox/SideStoryBtn"));
        PressTile("A_5_p");
        Assert.True(Game.IsShown("Canvas/ShopBox/SideStoryBtn"));
        OpenTab("background");
        PressTile("b_1");
        Assert.Equal(("b_1", ""), (Prefs["background_1"], Prefs["sideStory_1"]));
        Assert.False(Game.IsShown("Canvas/ShopBox/SideStoryBtn"));
    }

    [Fact]
    public void Pressing_the_worn_tile_keeps_it_marked_and_writes_the_same_keys()
    {
        Owned[("1", "clothes")] = BootScript.Rows("A_2_p");
        OpenRoom();
        PressTile("A_2_p");
        // The second press must not act as a toggle that takes the costume off.
        PressTile("A_2_p");

        Assert.True(Worn("A_2_p"));
        Assert.False(Worn("A_1_p"));
        Assert.Equal(("A_2_p", ""), (Prefs["clothes_1"], Prefs["sideStory_1"]));
    }

    [Fact]
    public void Only_the_worn_tiles_show_their_ribbon_and_it_moves_with_the_wearing_at_once()
    {
        // The badge is see-through: a ribbon left under "착용" or a price read as a second label.
        Owned[("1", "clothes")] = BootScript.Rows("A_2_p");
        Owned[("1", "accessory")] = BootScript.Rows("A_1_h", "A_2_h", "A_1_f");
        Prefs["hair_1"] = "A_2_h";
        OpenRoom();
        bool Ribbon(string item) => Game.IsShown(List + item + "/Worn");
        // With no clothes key stored, the default A_1_p counts as worn.
        Assert.Equal((true, false, false), (Ribbon("A_1_p"), Ribbon("A_2_p"), Ribbon("A_5_p")));

        // Moved by the wearing itself, before any frame runs.
        Room.ClickWearButton("A_2_p");
        Assert.Equal((false, true, false), (Ribbon("A_1_p"), Ribbon("A_2_p"), Ribbon("A_5_p")));

        // Hair and face each keep their own worn tile; a tile for sale never shows one.
        OpenTab("accessory");
        Assert.Equal((false, true, false, false), (Ribbon("A_1_h"), Ribbon("A_2_h"), Ribbon("A_1_f"), Ribbon("A_3_f")));
        // The face piece leaves the hair alone; A_1_h then takes the hair place from A_2_h, so two
        // ribbons show in one list.
        Room.ClickWearButton("A_1_f");
        Room.ClickWearButton("A_1_h");
        Assert.Equal((true, false, true, false), (Ribbon("A_1_h"), Ribbon("A_2_h"), Ribbon("A_1_f"), Ribbon("A_3_f")));
        // A tile shows either its ribbon or its button, so the two flags must differ on owned and
        // unowned tiles alike.
        Assert.All(new[] { "A_1_h", "A_2_h", "A_1_f", "A_3_f" }, item => Assert.NotEqual(Ribbon(item), Game.IsShown(List + item + "/Button")));
    }

    [Fact]
    public void A_background_is_stored_under_the_character_shown_and_greets_that_character_next_time()
    {
        Owned[("0", "background")] = BootScript.Rows("b_1");
        Server.OnBytes("b_1.png", BootScript.Png(30, 40, 10, 200, 10));
        OpenRoom();
        LowerBox();
        Game.Click("Canvas/ChBtn/Ch2");
        WaitForList();
        OpenTab("background");
        PressTile("b_1");

        // The key's suffix follows curCh, so character 1's key stays empty.
        Assert.Equal(("b_1", "", "2"), (Prefs["background_2"], Prefs["background_1"], Room.curCh));
        Assert.True(Worn("b_1"));

        // Back on character 1 the default room returns; the background list is shared, the choice is not.
        LowerBox();
        Game.Click("Canvas/ChBtn/Ch1");
        WaitForList();
        Assert.False(Room.open, "a character button reopens the tab where the box is");
        Assert.Same(Room.b_0, Game.Find("Canvas/BackgroundObj").RequireComponent<Platform.UI.Image>().Sprite);
        Assert.True(Worn("b_0"));
        Assert.False(Worn("b_1"));
    }

    [Fact]
    public void Only_the_first_hair_accessory_of_a_visit_holds_the_stored_hair_piece_at_zero_for_a_moment()
    {
        Owned[("1", "accessory")] = BootScript.Rows("A_1_h", "A_2_h");
        Prefs["hair_1"] = "A_2_h";
        OpenRoom();
        OpenTab("accessory");
        // The field is emptied while hair_1 still says A_2_h; in this state the next hair piece
        // counts as the first of the visit.
        Room.curhair = "";

        PressTile("A_1_h");
        var init = InitCostume.ins!;
        Assert.Same(init, Room.Maids[0].GetComponent<InitCostume>());
        // param carries the piece stored before the press, A_2_h, which is held at zero while
        // A_1_h goes on.
        Assert.Equal((true, "A_2_h", false), (init.isInit_hair, init.param, Room.e));
        Game.Step();
        Assert.Equal((1f, 0f), (Value("A_1_h"), Value("A_2_h")));
        Game.StepSeconds(0.2);
        Assert.False(init.isInit_hair);

        // A_2_h is the piece that was held, so a hold started again here would keep it at 0 where
        // 1 is expected below.
        PressTile("A_2_h");
        Assert.False(init.isInit_hair);
        Assert.Equal("A_2_h", Prefs["hair_1"]);
        Assert.True(Worn("A_2_h"));
        Assert.False(Worn("A_1_h"));
        Game.Step();
        Assert.Equal((0f, 1f), (Value("A_1_h"), Value("A_2_h")));
    }

    [Fact]
    public void A_costume_the_model_cannot_show_is_refused_before_anything_is_stored()
    {
        Catalogue[("1", "clothes")] = [("A_1_p", "0", false), ("A_9_p", "0", true)];
        Owned[("1", "clothes")] = BootScript.Rows("A_9_p");
        OpenRoom();
        PressTile("A_9_p");

        Assert.Equal("준비중|아가씨 업데이트 후 이용가능합니다.", Popup);
        Assert.Equal(("", ""), (Prefs["clothes_1"], Prefs["sideStory_1"]));
        // A missing key also reads as an empty string, so Has is needed to prove that nothing was
        // written.
        Assert.False(Prefs.Has("clothes_1"));
        Assert.True(Worn("A_1_p"));
        Assert.False(Worn("A_9_p"));
    }
}

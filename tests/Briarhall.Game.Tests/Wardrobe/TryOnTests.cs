/*
 * Checks that trying an item on changes the model alone and can be undone in whatever way the
 * player leaves it. TryOn presses the tile's try-on button and runs a frame, after which Value
 * reads the model's parameters, where 1 means shown and 0 hidden. The preferences file and the
 * server's request count are compared before and after, to prove that nothing was stored or sent.
 * Each leaving case ends in the same state: the tried item gone, the worn one back.
 */
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Game.Wardrobe;
using Briarhall.Platform.Models;

namespace Briarhall.Game.Tests.Wardrobe;

/// <summary>Trying an item for sale on the character: nothing stored, spent or sent, and what was worn comes back.</summary>
public sealed class TryOnTests : RoomFixture
{
    private CharacterModel ModelA => A_CostumeLastUpdate.ins!._model!;

    private (float, float, float) Values(string a, string b, string c) => (Value(a), Value(b), Value(c));

    private float Value(string id) => ModelA.FindParameter(id)!.Value;

    /// <summary>
    /// Read from disk, so a change that reached the file is noticed even if the values in memory
    /// look right.
    /// </summary>
    private string PrefsFile => File.ReadAllText(Path.Combine(Game.DataFolder, "prefs.json"));

    private void TryOn(string item)
    {
        // The same button puts the item on and takes it off, so a second call for the same item
        // undoes the first.
        Game.Click(List + item + "/" + SelectMaid.TryOnButton);
        Game.Step();
    }

    private string TryOnLabel(string item) => Game.Text(List + item + "/" + SelectMaid.TryOnButton + "/Text");

    /// <summary>Ways of leaving the item tried on.</summary>
    public static TheoryData<string> Leaving => ["its button again", "another item", "another item's price", "wearing", "the tab", "the character", "the room", "buying it"];

    [Theory]
    [MemberData(nameof(Leaving))]
    public void A_costume_tried_on_over_the_worn_one_goes_when_the_player_leaves_it_and_the_worn_one_returns(string leaving)
    {
        // Adds A_3_p as a second costume for sale. This must precede OpenRoom, since the catalogue
        // answer is built when the room asks.
        Catalogue[("1", "clothes")] = [("A_1_p", "0", false), ("A_2_p", "6", false), ("A_3_p", "8", false), ("A_5_p", "12", true)];
        Owned[("1", "clothes")] = BootScript.Rows("A_2_p");
        (Prefs["clothes_1"], Prefs["hair_1"]) = ("A_2_p", "A_2_h");
        // With no coins, the "buying it" case ends at the balance check and the costume stays
        // unbought.
        Server.On("getuser.php?getCoinInfo", "0");
        OpenRoom();
        PressTile("A_2_p");
        Game.Step();
        // Taken after the worn costume was pressed, so anything that press stores or sends is
        // already counted.
        var prefs = PrefsFile;
        var requests = Server.Requests.Count;

        TryOn("A_5_p");
        // The tried costume hides the worn one but leaves the hair piece, which is of another
        // kind, in place.
        Assert.Equal((1f, 0f, 1f), Values("A_5_p", "A_2_p", "A_2_h"));
        Assert.Equal(("A_5_p", SelectMaid.TakeOffText), (Room.TriedItem, TryOnLabel("A_5_p")));
        Assert.True(Worn("A_2_p"), "the worn marker stays on what is worn");
        Game.StepSeconds(1);
        Assert.Equal((prefs, requests), (PrefsFile, Server.Requests.Count));

        // Held here: once the room is left, its registry reads as none.
        var room = Room;
        switch (leaving)
        {
            case "its button again":
                TryOn("A_5_p");
                break;
            case "another item":
                TryOn("A_3_p");
                // Moving straight to another item takes the first one off without bringing the
                // worn costume back in between.
                Assert.Equal((1f, 0f, 0f), Values("A_3_p", "A_5_p", "A_2_p"));
                TryOn("A_3_p");
                break;
            case "another item's price":
                PressTile("A_3_p");
                Assert.True(Game.IsShown("Canvas/popup2"));
                Game.Click("Canvas/popup2/Panel/No");
                break;
            case "wearing":
                PressTile("A_2_p");
                break;
            case "the tab":
                OpenTab("accessory");
                OpenTab("clothes");
                break;
            case "the character":
                LowerBox();
                Game.Click("Canvas/ChBtn/Ch2");
                WaitForList();
                break;
            case "the room":
                LowerBox();
                Game.Click("Canvas/Back");
                break;
            case "buying it":
                PressTile("A_5_p");
                // Asking to buy the very item tried on keeps it on the character while the
                // question is open.
                Assert.Equal("A_5_p", Room.TriedItem);
                var asked = Server.RequestsTo("getuser.php").Count(r => r.Mode == "getCoinInfo");
                Game.Click("Canvas/popup2/Panel/Ok");
                Game.RunUntil(() => !Room.IsBuying, what: "purchase chain ends");
                // One balance request and no more: the purchase got as far as the check and was
                // turned down there.
                Assert.Equal(asked + 1, Server.RequestsTo("getuser.php").Count(r => r.Mode == "getCoinInfo"));
                Game.Click("KeepGoingObject/popup/Panel/OkBtn");
                break;
        }

        if (leaving == "the room")
        {
            // The scene is being left, so only the held room object is checked, not the model or
            // the tiles.
            Assert.Null(room.TriedItem);
            return;
        }

        Game.Step();
        Assert.Null(Room.TriedItem);
        Assert.Equal((0f, 1f, 1f), Values("A_5_p", "A_2_p", "A_2_h"));
        Assert.Equal(0f, Value("A_3_p"));
        Assert.Equal(("A_2_p", "A_2_h"), (Prefs["clothes_1"], Prefs["hair_1"]));
        // After the character switch the list belongs to character 2 and has no A_5_p tile to read
        // a label from.
        if (Game.TryFind(List + "A_5_p") is not null && leaving != "the character")
        {
            Assert.Equal(SelectMaid.TryOnText, TryOnLabel("A_5_p"));
        }

        // The driver still knows what is worn: the default outfit takes off the costume and the hair as before.
        if (leaving is not "the character")
        {
            // Pressing the default outfit clears both costume and hair, which works only if the
            // try-on left the record of what is worn intact.
            PressTile("A_1_p");
            Game.Step();
            Assert.Equal((0f, 0f, 0f), Values("A_2_p", "A_2_h", "A_5_p"));
        }
    }

    [Fact]
    public void An_accessory_tried_on_covers_the_piece_of_its_kind_put_on_when_the_model_started_and_hands_it_back()
    {
        (Prefs["hair_1"], Prefs["face_1"]) = ("A_2_h", "A_3_f");
        Owned[("1", "accessory")] = BootScript.Rows("A_2_h", "A_3_f");
        OpenRoom();
        OpenTab("accessory");
        Assert.Equal((1f, 1f), (Value("A_2_h"), Value("A_3_f")));

        // Hair and face are separate kinds: A_1_h hides A_2_h and leaves A_3_f on. Trying A_1_f
        // next returns A_2_h and hides A_3_f, so one item at a time is tried on, even across
        // kinds.
        TryOn("A_1_h");
        Assert.Equal((1f, 0f, 1f), Values("A_1_h", "A_2_h", "A_3_f"));
        TryOn("A_1_f");
        Assert.Equal((0f, 1f, 1f, 0f), (Value("A_1_h"), Value("A_2_h"), Value("A_1_f"), Value("A_3_f")));
        TryOn("A_1_f");
        Assert.Equal((0f, 1f, 1f, 0f), (Value("A_1_f"), Value("A_3_f"), Value("A_2_h"), Value("A_1_h")));
        Assert.Equal(("A_2_h", "A_3_f"), (Prefs["hair_1"], Prefs["face_1"]));
    }

    [Fact]
    public void Only_costumes_and_accessories_for_sale_offer_a_try_on()
    {
        Owned[("1", "clothes")] = BootScript.Rows("A_2_p");
        OpenRoom();
        // A_1_p is owned by default and A_2_p through the list, which leaves A_5_p for sale.
        Assert.Equal([false, false, true], new[] { "A_1_p", "A_2_p", "A_5_p" }.Select(i => Game.IsShown(List + i + "/" + SelectMaid.TryOnButton)));
        Assert.Equal(SelectMaid.TryOnText, TryOnLabel("A_5_p"));
        OpenTab("background");
        // b_1 and b_2 are for sale here, yet backgrounds offer no try-on.
        Assert.All(Tiles(), t => Assert.False(Game.IsShown(List + t + "/" + SelectMaid.TryOnButton)));
    }
}

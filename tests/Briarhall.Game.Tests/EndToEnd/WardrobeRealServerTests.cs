/*
 * Plays the wardrobe by clicking through the scenes while a real server keeps the coins, then
 * checks both sides: what the screen says and what the server's store holds. OpenRoom boots a game
 * and leaves it in the room, Buy runs one purchase to its end, and Piece reads from a model
 * whether a costume part is on. The player starts with 30 coins, and the balances in the tests
 * follow from that. The failure test connects through the relay instead of straight to the server,
 * and moves the server's clock to bring the refund about.
 */
using Briarhall.Game.Progress;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Game.Wardrobe;
using Briarhall.Platform.Models;
using Briarhall.Platform.Net;

namespace Briarhall.Game.Tests.EndToEnd;

/// <summary>
/// The character room against the real server and the real content: buying with the starting coins,
/// wearing what was bought everywhere the character stands, a double press, and the server failing
/// between the spend and the record (through a loopback relay that drops the record).
/// </summary>
public sealed class WardrobeRealServerTests(BuiltContent content) : RealServerTest(content, "device-room-0001", "briarhall-room-e2e-"), IClassFixture<BuiltContent>
{
    private const string List = "Canvas/ShopBox/ItemContents/ItemPos/";

    private readonly ServerClock _clock = new();

    /// <summary>
    /// Field initializers run before the base constructor, so the clock exists even if the base
    /// class asks for it while it is being constructed.
    /// </summary>
    protected override TimeProvider Clock => _clock;

    /// <summary>
    /// Looked up again on each use, because the first test leaves the room and comes back to it;
    /// valid only while a room is open.
    /// </summary>
    private SelectMaid Room => SelectMaid.ins!;

    /// <summary>Boots to the home screen and opens the room with its wardrobe button.</summary>
    private TestGame OpenRoom(string? server = null)
    {
        var game = new TestGame(server ?? _server.BaseUrl, Path.Combine(_folder, "player"), DeviceId, resourceFolder: Content.App);
        game.Load("Boot");
        game.Step();
        game.RunUntil(() => game.Host.ActiveScene?.Name == "Main", seconds: 15, what: "home screen");
        PlayThroughTests.CloseNews(game);
        game.Click("Canvas/Menu/MyMaid");
        WaitForRoom(game);
        return game;
    }

    /// <summary>Waits for the room's first list and for its loading cover to go.</summary>
    private static void WaitForRoom(TestGame game)
    {
        game.RunUntil(() => game.Host.ActiveScene?.Name == "MyMaid" && game.TryFind(List + "A_6_p") is not null, what: "room with its list");
        game.StepSeconds(1.5);
    }

    /// <summary>
    /// Confirms in the second popup and waits for the chain to end, whether it succeeded or failed.
    /// The result popup stays open, so the caller has to read and dismiss it.
    /// </summary>
    private static void Buy(TestGame game, string item)
    {
        game.Click(List + item);
        game.Click("Canvas/popup2/Panel/Ok");
        game.RunUntil(() => !SelectMaid.ins!.IsBuying, what: "purchase chain ends");
    }

    /// <summary>
    /// Gives 1 while the part is worn and 0 while it is not. A model without that parameter throws
    /// here instead of passing for "not worn".
    /// </summary>
    private static float Piece(Platform.Engine.SceneObject model, string id) => model.GetComponent<ModelView>()!.Model!.FindParameter(id)!.Value;

    [Fact]
    public async Task A_costume_bought_with_the_starting_coins_is_worn_in_the_room_at_home_and_in_its_side_story()
    {
        using var game = OpenRoom();
        Assert.Equal("12coin", game.Text(List + "A_5_p/Button/Text"));
        Buy(game, "A_5_p");

        Assert.Equal("구매 완료", game.Text("Canvas/popup/Panel/Title"));
        Assert.Equal(18, await _server.Store.GetCoinsAsync(Player));
        // The entry is looked up before its text is read, since it can be missing while the list
        // is being rebuilt.
        game.RunUntil(() => game.TryFind(List + "A_5_p/Button/Text") is not null && game.Text(List + "A_5_p/Button/Text") == "착용", what: "rebuilt list");
        game.RunUntil(() => game.Text("KeepGoingObject/CoinState/CoinText") == "18", what: "balance shown");
        game.Step();
        game.Click("Canvas/popup/Panel/popup_ok");

        // The item is owned now, so the same press that opened the purchase puts it on.
        game.Click(List + "A_5_p");
        game.Step();
        Assert.Equal(1f, Piece(Room.Maids[0], "A_5_p"));
        Assert.Equal(0f, Piece(Room.Maids[0], "A_1_p"));
        Assert.True(game.IsShown("Canvas/ShopBox/SideStoryBtn"));

        game.Click("Canvas/ShopBox/Arrow");
        game.Click("Canvas/Back");
        game.RunUntil(() => game.Host.ActiveScene?.Name == "Main", what: "home");
        game.Step();
        Assert.Equal(1f, Piece(game.Find("Canvas/HomeCharacter"), "A_5_p"));

        game.Click("Canvas/Menu/MyMaid");
        WaitForRoom(game);
        Assert.True(game.IsShown("Canvas/ShopBox/SideStoryBtn"));
        game.Click("Canvas/ShopBox/SideStoryBtn");
        // The scene's name alone is not enough: the checks below need the story's lines to be
        // loaded as well.
        game.RunUntil(() => game.Host.ActiveScene?.Name == "Story" && GetScript.ins is { tBuf.Count: > 0 }, what: "side story");
        // A_5_p leads to episode 5 of side chapter 1, hence "s-1-5".
        Assert.Equal(("side", "1", "5", "s-1-5"), (StoryManager.story, StoryManager.ch, StoryManager.ep, StoryManager.assetUrl));
        game.Step();
        Assert.Equal(1f, Piece(GetScript.ins!.CharacterModels.Single(m => m.Name == "A"), "A_5_p"));

        PlayThroughTests.PlayStory(game, lastAnswer: 0, expectNext: false);
        game.RunUntil(() => game.Host.ActiveScene?.Name == "MyMaid", what: "back in the room");
        Assert.Empty(game.Host.Faults);
    }

    [Fact]
    public async Task A_double_press_buys_once_and_pays_once()
    {
        using var game = OpenRoom();
        game.Click(List + "A_2_p");
        // The button is invoked directly, twice, with no frame stepped in between, so the second
        // press arrives before the game has run on from the first.
        var ok = game.Find("Canvas/popup2/Panel/Ok").RequireComponent<Platform.UI.Button>();
        ok.Invoke();
        ok.Invoke();
        game.RunUntil(() => !Room.IsBuying, what: "purchase chain ends");

        // 30 - 6 = 24; a second payment would have left 18.
        Assert.Equal(24, await _server.Store.GetCoinsAsync(Player));
        Assert.Equal(["A_2_p"], await _server.Store.GetOwnedItemsAsync(Player, 1, "clothes"));
        // No spend is left waiting for a record, so a later refund sweep has nothing to pay back.
        Assert.Equal(0, await _server.Store.CountOpenSpendsAsync(Player));
        Assert.Single(game.Host.Http.Sent, s => s.EndsWith("/update_coin.php", StringComparison.Ordinal));
    }

    [Fact]
    public async Task When_the_server_fails_between_the_spend_and_the_record_the_player_is_told_and_the_coins_come_back()
    {
        // The relay answers this one mode itself. The spend still reaches the real server, so the
        // coins go but the item is not recorded.
        _relay.On("get_mymaid.php?set_mymaid", _ => new ScriptedAnswer { Status = 503, Body = "down" });
        using var game = OpenRoom(_relay.BaseUrl);
        Buy(game, "A_3_p");

        Assert.Equal(("구매 실패", "구매를 완료하지 못했습니다. 잠시 후 다시 시도해주세요."), (game.Text("Canvas/popup/Panel/Title"), game.Text("Canvas/popup/Panel/Message")));
        Assert.True(game.IsShown("Canvas/popup/Panel/popup_ok"));
        Assert.Equal("8coin", game.Text(List + "A_3_p/Button/Text"));
        // 30 - 8 = 22: at this point the spend stands, although the screen reports a failed
        // purchase and still offers the item at its price.
        Assert.Equal(22, await _server.Store.GetCoinsAsync(Player));
        Assert.Empty(await _server.Store.GetOwnedItemsAsync(Player, 1, "clothes"));

        // The spend no record used comes back with the server's refund sweep.
        _clock.Advance(TimeSpan.FromMinutes(6));
        // The clock has to move first, or the spend would still be too recent for the sweep.
        // Returning the 8 coins brings 22 back to 30.
        await _server.RefundStaleSpendsAsync();
        Assert.Equal(30, await _server.Store.GetCoinsAsync(Player));
        game.Click("Canvas/popup/Panel/popup_ok");
        Assert.False(game.IsShown("Canvas/popup"));
    }

    /// <summary>The server's clock, moved on by the test to reach its refund time.</summary>
    private sealed class ServerClock : TimeProvider
    {
        private TimeSpan _ahead;

        /// <summary>
        /// "System" is the inherited TimeProvider.System here, not the namespace. Real time keeps
        /// running and the offset is added on top.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + _ahead;

        public void Advance(TimeSpan by) => _ahead += by;
    }
}

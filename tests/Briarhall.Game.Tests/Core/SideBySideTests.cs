/*
 * Boots two games in turn and checks that neither sees the other's state. Values such as
 * InitManager.userName are read as statics but belong to the current GameHost, so reads about one
 * game happen inside its MakeCurrent scope. The two launches differ in device, name and balance,
 * so a value that leaked across would show up.
 */
using Briarhall.Game.Core;
using Briarhall.Game.Home;
using Briarhall.Game.Progress;
using Briarhall.Game.Startup;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.Engine;

namespace Briarhall.Game.Tests.Core;

/// <summary>Two launches in one process, each against its own server, stepped frame by frame in turn.</summary>
public sealed class SideBySideTests : GameTest, IAsyncLifetime
{
    /// <summary>
    /// Filled in order, device-a first; the test relies on these positions when it picks its two
    /// games.
    /// </summary>
    private readonly List<(ScriptedServer Server, TestGame Game)> _launches = [];

    public async Task InitializeAsync()
    {
        foreach (var (device, first, last, coins) in new[] { ("device-a", "윤", "하늘", " 17\n"), ("device-b", "한", "서윤", " 40\n") })
        {
            var server = (await ScriptedServer.StartAsync()).Boot(BootScript.User(first: first, last: last));
            server.On("getuser.php?getCoinInfo", coins);
            _launches.Add((server, new TestGame(server.BaseUrl, deviceId: device)));
        }
    }

    public async Task DisposeAsync()
    {
        foreach (var (server, game) in _launches)
        {
            game.Dispose();
            await server.DisposeAsync();
        }
    }

    [Fact]
    public void Two_games_booted_side_by_side_keep_their_own_shared_values_registries_and_account()
    {
        var (a, b) = (_launches[0].Game, _launches[1].Game);
        // The first frame starts the controllers; answers are handled from then on.
        a.Load("Boot");
        b.Load("Boot");
        a.Step();
        b.Step();
        // Both games advance by one frame per round, so their boots overlap throughout. After 600
        // rounds the test fails instead of looping forever.
        for (var frame = 0; !(OnHome(a) && OnHome(b)); frame++)
        {
            Assert.True(frame < 600, "both games reach the home screen");
            a.Settle();
            b.Settle();
            a.Step();
            b.Step();
        }

        foreach (var (game, device, name, coins) in new[] { (a, "device-a", "윤하늘", 17), (b, "device-b", "한서윤", 40) })
        {
            // The balance can arrive after the home screen is reached, so it is waited for; "
            // 17\n" from the server becomes 17.
            game.RunUntil(() => Current(game, () => CoinPurchase.CurCoin) == coins, what: "the balance of " + device);
            using (game.Host.MakeCurrent())
            {
                Assert.Equal(name, InitManager.userName);
                Assert.Equal(device, ServerTool.GetUID());
                Assert.Same(game.Host.PersistentScene, CoinPurchase.ins!.GameObject.Scene);
                Assert.Same(game.Host.ActiveScene, MainManager.ins!.GameObject.Scene);

                // The boot scene is gone: its controller reads as none and keeps nothing of it (the intro video) alive.
                Assert.Null(InitManager.ins);
                Assert.StartsWith(_launches.Single(l => l.Game == game).Server.BaseUrl, GameConfig.Current.ApiBaseUrl, StringComparison.Ordinal);
            }
        }

        foreach (var (server, game) in _launches)
        {
            // The uid may travel in the query or in the form, and requests without one are
            // dropped. One distinct value must remain, the game's own device.
            var uids = server.Requests.Select(r => r.Q("uid") ?? r.F("uid")).OfType<string>().Distinct();
            Assert.Equal([game == a ? "device-a" : "device-b"], uids);
            Assert.Empty(game.Host.Faults);
        }

        // A third launch starts from the launch values, whatever the others hold.
        using var fresh = new TestGame("http://127.0.0.1:9");
        // Creating a game makes its host current, so the statics below are read from the new
        // launch without a MakeCurrent scope.
        Assert.Same(fresh.Host, GameHost.Current);
        Assert.Equal(("", 0, "main", null), (InitManager.userName, CoinPurchase.CurCoin, StoryManager.story, CoinPurchase.ins));
    }

    private static bool OnHome(TestGame game) => game.Host.ActiveScene?.Name == "Main";

    /// <summary>
    /// The value is read before the scope closes, so the delegate should return a finished value
    /// and not something evaluated later.
    /// </summary>
    private static T Current<T>(TestGame game, Func<T> read)
    {
        using (game.Host.MakeCurrent())
        {
            return read();
        }
    }
}

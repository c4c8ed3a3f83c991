/*
 * Plays the boot and the sign-up from end to end against the real server, with nothing scripted.
 * Each test gets its own temporary folder, which holds the server's data and content and also the
 * player's files. The one test launches the game twice on that player folder: the first launch
 * signs up, and the second must find the account and go straight home.
 */
using Briarhall.Game.Startup;
using Briarhall.Game.Tests.Harness;
using Briarhall.Server;

namespace Briarhall.Game.Tests.Startup;

/// <summary>The boot and sign-up against the real game server on a fresh data folder.</summary>
public sealed class RealServerTests : GameTest, IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("briarhall-boot-e2e-").FullName;
    private RunningServer _server = null!;

    public async Task InitializeAsync() =>
        _server = await GameServer.StartAsync(new ServerSettings
        {
            DataFolder = Path.Combine(_folder, "data"),
            ContentFolder = Path.Combine(_folder, "content"),
            Quiet = true,
        });

    public async Task DisposeAsync()
    {
        // The server stops first, so that it no longer uses the folder when that is deleted.
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }


    [Fact]
    public void A_new_player_signs_up_watches_the_intro_and_reaches_home_and_the_next_launch_signs_straight_in()
    {
        // The block closes the first game before the second opens the same player folder.
        using (var game = new TestGame(_server.BaseUrl, Path.Combine(_folder, "player")))
        {
            game.Load("Boot");
            game.Step();
            game.RunUntil(() => game.IsShown("Canvas/signup1"), what: "sign-up");
            Assert.False(game.IsShown("KeepGoingObject/popup"));

            game.SignUp();
            game.RunUntil(() => game.Host.ActiveScene?.Name == "Main", what: "home screen", seconds: 15);

            Assert.Equal("한서윤", InitManager.userName);
            // Brings the address to exactly one trailing slash, so only the rest of it is
            // compared.
            Assert.Equal(_server.AssetBaseUrl, InitManager.assetUrl.TrimEnd('/') + "/");
            Assert.False(InitManager.isAdmin);
            game.RunUntil(() => game.Text("KeepGoingObject/CoinState/CoinText") == "30", what: "starting coins shown");
            Assert.Empty(game.Host.Faults);
        }

        // The same folder makes this the same player; a new one would be led to sign-up again.
        using var again = new TestGame(_server.BaseUrl, Path.Combine(_folder, "player"));
        again.Load("Boot");
        again.Step();
        again.RunUntil(() => again.Host.ActiveScene?.Name == "Main", what: "home screen on the second launch", seconds: 15);
        Assert.Equal(("한", "서윤", "장미", "한씨"), (InitManager.firstName, InitManager.lastName, InitManager.homeName, InitManager.groupName));
        Assert.False(again.IsShown("Canvas/signup1"));
    }
}

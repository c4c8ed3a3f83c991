using Briarhall.Game.Core;
using Briarhall.Game.Tests.Harness;
using Briarhall.Server;
using Briarhall.Server.Storage;

namespace Briarhall.Game.Tests.EndToEnd;

/// <summary>
/// Base of the end-to-end classes that play against the real server and content: each test gets a
/// server over a fresh data folder, a loopback relay in front of it that can break chosen answers,
/// and a signed-up player with thirty coins.
/// </summary>
public abstract class RealServerTest(BuiltContent content, string deviceId, string folderPrefix) : GameTest, IAsyncLifetime
{
    protected readonly string _folder = Directory.CreateTempSubdirectory(folderPrefix).FullName;
    protected RunningServer _server = null!;
    protected ScriptedServer _relay = null!;

    protected BuiltContent Content => content;

    protected string DeviceId => deviceId;

    protected AccountKey Player => new("briarhall", DeviceId);

    /// <summary>The server's clock; a class that moves time on overrides it.</summary>
    protected virtual TimeProvider Clock => TimeProvider.System;

    public async Task InitializeAsync()
    {
        _server = await GameServer.StartAsync(new ServerSettings
        {
            DataFolder = Path.Combine(_folder, "data"),
            ContentFolder = content.Folder,
            Quiet = true,
            Clock = Clock,
        });
        _relay = (await ScriptedServer.StartAsync()).ForwardOthersTo(_server.BaseUrl);
        Assert.NotNull(await _server.Store.CreateAccountAsync(Player, new UserNames("한", "서윤", "장미", "한씨"), ServerTool.Version, 30, 3));
    }

    public async Task DisposeAsync()
    {
        await _relay.DisposeAsync();
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }
}

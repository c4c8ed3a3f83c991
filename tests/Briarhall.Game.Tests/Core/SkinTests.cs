using Briarhall.Game.Home;
using Briarhall.Game.Scenes;
using Briarhall.Game.Tests.EndToEnd;
using Briarhall.Game.Tests.Harness;

namespace Briarhall.Game.Tests.Core;

/// <summary>
/// Every interface picture a scene asks for by name is one the content builder paints into the skin:
/// a name misspelt on either side would only log and show a flat panel.
/// </summary>
public sealed class SkinTests(BuiltContent content) : GameTest, IClassFixture<BuiltContent>
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public async Task Every_skin_picture_every_scene_asks_for_is_in_the_built_skin(int language)
    {
        await using var server = await ScriptedServer.StartAsync();
        server.Boot("fail");
        using var game = new TestGame(server.BaseUrl, resourceFolder: Path.Combine(content.Folder, "app"));
        MainManager.LangNum = language;
        foreach (var name in LegibilityTests.SceneNames())
        {
            game.Load(name);
            game.Step();
            game.Settle();
            game.Step();
        }

        Assert.Contains(game.Log, line => line.Contains("scene " + GameScenes.Boot, StringComparison.Ordinal));
        var missing = game.Log.Where(line => line.Contains("no resource ui/", StringComparison.Ordinal)).Distinct().ToList();
        Assert.True(missing.Count == 0, string.Join('\n', missing));
    }
}

using System.Text.Json;
using Briarhall.Game.Home;
using Briarhall.Game.Progress;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Story;

/// <summary>
/// The real story scene, headless, against a scripted server that answers the script request
/// with the lines a test gives. Opened as a main-route episode unless told otherwise.
/// </summary>
public sealed class StoryStage : IAsyncDisposable
{
    private StoryStage(ScriptedServer server, TestGame game)
    {
        Server = server;
        Game = game;
    }

    public ScriptedServer Server { get; }

    public TestGame Game { get; }

    public GetScript S => GetScript.ins ?? throw new InvalidOperationException("no story scene");

    public string Text => S.ScriptText.Text;

    public bool Locked => !S.TouchButton.Interactable;

    public static async Task<StoryStage> StartAsync(Platform.Services.SpeechOptions? speech = null)
    {
        var server = await ScriptedServer.StartAsync();
        var game = new TestGame(server.BaseUrl, speech: speech);
        if (!game.Host.HasScene("Main"))
        {
            game.Host.RegisterScene("Main", scene => scene.CreateRoot("MainProbe"));
        }

        return new StoryStage(server, game);
    }

    /// <summary>A stage whose persistent objects (the download controller and its popups) are loaded first, as at home.</summary>
    public static async Task<StoryStage> StartWithPersistentAsync()
    {
        var stage = await StartAsync();
        stage.Game.Host.RegisterScene("Keep", scene => Scenes.KeepGoingLayout.Build(scene));
        stage.Game.Load("Keep");
        stage.Game.Step();
        return stage;
    }

    public static string Document(string content, string story = "main", string character = "1", string episode = "3", string title = "봄의 정원") =>
        JsonSerializer.Serialize(new { data = new[] { new { content, story, character, episode, title } } });

    /// <summary>The script every later open of the scene receives (both script names).</summary>
    public StoryStage Script(params string[] lines)
    {
        var doc = Document(string.Join("\n", lines));
        Server.On("get_script.php", doc);
        Server.On("get_script_test.php", doc);
        return this;
    }

    /// <summary>Opens "Story" as a continuing story and runs its first frame (the scene's start).</summary>
    public StoryStage Open(string speed = "fast", int touchCount = 0, string story = "main")
    {
        Game.Host.Prefs.SetString("scriptspeed", speed);
        MainManager.NewStart = false;
        StoryManager.story = story;
        GetScript.touchCount = touchCount;
        Game.Load("Story");
        Game.Settle();
        Game.Step();

        // The episode's pictures are not under test: the loading display is closed as when they are ready.
        Game.TryFind("frontCanvas/LoadingUI")?.SetActive(false);
        return this;
    }

    /// <summary>A press of the touch area, as the player clicks it.</summary>
    public void Press() => Game.Click("frontCanvas/TouchButton");

    public void Pick(int answer) => Game.Click("frontCanvas/SelectBox/Answer" + answer);

    public bool Shown(string path) => Game.IsShown(path);

    public float Progress => S.Progressbar.Value;

    public int LogCount(string line) => Game.Log.Count(l => l == line);

    public string[] VisibleAnswers() =>
        S.AnswerBox.Where(b => b.ActiveInHierarchy).Select(b => b.Find("Text")!.RequireComponent<Label>().Text).ToArray();

    public async ValueTask DisposeAsync()
    {
        Game.Dispose();
        await Server.DisposeAsync();
    }
}

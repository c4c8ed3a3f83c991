using Briarhall.Game.Core;
using Briarhall.Game.Scenes;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Harness;

/// <summary>
/// One launch of the game, headless, on a manual clock at 60 frames a second, pointed at a server
/// on loopback. Steps frames, clicks by path, types into inputs, reads labels.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const int Fps = 60;

    public TestGame(string serverBaseUrl, string? dataFolder = null, string deviceId = "device-test-0001", Func<DateTime>? calendar = null, string? resourceFolder = null)
    {
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("briarhall-game-").FullName;
        OwnsFolder = dataFolder is null;
        LaunchState.Reset();
        GameConfig.Current = new GameConfig { ApiHost = serverBaseUrl, AssetHost = serverBaseUrl };
        Backend = new HeadlessBackend();
        Clock = new ManualClock(Fps);
        Host = new GameHost(new HostOptions
        {
            DataFolder = DataFolder,
            Clock = Clock,
            Backend = Backend,
            DeviceId = deviceId,
            ResourceFolder = resourceFolder ?? ResourceFolder,
            Calendar = calendar ?? (() => new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Local)),
        });
        GameScenes.RegisterAll(Host);
    }

    public string DataFolder { get; }

    private bool OwnsFolder { get; }

    public GameHost Host { get; }

    public HeadlessBackend Backend { get; }

    public ManualClock Clock { get; }

    /// <summary>The built app resources if the content has been built, else an empty folder.</summary>
    public static string ResourceFolder
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Briarhall.slnx")))
            {
                dir = dir.Parent;
            }

            return dir is null ? Path.GetTempPath() : Path.Combine(dir.FullName, "out", "content", "app");
        }
    }

    public IReadOnlyList<string> Log => Host.Log.Lines;

    public void Load(string scene) => Host.LoadScene(scene);

    /// <summary>Runs frames; answers that arrive meanwhile are handled in the frame they are queued for.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.RunFrame();
        }
    }

    /// <summary>Runs frames covering the given game time (rounded up to whole frames).</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling((seconds * Fps) - 1e-9));

    /// <summary>Waits for every request in flight and runs its continuation, without moving game time.</summary>
    public void Settle()
    {
        if (!Host.Settle(TimeSpan.FromSeconds(15)))
        {
            throw new TimeoutException("requests still in flight after 15 s");
        }
    }

    /// <summary>
    /// Settles and steps frames until the condition holds; fails after the frame limit. With a
    /// <paramref name="settle"/> time, each frame waits at most that long for answers (a test that holds one back).
    /// </summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 600, string? what = null, TimeSpan? settle = null)
    {
        for (var i = 0; i <= maxFrames; i++)
        {
            if (settle is { } limit)
            {
                Host.Settle(limit);
            }
            else
            {
                Settle();
            }

            if (condition())
            {
                return;
            }

            Step();
        }

        throw new TimeoutException("condition not met within " + maxFrames + " frames: " + (what ?? "(unnamed)"));
    }

    /// <summary>An object of the active scene or of the persistent root, by path from a root.</summary>
    public SceneObject Find(string path) =>
        Host.ActiveScene?.Find(path) ?? Host.PersistentScene.Find(path) ?? throw new InvalidOperationException("no object " + path);

    public SceneObject? TryFind(string path) => Host.ActiveScene?.Find(path) ?? Host.PersistentScene.Find(path);

    public string Text(string path) => Find(path).RequireComponent<Label>().Text;

    public bool IsShown(string path) => TryFind(path)?.ActiveInHierarchy ?? false;

    /// <summary>
    /// Clicks an object as a player would: a press and release at its centre. Fails when something
    /// else (a popup, a cover) is on top of it there.
    /// </summary>
    public void Click(string path)
    {
        var target = Find(path);
        var selectable = target.GetComponent<Selectable>() ?? throw new InvalidOperationException(path + " is not a control");
        var at = target.WorldRect.Center;
        var hit = Host.Events.HandlerAt(at);
        if (hit != selectable)
        {
            throw new InvalidOperationException($"click on {path} lands on {hit?.GameObject.Path ?? "nothing"}");
        }

        Host.Events.Click(at);
    }

    public void Type(string path, string text)
    {
        var field = Find(path).RequireComponent<InputField>();
        field.Focus();
        field.Type(text);
        field.EndEdit();
    }

    public void PressKey(Key key)
    {
        Backend.Queue.KeysPressed.Add(key);
        Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        if (OwnsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}

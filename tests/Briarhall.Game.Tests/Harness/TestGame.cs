using Briarhall.Game.Core;
using Briarhall.Game.Scenes;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Driving;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Services;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Harness;

/// <summary>
/// One launch of the game, headless, on a manual clock at 60 frames a second, pointed at a server
/// on loopback. Steps frames, clicks by path or shown text, types into inputs, reads labels, through
/// the scene driver the window's scripted play uses too.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const int Fps = 60;

    /// <param name="speech">The speech engine; by default the installed one, writing what it says into the data folder's "speech" instead of the sound card.</param>
    public TestGame(string serverBaseUrl, string? dataFolder = null, string deviceId = "device-test-0001", Func<DateTime>? calendar = null, string? resourceFolder = null, SpeechOptions? speech = null)
    {
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("briarhall-game-").FullName;
        OwnsFolder = dataFolder is null;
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
            Speech = speech ?? new SpeechOptions { WaveFolder = Path.Combine(DataFolder, "speech") },
        });
        new GameConfig { ApiHost = serverBaseUrl, AssetHost = serverBaseUrl }.Use(Host);
        GameScenes.RegisterAll(Host);
        Driver = new SceneDriver(Host, GameDriving.Options);
    }

    public string DataFolder { get; }

    private bool OwnsFolder { get; }

    public GameHost Host { get; }

    public HeadlessBackend Backend { get; }

    public ManualClock Clock { get; }

    /// <summary>Plays the game as a player would; the methods here are its short forms.</summary>
    public SceneDriver Driver { get; }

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

            return dir is null ? Directory.CreateTempSubdirectory("briarhall-no-content-").FullName : Path.Combine(dir.FullName, "out", "content", "app");
        }
    }

    public IReadOnlyList<string> Log => Host.Log.Lines;

    public void Load(string scene) => Host.LoadScene(scene);

    /// <summary>Runs frames; answers that arrive meanwhile are handled in the frame they are queued for.</summary>
    public void Step(int frames = 1) => Driver.Step(frames);

    /// <summary>Runs frames covering the given game time (rounded up to whole frames).</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling((seconds * Fps) - 1e-9));

    /// <summary>Waits for every request in flight and runs its continuation, without moving game time.</summary>
    public void Settle() => Driver.Settle();

    /// <summary>
    /// Settles and steps frames until the condition holds; fails once <paramref name="seconds"/> of game
    /// time have passed. With a <paramref name="settle"/> time, each frame waits at most that long for
    /// answers (a test that holds one back).
    /// </summary>
    public void RunUntil(Func<bool> condition, double seconds = 10, string? what = null, TimeSpan? settle = null) =>
        Driver.RunUntil(condition, seconds, what, settle);

    /// <summary>An object of the active scene or of the persistent root, by path from a root.</summary>
    public SceneObject Find(string path) => Driver.Find(path);

    public SceneObject? TryFind(string path) => Driver.TryFind(path);

    public string Text(string path) => Find(path).RequireComponent<Label>().Text;

    public bool IsShown(string path) => Driver.IsShown(path);

    /// <summary>
    /// Clicks an object as a player would: a press and release at its centre. Fails when something
    /// else (a popup, a cover) is on top of it there.
    /// </summary>
    public void Click(string path) => Driver.Press(path);

    /// <summary>Clicks the visible control that shows the text.</summary>
    public void ClickText(string text) => Driver.PressText(text);

    /// <summary>Whether a visible label shows the text.</summary>
    public bool Shows(string text) => Driver.Shows(text);

    public void Type(string path, string text)
    {
        var field = Find(path).RequireComponent<InputField>();
        field.Focus();
        field.Type(text);
        field.EndEdit();
    }

    public void PressKey(Key key) => Driver.PressKey(key);

    /// <summary>Plays steps written as in a step file (see plays/README.md); fails with the printed lines at the first failing step.</summary>
    public void Play(string steps)
    {
        var (parsed, errors) = StepFile.Parse(steps);
        if (errors.Count > 0)
        {
            throw new DriverException(string.Join("\n", errors));
        }

        var output = new StringWriter();
        if (!new StepRunner(Driver, output).Run(parsed))
        {
            throw new DriverException(output.ToString());
        }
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

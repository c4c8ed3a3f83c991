using Briarhall.Desktop.Backend;
using Briarhall.Game.Scenes;
using Briarhall.Platform.Driving;
using Briarhall.Platform.Engine;
using Raylib_cs;

namespace Briarhall.Desktop;

/// <summary>
/// Plays a step file in the real window (./play --script FILE [--shots DIR]): one line per step on
/// the console, a screenshot of a failure and of every "shot" step in the shots folder. Exit code 0
/// when every step passed. An "operator" step runs the server's operator command line against the embedded server's data;
/// a "server" step does a fault to the embedded server.
/// </summary>
internal sealed class ScriptedPlay(GameHost host, RaylibBackend backend, IReadOnlyList<Step> steps, string shots, string? serverData, EmbeddedServer? server, IReadOnlyDictionary<string, string>? values = null)
{
    /// <summary>Reads a step file; null (with the reasons on the error console) when it cannot be played.</summary>
    public static IReadOnlyList<Step>? Load(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(file + ": " + e.Message);
            return null;
        }

        var (parsed, errors) = StepFile.Parse(text);
        foreach (var error in errors)
        {
            Console.Error.WriteLine(file + ": " + error);
        }

        if (errors.Count == 0 && parsed.Count == 0)
        {
            Console.Error.WriteLine(file + ": no steps");
            return null;
        }

        return errors.Count == 0 ? parsed : null;
    }

    public int Run()
    {
        var options = GameDriving.Options;
        if (!backend.Window.Paced)
        {
#pragma warning disable RS0030 // the game's server and the operator's commands keep the wall clock's time, not the game's
            var wall = System.Diagnostics.Stopwatch.StartNew();
            options = options with { Wall = new WallPace(() => wall.Elapsed.TotalSeconds, backend.WaitForDisplay) };
#pragma warning restore RS0030
        }

        var runner = new StepRunner(new SceneDriver(host, options), Console.Out)
        {
            Shoot = Shot,
            Operator = serverData is null ? null : words => OperatorCommand.Run(serverData, words),
            Server = server is null ? null : server.Fault,
            Values = new Dictionary<string, string>(values ?? new Dictionary<string, string>(), StringComparer.Ordinal),
            WindowKey = chord =>
            {
                if (chord is { Name: "F11", Ctrl: false, Alt: false } or { Name: "Enter", Alt: true })
                {
                    backend.ToggleFullscreen();
                    return true;
                }

                if (chord is { Name: "F12", Ctrl: false, Alt: false })
                {
#pragma warning disable RS0030 // a screenshot is named by the player's local time
                    RaylibBackend.SaveScreenshot(backend.Window, UserFolders.FromEnvironment().NewScreenshot(DateTime.Now));
#pragma warning restore RS0030
                    host.RunFrame();
                    return true;
                }

                return false;
            },
        };
        var passed = runner.Run(steps);
        Console.WriteLine(passed ? "all " + steps.Count + " steps passed" : "the play failed");
        return passed ? 0 : 1;
    }

    private string? Shot(string name)
    {
        Directory.CreateDirectory(shots);
        var file = Path.Combine(shots, name + ".png");
        var saved = false;
        backend.Window.OnNextFrameCaptured = image => saved = Raylib.ExportImage(image, file);
        host.RunFrame();
        return saved ? file : null;
    }
}

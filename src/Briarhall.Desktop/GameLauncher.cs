using Briarhall.Desktop.Backend;
using Briarhall.Game.Core;
using Briarhall.Game.Scenes;
using Briarhall.Game.Story;
using Briarhall.Platform.Driving;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Storage;
using Briarhall.Platform.UI;
using Raylib_cs;

namespace Briarhall.Desktop;

/// <summary>
/// Starts the game: reads the settings, starts the game server beside it (unless the client is
/// pointed elsewhere), opens the window on the boot scene and runs frames until the window closes.
/// </summary>
public static class GameLauncher
{
    // The entry starts the game the way this run was started: through ./play when it set the
    // launcher's path, else this program itself.
    private static int InstallDesktopEntry(LaunchOptions options)
    {
        var launcher = Environment.GetEnvironmentVariable("BRIARHALL_LAUNCHER") is { Length: > 0 } play ? play : Environment.ProcessPath ?? "briarhall";
        try
        {
            var entry = DesktopEntry.Install(UserFolders.FromEnvironment(), launcher, Path.Combine(options.ContentFolder, "app", "ui", "logo.png"));
            Console.WriteLine("desktop entry written: " + entry);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("the desktop entry could not be written: " + e.Message);
            return 1;
        }
    }

    /// <summary>Runs the game on the calling thread, which owns the window and its GL context to the end.</summary>
    public static int Run(string[] args)
    {
        var options = LaunchOptions.Parse(args);
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        if (options.Version)
        {
            Console.WriteLine(LaunchOptions.VersionText);
            return 0;
        }

        if (options.Errors.Count > 0)
        {
            foreach (var e in options.Errors)
            {
                Console.Error.WriteLine(e);
            }

            Console.Error.WriteLine("(--help lists every option)");
            return 2;
        }

        if (options.InstallDesktopEntry)
        {
            return InstallDesktopEntry(options);
        }

        MemoryReturn.AtStart();

        // A step file with a malformed line is refused before anything starts.
        IReadOnlyList<Step>? steps = null;
        if (options.Script is { } script && (steps = ScriptedPlay.Load(script)) is null)
        {
            return 1;
        }

        var dataFolder = options.DataFolder ?? AppPaths.DefaultDataFolder();
        if (DataFolder.Problem(dataFolder, tightenExisting: options.DataFolder is null) is { } problem)
        {
            Console.Error.WriteLine("The data folder " + dataFolder + " cannot be made or written: " + problem);
            if (steps is null)
            {
                ProblemWindow.Show(options, ProblemWindow.DataFolderTitle, string.Format(System.Globalization.CultureInfo.InvariantCulture, ProblemWindow.DataFolderMessage, dataFolder));
            }

            return 2;
        }

        AppPaths paths;
        try
        {
            paths = new AppPaths(options.DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("The game's state folder cannot be made: " + e.Message);
            return 2;
        }

        // A preview whose script cannot be read or fails the checks opens nothing.
        WriterPreview? preview = null;
        if (options.Story is { } stem && (preview = OpenPreview(options, stem)) is null)
        {
            return 1;
        }

        // Lines written before the game's log exists wait here; afterwards they go straight to the log.
        var early = new List<string>();
        Action<string> log = early.Add;
        var config = GameConfig.Load(dataFolder, line => log(line));
        config.ApplyArguments(args);
        var remote = options.RemoteApi || !string.Equals(config.ApiHost, new GameConfig().ApiHost, StringComparison.Ordinal);

        // The server starts, in a process of its own, while the window opens.
        EmbeddedServer? server = null;
        if (!remote)
        {
            try
            {
                server = EmbeddedServer.Start(Path.Combine(dataFolder, "server"), options.ContentFolder, options.Verbose);
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                Console.Error.WriteLine("the game server could not be started: " + e.Message);
                return 1;
            }
        }

        if (!config.SystemInputMethod)
        {
            InputMethod.KeepAway();
        }

        try
        {
            using var backend = new RaylibBackend(new WindowOptions
            {
                Size = options.WindowSize,
                Font = config.Font,
                Audio = !options.NoAudio,
                Verbose = options.Verbose,
                Log = line => log(line),
                StateFolder = paths.StateFolder,
                Icon = Path.Combine(options.ContentFolder, "app", "ui", "logo.png"),
            });

            if (server is not null)
            {
                // Blocking, not awaiting: every window call must stay on this thread. A server that did
                // not start (a damaged database, ...) is told to the player in the window once the game runs.
                if (server.WaitUntilReady() is { } failed)
                {
                    Console.Error.WriteLine(failed);
                    log(failed);
                }

                config.ApiHost = server.BaseUrl;
                if (!args.Contains("--asset-host"))
                {
                    config.AssetHost = server.BaseUrl;
                }
            }

            using var host = new GameHost(new HostOptions
            {
                DataFolder = dataFolder,
                StateFolder = paths.StateFolder,
                CacheFolder = paths.CacheFolder,
                ResourceFolder = Path.Combine(options.ContentFolder, "app"),
                Backend = backend,
                Verbose = options.Verbose,
                DeviceIdSeed = Briarhall.Game.Core.ServerTool.KeptUid,

                // Scripted play runs on game time, so its waits do not depend on the machine's speed.
                Clock = steps is null || options.RealTime ? null : new ManualClock(),
            });
            config.Use(host);
            host.SceneLoaded += _ => backend.Window.Textures.SceneChanged();
            backend.Window.Textures.SceneSettled += MemoryReturn.AfterSceneChange;
            host.Events.SystemInputMethod = config.SystemInputMethod;
            foreach (var line in early)
            {
                host.Log.Write(line);
            }

            log = host.Log.Write;

            GameScenes.RegisterAll(host);

            // Before the boot's first requests, so that they wait for a server that is not serving yet.
            server?.Attach(host);
            if (preview is not null)
            {
                using (host.MakeCurrent())
                {
                    WriterPreview.Current = preview;
                    PreviewStart.StartLine = options.Line;
                }

                host.LoadScene(PreviewLayout.SceneName);
            }
            else
            {
                host.LoadScene(GameScenes.Boot);
            }

            host.RunFrame();
#pragma warning disable RS0030 // the process's start time is a wall-clock time
            var sinceStart = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
#pragma warning restore RS0030
            host.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame {sinceStart.TotalSeconds:F2} s after start"));
            if (steps is not null)
            {
                if (!options.RealTime)
                {
                    backend.WaitForDisplay(false);
                }

                var played = new ScriptedPlay(host, backend, steps, options.Shots ?? Path.Combine(dataFolder, "shots"), remote ? null : Path.Combine(dataFolder, "server"), server, options.Values).Run();
                return played == 0 && options.RealTime ? RunFrames(host, backend) : played;
            }

            return options.Screenshot is { } file ? RunForScreenshot(host, backend, file, options.Frames) : RunFrames(host, backend);
        }
        finally
        {
            server?.Dispose();
        }
    }

    /// <summary>The writer's preview the options ask for; null, with the reason on the console, when it cannot open.</summary>
    internal static WriterPreview? OpenPreview(LaunchOptions options, string stem)
    {
        if (WriterPreview.ParseStem(stem) is not var (story, character, episode))
        {
            Console.Error.WriteLine($"--story {stem}: not a script's name (main-2-1, side-1-5, prologue, test-1-1)");
            return null;
        }

        var source = options.SourceFolder ?? Path.GetFullPath(Path.Combine(options.ContentFolder, "..", "..", "content"));
        var shown = $"stories/{options.Lang}/{stem}.txt";
        var file = Path.Combine(source, "stories", options.Lang, stem + ".txt");
        if (!File.Exists(file))
        {
            Console.Error.WriteLine($"--story {stem}: there is no {file}");
            return null;
        }

        var preview = new WriterPreview
        {
            ScriptFile = file,
            AssetListFile = Path.Combine(source, "stories", "assets.md"),
            ShownName = shown,
            Story = story,
            Character = character,
            Episode = episode,
            Japanese = options.Lang == "jp",
            Watch = options.Watch,
        };
        if (options.Watch && ContentBuilderProject(options) is { } project)
        {
            preview.BuildContent = () => BuildContent(project, source, options.ContentFolder);
        }

        var problems = preview.Load();
        foreach (var problem in problems)
        {
            Console.Error.WriteLine(problem);
        }

        return problems.Count == 0 ? preview : null;
    }

    /// <summary>The content builder's project of the checkout the game was started from; null outside one.</summary>
    private static string? ContentBuilderProject(LaunchOptions options)
    {
        var roots = new[] { Environment.GetEnvironmentVariable("BRIARHALL_LAUNCHER") is { Length: > 0 } play ? Path.GetDirectoryName(Path.GetFullPath(play)) : null, Path.GetFullPath(Path.Combine(options.ContentFolder, "..", "..")) };
        return roots.OfType<string>()
            .Select(root => Path.Combine(root, "src", "Briarhall.Content", "Briarhall.Content.csproj"))
            .FirstOrDefault(File.Exists);
    }

    /// <summary>Builds the content from the sources into the folder the embedded server serves; null when it built, else its last words.</summary>
    private static async Task<string?> BuildContent(string project, string source, string output)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "run", "--project", project, "-c", "Release", "--no-build", "--", "--src", source, "--out", output })
        {
            start.ArgumentList.Add(a);
        }

        try
        {
            using var process = System.Diagnostics.Process.Start(start)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync();
            var said = (await stderr).Trim() is { Length: > 0 } e ? e : (await stdout).Trim();
            return process.ExitCode == 0 ? null : said.Split('\n')[^1];
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return e.Message;
        }
    }

    internal static int RunFrames(GameHost host, RaylibBackend backend)
    {
        backend.PaceIdleFrames = true;
        backend.UntilWork = () => host.SecondsUntilWork;
        while (!host.QuitRequested)
        {
            host.RunFrame();
        }

        return 0;
    }

    internal static int RunForScreenshot(GameHost host, RaylibBackend backend, string file, int frames)
    {
        var full = Path.GetFullPath(file);
        var saved = false;
        for (var i = 0; i < frames && !host.QuitRequested; i++)
        {
            if (i == frames - 1)
            {
                backend.Window.OnNextFrameCaptured = image => saved = Raylib.ExportImage(image, full);
            }

            host.RunFrame();
        }

        Console.WriteLine(saved ? "screenshot saved: " + full : "screenshot not saved");
        return saved ? 0 : 1;
    }
}

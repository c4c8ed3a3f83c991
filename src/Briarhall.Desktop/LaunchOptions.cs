using System.Globalization;

namespace Briarhall.Desktop;

/// <summary>The command line of the game (the client's own settings flags are read by the client's settings).</summary>
public sealed class LaunchOptions
{
    /// <summary>The game's data folder; the embedded server keeps its data in its "server" folder.</summary>
    public string? DataFolder { get; private set; }

    /// <summary>The content builder's output (the app's resources and what the embedded server serves).</summary>
    public string ContentFolder { get; private set; } = Path.Combine("out", "content");

    /// <summary>Play this step file in the window, then quit (exit code 0 when every step passed).</summary>
    public string? Script { get; private set; }

    /// <summary>Where a step file's screenshots go; the data folder's "shots" by default.</summary>
    public string? Shots { get; private set; }

    /// <summary>Run this many frames, save the window to <see cref="Screenshot"/> and quit.</summary>
    public string? Screenshot { get; private set; }

    public int Frames { get; private set; } = 120;

    /// <summary>Play the step file on the wall clock, then go on as the game does until the window closes (benchmarks).</summary>
    public bool RealTime { get; private set; }

    public (int Width, int Height)? WindowSize { get; private set; }

    public bool Verbose { get; private set; }

    public bool NoAudio { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Write the desktop menu's entry for this user, then quit.</summary>
    public bool InstallDesktopEntry { get; private set; }

    /// <summary>The client was pointed at another game server.</summary>
    public bool RemoteApi { get; private set; }

    public List<string> Errors { get; } = [];

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count)
                {
                    return args[++i];
                }

                o.Errors.Add(a + " needs a value");
                return null;
            }

            switch (a)
            {
                case "--data":
                    o.DataFolder = Value() is { } d ? Path.GetFullPath(d) : null;
                    break;
                case "--content":
                    o.ContentFolder = Value() ?? o.ContentFolder;
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    break;
                case "--script":
                    o.Script = Value() is { } script ? Path.GetFullPath(script) : null;
                    break;
                case "--shots":
                    o.Shots = Value() is { } shots ? Path.GetFullPath(shots) : null;
                    break;
                case "--frames":
                    if (int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
                    {
                        o.Frames = n;
                    }
                    else
                    {
                        o.Errors.Add("--frames needs a positive number");
                    }

                    break;
                case "--size":
                    var size = Value()?.Split('x');
                    if (size is [var w, var h] && int.TryParse(w, CultureInfo.InvariantCulture, out var wi) && int.TryParse(h, CultureInfo.InvariantCulture, out var hi) && wi >= 90 && hi >= 160)
                    {
                        o.WindowSize = (wi, hi);
                    }
                    else
                    {
                        o.Errors.Add("--size needs WIDTHxHEIGHT");
                    }

                    break;
                case "--api-host":
                    o.RemoteApi = true;
                    i++;
                    break;
                case "--asset-host" or "--font":
                    i++;
                    break;
                case "--verbose":
                    o.Verbose = true;
                    break;
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--install-desktop-entry":
                    o.InstallDesktopEntry = true;
                    break;
                case "--no-audio":
                    o.NoAudio = true;
                    break;
                case "--system-ime":
                    // Read by the client's settings.
                    break;
                case "--real-time":
                    o.RealTime = true;
                    break;
                default:
                    o.Errors.Add("unknown argument " + a);
                    break;
            }
        }

        if (o.Shots is not null && o.Script is null)
        {
            o.Errors.Add("--shots goes with --script");
        }

        if (o.RealTime && o.Script is null)
        {
            o.Errors.Add("--real-time goes with --script");
        }

        o.ContentFolder = Path.GetFullPath(o.ContentFolder);
        return o;
    }

    public const string Usage = """
        usage: Briarhall [--data DIR] [--content DIR] [--api-host URL] [--asset-host URL] [--font FILE|FAMILY]
                         [--size WxH] [--no-audio] [--system-ime] [--verbose] [--screenshot FILE.png [--frames N]]
                         [--script FILE.steps [--shots DIR] [--real-time]] [--install-desktop-entry]
        """;
}

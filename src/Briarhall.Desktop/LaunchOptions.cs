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

    /// <summary>Values the step file types with type $NAME (--let NAME=VALUE), such as what another play remembered.</summary>
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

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

    public bool Version { get; private set; }

    /// <summary>Write the desktop menu's entry for this user, then quit.</summary>
    public bool InstallDesktopEntry { get; private set; }

    /// <summary>A writer's preview: the script of this stem ("main-2-1"), opened at <see cref="Line"/>.</summary>
    public string? Story { get; private set; }

    public int Line { get; private set; }

    /// <summary>The preview's language: "ko" or "jp".</summary>
    public string Lang { get; private set; } = "ko";

    /// <summary>The preview reloads its script when it is saved.</summary>
    public bool Watch { get; private set; }

    /// <summary>The content sources (scripts and their asset list) a preview reads; beside the built content's checkout by default.</summary>
    public string? SourceFolder { get; private set; }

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
                case "--let":
                    if (Value() is { } let)
                    {
                        var eq = let.IndexOf('=', StringComparison.Ordinal);
                        if (eq > 0 && Platform.Driving.StepFile.IsValueName(let[..eq]))
                        {
                            o.Values[let[..eq]] = let[(eq + 1)..];
                        }
                        else
                        {
                            o.Errors.Add($"--let needs NAME=VALUE, a name of letters, digits and _ (not \"{let}\")");
                        }
                    }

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
                    var given = Value();
                    var size = given?.Split('x');
                    if (size is not [var w, var h] || !int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out var wi) || !int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out var hi))
                    {
                        o.Errors.Add($"--size needs WIDTHxHEIGHT in pixels, such as 540x960 (not \"{given}\")");
                    }
                    else if (wi < Backend.WindowKeeper.MinimumWidth || hi < Backend.WindowKeeper.MinimumHeight)
                    {
                        o.Errors.Add($"--size {given} is smaller than the smallest window, {Backend.WindowKeeper.MinimumWidth}x{Backend.WindowKeeper.MinimumHeight}");
                    }
                    else
                    {
                        o.WindowSize = (wi, hi);
                    }

                    break;
                case "--api-host" or "--asset-host":
                    o.RemoteApi |= a == "--api-host";
                    if (Value() is { } host && !IsWebAddress(host))
                    {
                        o.Errors.Add($"{a} needs an http:// or https:// address, such as http://127.0.0.1:8640/ (not \"{host}\")");
                    }

                    break;
                case "--font":
                    Value();
                    break;
                case "--verbose":
                    o.Verbose = true;
                    break;
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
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
                case "--story":
                    o.Story = Value();
                    break;
                case "--line":
                    if (int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var line))
                    {
                        o.Line = line;
                    }
                    else
                    {
                        o.Errors.Add("--line needs a line number (0 is the first line)");
                    }

                    break;
                case "--lang":
                    if (Value() is "ko" or "jp" && args[i] is var lang)
                    {
                        o.Lang = lang;
                    }
                    else
                    {
                        o.Errors.Add("--lang needs ko or jp");
                    }

                    break;
                case "--watch":
                    o.Watch = true;
                    break;
                case "--source":
                    o.SourceFolder = Value() is { } source ? Path.GetFullPath(source) : null;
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

        if (o.Values.Count > 0 && o.Script is null)
        {
            o.Errors.Add("--let goes with --script");
        }

        if (o.RealTime && o.Script is null)
        {
            o.Errors.Add("--real-time goes with --script");
        }

        if (o.Story is null && (o.Watch || o.Line != 0 || args.Contains("--lang")))
        {
            o.Errors.Add("--line, --lang and --watch go with --story");
        }

        o.ContentFolder = Path.GetFullPath(o.ContentFolder);
        return o;
    }

    private static bool IsWebAddress(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    /// <summary>A line for each flag (the play script prints the same file).</summary>
    public static string Usage { get; } = ReadUsage();

    /// <summary>The game's name and version, with the commit it was built from where known.</summary>
    public static string VersionText
    {
        get
        {
            var v = typeof(LaunchOptions).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false) is [System.Reflection.AssemblyInformationalVersionAttribute a, ..] ? a.InformationalVersion : "unknown";

            // "1.0.0+<commit>" as the play script says it: "1.0.0 (<short commit>)".
            return "Briarhall " + (v.Split('+') is [var number, var commit] ? $"{number} ({commit[..Math.Min(7, commit.Length)]})" : v);
        }
    }

    private static string ReadUsage()
    {
        using var stream = typeof(LaunchOptions).Assembly.GetManifestResourceStream("usage.txt")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().TrimEnd();
    }
}

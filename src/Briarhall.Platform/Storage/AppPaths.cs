namespace Briarhall.Platform.Storage;

/// <summary>
/// The app's folders. By default, as a desktop keeps them: what the player has in the XDG data home
/// ("briarhall"), what the app remembers of its own running (the window's placement, the log) in the
/// XDG state home, and what can be fetched again (downloaded bundles) in the XDG cache home. A data
/// folder given alone keeps the state in itself and the cache in its "cache" folder, so that a game
/// started with a folder of its own (a test, a second account) shares nothing.
/// </summary>
public sealed class AppPaths
{
    public const string AppName = "briarhall";

    /// <summary>The files that lived in the data folder before the state folder existed.</summary>
    private static readonly string[] StateFiles = ["window.json", "briarhall.log", "briarhall.log.1", "briarhall.log.2", "briarhall.log.3"];

    public AppPaths(string? dataFolder, string? stateFolder = null, string? cacheFolder = null)
        : this(dataFolder, stateFolder, cacheFolder, Environment.GetEnvironmentVariable)
    {
    }

    public AppPaths(string? dataFolder, string? stateFolder, string? cacheFolder, Func<string, string?> env)
    {
        DataFolder = dataFolder ?? XdgFolder(env, "XDG_DATA_HOME", ".local", "share");
        StateFolder = stateFolder ?? (dataFolder is null ? XdgFolder(env, "XDG_STATE_HOME", ".local", "state") : DataFolder);
        CacheFolder = cacheFolder ?? (dataFolder is null ? XdgFolder(env, "XDG_CACHE_HOME", ".cache") : Path.Combine(DataFolder, "cache"));
        KeepPrivate(DataFolder, tightenExisting: dataFolder is null);
        KeepPrivate(StateFolder, tightenExisting: stateFolder is null && dataFolder is null);
        if (!string.Equals(Path.GetFullPath(StateFolder), Path.GetFullPath(DataFolder), StringComparison.Ordinal))
        {
            MoveStateFiles(DataFolder, StateFolder);
        }
    }

    /// <summary>What the player has: account id file, preferences, read lines, the embedded server's data.</summary>
    public string DataFolder { get; }

    /// <summary>What the app keeps of its own running: the window's placement and the log.</summary>
    public string StateFolder { get; }

    /// <summary>What can be fetched again; made when first written.</summary>
    public string CacheFolder { get; }

    /// <summary>
    /// Makes a folder of the game's its owner's only (the data folder holds the account id and the
    /// server's database): a new one from the start; an existing one is closed to others when it is
    /// the game's own (<paramref name="tightenExisting"/>), never a folder the player named that may hold other things.
    /// </summary>
    public static void KeepPrivate(string folder, bool tightenExisting)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }

        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        var existed = Directory.Exists(folder);
        Directory.CreateDirectory(folder, ownerOnly);
        if ((!existed || tightenExisting) && (File.GetUnixFileMode(folder) & ~ownerOnly) != 0)
        {
            File.SetUnixFileMode(folder, ownerOnly);
        }
    }

    public static string DefaultDataFolder() => XdgFolder(Environment.GetEnvironmentVariable, "XDG_DATA_HOME", ".local", "share");

    // A relative XDG value is ignored (only an absolute one names a folder), as desktops expect.
    private static string XdgFolder(Func<string, string?> env, string variable, params string[] fallback)
    {
        var xdg = env(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppName);
        }

        var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine([home, .. fallback, AppName]);
    }

    // Once: a file left in the data folder by an older version moves over, unless the state folder already has its own.
    private static void MoveStateFiles(string from, string to)
    {
        foreach (var name in StateFiles)
        {
            var old = Path.Combine(from, name);
            var now = Path.Combine(to, name);
            try
            {
                if (File.Exists(old) && !File.Exists(now))
                {
                    File.Move(old, now);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left where it was: the window opens fitted and the log starts anew.
            }
        }
    }
}

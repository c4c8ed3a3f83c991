namespace Briarhall.Platform.Services;

/// <summary>
/// Which applications the desktop knows: an app id counts as installed when a desktop entry
/// "id.desktop" stands in one of the application folders, or a program of that name is on the path.
/// </summary>
public sealed class DesktopApps(IReadOnlyList<string> applicationFolders, IReadOnlyList<string> pathFolders)
{
    public static readonly DesktopApps None = new([], []);

    public IReadOnlyList<string> ApplicationFolders => applicationFolders;

    /// <summary>The folders the XDG base directories and PATH name for this process.</summary>
    public static DesktopApps FromEnvironment()
    {
        var home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        var dirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        var data = new List<string> { home };
        data.AddRange((string.IsNullOrEmpty(dirs) ? "/usr/local/share:/usr/share" : dirs).Split(':', StringSplitOptions.RemoveEmptyEntries));
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        return new DesktopApps(data.Select(d => Path.Combine(d, "applications")).ToList(), path);
    }

    /// <summary>
    /// True when the desktop knows the app. An id that could name anything but a plain file in those
    /// folders (a path, "..", an empty text) is never installed.
    /// </summary>
    public bool IsInstalled(string appId)
    {
        if (!IsPlainName(appId))
        {
            return false;
        }

        return applicationFolders.Any(f => File.Exists(Path.Combine(f, appId + ".desktop"))) ||
               pathFolders.Any(f => IsProgram(Path.Combine(f, appId)));
    }

    private static bool IsPlainName(string id) =>
        id.Length is > 0 and <= 255 && id[0] != '.' && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_');

    private static bool IsProgram(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return (File.GetUnixFileMode(path) & anyExecute) != 0;
    }
}

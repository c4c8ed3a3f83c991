namespace Briarhall.Desktop;

/// <summary>
/// The player's folders as the XDG base and user directories name them: pictures for screenshots,
/// the data home for the desktop entry and its icon.
/// </summary>
public sealed class UserFolders(Func<string, string?> env)
{
    public static UserFolders FromEnvironment() => new(Environment.GetEnvironmentVariable);

    private string Home => env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private string ConfigHome => Absolute(env("XDG_CONFIG_HOME")) ?? Path.Combine(Home, ".config");

    public string DataHome => Absolute(env("XDG_DATA_HOME")) ?? Path.Combine(Home, ".local", "share");

    /// <summary>XDG_PICTURES_DIR from the environment or user-dirs.dirs, else ~/Pictures.</summary>
    public string Pictures => Absolute(env("XDG_PICTURES_DIR")) ?? FromUserDirs("XDG_PICTURES_DIR") ?? Path.Combine(Home, "Pictures");

    /// <summary>A new screenshot's file in the pictures folder's game folder, named by the local time.</summary>
    public string NewScreenshot(DateTime now)
    {
        var folder = Path.Combine(Pictures, "Briarhall");
        var stem = "briarhall-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var file = Path.Combine(folder, stem + ".png");
        for (var n = 2; File.Exists(file); n++)
        {
            file = Path.Combine(folder, stem + "-" + n + ".png");
        }

        return file;
    }

    // Only absolute paths count, as the base directory rules say; a relative one is ignored.
    private static string? Absolute(string? path) => path is { Length: > 0 } && Path.IsPathRooted(path) ? path : null;

    // Lines such as XDG_PICTURES_DIR="$HOME/Bilder"; "$HOME/" alone is the home folder, which means none.
    private string? FromUserDirs(string name)
    {
        var file = Path.Combine(ConfigHome, "user-dirs.dirs");
        string[] lines;
        try
        {
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith(name + "=", StringComparison.Ordinal))
            {
                continue;
            }

            var value = line[(name.Length + 1)..].Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
            {
                value = Home + value[5..];
            }

            value = value.TrimEnd('/');
            return Absolute(value) is { } path && path != Home.TrimEnd('/') ? path : null;
        }

        return null;
    }
}

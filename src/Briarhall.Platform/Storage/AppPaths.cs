namespace Briarhall.Platform.Storage;

/// <summary>The app's private data folder: the XDG data home's "briarhall" unless a folder is given.</summary>
public sealed class AppPaths
{
    public AppPaths(string? dataFolder)
    {
        DataFolder = dataFolder ?? DefaultDataFolder();
        Directory.CreateDirectory(DataFolder);
    }

    public string DataFolder { get; }

    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "briarhall");
    }
}

namespace Briarhall.Desktop;

/// <summary>Makes sure the game can keep its files in the data folder before anything starts.</summary>
public static class DataFolder
{
    /// <summary>Creates the folder and writes a trial file in it; null when it serves, else why it does not.</summary>
    public static string? Problem(string folder, bool tightenExisting = false)
    {
        try
        {
            Briarhall.Platform.Storage.AppPaths.KeepPrivate(folder, tightenExisting);
            var probe = Path.Combine(folder, ".write-test-" + Environment.ProcessId);
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
    }
}

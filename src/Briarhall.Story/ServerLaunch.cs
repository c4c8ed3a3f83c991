using System.Globalization;

namespace Briarhall.Story;

/// <summary>
/// How the game starts the server's program on its own machine and learns how the start went: the
/// options it passes, the line that says the server listens, and the exit codes of a start that failed.
/// </summary>
public static class ServerLaunch
{
    /// <summary>
    /// Started by the game on its own machine: the server stops when its standard input reads "stop"
    /// or ends. The input is a pipe from the game, which the system closes however the game ends, so a
    /// game that crashed or was killed leaves no server behind.
    /// </summary>
    public const string UntilInputEnds = "--until-input-ends";

    /// <summary>Everything the server writes goes to this file (appended); only <see cref="ReadyLine"/> still goes to the output too.</summary>
    public const string LogFile = "--log-file";

    /// <summary>The line the server writes once it listens, followed by its base address.</summary>
    public const string ReadyLine = "Briarhall server at ";

    /// <summary>The exit code of a server that found its database file damaged and did not open it.</summary>
    public const int DamagedDatabaseExit = 3;

    /// <summary>The exit code of a server that could not start for another reason (its address taken, its folder unusable).</summary>
    public const int StartFailedExit = 4;
}

/// <summary>
/// Where the embedded database's copies and its damaged files lie beside it, and how a copy's name
/// tells when it was made: the server makes and restores them, the game tells the player the newest.
/// </summary>
public static class DatabaseCopies
{
    public const string Prefix = "briarhall-";
    public const string Suffix = ".db";

    /// <summary>The time in a copy's name, and in the name of a damaged file set aside.</summary>
    public const string StampFormat = "yyyyMMdd-HHmmss";

    public static string BackupFolder(string database) => Path.Combine(Folder(database), "backups");

    public static string DamagedFolder(string database) => Path.Combine(Folder(database), "damaged");

    /// <summary>The copies of the database, newest first.</summary>
    public static IReadOnlyList<string> Backups(string database)
    {
        var folder = BackupFolder(database);
        return Directory.Exists(folder)
            ? Directory.GetFiles(folder, Prefix + "*" + Suffix)
                .OrderByDescending(TimeOf).ThenByDescending(File.GetLastWriteTimeUtc).ThenByDescending(f => f, StringComparer.Ordinal).ToArray()
            : [];
    }

    /// <summary>The time the newest copy was made, from its name; null when there is none.</summary>
    public static DateTimeOffset? LastBackup(string database) =>
        Backups(database).Select(TimeOf).FirstOrDefault(t => t is not null);

    /// <summary>When a copy was made, read from its name.</summary>
    public static DateTimeOffset? TimeOf(string backup)
    {
        var name = Path.GetFileNameWithoutExtension(backup);
        var stamp = name.Length >= Prefix.Length + StampFormat.Length ? name.Substring(Prefix.Length, StampFormat.Length) : "";
        return DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
            ? new DateTimeOffset(t, TimeSpan.Zero)
            : null;
    }

    public static string Stamp(DateTimeOffset when) => when.UtcDateTime.ToString(StampFormat, CultureInfo.InvariantCulture);

    private static string Folder(string database) => Path.GetDirectoryName(Path.GetFullPath(database))!;
}

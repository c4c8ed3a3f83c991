using System.Globalization;
using Briarhall.Platform.Storage;
using Briarhall.Story;
using Microsoft.Data.Sqlite;

namespace Briarhall.Server.Storage;

/// <summary>The SQLite file cannot be read as a database: it was not opened, and nothing in it was changed.</summary>
public sealed class DatabaseDamagedException(string file, string detail)
    : Exception($"the database {file} is damaged ({detail})")
{
    public string File { get; } = file;

    public string Detail { get; } = detail;
}

/// <summary>
/// The embedded database file's health and its copies: checked before it is opened, copied into
/// "backups/" beside it at each start and after a day of play (the last <see cref="Kept"/> kept),
/// and put back from the newest good copy when it is damaged, the damaged one set aside in
/// "damaged/". It holds every player's account id, so it, its journal and its copies are the owner's only.
/// </summary>
public static class SqliteFile
{
    public const int Kept = 5;

    public static readonly TimeSpan BackupEvery = TimeSpan.FromDays(1);

    // SQLite's result codes for a file that is no database, and for one whose pages do not hold together.
    private const int NotADatabase = 26;
    private const int Corrupt = 11;

    /// <summary>
    /// Throws <see cref="DatabaseDamagedException"/> when the file is there but is no sound database
    /// (overwritten, cut short, pages that do not hold together). A missing file is a new database;
    /// an empty one too, unless copies show that it once held data.
    /// </summary>
    public static void Check(string database)
    {
        if (!System.IO.File.Exists(database))
        {
            return;
        }

        if (new FileInfo(database).Length == 0)
        {
            if (DatabaseCopies.Backups(database).Count > 0)
            {
                throw new DatabaseDamagedException(database, "the file is empty");
            }

            return;
        }

        try
        {
            using var c = Open(database, SqliteOpenMode.ReadWrite);
            using var check = c.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            var problems = new List<string>();
            using (var rows = check.ExecuteReader())
            {
                while (rows.Read())
                {
                    problems.Add(rows.GetString(0));
                }
            }

            if (problems is not ["ok"])
            {
                throw new DatabaseDamagedException(database, problems.FirstOrDefault() ?? "the check gave no answer");
            }
        }
        catch (SqliteException e) when (e.SqliteErrorCode is NotADatabase or Corrupt)
        {
            throw new DatabaseDamagedException(database, e.Message.Replace("SQLite Error " + e.SqliteErrorCode.ToString(CultureInfo.InvariantCulture) + ": ", "", StringComparison.Ordinal).Trim('\'', ' ', '.'));
        }
    }

    /// <summary>Closes the folder and the database's files to everyone but their owner, making the database file so when it is new.</summary>
    public static void KeepPrivate(string database)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(database))!;
        Directory.CreateDirectory(folder);
        OwnerOnly.Folder(folder);
        if (!System.IO.File.Exists(database))
        {
            // SQLite gives its journal files the database file's mode: made here, it is the owner's from its first byte.
            using var _ = OwnerOnly.Create(database);
        }

        foreach (var file in new[] { database, database + "-wal", database + "-shm" })
        {
            OwnerOnly.File(file);
        }

        foreach (var inner in new[] { DatabaseCopies.BackupFolder(database), DatabaseCopies.DamagedFolder(database) })
        {
            if (Directory.Exists(inner))
            {
                OwnerOnly.Folder(inner);
                foreach (var file in Directory.GetFiles(inner))
                {
                    OwnerOnly.File(file);
                }
            }
        }
    }

    /// <summary>Copies the database (a consistent copy while it is in use) into the backups, keeping the newest <see cref="Kept"/>; the copy's path, or null when there is no database yet.</summary>
    public static string? Backup(string database, DateTimeOffset now)
    {
        if (!System.IO.File.Exists(database) || new FileInfo(database).Length == 0)
        {
            return null;
        }

        var folder = DatabaseCopies.BackupFolder(database);
        Directory.CreateDirectory(folder);
        OwnerOnly.Folder(folder);
        var name = DatabaseCopies.Prefix + DatabaseCopies.Stamp(now);
        var target = Path.Combine(folder, name + DatabaseCopies.Suffix);
        for (var n = 2; System.IO.File.Exists(target); n++)
        {
            target = Path.Combine(folder, name + "-" + n.ToString(CultureInfo.InvariantCulture) + DatabaseCopies.Suffix);
        }

        var temp = Path.Combine(folder, "." + Path.GetFileName(target) + ".tmp");
        System.IO.File.Delete(temp);
        using (OwnerOnly.Create(temp))
        {
        }

        using (var c = Open(database, SqliteOpenMode.ReadWrite))
        {
            // VACUUM INTO writes only into a file that is missing or empty: the empty one made above is the owner's.
            using var vacuum = c.CreateCommand();
            vacuum.CommandText = "VACUUM INTO @file";
            vacuum.Parameters.AddWithValue("@file", temp);
            vacuum.ExecuteNonQuery();
        }

        OwnerOnly.File(temp);
        System.IO.File.Move(temp, target);
        foreach (var old in DatabaseCopies.Backups(database).Skip(Kept))
        {
            System.IO.File.Delete(old);
        }

        return target;
    }

    /// <summary>
    /// Sets the damaged database (and its journal) aside in "damaged/" and puts the newest copy that
    /// passes the check in its place. Answers the copy used, or null when there was none: the game
    /// then starts on a new database, and the damaged one is still kept aside.
    /// </summary>
    public static string? Restore(string database, DateTimeOffset now)
    {
        var aside = DatabaseCopies.DamagedFolder(database);
        Directory.CreateDirectory(aside);
        OwnerOnly.Folder(aside);
        var stamp = Path.GetFileNameWithoutExtension(database) + "-" + DatabaseCopies.Stamp(now);
        foreach (var part in new[] { "", "-wal", "-shm" })
        {
            if (System.IO.File.Exists(database + part))
            {
                var to = Path.Combine(aside, stamp + DatabaseCopies.Suffix + part);
                System.IO.File.Move(database + part, to, overwrite: true);
            }
        }

        foreach (var copy in DatabaseCopies.Backups(database))
        {
            try
            {
                Check(copy);
            }
            catch (DatabaseDamagedException)
            {
                continue;
            }

            var temp = database + ".restoring";
            System.IO.File.Copy(copy, temp, overwrite: true);
            OwnerOnly.File(temp);
            System.IO.File.Move(temp, database, overwrite: true);
            return copy;
        }

        return null;
    }

    private static SqliteConnection Open(string database, SqliteOpenMode mode)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = mode, Pooling = false }.ToString());
        c.Open();
        return c;
    }
}

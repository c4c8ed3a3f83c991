using System.Security.Cryptography;
using Briarhall.Platform.Services;

namespace Briarhall.Platform.Storage;

/// <summary>
/// The device's unique identifier, which the game uses as the player's account id: a random 128-bit
/// number made once per user of the computer from the system's cryptographic random source, kept in
/// that user's own configuration folder (<c>$XDG_CONFIG_HOME/briarhall/device_id</c>, readable by that
/// user only), so it stays the same across launches and data folders and can be neither guessed nor
/// read by another user. A first launch may be seeded with the account id the game already keeps,
/// so a player who had one keeps their account.
/// </summary>
public static class DeviceIdentity
{
    public const string FileName = "device_id";

    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const long MaxFileLength = 1024;

    /// <summary>The XDG configuration home's "briarhall" folder.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".config"), "briarhall");
    }

    /// <summary>
    /// The identifier kept in <paramref name="folder"/>; made (from <paramref name="seed"/> when that
    /// gives a plausible id, else at random) when there is none, or when the kept one is unreadable or damaged.
    /// </summary>
    public static string Get(string folder, DebugLog log, Func<string?>? seed = null)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path))
            {
                if (Read(path) is { } kept)
                {
                    KeepPrivate(folder, path, log);
                    return kept;
                }

                log.Warn("device id file damaged: made anew");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn("device id file unreadable (" + e.GetType().Name + "): made anew");
        }

        var seeded = seed?.Invoke() is { } s && IsPlausible(s) ? s : null;
        var id = seeded ?? Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        try
        {
            Write(folder, path, id);
            log.Write((seeded is null ? "device id made " : "device id kept from the id file ") + DebugLog.Secret(id));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // This launch still plays; the next one tries again to keep it.
            log.Warn("device id not kept in " + folder + " (" + e.GetType().Name + ")");
        }

        return id;
    }

    /// <summary>What a server takes as an account id: 1 to 128 visible ASCII characters.</summary>
    public static bool IsPlausible(string? id) => id is { Length: > 0 and <= 128 } && id.All(c => c is > ' ' and <= '~');

    private static string? Read(string path)
    {
        if (new FileInfo(path).Length > MaxFileLength)
        {
            return null;
        }

        var text = File.ReadAllText(path).Trim();
        return IsPlausible(text) ? text : null;
    }

    private static void Write(string folder, string path, string id)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            Directory.CreateDirectory(folder, OwnerOnlyFolder);
            KeepFolderPrivate(folder);
        }

        AtomicFile.WriteAllText(path, id + "\n", ownerOnly: true);
    }

    /// <summary>A kept file or folder that others could read (copied in, made by an older version) is closed to them.</summary>
    private static void KeepPrivate(string folder, string path, DebugLog log)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            KeepFolderPrivate(folder);
            if (AtomicFile.KeepOwnerOnly(path))
            {
                log.Write("device id file was readable by others: closed to them");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn("device id file permissions not changed (" + e.GetType().Name + ")");
        }
    }

    private static void KeepFolderPrivate(string folder)
    {
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(folder) & ~OwnerOnlyFolder) != 0)
        {
            File.SetUnixFileMode(folder, OwnerOnlyFolder);
        }
    }
}

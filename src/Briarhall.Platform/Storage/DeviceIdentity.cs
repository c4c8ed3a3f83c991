using System.Security.Cryptography;
using System.Text;
using Briarhall.Platform.Services;

namespace Briarhall.Platform.Storage;

/// <summary>
/// The device's unique identifier: a salted hash of the machine id, so the raw machine id never
/// leaves the machine. Where there is no machine id, an id generated once is kept in the data folder.
/// </summary>
public static class DeviceIdentity
{
    private const string Salt = "briarhall-device-v1:";

    public static string Get(string dataFolder, DebugLog log)
    {
        foreach (var source in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(source))
                {
                    var id = File.ReadAllText(source).Trim();
                    if (id.Length >= 8)
                    {
                        return Derive(id);
                    }
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        var kept = Path.Combine(dataFolder, "device_id");
        try
        {
            if (File.Exists(kept) && File.ReadAllText(kept).Trim() is { Length: 32 } existing)
            {
                return existing;
            }

            var fresh = Derive(Guid.NewGuid().ToString("N"));
            AtomicFile.WriteAllText(kept, fresh);
            log.Write("device id generated");
            return fresh;
        }
        catch (IOException e)
        {
            log.Write("device id not kept: " + e.Message);
            return Derive(Environment.MachineName + Environment.UserName);
        }
    }

    /// <summary>32 lowercase hex digits from the salted SHA-256 of a source id.</summary>
    public static string Derive(string source) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Salt + source)))[..32];
}

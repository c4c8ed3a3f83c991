using Briarhall.Platform.Services;
using Briarhall.Platform.Storage;

namespace Briarhall.Platform.Tests.Storage;

public sealed class StorageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("briarhall-store-").FullName;
    private readonly DebugLog _log;

    public StorageTests() => _log = new DebugLog(_dir, false);

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Preferences_survive_a_restart_with_their_kinds()
    {
        var path = Path.Combine(_dir, "prefs.json");
        var store = new KeyValueStore(path, _log);
        store.SetString("scriptspeed", "slow");
        store.SetFloat("backvol", 0.25f);
        store.SetString("clothes_1", "");

        var again = new KeyValueStore(path, _log);
        Assert.Equal("slow", again.GetString("scriptspeed"));
        Assert.Equal(0.25f, again.GetFloat("backvol"));
        Assert.True(again.HasKey("clothes_1"));
        Assert.False(again.HasKey("face_1"));
        Assert.Equal("x", again.GetString("face_1", "x"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void An_unreadable_preferences_file_is_logged_and_read_as_empty()
    {
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, "{ not json");
        var store = new KeyValueStore(path, _log);
        Assert.False(store.HasKey("dayoff"));
        Assert.Contains(_log.Lines, l => l.StartsWith("prefs unreadable", StringComparison.Ordinal));
        store.SetString("dayoff", "on");
        Assert.Equal("on", new KeyValueStore(path, _log).GetString("dayoff"));
    }

    [Fact]
    public void The_device_id_is_stable_and_never_the_raw_machine_id()
    {
        var a = DeviceIdentity.Get(_dir, _log);
        Assert.Equal(a, DeviceIdentity.Get(_dir, _log));
        Assert.Matches("^[0-9a-f]{32}$", a);
        if (File.Exists("/etc/machine-id"))
        {
            Assert.DoesNotContain(File.ReadAllText("/etc/machine-id").Trim(), a, StringComparison.Ordinal);
        }
    }
}

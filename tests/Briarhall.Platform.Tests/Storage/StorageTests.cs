/*
 * Checks what is kept on disk from one launch to the next: the preferences in KeyValueStore, the
 * access rights set by AppPaths.KeepPrivate and DebugLog, and the id handed out by DeviceIdentity.
 * A restart is played by opening a second store, or calling Get again, on the same path, so the
 * value has to come from the file. Each test has a folder of its own; the log in _log writes there
 * too, and its Lines show what was reported.
 */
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

        // Nothing was saved or closed explicitly, so the setters themselves must have written the
        // file by now.
        var again = new KeyValueStore(path, _log);
        Assert.Equal("slow", again.GetString("scriptspeed"));
        Assert.Equal(0.25f, again.GetFloat("backvol"));
        // An empty string is still a stored value, so its key exists. "face_1" was not set, so it
        // is absent and yields the caller's default.
        Assert.True(again.HasKey("clothes_1"));
        Assert.False(again.HasKey("face_1"));
        Assert.Equal("x", again.GetString("face_1", "x"));
        // A save that goes through a temporary file must not leave it behind.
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
        // The damaged file must not block later saves: a value set now has to replace it and be
        // readable by a new store.
        store.SetString("dayoff", "on");
        Assert.Equal("on", new KeyValueStore(path, _log).GetString("dayoff"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_data_folder_and_the_log_are_the_owners_only_and_the_games_own_folder_is_tightened()
    {
        // In octal these modes are 600 for a file, 700 for a folder and 755 for a folder that
        // others can read.
        const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        const UnixFileMode ownerFolder = owner | UnixFileMode.UserExecute;
        const UnixFileMode shared = ownerFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        // Three cases: "made" doesn't exist yet, nor does its parent; "own" exists and is to be
        // tightened; "named" exists and is to be left alone.
        var made = Path.Combine(_dir, "new", "data");
        var own = Path.Combine(_dir, "own");
        var named = Path.Combine(_dir, "named");
        foreach (var f in new[] { own, named })
        {
            Directory.CreateDirectory(f);
            // The mode is set explicitly because the process's umask would otherwise decide what a
            // new folder gets.
            File.SetUnixFileMode(f, shared);
            File.WriteAllText(Path.Combine(f, "briarhall.log"), "an older log\n");
            File.SetUnixFileMode(Path.Combine(f, "briarhall.log"), owner | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        AppPaths.KeepPrivate(made, tightenExisting: false);
        AppPaths.KeepPrivate(own, tightenExisting: true);
        AppPaths.KeepPrivate(named, tightenExisting: false);
        // Opening a log is enough to set its file's mode, so both are closed again without a line
        // being written.
        using (new DebugLog(made, false))
        using (new DebugLog(own, false))
        {
        }

        // "made" is private even with tightenExisting false, since that flag concerns folders
        // already there. "own" goes from 755 to 700, and "named" keeps 755.
        Assert.Equal([ownerFolder, ownerFolder, shared], new[] { made, own, named }.Select(File.GetUnixFileMode));
        // One log is new and the other began as 644; both must end as 600.
        Assert.Equal([owner, owner], new[] { made, own }.Select(f => File.GetUnixFileMode(Path.Combine(f, "briarhall.log"))));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_device_id_is_random_per_user_stable_across_launches_and_kept_for_its_owner_only()
    {
        // Two users of one computer: one machine id, two configuration folders.
        var alice = Path.Combine(_dir, "alice", "briarhall");
        var bob = Path.Combine(_dir, "bob", "briarhall");
        var a = DeviceIdentity.Get(alice, _log);
        var b = DeviceIdentity.Get(bob, _log);

        Assert.Matches("^[0-9a-f]{32}$", a);
        Assert.NotEqual(a, b);
        Assert.Equal(a, DeviceIdentity.Get(alice, _log));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(alice, DeviceIdentity.FileName)));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(alice));
        // Not every system has this file, so the comparison is made only where it exists. The id
        // must not carry the machine's own, which both users could read.
        if (File.Exists("/etc/machine-id"))
        {
            var machine = File.ReadAllText("/etc/machine-id").Trim();
            Assert.DoesNotContain(machine, a, StringComparison.Ordinal);
        }

        // The log must not give an id away, whether on making it or on reading it back.
        Assert.DoesNotContain(_log.Lines, l => l.Contains(a, StringComparison.Ordinal) || l.Contains(b, StringComparison.Ordinal));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_kept_id_readable_by_others_is_closed_to_them_and_a_seed_is_used_only_for_a_new_one()
    {
        var folder = Path.Combine(_dir, "config");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, DeviceIdentity.FileName);
        File.WriteAllText(file, "0123456789abcdef0123456789abcdef\n");
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // The kept id wins over the seed, and the newline at the end of the file isn't part of it.
        Assert.Equal("0123456789abcdef0123456789abcdef", DeviceIdentity.Get(folder, _log, () => "some-other-id"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));

        var fresh = Path.Combine(_dir, "fresh");
        // A seed is taken as it stands, though it isn't 32 hex digits, but it must pass a check:
        // the one with a space, below, is refused and another id is given.
        Assert.Equal("kept-account-id", DeviceIdentity.Get(fresh, _log, () => "kept-account-id"));
        Assert.NotEqual("not plausible", DeviceIdentity.Get(Path.Combine(_dir, "other"), _log, () => "not plausible"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an id at all")]
    [InlineData("\u0001\u0002")]
    [InlineData(null)]
    public void A_damaged_or_unreadable_kept_id_is_replaced_and_logged_never_shared(string? content)
    {
        var folder = Path.Combine(_dir, "config");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, DeviceIdentity.FileName);
        // Null can't be the text of a file, so it selects the case where the path can't be used at
        // all.
        if (content is null)
        {
            // A folder in the file's place: nothing can be read or kept there.
            Directory.CreateDirectory(file);
        }
        else
        {
            File.WriteAllText(file, content);
        }

        var first = DeviceIdentity.Get(folder, _log);
        var second = DeviceIdentity.Get(Path.Combine(_dir, "another-user"), _log);

        Assert.Matches("^[0-9a-f]{32}$", first);
        // Two folders must get different ids; a fixed fallback for damaged files would make
        // unrelated users look like one.
        Assert.NotEqual(first, second);
        // Either wording passes: the content was damaged, or the new id could not be kept.
        Assert.Contains(_log.Lines, l => l.StartsWith("device id", StringComparison.Ordinal) && (l.Contains("damaged", StringComparison.Ordinal) || l.Contains("not kept", StringComparison.Ordinal)));
        // A replacement must be stored and come back on the next call. With a folder in the file's
        // place nothing can be stored, so no lasting id is expected there.
        if (content is not null)
        {
            Assert.Equal(first, DeviceIdentity.Get(folder, _log));
        }
    }
}

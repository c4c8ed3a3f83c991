/*
 * Checks how DesktopApps decides that an app is installed: the id must match a desktop entry in
 * one folder or a runnable program in another. Both folders are built afresh for each case under a
 * temporary root.
 */
using Briarhall.Platform.Services;

namespace Briarhall.Platform.Tests.Services;

public sealed class DesktopAppsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("briarhall-apps-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// With ".desktop" appended, the id that starts with "../applications/" would lead back to the
    /// entry that does exist. Its false result therefore shows that ids are not followed as paths.
    /// </summary>
    [Theory]
    [InlineData("com.plumgate.moonletter", true)]   // a desktop entry
    [InlineData("lantern", true)]                   // a program on the path
    [InlineData("notes.txt", false)]                // a file on the path that is no program
    [InlineData("com.plumgate.other", false)]
    [InlineData("../applications/com.plumgate.moonletter", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    public void An_app_is_installed_when_a_desktop_entry_or_a_program_is_named_by_its_id(string id, bool installed)
    {
        var apps = Path.Combine(_root, "applications");
        var bin = Path.Combine(_root, "bin");
        Directory.CreateDirectory(apps);
        Directory.CreateDirectory(bin);
        File.WriteAllText(Path.Combine(apps, "com.plumgate.moonletter.desktop"), "[Desktop Entry]\n");
        File.WriteAllText(Path.Combine(bin, "lantern"), "#!/bin/sh\n");
        if (!OperatingSystem.IsWindows())
        {
            // The execute permission is what makes this file a program; notes.txt lies in the same
            // folder without it and must not count. Windows has no such file modes, so the call is
            // skipped there.
            File.SetUnixFileMode(Path.Combine(bin, "lantern"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        File.WriteAllText(Path.Combine(bin, "notes.txt"), "");

        Assert.Equal(installed, new DesktopApps([apps], [bin]).IsInstalled(id));
    }
}

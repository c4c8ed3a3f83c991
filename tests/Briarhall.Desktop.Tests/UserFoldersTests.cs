/*
 * Checks where pictures, screenshots and the desktop entry end up, each test case in a temporary
 * home folder of its own that Dispose deletes. UserFolders gets its variables from a lookup
 * function, so a case sets just the ones it needs, and UserDirs writes the settings file under the
 * same home. The desktop entry tests cover the quoting of the launcher's path, then a whole
 * install that is read back from disk.
 */
namespace Briarhall.Desktop.Tests;

public sealed class UserFoldersTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("userfolders").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// HOME is answered first and cannot be overridden. A name that is not listed gives the default
    /// tuple, whose Value is null, as for a variable that is not set.
    /// </summary>
    private UserFolders With(params (string Name, string Value)[] vars) =>
        new(name => name == "HOME" ? _home : vars.FirstOrDefault(v => v.Name == name).Value);

    private void UserDirs(string line)
    {
        Directory.CreateDirectory(Path.Combine(_home, ".config"));
        File.WriteAllText(Path.Combine(_home, ".config", "user-dirs.dirs"), "# written by the desktop\n" + line + "\n");
    }

    [Fact]
    public void Pictures_come_from_the_environment_then_user_dirs_then_the_home_folder()
    {
        Assert.Equal(Path.Combine(_home, "Pictures"), With().Pictures);

        UserDirs("XDG_PICTURES_DIR=\"$HOME/Bilder\"");
        Assert.Equal(Path.Combine(_home, "Bilder"), With().Pictures);
        // The file still names Bilder here, so this shows that the variable wins over it.
        Assert.Equal("/srv/pics", With(("XDG_PICTURES_DIR", "/srv/pics")).Pictures);

        // A relative path, or the home folder itself, names no pictures folder.
        Assert.Equal(Path.Combine(_home, "Bilder"), With(("XDG_PICTURES_DIR", "pics")).Pictures);
        UserDirs("XDG_PICTURES_DIR=\"$HOME/\"");
        Assert.Equal(Path.Combine(_home, "Pictures"), With().Pictures);
    }

    [Fact]
    public void A_second_screenshot_in_the_same_second_gets_a_file_of_its_own()
    {
        var folders = With(("XDG_PICTURES_DIR", _home));
        var at = new DateTime(2026, 3, 1, 9, 5, 7);
        var first = folders.NewScreenshot(at);
        Assert.Equal(Path.Combine(_home, "Briarhall", "briarhall-20260301-090507.png"), first);
        Directory.CreateDirectory(Path.GetDirectoryName(first)!);
        // The first name must be taken on disk before the same second is asked for again; an empty
        // file is enough.
        File.WriteAllText(first, "");
        Assert.Equal(Path.Combine(_home, "Briarhall", "briarhall-20260301-090507-2.png"), folders.NewScreenshot(at));
    }
}

public sealed class DesktopEntryTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("desktopentry").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// A plain path stays bare and one with a space is quoted. Inside the quotes $, ` and " take a
    /// backslash, while % is doubled because a desktop entry reads a single one as a field code.
    /// </summary>
    [Theory]
    [InlineData("/opt/briarhall/play", "/opt/briarhall/play")]
    [InlineData("/home/a b/play", "\"/home/a b/play\"")]
    [InlineData("/x/$(rm -rf ~)/`id`/\"q\"/50%/play", "\"/x/\\$(rm -rf ~)/\\`id\\`/\\\"q\\\"/50%%/play\"")]
    public void The_launcher_is_one_exec_argument_however_its_path_is_spelt(string path, string argument) =>
        Assert.Equal(argument, DesktopEntry.ExecArgument(path));

    [Fact]
    public void The_entry_and_a_square_icon_go_to_the_users_data_home()
    {
        var folders = new UserFolders(name => name switch { "HOME" => _home, "XDG_DATA_HOME" => Path.Combine(_home, "data"), _ => null });
        var logo = Path.Combine(_home, "logo.png");
        // Twice as wide as it is high, so the 256×256 check below fails if the logo is merely
        // copied or scaled in proportion.
        var image = Raylib_cs.Raylib.GenImageColor(64, 32, Raylib_cs.Color.Red);
        Assert.True(Raylib_cs.Raylib.ExportImage(image, logo));
        Raylib_cs.Raylib.UnloadImage(image);

        var entry = DesktopEntry.Install(folders, "/home/a b/play", logo);

        Assert.Equal(Path.Combine(_home, "data", "applications", "briarhall.desktop"), entry);
        var lines = File.ReadAllLines(entry);
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains("Exec=\"/home/a b/play\"", lines);
        Assert.Contains("Type=Application", lines);
        var icon = Path.Combine(_home, "data", "icons", "hicolor", "256x256", "apps", "briarhall.png");
        Assert.Contains("Icon=" + icon, lines);
        var written = Raylib_cs.Raylib.LoadImage(icon);
        Assert.Equal((256, 256), (written.Width, written.Height));
        Raylib_cs.Raylib.UnloadImage(written);
    }
}

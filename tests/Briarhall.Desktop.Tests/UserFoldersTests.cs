namespace Briarhall.Desktop.Tests;

public sealed class UserFoldersTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("userfolders").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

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
        File.WriteAllText(first, "");
        Assert.Equal(Path.Combine(_home, "Briarhall", "briarhall-20260301-090507-2.png"), folders.NewScreenshot(at));
    }
}

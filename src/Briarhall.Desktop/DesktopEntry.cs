using System.Text;
using Briarhall.Platform.Storage;
using Raylib_cs;

namespace Briarhall.Desktop;

/// <summary>
/// The game's entry in the desktop's menu (--install-desktop-entry): an XDG .desktop file in the
/// data home's applications folder and the game's logo as its icon, for this user only.
/// </summary>
public static class DesktopEntry
{
    public const string FileName = "briarhall.desktop";

    private const int IconSize = 256;

    /// <summary>Writes the entry and its icon; returns the entry's path. Starting it runs <paramref name="launcher"/>.</summary>
    public static string Install(UserFolders folders, string launcher, string iconSource)
    {
        var icon = Path.Combine(folders.DataHome, "icons", "hicolor", "256x256", "apps", "briarhall.png");
        Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
        SquareIcon(iconSource, icon);

        var entry = Path.Combine(folders.DataHome, "applications", FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        AtomicFile.WriteAllText(entry, Text(launcher, icon));
        return entry;
    }

    // The logo is wider than tall: it is centred on a square, transparent canvas at the theme's size.
    private static void SquareIcon(string source, string icon)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(source);
        if (image.Width <= 0 || image.Height <= 0)
        {
            throw new IOException("the icon picture cannot be read: " + source);
        }

        try
        {
            Backend.WindowIcon.Square(ref image, IconSize);
            if (!Raylib.ExportImage(image, icon))
            {
                throw new IOException("the icon cannot be written: " + icon);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static string Text(string launcher, string icon) =>
        "[Desktop Entry]\n" +
        "Type=Application\n" +
        "Version=1.4\n" +
        "Name=Briarhall\n" +
        "Name[ko]=브라이어홀\n" +
        "Comment=Interactive story game\n" +
        "Comment[ko]=인터랙티브 스토리 게임\n" +
        "Exec=" + Value(ExecArgument(launcher)) + "\n" +
        "Icon=" + Value(icon) + "\n" +
        "Terminal=false\n" +
        "Categories=Game;AdventureGame;\n" +
        "StartupWMClass=Briarhall\n";

    /// <summary>
    /// One argument of an Exec line: quoted when it holds a space or a reserved character, with the
    /// characters special inside quotes escaped, and "%" doubled so no field code is read into it.
    /// </summary>
    public static string ExecArgument(string arg)
    {
        var doubled = arg.Replace("%", "%%", StringComparison.Ordinal);
        if (doubled.Length > 0 && doubled.All(c => char.IsAsciiLetterOrDigit(c) || "/._-+,:@%".Contains(c)))
        {
            return doubled;
        }

        var sb = new StringBuilder("\"");
        foreach (var c in doubled)
        {
            if (c is '"' or '`' or '$' or '\\')
            {
                sb.Append('\\');
            }

            sb.Append(c);
        }

        return sb.Append('"').ToString();
    }

    // A string value of the file: backslash and line breaks escaped, so one value stays one line.
    private static string Value(string s) =>
        s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal);
}

using System.Runtime.InteropServices;

namespace Briarhall.Desktop.Text;

/// <summary>
/// Asks the system's font configuration which file holds a family, in this process (the drawing
/// library links the same library, so it is there wherever the window can draw text). The
/// configuration is loaded for a few questions and freed after them: the drawing library keeps one
/// of its own, and a second held for the whole run would cost its list of every font on the system.
/// </summary>
internal sealed partial class FontConfig : IDisposable
{
    private const string Library = "libfontconfig.so.1";
    private const int MatchPattern = 0;
    private const int ResultMatch = 0;
    private const int WeightRegular = 80;
    private const int WeightBold = 200;
    private nint _config;

    private FontConfig(nint config) => _config = config;

    /// <summary>The system's configuration, or null where there is no font configuration library.</summary>
    public static FontConfig? Load()
    {
        try
        {
            var config = FcInitLoadConfigAndFonts();
            return config == 0 ? null : new FontConfig(config);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The file and face index of the best match for the family, when its match really is that family
    /// and holds <paramref name="needs"/>.
    /// </summary>
    public (string File, int Index)? Find(string family, bool bold, char needs)
    {
        ObjectDisposedException.ThrowIf(_config == 0, this);
        var pattern = FcPatternCreate();
        if (pattern == 0)
        {
            return null;
        }

        nint match = 0;
        try
        {
            _ = FcPatternAddString(pattern, "family", family);
            _ = FcPatternAddInteger(pattern, "weight", bold ? WeightBold : WeightRegular);
            _ = FcConfigSubstitute(_config, pattern, MatchPattern);
            FcDefaultSubstitute(pattern);
            match = FcFontMatch(_config, pattern, out var result);
            if (match == 0 || result != ResultMatch || !HasFamily(match, family) || !Holds(match, needs))
            {
                return null;
            }

            if (FcPatternGetString(match, "file", 0, out var file) != ResultMatch || Marshal.PtrToStringUTF8(file) is not { Length: > 0 } path)
            {
                return null;
            }

            return (path, FcPatternGetInteger(match, "index", 0, out var index) == ResultMatch ? index : 0);
        }
        finally
        {
            if (match != 0)
            {
                FcPatternDestroy(match);
            }

            FcPatternDestroy(pattern);
        }
    }

    // The configuration substitutes a near family for one it lacks; only the named one will do.
    private static bool HasFamily(nint match, string family)
    {
        for (var n = 0; FcPatternGetString(match, "family", n, out var name) == ResultMatch; n++)
        {
            if (string.Equals(Marshal.PtrToStringUTF8(name), family, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Holds(nint match, char c) =>
        FcPatternGetCharSet(match, "charset", 0, out var charset) == ResultMatch && FcCharSetHasChar(charset, c) != 0;

    public void Dispose()
    {
        if (_config != 0)
        {
            FcConfigDestroy(_config);
            _config = 0;
        }
    }

    [LibraryImport(Library)]
    private static partial nint FcInitLoadConfigAndFonts();

    [LibraryImport(Library)]
    private static partial void FcConfigDestroy(nint config);

    [LibraryImport(Library)]
    private static partial nint FcPatternCreate();

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternAddString(nint pattern, string obj, string value);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternAddInteger(nint pattern, string obj, int value);

    [LibraryImport(Library)]
    private static partial int FcConfigSubstitute(nint config, nint pattern, int kind);

    [LibraryImport(Library)]
    private static partial void FcDefaultSubstitute(nint pattern);

    [LibraryImport(Library)]
    private static partial nint FcFontMatch(nint config, nint pattern, out int result);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetString(nint pattern, string obj, int n, out nint value);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetInteger(nint pattern, string obj, int n, out int value);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetCharSet(nint pattern, string obj, int n, out nint charset);

    [LibraryImport(Library)]
    private static partial int FcCharSetHasChar(nint charset, uint character);

    [LibraryImport(Library)]
    private static partial void FcPatternDestroy(nint pattern);
}

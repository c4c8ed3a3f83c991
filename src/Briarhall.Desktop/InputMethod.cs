using System.Runtime.InteropServices;

namespace Briarhall.Desktop;

/// <summary>
/// Whether the system's input method reaches the window. By default it does not: the text fields
/// compose Hangul and kana themselves from the keys, and an input method in between would take the
/// keys first and compose a second time. "--system-ime" (or "systemInputMethod" in client.json)
/// keeps it, for other layouts or kanji.
/// </summary>
internal static partial class InputMethod
{
    /// <summary>Tells the window library, before the window opens, to use no input method.</summary>
    public static void KeepAway()
    {
        // The library reads the process environment itself, which the runtime's own copy does not reach.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            _ = SetEnv("XMODIFIERS", "@im=none", 1);
        }

        Environment.SetEnvironmentVariable("XMODIFIERS", "@im=none");
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}

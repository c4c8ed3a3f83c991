/*
 * Checks what the desktop sees of the game: the class and icon of the shared test window, and the
 * desktop entry text. The window test finds the window through its own X server connection and
 * compares the raw properties with what the window and WindowIcon.Set should have published. That
 * connection first matches a window to this process by id, then reads properties as bytes or as
 * numbers. The entry test writes generated entries to a temporary folder and runs the installed
 * validator on them.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Briarhall.Desktop.Backend;
using Raylib_cs;

namespace Briarhall.Desktop.Tests;

/// <summary>What a taskbar reads of the window: its class (matched against the desktop entry) and its icon.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class WindowIdentityTests(WindowFixture window) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test has its own folder,
    /// which Dispose deletes with its contents.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("bh-identity-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [WindowFact]
    public void The_window_is_of_class_Briarhall_whatever_its_title_and_shows_the_logo_as_its_icon()
    {
        // The fixture makes the window on first use, so without this read the search below could
        // find no window when this test runs first.
        _ = window.Backend;
        Raylib.PollInputEvents();
        using var x = X.Open();
        var ours = x.WindowOfThisProcess();

        // Instance and class, each ending in a zero byte; the entry's StartupWMClass is "Briarhall".
        Assert.Equal("Briarhall\0Briarhall\0", Encoding.Latin1.GetString(x.Property(ours, "WM_CLASS", 8)));

        // A wide red logo on a square transparent icon: red in the middle, clear at the top edge.
        var logo = Path.Combine(_folder, "logo.png");
        var image = Raylib.GenImageColor(64, 32, new Color(255, 0, 0, 255));
        Assert.True(Raylib.ExportImage(image, logo));
        Raylib.UnloadImage(image);
        Assert.True(WindowIcon.Set(logo));
        Raylib.PollInputEvents();

        // The property holds width, height, then the pixels row by row, so pixel (px, py) is item
        // 2 + py × Side + px. The exact length checked below also rules out a second icon size
        // after the first.
        var icon = x.Cardinals(ours, "_NET_WM_ICON");
        Assert.Equal((WindowIcon.Side, WindowIcon.Side), ((int)icon[0], (int)icon[1]));
        Assert.Equal(2 + (WindowIcon.Side * WindowIcon.Side), icon.Length);
        // Each 32-bit pixel comes in a 64-bit long and may be sign-extended, 0xFFFF0000 arriving
        // as 0xFFFFFFFFFFFF0000, so the mask keeps the low half.
        long Pixel(int px, int py) => icon[2 + (py * WindowIcon.Side) + px] & 0xFFFFFFFF;
        Assert.Equal(0xFFFF0000L, Pixel(WindowIcon.Side / 2, WindowIcon.Side / 2)); // ARGB
        Assert.Equal(0L, Pixel(WindowIcon.Side / 2, 2) >> 24);

        // A missing file and an undecodable one must both be reported as false, not thrown.
        Assert.False(WindowIcon.Set(Path.Combine(_folder, "missing.png")));
        File.WriteAllText(Path.Combine(_folder, "bad.png"), "not a picture");
        Assert.False(WindowIcon.Set(Path.Combine(_folder, "bad.png")));
    }

    [ValidatorFact]
    public void The_desktop_entry_passes_the_desktop_file_validator()
    {
        // Not null here: ValidatorFact skips the test when no validator was found.
        var validator = ValidatorFactAttribute.Program!;
        foreach (var launcher in new[] { "/opt/briarhall/play", "/home/a b/50% $(id)/play" })
        {
            // The second launcher path has a space, a percent sign, a dollar sign and parentheses,
            // which an entry's command line must quote or escape.
            var entry = Path.Combine(_folder, "briarhall.desktop");
            File.WriteAllText(entry, DesktopEntry.Text(launcher, Path.Combine(_folder, "briarhall.png")));
            var run = Process.Start(new ProcessStartInfo(validator, [entry]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            var said = run.StandardOutput.ReadToEnd() + run.StandardError.ReadToEnd();
            run.WaitForExit();
            // Silence is required as well as exit code 0, so a mere warning from the validator
            // also fails the test.
            Assert.True(run.ExitCode == 0 && said.Length == 0, launcher + ": " + said);
        }
    }

    private sealed class ValidatorFactAttribute : FactAttribute
    {
        public static readonly string? Program = new[] { "/usr/bin/desktop-file-validate", "/usr/local/bin/desktop-file-validate" }.FirstOrDefault(File.Exists);

        public ValidatorFactAttribute()
        {
            if (Program is null)
            {
                Skip = "desktop-file-validate is not installed (Debian's desktop-file-utils; ./run-tests installs it as root).";
            }
        }
    }

    /// <summary>A connection of the test's own to the X server, reading window properties.</summary>
    private sealed partial class X : IDisposable
    {
        private readonly nint _display;

        private X(nint display) => _display = display;

        public static X Open()
        {
            // A null name makes Xlib use the DISPLAY variable; it returns 0 when it can't connect.
            var display = XOpenDisplay(null);
            Assert.NotEqual(0, display);
            return new X(display);
        }

        public void Dispose() => XCloseDisplay(_display);

        // The window the library made carries this process's id (_NET_WM_PID).
        public nint WindowOfThisProcess()
        {
            // Only the root's direct children are searched. Xlib allocates the array of them, so
            // it is freed in the finally block even when a window is found early.
            Assert.NotEqual(0, XQueryTree(_display, XDefaultRootWindow(_display), out _, out _, out var children, out var count));
            try
            {
                for (var i = 0; i < count; i++)
                {
                    var child = Marshal.ReadIntPtr(children, i * nint.Size);
                    // Other windows may lack the property, so it is optional here; the empty
                    // result then fails the length check.
                    var pid = Cardinals(child, "_NET_WM_PID", required: false);
                    if (pid.Length == 1 && pid[0] == Environment.ProcessId)
                    {
                        return child;
                    }
                }
            }
            finally
            {
                XFree(children);
            }

            throw new InvalidOperationException("no window of this process");
        }

        /// <summary>
        /// Reads a whole property in one request. One that is absent or of another format fails the
        /// test if required, and otherwise gives an empty array.
        /// </summary>
        public byte[] Property(nint window, string name, int format, bool required = true)
        {
            var atom = XInternAtom(_display, name, 0);
            // Offset and length count 32-bit units, so 1 << 20 allows 4 MiB. The zeros after it
            // leave the property in place and accept any type.
            var status = XGetWindowProperty(_display, window, atom, 0, 1 << 20, 0, 0, out _, out var actualFormat, out var items, out _, out var data);
            try
            {
                if (status != 0 || data == 0 || actualFormat != format)
                {
                    Assert.False(required, name + " is not set");
                    return [];
                }

                // Items of format 32 come as C longs.
                var bytes = new byte[(int)items * (format == 32 ? nint.Size : format / 8)];
                Marshal.Copy(data, bytes, 0, bytes.Length);
                return bytes;
            }
            finally
            {
                if (data != 0)
                {
                    XFree(data);
                }
            }
        }

        /// <summary>
        /// Steps by nint.Size but reads eight bytes for each item, so it relies on a 64-bit
        /// process, where a C long on Linux is also eight bytes.
        /// </summary>
        public long[] Cardinals(nint window, string name, bool required = true)
        {
            var bytes = Property(window, name, 32, required);
            return [.. Enumerable.Range(0, bytes.Length / nint.Size).Select(i => BitConverter.ToInt64(bytes, i * nint.Size))];
        }

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        private static partial nint XOpenDisplay(string? name);

        [LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(nint display);

        [LibraryImport("libX11.so.6")]
        private static partial nint XDefaultRootWindow(nint display);

        [LibraryImport("libX11.so.6")]
        private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

        /// <summary>
        /// The nint and nuint parameters stand for C longs and X ids, which are pointer-sized on
        /// Linux; declaring them as int would break the call on 64-bit.
        /// </summary>
        [LibraryImport("libX11.so.6")]
        private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

        [LibraryImport("libX11.so.6")]
        private static partial int XFree(nint data);
    }
}

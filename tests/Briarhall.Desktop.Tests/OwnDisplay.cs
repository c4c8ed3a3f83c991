using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Briarhall.Desktop.Tests;

/// <summary>
/// A virtual display of a window process's own, so that plays run side by side without one window
/// covering, moving or taking the focus of another. The display server picks a free display number
/// itself (two starting at once never take the same one), and ends with the play.
/// </summary>
internal sealed partial class OwnDisplay : IDisposable
{
    private const int Terminate = 15;

    private readonly Process _server;

    private OwnDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The value of DISPLAY for the process drawing here.</summary>
    public string Name { get; }

    /// <summary>Where the machine has a virtual display server; null where it has none (the plays then share the display the tests run on).</summary>
    public static string? Server { get; } = Environment.GetEnvironmentVariable("PATH")?
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(folder => Path.Combine(folder, "Xvfb"))
        .FirstOrDefault(File.Exists);

    /// <summary>Starts a display the size of the window tests' screen; fails naming the server's own words when it does not come up.</summary>
    public static async Task<OwnDisplay> StartAsync(string server)
    {
        var info = new ProcessStartInfo(server) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
        {
            info.ArgumentList.Add(a);
        }

        var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            // The number is written once the display takes connections; a loaded machine can take a while.
            var line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(1));
            if (int.TryParse(line, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
            {
                return new OwnDisplay(process, ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        catch (TimeoutException)
        {
        }

        if (!process.HasExited)
        {
            process.Kill();
        }

        await process.WaitForExitAsync();
        var said = await errors;
        process.Dispose();
        throw new InvalidOperationException("the virtual display did not start: " + said.Trim());
    }

    public void Dispose()
    {
        // Asked to end, the server removes its lock and socket; a kill would leave them behind.
        if (!_server.HasExited && Kill(_server.Id, Terminate) == 0 && _server.WaitForExit(TimeSpan.FromSeconds(10)))
        {
            _server.Dispose();
            return;
        }

        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }

        _server.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}

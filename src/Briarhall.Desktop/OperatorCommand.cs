using System.Diagnostics;

namespace Briarhall.Desktop;

/// <summary>
/// The server's operator command line ("admin ..."), run as the operator runs it: a process of its
/// own on the embedded server's data folder, while the game and its server go on.
/// </summary>
internal static class OperatorCommand
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    /// <summary>Runs "admin WORDS --data FOLDER"; the reason it failed, or null, and what it said to <paramref name="said"/>.</summary>
    public static string? Run(string serverData, IReadOnlyList<string> words, Action<string>? said = null)
    {
        var start = ServerProcess.StartInfo(["admin", .. words, "--data", serverData]);
        try
        {
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Limit))
            {
                process.Kill(entireProcessTree: true);
                return "the operator command did not finish in a minute";
            }

            process.WaitForExit();
#pragma warning disable RS0030 // both streams have ended with the process: read, not waited for
            said?.Invoke(output.Result.Trim());
            return process.ExitCode == 0 ? null : "the operator command failed: " + (errors.Result + output.Result).Trim();
#pragma warning restore RS0030
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "the operator command could not start: " + e.Message;
        }
    }
}

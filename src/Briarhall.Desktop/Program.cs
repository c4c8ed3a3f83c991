/*
 * Passes the command line to GameLauncher.Run, whose result becomes the process exit code.
 */
namespace Briarhall.Desktop;

internal static class Program
{
    private static int Main(string[] args) => GameLauncher.Run(args);
}

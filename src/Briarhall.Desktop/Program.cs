namespace Briarhall.Desktop;

internal static class Program
{
    private static Task<int> Main(string[] args) => GameLauncher.RunAsync(args);
}

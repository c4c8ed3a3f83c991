using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Briarhall.DesktopBench;

/// <summary>
/// "relaunch [launches]": the built game launched again and again over one data folder, each launch
/// opening the prologue from the home screen; for each, how long from the start to the stage shown,
/// how many bytes came over the network (the game's own count, from its log) and how many of the
/// four bundles were the copies kept by an earlier launch.
/// </summary>
internal static partial class Relaunch
{
    private const string Steps = """
        wait scene Main 30
        sleep 2
        click "새 이야기"
        wait scene Story 30
        wait no @frontCanvas/LoadingUI 60
        """;

    public static int Run(string[] args)
    {
        var launches = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) ? n : 3;
        var (game, content) = Screens.Built();
        if (game is null)
        {
            return 1;
        }

        var data = Directory.CreateTempSubdirectory("briarhall-bench-relaunch-").FullName;
        try
        {
            string[] common = ["--content", content, "--data", data, "--no-audio", "--size", "540x960"];
            if (!Screens.SignUp(game, common))
            {
                return 1;
            }

            var steps = Path.Combine(data, "prologue.steps");
            File.WriteAllText(steps, Steps + "\n");
            var log = Path.Combine(data, "briarhall.log");
            Console.WriteLine("launch  to the stage  received over the network  bundles kept");
            for (var i = 1; i <= launches; i++)
            {
                var before = File.Exists(log) ? File.ReadAllLines(log).Length : 0;
                var watch = Stopwatch.StartNew();
                using (var process = Screens.Start(game, [.. common, "--script", steps]))
                {
                    var said = process.StandardOutput.ReadToEnd();
                    process.WaitForExit();
                    if (process.ExitCode != 0)
                    {
                        Console.Error.WriteLine("launch " + i + " did not reach the stage:\n" + said);
                        return 1;
                    }
                }

                watch.Stop();
                var lines = File.ReadAllLines(log)[before..];
                var received = lines.Select(l => Received().Match(l)).Where(m => m.Success).Select(m => long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).Sum();
                var kept = lines.Count(l => l.EndsWith(" kept from an earlier launch", StringComparison.Ordinal));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i,6}  {watch.Elapsed.TotalSeconds,10:F2} s  {received / 1024.0,22:F0} KB  {kept,12} of 4"));
            }

            var folder = Path.Combine(data, "cache", "downloads");
            var size = Directory.Exists(folder) ? Directory.GetFiles(folder).Sum(f => new FileInfo(f).Length) : 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kept bundles: {size / 1024.0:F0} KB"));
            return 0;
        }
        finally
        {
            Screens.Remove(data);
        }
    }

    [GeneratedRegex(@" network: (\d+) bytes received$")]
    private static partial Regex Received();
}

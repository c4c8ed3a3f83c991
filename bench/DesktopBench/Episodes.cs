using System.Globalization;
using System.Text;

namespace Briarhall.DesktopBench;

/// <summary>
/// "episodes [passes]": one launch of the built game plays twenty episodes in a row (the content has
/// five a route: the prologue and four main episodes) by going through the three routes and the first
/// again: each episode is played up to its end (its answers picked with the number keys), the next one
/// bought and entered; the last of a route is played up to its first question and left for home. The
/// program's RSS and PSS are read on entering each episode, so the growth over the launch shows.
/// </summary>
internal static class Episodes
{
    private const string Next = "스토리 진행";

    public static int Run(string[] args)
    {
        var passes = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var p) ? p : 4;
        var (game, content) = Screens.Built();
        if (game is null)
        {
            return 1;
        }

        var data = Directory.CreateTempSubdirectory("briarhall-bench-episodes-").FullName;
        try
        {
            string[] common = ["--content", content, "--data", data, "--no-audio", "--size", "540x960"];
            if (!Screens.SignUp(game, common))
            {
                return 1;
            }

            var steps = Path.Combine(data, "episodes.steps");
            File.WriteAllText(steps, StepFile(passes));
            return Play(game, [.. common, "--script", steps, "--shots", Path.Combine(data, "shots")]);
        }
        finally
        {
            Screens.Remove(data);
        }
    }

    /// <summary>The step file: <paramref name="passes"/> routes in turn (1, 2, 3, 1 …), five episodes each.</summary>
    internal static string StepFile(int passes)
    {
        var s = new StringBuilder();
        var episode = 0;
        void Line(string line) => s.Append(line).Append('\n');
        void Entered()
        {
            Line("wait no @frontCanvas/LoadingUI 60");
            Line("sleep 1");
            Line("shot episode-" + (++episode).ToString(CultureInfo.InvariantCulture));
        }

        // Up to the end panel, answering every question with the given keys (an extra key press on the panel does nothing).
        void PlayThrough(params string[] keys)
        {
            foreach (var key in keys)
            {
                Line($"advance until \"{Next}\" max 600");
                Line("key " + key);
            }

            Line($"advance until \"{Next}\" max 600");
            Line($"click \"{Next}\"");
            Line($"wait no \"{Next}\" 30");
        }

        Line("wait scene Main 30");
        Line("wait \"새 이야기\" 30");
        Line("sleep 1");
        for (var pass = 0; pass < passes; pass++)
        {
            var route = ((pass % 3) + 1).ToString(CultureInfo.InvariantCulture);
            Line("click \"새 이야기\"");
            Line("wait scene Story 30");
            Entered();

            // The prologue's third question picks the route.
            PlayThrough("1", "1", route, "1");
            for (var main = 1; main <= 3; main++)
            {
                Entered();
                PlayThrough("1", "1", "1", "1");
            }

            // The route's last episode has no next one: up to its first question, then home.
            Entered();
            Line($"advance until \"{Next}\" max 600");
            Line("key 1");
            Line("click @frontCanvas/Menu/MenuBtn");
            Line("click \"홈으로\"");
            Line("click \"OK\"");
            Line("wait scene Main 30");
            Line("sleep 1");
            Line("shot home-" + (pass + 1).ToString(CultureInfo.InvariantCulture));
        }

        return s.ToString();
    }

    private static int Play(string game, string[] args)
    {
        using var process = Screens.Start(game, args);
        var rows = new List<(string Name, double Rss, double Pss)>();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith("FAIL", StringComparison.Ordinal))
            {
                Console.Error.WriteLine(line);
            }

            var at = line.IndexOf(": shot ", StringComparison.Ordinal);
            if (line.StartsWith("ok ", StringComparison.Ordinal) && at > 0)
            {
                var name = line[(at + 7)..].Trim();
                var (rss, pss) = Screens.Memory(process.Id);
                var server = Screens.Children(process.Id).Select(Screens.Memory).Sum(m => m.Rss);
                rows.Add((name, rss, pss));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-11} RSS {rss,5:F0} MB  PSS {pss,5:F0} MB  server RSS {server,4:F0} MB"));
            }
        }

        process.WaitForExit();
        if (process.ExitCode != 0 || rows.Count == 0)
        {
            Console.Error.WriteLine("the play did not finish");
            return 1;
        }

        var entered = rows.Where(r => r.Name.StartsWith("episode-", StringComparison.Ordinal)).Select(r => r.Rss).ToArray();
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{entered.Length} episodes in one launch: RSS on entering the first {entered[0]:F0} MB, the highest {entered.Max():F0} MB (episode {Array.IndexOf(entered, entered.Max()) + 1}), the last {entered[^1]:F0} MB"));
        if (entered.Length >= 10)
        {
            var half = entered.Length / 2;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"highest of the first half {entered[..half].Max():F0} MB, of the second half {entered[half..].Max():F0} MB"));
        }

        return 0;
    }
}

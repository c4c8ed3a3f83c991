using System.Diagnostics;
using System.Globalization;

namespace Briarhall.DesktopBench;

/// <summary>
/// Runs the floor window and the built game at its screens in turn, each in a process of its own,
/// for several rounds; reads each process's CPU time and memory from /proc and prints medians and
/// ratios to the floor of the same run.
/// </summary>
internal static class Screens
{
    private static readonly string[] Names = ["floor", "home", "story", "reading", "settings", "panel", "still"];

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 && double.TryParse(args[0], CultureInfo.InvariantCulture, out var s) ? s : 8;
        var rounds = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var r) ? r : 3;
        var (game, content) = Built();
        if (game is null)
        {
            return 1;
        }

        var plays = Path.Combine(AppContext.BaseDirectory, "plays");
        var data = Directory.CreateTempSubdirectory("briarhall-bench-").FullName;
        try
        {
            string[] common = ["--content", content, "--data", data, "--no-audio", "--size", "540x960"];
            if (!SignUp(game, common))
            {
                return 1;
            }

            var samples = Names.ToDictionary(n => n, _ => new List<Sample>());
            for (var round = 0; round < rounds; round++)
            {
                foreach (var name in Names)
                {
                    var sample = name == "floor"
                        ? Launch(Environment.ProcessPath!, Self("floor"), "ready", seconds)
                        : Launch(game, [.. common, "--real-time", "--script", Path.Combine(plays, name + ".steps"), "--shots", Path.Combine(data, "shots", name)], "shot rest", seconds);
                    if (sample is null)
                    {
                        Console.Error.WriteLine(name + ": did not reach its screen");
                        return 1;
                    }

                    samples[name].Add(sample.Value);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1} {name,-8} CPU {sample.Value.Cpu,6:F1} %  RSS {sample.Value.Rss,5:F0} MB  PSS {sample.Value.Pss,5:F0} MB  server RSS {sample.Value.ServerRss,4:F0} MB  PSS {sample.Value.ServerPss,4:F0} MB"));
                }
            }

            Print(samples, seconds, rounds);
            return 0;
        }
        finally
        {
            Remove(data);
        }
    }

    /// <summary>The built game and its content, or a null game (with a message) when either is missing.</summary>
    internal static (string? Game, string Content) Built()
    {
        var root = RepoRoot();
        var game = Path.Combine(root, "src", "Briarhall.Desktop", "bin", "Release", "net10.0", "Briarhall");
        var content = Path.Combine(root, "out", "content");
        if (!File.Exists(game) || !Directory.Exists(content))
        {
            Console.Error.WriteLine("build the game and its content first (./play does both)");
            return (null, content);
        }

        return (game, content);
    }

    /// <summary>A new player signs up once in the throwaway data folder.</summary>
    internal static bool SignUp(string game, string[] common)
    {
        if (Launch(game, [.. common, "--script", Path.Combine(AppContext.BaseDirectory, "plays", "setup.steps")], null, 0) is null)
        {
            Console.Error.WriteLine("the new player could not sign up");
            return false;
        }

        return true;
    }

    internal static void Remove(string data)
    {
        try
        {
            Directory.Delete(data, true);
        }
        catch (IOException)
        {
        }
    }

    private static void Print(Dictionary<string, List<Sample>> samples, double seconds, int rounds)
    {
        static double Median(IEnumerable<double> v)
        {
            var a = v.Order().ToArray();
            return a.Length % 2 == 1 ? a[a.Length / 2] : (a[(a.Length / 2) - 1] + a[a.Length / 2]) / 2;
        }

        var floor = Median(samples["floor"].Select(x => x.Cpu));
        var floorRss = Median(samples["floor"].Select(x => x.Rss));
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"medians of {rounds} rounds, {seconds:0.#} s each, 540 × 960"));
        Console.WriteLine("| screen | CPU (% of a core) | × floor | RSS MB | × floor | PSS MB | server RSS / PSS MB | game + server RSS / PSS MB |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var (name, list) in samples)
        {
            var cpu = Median(list.Select(x => x.Cpu));
            var rss = Median(list.Select(x => x.Rss));
            var pss = Median(list.Select(x => x.Pss));
            var (srss, spss) = (Median(list.Select(x => x.ServerRss)), Median(list.Select(x => x.ServerPss)));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {cpu:F1} | {cpu / floor:F2} | {rss:F0} | {rss / floorRss:F2} | {pss:F0} | {srss:F0} / {spss:F0} | {Median(list.Select(x => x.Rss + x.ServerRss)):F0} / {Median(list.Select(x => x.Pss + x.ServerPss)):F0} |"));
        }

        var growth = Median(samples["story"].Select(x => x.Rss)) - Median(samples["home"].Select(x => x.Rss));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"entering a story: {growth:+0;-0} MB RSS over the home screen"));
    }

    /// <summary>CPU of the program and the processes it started (the game's server); memory of each apart.</summary>
    private readonly record struct Sample(double Cpu, double Rss, double Pss, double ServerRss, double ServerPss);

    /// <summary>
    /// Starts a program; once it prints <paramref name="ready"/>, lets it settle a second and measures
    /// it for <paramref name="seconds"/>, then stops it. Without a ready line it must finish well.
    /// </summary>
    private static Sample? Launch(string program, string[] args, string? ready, double seconds)
    {
        using var p = Start(program, args);
        try
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) is not null)
            {
                if (ready is not null && line.Contains(ready, StringComparison.Ordinal))
                {
                    break;
                }
            }

            if (ready is null)
            {
                p.WaitForExit();
                return p.ExitCode == 0 ? default(Sample) : null;
            }

            if (line is null)
            {
                return null;
            }

            // The rest of the output is drained so the program never blocks on a full pipe.
            _ = p.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            Thread.Sleep(1000);
            var children = Children(p.Id);
            long Ticks() => CpuTicks(p.Id) + children.Sum(CpuTicks);
            var (t0, w0) = (Ticks(), Stopwatch.GetTimestamp());
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var (t1, wall) = (Ticks(), Stopwatch.GetElapsedTime(w0).TotalSeconds);
            var (rss, pss) = Memory(p.Id);
            var server = children.Select(Memory).Aggregate((Rss: 0.0, Pss: 0.0), (a, m) => (a.Rss + m.Rss, a.Pss + m.Pss));
            return new Sample((t1 - t0) / ClockTicks / wall * 100, rss, pss, server.Rss, server.Pss);
        }
        finally
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
        }
    }

    /// <summary>Starts a program with its output read here and its error output thrown away.</summary>
    internal static Process Start(string program, string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    // The kernel's clock tick for /proc times (USER_HZ), 100 on Linux.
    private const double ClockTicks = 100;

    /// <summary>User and system time of every thread of the process, in clock ticks.</summary>
    private static long CpuTicks(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
    }

    /// <summary>The processes <paramref name="pid"/> started (the game's server), by their parent in /proc.</summary>
    internal static int[] Children(int pid)
    {
        var found = new List<int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), CultureInfo.InvariantCulture, out var child))
            {
                continue;
            }

            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (int.Parse(f[1], CultureInfo.InvariantCulture) == pid)
                {
                    found.Add(child);
                }
            }
            catch (IOException)
            {
                // It ended while being read.
            }
        }

        return [.. found];
    }

    internal static (double Rss, double Pss) Memory(int pid)
    {
        double rss = 0, pss = 0;
        foreach (var line in File.ReadLines($"/proc/{pid}/smaps_rollup"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts is ["Rss:", var kb, ..])
            {
                rss = double.Parse(kb, CultureInfo.InvariantCulture) / 1024;
            }
            else if (parts is ["Pss:", var kb2, ..])
            {
                pss = double.Parse(kb2, CultureInfo.InvariantCulture) / 1024;
            }
        }

        return (rss, pss);
    }

    /// <summary>The arguments that start this benchmark again as <paramref name="mode"/> (through its own program, or dotnet and its assembly).</summary>
    private static string[] Self(string mode) =>
        Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? [typeof(Screens).Assembly.Location, mode] : [mode];

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Briarhall.slnx")))
            {
                return d.FullName;
            }
        }

        return Directory.GetCurrentDirectory();
    }

    /// <summary>A Korean font file of the system's, for the floor's line.</summary>
    public static string KoreanFont()
    {
        try
        {
            var p = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", ":lang=ko"]) { RedirectStandardOutput = true })!;
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            return file;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "";
        }
    }
}

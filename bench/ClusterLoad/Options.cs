/*
 * Turns the command line into the settings of a run, and holds the starting balance that the
 * servers are launched with and the audit calculates from. Parse returns null when a required
 * setting is missing, and the caller then prints the usage.
 */
using System.Globalization;

namespace Briarhall.Bench.ClusterLoad;

internal sealed record Options(string Server, string Postgres, int[] Processes, int Seconds, int Accounts, int Workers, int HotShare, string? Target)
{
    public const int StartingCoins = 1_000_000;
    public const int StartingSlots = 3;

    public static Options? Parse(string[] args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Arguments are read in pairs: a repeated name keeps its last value, and a last name
        // without a value is ignored.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            values[args[i]] = args[i + 1];
        }

        var target = values.GetValueOrDefault("--target");
        if (!(values.TryGetValue("--server", out var server) && File.Exists(server) || target is not null) ||
            !(values.TryGetValue("--postgres", out var postgres) || (postgres = Environment.GetEnvironmentVariable("BRIARHALL_BENCH_POSTGRES")) is { Length: > 0 }))
        {
            return null;
        }

        // A missing, unreadable or non-positive value gives the fallback, a large one is cut:
        // --seconds 0 becomes 10, --seconds 500 becomes 120.
        int Number(string name, int fallback, int max) =>
            values.TryGetValue(name, out var v) && int.TryParse(v, CultureInfo.InvariantCulture, out var n) && n > 0 ? Math.Min(n, max) : fallback;

        // An unreadable entry counts as 1, so "1,x,40" becomes 1, 1, 16.
        var processes = values.TryGetValue("--processes", out var list)
            ? list.Split(',').Select(p => int.TryParse(p, CultureInfo.InvariantCulture, out var n) ? Math.Clamp(n, 1, 16) : 1).ToArray()
            : [1, 2, 4];
        // Zero is a valid --hot, so it cannot go through Number.
        return new Options(server is null ? "" : Path.GetFullPath(server), postgres!, processes, Number("--seconds", 10, 120), Number("--accounts", 256, 10_000), Number("--workers", 128, 1024),
            values.TryGetValue("--hot", out var hot) && int.TryParse(hot, CultureInfo.InvariantCulture, out var h) ? Math.Clamp(h, 0, 45) : 10, target);
    }
}

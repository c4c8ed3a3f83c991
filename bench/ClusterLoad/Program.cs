/*
 * Runs the load and prints its request rate, its tallies and the audit's verdict. With --target
 * there is one run against servers that are already up; otherwise each entry of --processes gets a
 * fresh cluster of that many servers. Each run goes through the same order: sign up the accounts,
 * time the load, then audit. The exit code is 0 when all adds up, 1 when an audit found problems
 * and 2 for bad arguments.
 */
using System.Diagnostics;
using System.Globalization;
using Briarhall.Bench.ClusterLoad;

// Usage: ClusterLoad --server Briarhall.Server.dll --postgres "<connection string>" [--processes 1,2,4]
//        [--seconds 10] [--accounts 256] [--workers 128]
// ClusterLoad --write-seed DIR: the seed its load buys from, for servers started by a script (scaling.sh).
// ClusterLoad --target API_URL --postgres "<connection string of the servers' schema>": one run of the load
// against servers someone else started (behind a load balancer), and the audit.
if (args is ["--write-seed", var seedFolder])
{
    Cluster.WriteSeed(seedFolder);
    return 0;
}

var options = Options.Parse(args);
if (options is null)
{
    Console.Error.WriteLine("usage: ClusterLoad --server <Briarhall.Server.dll> --postgres <connection string> [--processes 1,2,4] [--seconds 10] [--accounts 256] [--workers 128]");
    return 2;
}

// The first field of /proc/loadavg is the load average of the last minute; a busy machine makes
// the rates hard to compare. The file exists on Linux only.
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{options.Workers} workers, {options.Accounts} accounts, {options.Seconds} s per run, {Environment.ProcessorCount} cores, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
if (options.Target is { } target)
{
    await using var attached = Cluster.Attach(target, options.Postgres);
    var mixed = new Load(attached, options);
    await mixed.SignUpAsync();
    // Started after the sign-ups, so that they do not count towards the time. The rate divides by
    // the time that really passed, which also covers requests finishing after the set duration.
    var clock = Stopwatch.StartNew();
    await mixed.RunAsync(TimeSpan.FromSeconds(options.Seconds));
    var perSecond = mixed.Requests / clock.Elapsed.TotalSeconds;
    var found = await Audit.CheckAsync(attached, mixed);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"mixed {perSecond:0} requests/s | spends {mixed.Tally.Spends}, slots {mixed.Tally.Slots}, items {mixed.Tally.Items}, saves {mixed.Tally.Saves}, errors {mixed.Errors} | {(found.Count == 0 ? "everything adds up" : found.Count + " problems")}"));
    foreach (var problem in found.Take(10))
    {
        Console.WriteLine("  " + problem);
    }

    return found.Count == 0 ? 0 : 1;
}

var failed = false;
// Rate of the first run, which the ratios of the later runs are measured against. The default list
// 1,2,4 begins with a single process.
double? single = null;
foreach (var count in options.Processes)
{
    // Disposed at the end of each pass, so one cluster's servers are gone before the next cluster
    // starts and do not compete with it for the cores.
    await using var cluster = await Cluster.StartAsync(options, count);
    var load = new Load(cluster, options);
    await load.SignUpAsync();
    var watch = Stopwatch.StartNew();
    await load.RunAsync(TimeSpan.FromSeconds(options.Seconds));
    var rate = load.Requests / watch.Elapsed.TotalSeconds;
    single ??= rate;
    var problems = await Audit.CheckAsync(cluster, load);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{count} process{(count == 1 ? "" : "es")}: {rate,8:0} requests/s ({rate / single.Value:0.00} x one process) | spends {load.Tally.Spends}, slots {load.Tally.Slots}, items {load.Tally.Items}, saves {load.Tally.Saves}, errors {load.Errors} | {(problems.Count == 0 ? "everything adds up" : problems.Count + " problems")}"));
    foreach (var problem in problems.Take(10))
    {
        Console.WriteLine("  " + problem);
    }

    // A later clean run does not clear an earlier failure, and the remaining counts are still
    // measured.
    failed |= problems.Count > 0;
}

return failed ? 1 : 0;

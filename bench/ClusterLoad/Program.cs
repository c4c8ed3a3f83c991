/*
 * Runs the load once for each process count asked for and prints the throughput and the audit's
 * result. Every count gets a cluster of its own, which is disposed of before the next one starts,
 * so runs share no data. Within a run the order is fixed: sign up, load, audit. The exit code is 2
 * for unusable arguments, 1 if an audit found a problem and 0 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using Briarhall.Bench.ClusterLoad;

// Usage: ClusterLoad --server Briarhall.Server.dll --postgres "<connection string>" [--processes 1,2,4]
//        [--seconds 10] [--accounts 256] [--workers 128]
var options = Options.Parse(args);
if (options is null)
{
    Console.Error.WriteLine("usage: ClusterLoad --server <Briarhall.Server.dll> --postgres <connection string> [--processes 1,2,4] [--seconds 10] [--accounts 256] [--workers 128]");
    return 2;
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{options.Workers} workers, {options.Accounts} accounts, {options.Seconds} s per run, {Environment.ProcessorCount} cores, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
var failed = false;
double? single = null;
foreach (var count in options.Processes)
{
    await using var cluster = await Cluster.StartAsync(options, count);
    var load = new Load(cluster, options);
    await load.SignUpAsync();
    var watch = Stopwatch.StartNew();
    await load.RunAsync(TimeSpan.FromSeconds(options.Seconds));
    // Calls begun before the deadline are finished first, and both the count and the time include
    // them.
    var rate = load.Requests / watch.Elapsed.TotalSeconds;
    // The first count in the list sets the baseline: 1,000 requests/s followed by 1,800 prints
    // 1.80.
    single ??= rate;
    var problems = await Audit.CheckAsync(cluster, load);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{count} process{(count == 1 ? "" : "es")}: {rate,8:0} requests/s ({rate / single.Value:0.00} x one process) | spends {load.Tally.Spends}, slots {load.Tally.Slots}, items {load.Tally.Items}, saves {load.Tally.Saves}, errors {load.Errors} | {(problems.Count == 0 ? "everything adds up" : problems.Count + " problems")}"));
    foreach (var problem in problems.Take(10))
    {
        Console.WriteLine("  " + problem);
    }

    failed |= problems.Count > 0;
}

return failed ? 1 : 0;

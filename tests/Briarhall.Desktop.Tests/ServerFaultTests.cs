using System.Net;
using System.Net.Sockets;

namespace Briarhall.Desktop.Tests;

/// <summary>
/// Faults of the server the game reaches, played in the real window: a database found damaged at
/// launch (the window stays and asks), and a server that accepts and never answers (the boot ends at
/// its deadline in the network popup with "다시 시도"). The faults mid-play are in plays/server-faults.steps.
/// </summary>
public sealed class ServerFaultTests
{
    private static async Task<(int Code, string Output, string Shots)> PlayAsync(string name, string steps, Action<string>? prepare = null, Action<string>? inspect = null, params string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("bh-fault-").FullName;
        var script = Path.Combine(folder, "fault.steps");
        File.WriteAllText(script, steps);
        var shots = Path.Combine(WindowFixture.OutputFolder, "faults", name);
        if (Directory.Exists(shots))
        {
            Directory.Delete(shots, true);
        }

        var (code, output) = await ScriptedPlayTests.PlayAsync(script, shots, prepare: prepare, inspect: inspect, args: args);
        Directory.Delete(folder, true);
        return (code, output, shots);
    }

    [PlayFact]
    public async Task A_database_found_damaged_at_launch_is_told_in_the_window_and_a_new_start_keeps_the_damaged_file_aside()
    {
        string[] aside = [];
        var (code, output, shots) = await PlayAsync(
            "damaged-at-launch",
            """
            wait "데이터 손상" 60
            expect "되돌릴 사본이 없어 새로 시작해요."
            shot damaged
            click "새로 시작"
            wait "약관 동의" 60
            shot fresh-start
            """,
            prepare: data =>
            {
                Directory.CreateDirectory(Path.Combine(data, "server"));
                File.WriteAllText(Path.Combine(data, "server", "briarhall.db"), "overwritten by accident, and long enough to be read as a header of some kind");
            },
            inspect: data =>
            {
                var damaged = Path.Combine(data, "server", "damaged");
                aside = Directory.Exists(damaged) ? Directory.GetFiles(damaged).Select(File.ReadAllText).ToArray() : [];
            });

        Assert.True(code == 0, output);
        Assert.Contains(aside, text => text.StartsWith("overwritten by accident", StringComparison.Ordinal));
        ScriptedPlayTests.AssertDrawn(Path.Combine(shots, "damaged.png"));
        ScriptedPlayTests.AssertDrawn(Path.Combine(shots, "fresh-start.png"));
    }

    [PlayFact]
    public async Task A_server_that_accepts_and_never_answers_ends_the_boot_in_the_network_popup_with_a_retry()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start(); // connections are accepted by the system and never answered
        var url = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}";
        var (code, output, shots) = await PlayAsync(
            "no-answer-at-boot",
            """
            wait "네트워크가 원할하지 않습니다." 90
            expect "다시 시도"
            shot no-answer
            """,
            args: ["--api-host", url, "--asset-host", url]);

        Assert.True(code == 0, output);
        ScriptedPlayTests.AssertDrawn(Path.Combine(shots, "no-answer.png"));
    }
}

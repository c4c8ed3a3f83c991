using System.Text.RegularExpressions;

namespace Briarhall.Desktop.Tests;

/// <summary>
/// An account carried to another computer in the real window: the step files of plays/transfer, each
/// device with a data folder and a configuration home of its own, both on one game server started
/// here; the code the first device shows is typed on the second.
/// </summary>
public sealed partial class TransferPlayTests
{
    private static string Steps(string name) => Path.Combine(ScriptedPlayTests.PlaysFolder, "transfer", name + ".steps");

    [PlayFact]
    public async Task A_transfer_code_made_on_one_device_takes_the_account_with_its_coins_gown_and_save_to_another()
    {
        var root = Directory.CreateTempSubdirectory("bh-transfer-").FullName;
        try
        {
            using var server = EmbeddedServer.Start(Path.Combine(root, "server"), ScriptedPlayTests.ContentFolder()!, verbose: false);
            Assert.Null(server.WaitUntilReady());
            string[] hosts = ["--api-host", server.BaseUrl, "--asset-host", server.BaseUrl];
            var one = Directory.CreateDirectory(Path.Combine(root, "one")).FullName;
            var two = Directory.CreateDirectory(Path.Combine(root, "two")).FullName;

            var first = await PlayAsync("device-one", one, hosts);
            var code = Remembered(first, "code");
            Assert.Matches("^[A-Z2-9]{4}-[A-Z2-9]{4}-[A-Z2-9]{4}$", code);
            var coins = Remembered(first, "coins");

            // Thirty to begin with, two for episode 1, twelve for the gown.
            Assert.Equal("16", coins);
            var second = await PlayAsync("device-two", two, [.. hosts, "--let", "code=" + code]);
            Assert.Equal(coins, Remembered(second, "coins"));
            Assert.NotEqual(File.ReadAllText(DeviceId(one)), File.ReadAllText(DeviceId(two)));

            await PlayAsync("device-one-again", one, hosts);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static string DeviceId(string device) => Path.Combine(device, "config", "briarhall", "device_id");

    private static async Task<string> PlayAsync(string name, string device, string[] args)
    {
        var shots = Path.Combine(WindowFixture.OutputFolder, "plays", "transfer-" + name);
        if (Directory.Exists(shots))
        {
            Directory.Delete(shots, true);
        }

        var (code, output) = await ScriptedPlayTests.PlayAsync(Steps(name), shots, device: device, args: args);
        Assert.True(code == 0, name + " failed:\n" + output);
        foreach (var file in Directory.GetFiles(shots, "*.png"))
        {
            ScriptedPlayTests.AssertDrawn(file);
        }

        return output;
    }

    /// <summary>What a remember step printed on its ok line.</summary>
    private static string Remembered(string output, string name)
    {
        var found = RememberLine().Matches(output).FirstOrDefault(m => m.Groups[1].Value == name);
        Assert.True(found is not null, "nothing remembered as " + name + ":\n" + output);
        return found.Groups[2].Value;
    }

    [GeneratedRegex("^ok [0-9]+: remember (\\w+) @\\S+: \"(.*)\"$", RegexOptions.Multiline)]
    private static partial Regex RememberLine();
}

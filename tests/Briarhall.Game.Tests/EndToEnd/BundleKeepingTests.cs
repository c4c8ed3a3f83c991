/*
 * Plays the same episode in five launches that share one player folder, and checks which bundles
 * come from the kept copies and which are downloaded. Launch goes from the boot scene through the
 * home screen to the episode, and KeptLines reads from the log which bundles were reused. Between
 * launches the test damages or shortens one kept file, so each launch depends on what the one
 * before left on disk.
 */
using Briarhall.Game.Home;
using Briarhall.Game.Progress;
using Briarhall.Game.Startup;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.Net;

namespace Briarhall.Game.Tests.EndToEnd;

/// <summary>Bundles kept between launches, against the real asset host (which tags its files and answers "not modified").</summary>
public sealed class BundleKeepingTests(BuiltContent content) : RealServerTest(content, "device-keep-0001", "briarhall-keep-e2e-"), IClassFixture<BuiltContent>
{
    private string PlayerFolder => Path.Combine(_folder, "player");

    private string KeptFolder => Path.Combine(PlayerFolder, "cache", "downloads");

    /// <summary>
    /// The caller disposes the returned game before launching again. Folder and device id stay the
    /// same, which is what makes the next call a later launch of the same player.
    /// </summary>
    private TestGame Launch()
    {
        var game = new TestGame(_server.BaseUrl, PlayerFolder, DeviceId, resourceFolder: Content.App);
        game.Load("Boot");
        game.Step();
        game.RunUntil(() => game.Host.ActiveScene?.Name == "Main", seconds: 15, what: "home screen");
        PlayThroughTests.CloseNews(game);
        // The episode is chosen after the home screen is reached and before Story is loaded, so
        // the scene starts with these values.
        MainManager.NewStart = false;
        (StoryManager.story, StoryManager.ch, StoryManager.ep, StoryManager.assetUrl) = ("main", "1", "1", "m-1");
        GetScript.ResetStage();
        game.Load("Story");
        game.RunUntil(() => game.Host.ActiveScene?.Name == "Story" && GetScript.ins is { tBuf.Count: > 0 } && !game.IsShown("frontCanvas/LoadingUI"), seconds: 15, what: "episode on stage");
        Assert.All(new[] { "background", "subimg", "backsound", "effectsound" }, kind => Assert.NotNull(Resource_Down.Lookup("m-1-" + kind)));
        return game;
    }

    /// <summary>
    /// The first word of such a log line is the bundle's name. Sorting lets the result be compared
    /// directly with the expected list, which is in the same ordinal order.
    /// </summary>
    private static string[] KeptLines(TestGame game) =>
        [.. game.Log.Where(l => l.EndsWith(" kept from an earlier launch", StringComparison.Ordinal)).Select(l => l[..l.IndexOf(' ', StringComparison.Ordinal)]).Order(StringComparer.Ordinal)];

    [Fact]
    public void A_second_launch_downloads_no_bundle_it_has_and_a_damaged_copy_is_thrown_away_and_fetched_again()
    {
        long bundles;
        using (var first = Launch())
        {
            Assert.Empty(KeptLines(first));
            bundles = Directory.GetFiles(KeptFolder, "*.kept").Sum(f => new FileInfo(f).Length);
            Assert.Equal(4, Directory.GetFiles(KeptFolder, "*.kept").Length);
            Assert.True(first.Host.Http.BytesReceived > bundles * 0.9, "the first launch downloaded the bundles");
        }

        string[] all = ["m-1-background", "m-1-backsound", "m-1-effectsound", "m-1-subimg"];
        using (var second = Launch())
        {
            // Each bundle asked after once, and answered "not modified": none of their bytes came again.
            Assert.Equal(4, second.Host.Http.Sent.Count(s => s.Contains("/assets/m-1/m-1-", StringComparison.Ordinal)));
            Assert.Equal(all, KeptLines(second));
            // A tenth leaves room for the script and the other answers, yet is far too little for
            // the bundles to have come again.
            Assert.True(second.Host.Http.BytesReceived < bundles / 10, $"{second.Host.Http.BytesReceived} bytes received again of {bundles}");
        }

        // A kept file damaged on disk (one byte of the body changed) is not used: that bundle comes whole again.
        var background = new BundleFiles(KeptFolder).Of("m-1-background");
        var bytes = File.ReadAllBytes(background);
        // Changes the tenth byte from the end. XOR with a mask other than zero always alters the
        // byte while the length stays the same, so the damage cannot be noticed by size.
        bytes[^10] ^= 0x5A;
        File.WriteAllBytes(background, bytes);
        using (var third = Launch())
        {
            Assert.Equal(all.Where(n => n != "m-1-background"), KeptLines(third));
            // The file must have been written anew by the download, not merely passed over.
            Assert.NotEqual(bytes, File.ReadAllBytes(background));
        }

        // Cut short, it is thrown away too.
        File.WriteAllBytes(background, File.ReadAllBytes(background)[..100]);
        using (var fourth = Launch())
        {
            Assert.Equal(all.Where(n => n != "m-1-background"), KeptLines(fourth));
        }

        using var fifth = Launch();
        // The fourth launch fetched the shortened bundle again and kept it, so now all four are
        // reused.
        Assert.Equal(all, KeptLines(fifth));
    }

    /// <summary>Finds a bundle's kept file by the address in its first line.</summary>
    private sealed class BundleFiles(string folder)
    {
        /// <summary>
        /// The closing quote after the name makes the match end there, so a longer name does not
        /// fit. Single throws unless exactly one kept file carries the address.
        /// </summary>
        public string Of(string bundle) =>
            Directory.GetFiles(folder, "*.kept").Single(f => File.ReadLines(f).First().Contains("/" + bundle + "\"", StringComparison.Ordinal));
    }
}

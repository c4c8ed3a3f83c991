/*
 * Checks the desktop layer's small pieces one at a time: key mapping and merging, opening
 * addresses, feeding audio samples, premultiplying pixels, parsing the command line and fitting
 * the window size. Most tests hand plain values to a method and compare what comes back, so they
 * open no window and play no sound. The usage test is different: it runs the play script through
 * bash, and so needs both bash and that script in a folder at or above the test output. Ramp
 * builds the clips for the audio tests, whose sample values tell which frame and channel they came
 * from.
 */
using Briarhall.Desktop.Audio;
using Briarhall.Desktop.Backend;
using Briarhall.Platform.Audio;
using Briarhall.Platform.Backend;
using Raylib_cs;

namespace Briarhall.Desktop.Tests;

public sealed class DesktopPartsTests
{
    /// <summary>
    /// Ctrl decides between two meanings of one key: V with it is Paste, V without it is the
    /// letter. The two Enter keys give the same Submit, and keypad digits give the same keys as the
    /// top row.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Escape, false, Key.Back)]
    [InlineData(KeyboardKey.Enter, false, Key.Submit)]
    [InlineData(KeyboardKey.KpEnter, false, Key.Submit)]
    [InlineData(KeyboardKey.Space, false, Key.Space)]
    [InlineData(KeyboardKey.Backspace, false, Key.Backspace)]
    [InlineData(KeyboardKey.Delete, false, Key.Delete)]
    [InlineData(KeyboardKey.Home, false, Key.Home)]
    [InlineData(KeyboardKey.End, false, Key.End)]
    [InlineData(KeyboardKey.V, true, Key.Paste)]
    [InlineData(KeyboardKey.Three, false, Key.Digit3)]
    [InlineData(KeyboardKey.Kp5, false, Key.Digit5)]
    [InlineData(KeyboardKey.V, false, Key.V)]
    [InlineData(KeyboardKey.G, false, Key.G)]
    public void Window_keys_become_the_engine_keys(KeyboardKey key, bool ctrl, Key expected) =>
        Assert.Equal(expected, RaylibInput.Map(key, ctrl));

    [Fact]
    public void Shift_with_tab_moves_back() => Assert.Equal(Key.BackTab, RaylibInput.Map(KeyboardKey.Tab, ctrl: false, shift: true));

    [Fact]
    public void Keys_and_characters_of_one_frame_come_out_in_one_list_in_typing_order()
    {
        // The window's two queues: g, k, Backspace, Space, Enter pressed; "g", "k", " " typed, then an input method's commit.
        var frame = new InputFrame();
        // G, K and Space each take the next typed string, while Backspace and Enter take none and
        // leave the queue where it is. The last string has no key left to go with, so it becomes
        // an event whose key is null.
        RaylibInput.Merge(frame, [KeyboardKey.G, KeyboardKey.K, KeyboardKey.Backspace, KeyboardKey.Space, KeyboardKey.Enter], ["g", "k", " ", "윤"], ctrl: false, alt: false, shift: false);
        Assert.Equal(
            [new InputEvent(Key.G, "g"), new InputEvent(Key.K, "k"), new InputEvent(Key.Backspace, ""), new InputEvent(Key.Space, " "), new InputEvent(Key.Submit, ""), new InputEvent(null, "윤")],
            frame.Events);

        // Ctrl+V types no character, so the one that follows is not taken for its text.
        var paste = new InputFrame();
        RaylibInput.Merge(paste, [KeyboardKey.V], ["a"], ctrl: true, alt: false, shift: false);
        Assert.Equal([new InputEvent(Key.Paste, ""), new InputEvent(null, "a")], paste.Events);
    }

    [Fact]
    public void A_held_key_repeating_types_again_but_is_no_new_press()
    {
        // A pressed this frame, then A held from before repeating: both type, only the first presses.
        var frame = new InputFrame();
        // The repeated count refers to the end of the key list: with 1, the first A is a press and
        // the second a repeat. Both still use up a typed string, but KeysPressed gets A only once.
        RaylibInput.Merge(frame, [KeyboardKey.A, KeyboardKey.A], ["a", "a"], ctrl: false, alt: false, shift: false, repeated: 1);
        Assert.Equal([new InputEvent(Key.A, "a"), new InputEvent(Key.A, "a", Repeat: true)], frame.Events);
        Assert.Equal([Key.A], frame.KeysPressed);
    }

    [Theory]
    [InlineData("https://example.test/news?id=1&x=2", "https://example.test/news?id=1&x=2")]
    [InlineData("  http://example.test/a b;$(touch x)  ", "http://example.test/a%20b;$(touch%20x)")]
    public void The_browser_gets_the_address_as_one_argument(string url, string argument)
    {
        // Outer spaces are trimmed and inner ones become %20, while ; $ and the brackets stay as
        // they are. With no shell in between and a single ArgumentList entry, nothing splits or
        // interprets the text on its way to xdg-open.
        var info = RaylibSystem.BrowserCommand(url);
        Assert.NotNull(info);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal([argument], info.ArgumentList);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("--help")]
    [InlineData("example.test")]
    [InlineData("")]
    public void Only_http_and_https_addresses_open(string url)
    {
        Assert.Null(RaylibSystem.BrowserCommand(url));
        var log = new List<string>();
        // Replacing Launcher keeps the test from starting a real browser. A refused address must
        // leave exactly one line in the log, so that the click isn't silently lost.
        var system = new RaylibSystem(log.Add) { Launcher = _ => throw new InvalidOperationException("must not start") };
        system.OpenUrl(url);
        Assert.Single(log);
    }

    /// <summary>
    /// Frame i holds (i + 1) / 1000 in the first channel and the negative of that in the other.
    /// Counting from 1 keeps the first frame distinct from silence, which is 0.
    /// </summary>
    private static AudioClip Ramp(int frames, int channels = 2)
    {
        var s = new float[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            for (var c = 0; c < channels; c++)
            {
                s[(i * channels) + c] = (i + 1) / 1000f * (c == 0 ? 1 : -1);
            }
        }

        return new AudioClip("ramp", channels, 44_100, s);
    }

    [Fact]
    public void A_looping_clip_wraps_inside_a_block_with_no_gap()
    {
        var clip = Ramp(5);
        var feeder = new SampleFeeder(clip, loop: true);
        var block = new float[8 * 2];
        feeder.Fill(block);
        // Only the first channel is read, at every second sample; times 1000 it gives the clip's
        // frame number, so the list reads as the order of play.
        Assert.Equal([1, 2, 3, 4, 5, 1, 2, 3], Enumerable.Range(0, 8).Select(i => (int)MathF.Round(block[i * 2] * 1000)));
        // Index 11 is the second channel of output frame 5, the first frame after the wrap. It
        // must be clip frame 1 again, negated, which shows that the channels stay in step across
        // the seam.
        Assert.Equal(-0.001f, block[11]);
        feeder.Fill(block);
        // The first block stopped after clip frame 3, so this one goes on at 4: the position
        // carries over between calls. FramesFed counts output frames, 8 + 8, and does not start
        // again when the clip loops.
        Assert.Equal([4, 5, 1, 2, 3, 4, 5, 1], Enumerable.Range(0, 8).Select(i => (int)MathF.Round(block[i * 2] * 1000)));
        Assert.False(feeder.Finished);
        Assert.Equal(16, feeder.FramesFed);
    }

    [Fact]
    public void A_clip_that_ends_is_followed_by_silence()
    {
        var feeder = new SampleFeeder(Ramp(3, channels: 1), loop: false);
        // Filling the block with 9 first shows that Fill overwrites the tail past the clip's end
        // instead of leaving old samples there to be heard.
        var block = Enumerable.Repeat(9f, 5).ToArray();
        feeder.Fill(block);
        Assert.Equal([0.001f, 0.002f, 0.003f, 0, 0], block);
        Assert.True(feeder.Finished);
        feeder.Fill(block);
        Assert.All(block, v => Assert.Equal(0, v));
    }

    [Fact]
    public void An_empty_looping_clip_gives_silence_rather_than_spinning()
    {
        // Going back to the start of a clip with no frames never yields a sample, so a loop that
        // waits for the block to fill up would not end.
        var feeder = new SampleFeeder(new AudioClip("empty", 1, 44_100, []), loop: true);
        var block = Enumerable.Repeat(1f, 4).ToArray();
        feeder.Fill(block);
        Assert.All(block, v => Assert.Equal(0, v));
    }

    [Fact]
    public void Premultiplying_darkens_by_alpha_and_leaves_opaque_pixels()
    {
        // At alpha 128 a channel becomes c * 128 / 255: 200 gives 100, 100 gives 50 and 50 gives
        // 25. Alpha itself is kept, and at alpha 0 even white turns black.
        byte[] straight = [200, 100, 50, 255, 200, 100, 50, 128, 255, 255, 255, 0];
        var pm = TextureCache.Premultiply(straight, new byte[straight.Length]);
        Assert.Equal([200, 100, 50, 255, 100, 50, 25, 128, 0, 0, 0, 0], pm[..12]);
    }

    /// <summary>
    /// Parse collects its complaints in Errors. Contains looks for one whole message, so the
    /// wording here must match exactly, though other errors may stand beside it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "zero" }, "--frames needs a positive number")]
    [InlineData(new[] { "--size", "big" }, "--size needs WIDTHxHEIGHT in pixels, such as 540x960 (not \"big\")")]
    [InlineData(new[] { "--size", "-5x900" }, "--size needs WIDTHxHEIGHT in pixels, such as 540x960 (not \"-5x900\")")]
    [InlineData(new[] { "--size", "100x100" }, "--size 100x100 is smaller than the smallest window, 180x320")]
    [InlineData(new[] { "--api-host", "notaurl" }, "--api-host needs an http:// or https:// address, such as http://127.0.0.1:8640/ (not \"notaurl\")")]
    [InlineData(new[] { "--asset-host", "file:///etc" }, "--asset-host needs an http:// or https:// address, such as http://127.0.0.1:8640/ (not \"file:///etc\")")]
    [InlineData(new[] { "--bogus" }, "unknown argument --bogus")]
    [InlineData(new[] { "--shots", "dir" }, "--shots goes with --script")]
    [InlineData(new[] { "--script" }, "--script needs a value")]
    [InlineData(new[] { "--let", "code=AB" }, "--let goes with --script")]
    [InlineData(new[] { "--script", "a.steps", "--let", "=AB" }, "--let needs NAME=VALUE, a name of letters, digits and _ (not \"=AB\")")]
    [InlineData(new[] { "--script", "a.steps", "--let", "co-de=AB" }, "--let needs NAME=VALUE, a name of letters, digits and _ (not \"co-de=AB\")")]
    public void Bad_command_lines_are_reported(string[] args, string error) =>
        Assert.Contains(error, Desktop.LaunchOptions.Parse(args).Errors);

    /// <summary>
    /// Each side is limited on its own and the shape is not kept: 600x2000 on a 1920x1080 screen
    /// opens at 600x1080. A screen width of 0 in these rows is passed as null, no known screen, and
    /// the limit is then 8192 a side. A size that fits gives no message.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960, null)]
    [InlineData(100000, 100000, 1280, 1024, 1280, 1024, "--size 100000x100000 is larger than the screen's 1280x1024: the window opens at 1280x1024")]
    [InlineData(600, 2000, 1920, 1080, 600, 1080, "--size 600x2000 is larger than the screen's 1920x1080: the window opens at 600x1080")]
    [InlineData(100000, 500, 0, 0, 8192, 500, "--size 100000x500 is larger than 8192x8192, the largest window made: the window opens at 8192x500")]
    public void A_given_size_larger_than_the_screen_is_made_to_fit_and_the_player_told(int w, int h, int screenW, int screenH, int openW, int openH, string? told)
    {
        var (size, why) = RaylibBackend.FitGiven((w, h), screenW == 0 ? null : (screenW, screenH));
        Assert.Equal(((openW, openH), told), (size, why));
    }

    [Fact]
    public void The_usage_has_a_line_for_every_flag_and_the_play_script_prints_it_without_building()
    {
        // This list is kept by hand, so a new flag is only checked once it is added here. Its
        // usage line must begin with two spaces, the flag and another space, and there must be
        // exactly one.
        string[] flags = ["--data", "--content", "--api-host", "--asset-host", "--font", "--size", "--no-audio", "--system-ime", "--verbose", "--screenshot", "--frames", "--script", "--shots", "--let", "--real-time", "--install-desktop-entry", "--version", "--help"];
        var lines = Desktop.LaunchOptions.Usage.Split('\n');
        Assert.All(flags, f => Assert.Single(lines, l => l.StartsWith("  " + f + " ", StringComparison.Ordinal)));
        // The flags filtered out here are switches that take no value; the others must complain
        // when they come last on the line.
        Assert.All(flags.Where(f => f is not ("--help" or "--version" or "--no-audio" or "--system-ime" or "--verbose" or "--real-time" or "--install-desktop-entry")), f => Assert.Contains(f + " needs a value", Desktop.LaunchOptions.Parse([f]).Errors));

        var root = AppContext.BaseDirectory;
        // The tests run from a build output folder, so this climbs until it meets the folder that
        // holds the play script.
        while (!File.Exists(Path.Combine(root, "play")))
        {
            root = Path.GetDirectoryName(root)!;
        }

        foreach (var (flag, expected) in new[] { ("--help", Desktop.LaunchOptions.Usage), ("--version", "Briarhall ") })
        {
            var info = new System.Diagnostics.ProcessStartInfo("bash", [Path.Combine(root, "play"), flag]) { RedirectStandardOutput = true, RedirectStandardError = true };
            using var play = System.Diagnostics.Process.Start(info)!;
            var said = play.StandardOutput.ReadToEnd();
            var errors = play.StandardError.ReadToEnd();
            play.WaitForExit();
            Assert.True(play.ExitCode == 0, errors);
            // Only the start is compared, because the version number follows the name.
            Assert.StartsWith(expected, said, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_command_line_reads_its_flags_and_leaves_the_clients_to_the_client()
    {
        string[] args = ["--data", "d", "--screenshot", "s.png", "--frames", "30", "--size", "540x960", "--api-host", "http://h", "--font", "X", "--system-ime"];
        var o = Desktop.LaunchOptions.Parse(args);
        Assert.Empty(o.Errors);
        // The same arguments go to two parsers. LaunchOptions must accept --system-ime without an
        // error although it is GameConfig that is asked for its value here. An --api-host alone is
        // enough to turn RemoteApi on.
        var config = new Game.Core.GameConfig();
        config.ApplyArguments(args);
        Assert.True(config.SystemInputMethod);
        Assert.Equal(Path.GetFullPath("d"), o.DataFolder);
        Assert.Equal(("s.png", 30, (540, 960)), (o.Screenshot, o.Frames, o.WindowSize!.Value));
        Assert.True(o.RemoteApi);
    }
}

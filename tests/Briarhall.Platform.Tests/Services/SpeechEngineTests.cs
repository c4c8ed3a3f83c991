/*
 * Runs SpeechEngine with a real child process and judges it by the wave files it leaves, its
 * Started count and the debug log. Engine builds one that writes into Waves, Speak starts a line,
 * and Finish polls until the speaking is over, so that the file can be measured. Tests marked
 * SpeechFact or SpeechTheory need espeak-ng and are skipped without it; the others make do with a
 * missing program, a shell script or the text cleaning alone.
 */
using System.Diagnostics;
using Briarhall.Platform.Services;

namespace Briarhall.Platform.Tests.Services;

/// <summary>The real speech engine where it is installed (scripts/packages.sh lists it for the tests).</summary>
public sealed class SpeechEngineTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("bh-speech-").FullName;
    private readonly DebugLog _log;

    public SpeechEngineTests() => _log = new DebugLog(_folder, false);

    public void Dispose()
    {
        // The log is closed before the folder that holds its file is deleted, since an open file
        // can block the deletion on some systems.
        _log.Dispose();
        Directory.Delete(_folder, true);
    }

    private string Waves => Path.Combine(_folder, "waves");

    /// <summary>
    /// The last argument runs an action at once on the thread that hands it over; there is no game
    /// loop here to queue it for.
    /// </summary>
    private SpeechEngine Engine(string program = "espeak-ng") => new(new SpeechOptions { Program = program, WaveFolder = Waves }, _log, a => a());

    private static void Finish(SpeechEngine engine)
    {
        var watch = Stopwatch.StartNew();
        while (engine.IsSpeaking)
        {
            // Turns a hung process into a failed test instead of an endless wait.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the engine did not finish speaking");
            Thread.Sleep(20);
        }

        // The exit handler runs just after the process is seen to have ended.
        Thread.Sleep(100);
    }

    private static long SpeechBytes(string wav)
    {
        var bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // A plain PCM wave file opens with a 44-byte header; what remains is sound.
        return bytes.Length - 44;
    }

    [SpeechTheory]
    [InlineData("ko", "한서윤. 아가씨, 오늘 밤은 달이 참 밝네요.")]
    [InlineData("ja", "ユンソ。お嬢様、今夜は月がきれいですね。")]
    [InlineData("ko", "--help -w {folder}/option.wav\n-v en")]
    public void A_line_is_spoken_from_standard_input_and_never_read_as_options(string voice, string text)
    {
        // The option names a file in this test's own folder: a shared path could belong to another user.
        var pointed = Path.Combine(_folder, "option.wav");
        // Attribute arguments must be constants, so the folder, known only at run time, is filled
        // in here.
        text = text.Replace("{folder}", _folder, StringComparison.Ordinal);
        using var engine = Engine();
        Assert.True(engine.IsAvailable);
        Assert.True(engine.Speak(text, voice));
        Finish(engine);

        // Half a second of speech at least (22 kHz, 16-bit), and nothing written where the text pointed.
        Assert.True(SpeechBytes(Path.Combine(Waves, "utterance-0001.wav")) > 22_050, "too little speech");
        Assert.False(File.Exists(pointed));
        // The engine's failure messages begin with "read aloud", so finding none means that it
        // ended without a reported fault.
        Assert.DoesNotContain(_log.Lines, l => l.StartsWith("read aloud", StringComparison.Ordinal));
    }

    [SpeechFact]
    public void A_new_line_stops_the_one_being_spoken()
    {
        // Three hundred repeats make the speech long enough to be interrupted partway.
        var longLine = string.Concat(Enumerable.Repeat("아가씨, 오늘 밤은 달이 참 밝네요. ", 300));
        // A first engine speaks the line to its end, to give the full length that the interrupted
        // one is measured against.
        using (var whole = Engine())
        {
            whole.Speak(longLine, "ko");
            Finish(whole);
        }

        var full = SpeechBytes(Path.Combine(Waves, "utterance-0001.wav"));
        // A new engine numbers its files from 0001 again; left in place, this file would make the
        // wait below believe that speaking had begun.
        File.Delete(Path.Combine(Waves, "utterance-0001.wav"));

        using var engine = Engine();
        engine.Speak(longLine, "ko");

        // Stopped once it has begun to speak.
        var first = new FileInfo(Path.Combine(Waves, "utterance-0001.wav"));
        var watch = Stopwatch.StartNew();
        while (!first.Exists || first.Length == 0)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the engine did not begin");
            Thread.Sleep(5);
            // FileInfo keeps the values it first read, so without a refresh the loop would not see
            // the file appear or grow.
            first.Refresh();
        }

        engine.Speak("네.", "ko");
        Finish(engine);
        Assert.Equal(2, engine.Started);
        first.Refresh();
        Assert.True(first.Length < full / 2, "the first line was spoken to its end");
        Assert.True(SpeechBytes(Path.Combine(Waves, "utterance-0002.wav")) > 0);

        // Being stopped is not a failure of the engine.
        Assert.DoesNotContain(_log.Lines, l => l.StartsWith("read aloud", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_engine_is_logged_once_and_nothing_is_started()
    {
        using var engine = Engine(Path.Combine(_folder, "no-such-engine"));
        Assert.False(engine.IsAvailable);
        Assert.False(engine.Speak("하나", "ko"));
        Assert.False(engine.Speak("둘", "ko"));
        Assert.Equal(0, engine.Started);
        // IsAvailable and two refused lines leave a single entry: the reason is logged once per
        // engine, not once per line.
        Assert.Single(_log.Lines, l => l.StartsWith("read aloud: no speech engine", StringComparison.Ordinal));
    }

    // An engine that complains and fails: a fault the real one shows only without a sound card.
    [Fact]
    public void A_failing_engine_is_logged_once_and_the_game_goes_on()
    {
        var script = Path.Combine(_folder, "failing-engine");
        // The script drains its input before failing, so the text can be written without a broken
        // pipe and the failure seen is the exit code with its message.
        File.WriteAllText(script, "#!/bin/sh\ncat >/dev/null\necho 'error: No such file or directory' >&2\nexit 1\n");
        if (!OperatingSystem.IsWindows())
        {
            // A newly written file has no execute permission, and the script couldn't be started
            // without it.
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        using var engine = Engine(script);
        for (var i = 0; i < 3; i++)
        {
            // Speak returns true each time because the process does start; the failure shows only
            // at its exit, and doesn't stop later lines from being tried.
            Assert.True(engine.Speak("하나", "ko"));
            Finish(engine);
        }

        var line = Assert.Single(_log.Lines, l => l.StartsWith("read aloud", StringComparison.Ordinal));
        Assert.Equal("read aloud: the speech engine failed (exit 1: error: No such file or directory); the game goes on without it", line);
    }

    /// <summary>
    /// Each control character gives one space, so "\r\n" leaves two between the words. Spaces at
    /// the ends are trimmed, which is why a text of nothing else comes out empty.
    /// </summary>
    [Theory]
    [InlineData("하나\n둘\r\n셋", "하나 둘  셋")]
    [InlineData(" \t\n", "")]
    public void Control_characters_become_spaces(string text, string spoken) => Assert.Equal(spoken, SpeechEngine.Clean(text));
}

/// <summary>Needs the speech engine on the PATH; skipped with a message where it is not installed.</summary>
public sealed class SpeechFactAttribute : FactAttribute
{
    public SpeechFactAttribute()
    {
        if (!SpeechInstalled.Value)
        {
            Skip = "espeak-ng is not installed (as root ./run-tests installs it).";
        }
    }

    /// <summary>
    /// Lazy, so the PATH is searched once and both attributes share the answer. An unset PATH
    /// counts as holding no engine.
    /// </summary>
    internal static readonly Lazy<bool> SpeechInstalled = new(() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "espeak-ng"))));
}

/// <summary>
/// Rows of InlineData need an attribute derived from TheoryAttribute, so the check is made here
/// again with the same shared answer.
/// </summary>
public sealed class SpeechTheoryAttribute : TheoryAttribute
{
    public SpeechTheoryAttribute()
    {
        if (!SpeechFactAttribute.SpeechInstalled.Value)
        {
            Skip = "espeak-ng is not installed (as root ./run-tests installs it).";
        }
    }
}

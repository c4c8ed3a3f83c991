/*
 * Checks reading aloud from the settings switch to the audio files. A line must stay on the screen
 * for ReadAloud.Settle seconds before it is spoken, so the local Press also steps past that time.
 * Starting speech follows game frames, but the engine itself runs in real time, which is why
 * Finish waits on the clock. One test needs the installed engine and is skipped without it; the
 * others cover a missing engine and the wording.
 */
using Briarhall.Game.Scenes;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.Services;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Story;

/// <summary>Read aloud through the installed speech engine, which writes what it says into the data folder here.</summary>
public sealed class ReadAloudTests : GameTest, IAsyncLifetime
{
    /// <summary>
    /// Path of the switch in the settings card. Its caption is the child named Label.
    /// </summary>
    private const string Row = "frontCanvas/Menu/SettingUI/Card/Rows/" + ReadAloudRow.ObjectName;

    /// <summary>
    /// Speech, narration, then a question with two branches: picking answer 1 leads to "b1", and
    /// "끝" follows after the question closes.
    /// </summary>
    private static readonly string[] Lines = ["[윤슬]어서 오십시오, 최도리 님.", "조용한 복도.", "질문@어떻게 할까?", "답@들어간다", "a1", "답@돌아선다", "b1", "질문끝@", "끝"];

    private StoryStage _stage = null!;

    public async Task InitializeAsync() => _stage = await StoryStage.StartAsync();

    public async Task DisposeAsync() => await _stage.DisposeAsync();

    private TestGame Game => _stage.Game;

    /// <summary>
    /// The folder may not exist before anything has been spoken, which counts as no files.
    /// </summary>
    private string[] Spoken() =>
        Directory.Exists(Path.Combine(Game.DataFolder, "speech")) ? Directory.GetFiles(Path.Combine(Game.DataFolder, "speech"), "*.wav") : [];

    /// <summary>
    /// Waits in real time, since stepping frames would not make the engine speak faster. The limit
    /// of 30 seconds turns a stuck engine into a failed test.
    /// </summary>
    private void Finish()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (Game.Host.Speech.IsSpeaking)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the engine did not finish speaking");
            Thread.Sleep(20);
        }
    }

    // A press, then the moment the line stays before it is spoken.
    private void Press()
    {
        _stage.Press();
        // The extra 0.05 s, three frames, takes the clock safely past the waiting time instead of
        // ending right on it.
        Game.StepSeconds(ReadAloud.Settle + 0.05);
    }

    private void OpenSettings()
    {
        Game.Click("frontCanvas/Menu/MenuBtn");
        Game.Click("frontCanvas/Menu/Menulist/설정");
    }

    [SpeechFact]
    public void Off_at_first_then_turned_on_and_saved_in_the_settings_each_line_is_spoken_until_the_scene_closes()
    {
        _stage.Script(Lines).Open();
        Press();
        Assert.Empty(Spoken());

        OpenSettings();
        var toggle = Game.Find(Row).RequireComponent<Toggle>();
        Assert.False(toggle.IsOn);
        Assert.True(toggle.Interactable);
        Assert.Equal(ReadAloud.SwitchLabel, Game.Find(Row + "/Label").RequireComponent<Label>().Text);

        // Closed without saving: nothing changes.
        Game.Click(Row);
        Game.Click("frontCanvas/Menu/SettingUI/Card/Close");
        // The second line is shown for long enough, but the switch was not saved, so there is
        // still no file.
        Press();
        Assert.Empty(Spoken());
        Assert.False(ReadAloud.IsOn(Game.Host.Prefs));

        OpenSettings();
        Assert.False(toggle.IsOn);
        Game.Click(Row);
        Game.Click("frontCanvas/Menu/SettingUI/Card/Save");
        Assert.Equal("true", Game.Host.Prefs.GetString(ReadAloud.PrefKey));

        // A question opening says nothing; the picked answer's line is spoken, then the next.
        Press();
        Assert.Equal(0, Game.Host.Speech.Started);
        // Answer 1 brings up "b1" at once, with no further press, so only the waiting time has to
        // be stepped.
        _stage.Pick(1);
        Game.StepSeconds(ReadAloud.Settle + 0.05);
        Assert.Equal(1, Game.Host.Speech.Started);
        Finish();
        Press();
        Assert.Equal(2, Game.Host.Speech.Started);
        Finish();
        Assert.Equal(2, Spoken().Length);

        // Lines passed over quickly start nothing; the one the player stops at is spoken.
        _stage.Script([.. Enumerable.Range(1, 6).Select(i => "줄 " + i + ".")]).Open();
        // Five lines are left after one frame each, before their waiting time is over. The sixth
        // stays, so the count rises only from 2 to 3.
        for (var i = 0; i < 5; i++)
        {
            _stage.Press();
            Game.Step();
        }

        Press();
        Assert.Equal(3, Game.Host.Speech.Started);

        // Leaving the scene stops the line being spoken.
        _stage.Script(string.Concat(Enumerable.Repeat("아주 긴 줄입니다. ", 400))).Open();
        Press();
        Assert.True(Game.Host.Speech.IsSpeaking);
        Game.Load("Main");
        Game.Step();
        Assert.False(Game.Host.Speech.IsSpeaking);
        Assert.DoesNotContain(Game.Log, l => l.StartsWith("read aloud", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Without_an_engine_the_row_says_so_cannot_be_turned_on_and_a_stored_choice_speaks_nothing()
    {
        // A stage of its own, because the shared one is started without these speech options.
        await using var stage = await StoryStage.StartAsync(new SpeechOptions { Program = "/nonexistent/espeak-ng" });
        // The choice is stored as on before the scene opens, so the switch showing off and the
        // silence come from the missing engine, not from the setting.
        stage.Game.Host.Prefs.SetString(ReadAloud.PrefKey, "true");
        stage.Script(Lines).Open();
        stage.Game.Click("frontCanvas/Menu/MenuBtn");
        stage.Game.Click("frontCanvas/Menu/Menulist/설정");
        var toggle = stage.Game.Find(Row).RequireComponent<Toggle>();
        Assert.False(toggle.Interactable);
        Assert.False(toggle.IsOn);
        Assert.Equal(ReadAloud.SwitchLabelWithoutEngine, stage.Game.Find(Row + "/Label").RequireComponent<Label>().Text);
        stage.Game.Click("frontCanvas/Menu/SettingUI/Card/Close");

        stage.Press();
        stage.Game.StepSeconds(1);
        stage.Press();
        stage.Game.StepSeconds(1);
        Assert.Equal(0, stage.Game.Host.Speech.Started);
        // Two lines were shown, yet the missing engine is reported once only.
        Assert.Single(stage.Game.Log, l => l.StartsWith("read aloud: no speech engine", StringComparison.Ordinal));
    }

    /// <summary>
    /// The name and the text are joined by a full stop in the form of the language: ". " for 0, "。"
    /// for 1. A null or empty speaker adds nothing, not even the stop.
    /// </summary>
    [Theory]
    [InlineData("윤슬", "어서 오십시오.", 0, "윤슬. 어서 오십시오.")]
    [InlineData("ユンソ", "ようこそ。", 1, "ユンソ。ようこそ。")]
    [InlineData(null, "<color=#ff0000>조용한</color> 복도.", 0, "조용한 복도.")]
    [InlineData("", "조용한 복도.", 0, "조용한 복도.")]
    public void The_speaker_is_said_first_and_markup_is_not_said(string? speaker, string text, int lang, string said) =>
        Assert.Equal(said, ReadAloud.Utterance(new BacklogEntry(speaker, text), lang));
}

/// <summary>Needs the speech engine on the PATH; skipped with a message where it is not installed.</summary>
public sealed class SpeechFactAttribute : FactAttribute
{
    public SpeechFactAttribute()
    {
        // Looks for the program in each folder of PATH, split at colons as on Unix; an unset PATH
        // counts as empty. Setting Skip makes xUnit report the test as skipped, with this text as
        // the reason.
        if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "espeak-ng"))))
        {
            Skip = "espeak-ng is not installed (as root ./run-tests installs it).";
        }
    }
}

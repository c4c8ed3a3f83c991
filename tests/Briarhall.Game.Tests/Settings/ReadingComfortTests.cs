/*
 * Checks text size, text-box opacity and the speed sample, first on the home screen's settings
 * panel and then on the story's text box. The panel tests open the panel, step frames and read the
 * sample label, its box and the stored preferences. The story tests save through the in-story menu
 * or write a preference beforehand, then open a script and inspect the line it shows. Both rely on
 * choices showing on the sample at once but being stored only by Save.
 */
using Briarhall.Game.Settings;
using Briarhall.Game.Tests.Harness;
using Briarhall.Game.Tests.Home;
using Briarhall.Game.Tests.Story;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Settings;

/// <summary>Text size, text-box opacity and the live speed sample on the home screen's settings panel.</summary>
public sealed class ReadingComfortPanelTests : HomeFixture
{
    private const string Card = "Canvas/SettingUI/Card/";
    private const string Rows = Card + "Rows/";

    private SettingManager Setting => Game.Find("Canvas/SettingUI").RequireComponent<SettingManager>();

    private string Sample => Game.Text(Rows + "SpeedSample/Text");

    private void OpenPanel()
    {
        OpenHome();
        Game.Click("Canvas/Menu/Setting");
        Game.Step();
    }

    /// <summary>Frames from the panel's opening (or a speed press) until the sample shows its whole line.</summary>
    private int FramesToWholeLine()
    {
        // Returns 0 if the line is already whole. The cap of 600 frames, ten seconds at 60 frames
        // a second, turns a stalled sample into a failure that shows how far it got.
        var frames = 0;
        while (Sample != SpeedSample.Line)
        {
            Assert.True(++frames < 600, "the sample never finished: " + Sample);
            Game.Step();
        }

        return frames;
    }

    [Fact]
    public void The_sample_types_at_the_printers_pace_for_the_chosen_speed_and_starts_over_again_and_again()
    {
        OpenPanel();
        var letters = SpeedSample.Line.Length;

        // At 60 frames a second a 0.02 s wait ends on the second frame, 0.04 s on the third, as in the story.
        Assert.InRange(FramesToWholeLine(), (2 * letters) - 2, (2 * letters) + 1);

        // Stepping past the pause puts the sample into its next round, where fewer letters than
        // the full line are visible.
        Game.StepSeconds(SpeedSample.Pause + 0.1);
        Assert.True(Sample.Length < letters, "the line did not start over after its pause");

        Game.Click(Rows + "slowbtn");
        // A wait of 0.04 s is 2.4 frames at 60 a second, so each letter takes three. A line of 20
        // letters would have to finish in 58 to 61 frames.
        Assert.InRange(FramesToWholeLine(), (3 * letters) - 2, (3 * letters) + 1);

        // Fast does not type letter by letter: the sample goes blank, then the whole line appears
        // once FastBlank has passed. The upper bound is that time rounded up to frames, plus one.
        Game.Click(Rows + "fastbtn");
        Game.Step();
        Assert.Equal("", Sample);
        Assert.InRange(FramesToWholeLine(), 1, (int)Math.Ceiling(SpeedSample.FastBlank * 60) + 1);

        // Chosen, not saved: the story's speed is unchanged.
        Assert.Equal("normal", SettingManager.ScriptSpeed);
    }

    [Fact]
    public void The_sample_stops_while_the_panel_is_closed_and_types_from_the_start_when_it_opens_again()
    {
        OpenPanel();
        Game.Step(10);
        Game.Click(Card + "Close");
        // The text left at closing is the reference. Three seconds are 180 frames, long enough for
        // a sample that was still running to change it.
        var left = Sample;
        Game.StepSeconds(3);
        Assert.Equal(left, Sample);

        Game.Click("Canvas/Menu/Setting");
        // At two frames a letter, three frames show about one letter, so a longer text would mean
        // that typing resumed from where it had stopped.
        Game.Step(3);
        Assert.InRange(Sample.Length, 0, 2);
    }

    [Fact]
    public void Size_and_opacity_show_on_the_sample_at_once_and_are_stored_only_by_saving_under_keys_of_their_own()
    {
        OpenPanel();
        var box = Game.Find(Rows + "SpeedSample").RequireComponent<Image>();
        // Opacity is a factor on the box's own alpha, so this starting value is needed to work out
        // the expected result.
        var full = box.Alpha;
        // With nothing stored, step 1 is the selected size.
        Assert.Same(Setting.size_active, Game.Find(Rows + "sizebtn1").RequireComponent<Image>().Sprite);

        Game.Click(Rows + "sizebtn3");
        Game.Find(Rows + "boxOpacitySlider").RequireComponent<Slider>().Value = 0.5f;
        Assert.Equal((38f, full * 0.5f, "50%"), (Setting.sampleText!.FontSize, box.Alpha, Game.Text(Rows + "opacityValue")));
        Assert.Same(Setting.size_active, Game.Find(Rows + "sizebtn3").RequireComponent<Image>().Sprite);
        Assert.Same(Setting.size_deactive, Game.Find(Rows + "sizebtn1").RequireComponent<Image>().Sprite);

        Game.Click(Card + "Close");
        // Closing drops the chosen size, leaving no key behind.
        Assert.False(Game.Host.Prefs.HasKey(ReadingComfort.SizeKey));

        Game.Click("Canvas/Menu/Setting");
        Game.Step();
        Game.Click(Rows + "sizebtn0");
        // This lies below the lowest opacity allowed, so saving must store the minimum instead.
        Game.Find(Rows + "boxOpacitySlider").RequireComponent<Slider>().Value = 0.05f;
        Game.Click(Card + "Save");
        // The fallback of -1 keeps a missing key from passing as step 0, which is the size saved
        // here.
        Assert.Equal((0f, ReadingComfort.MinOpacity), (Game.Host.Prefs.GetFloat(ReadingComfort.SizeKey, -1), Game.Host.Prefs.GetFloat(ReadingComfort.OpacityKey)));

        // The settings' own keys hold only what they always held.
        Assert.Equal(["backvol", "effectvol", "scriptspeed"], new[] { "backvol", "effectvol", "scriptspeed" }.Where(Game.Host.Prefs.HasKey));
    }

    /// <summary>
    /// Numbers out of range go to the nearest end: 99 becomes step 3 and -4 becomes 0.2. Text that
    /// is no usable number falls back to the defaults, step 1 and full opacity.
    /// </summary>
    [Theory]
    [InlineData("99", 3, "-4", 0.2f)]
    [InlineData("-1", 0, "7", 1f)]
    [InlineData("big", 1, "NaN", 1f)]
    public void Stored_values_out_of_range_read_as_the_nearest_allowed(string size, int step, string opacity, float expected)
    {
        // Written as strings and before the panel opens, so that the reading code meets the raw
        // value.
        Game.Host.Prefs.SetString(ReadingComfort.SizeKey, size);
        Game.Host.Prefs.SetString(ReadingComfort.OpacityKey, opacity);
        OpenPanel();
        Assert.Equal((step, expected), (Setting.ChosenTextSize, Setting.ChosenBoxOpacity));
    }
}

/// <summary>The comfort choices on the story's own text box.</summary>
public sealed class ReadingComfortStoryTests : GameTest, IAsyncLifetime
{
    private const string Card = "frontCanvas/Menu/SettingUI/Card/";
    private const string Rows = Card + "Rows/";

    private StoryStage _stage = null!;

    public async Task InitializeAsync()
    {
        _stage = await StoryStage.StartWithPersistentAsync();
    }

    public async Task DisposeAsync() => await _stage.DisposeAsync();

    private TestGame Game => _stage.Game;

    private Image Box => _stage.S.ScriptBox.RequireComponent<Image>();

    /// <summary>
    /// Opens a story with the given lines and hides the shared popup. Calling it again within a
    /// test stands for a later visit with the same preferences.
    /// </summary>
    private void OpenStory(params string[] lines)
    {
        _stage.Script(lines).Open();
        Game.Settle();
        Game.Find("KeepGoingObject/popup").SetActive(false);
    }

    [Fact]
    public void Saving_in_the_story_changes_the_shown_line_at_once_and_the_next_visit_starts_with_it()
    {
        OpenStory("첫 줄", "둘째 줄");
        _stage.Press();
        // Read before any change, since the expected alpha is this value times the chosen opacity.
        var full = Box.Alpha;
        Assert.Equal(30f, _stage.S.ScriptText.FontSize);

        Game.Click("frontCanvas/Menu/MenuBtn");
        Game.Click("frontCanvas/Menu/Menulist/설정");
        Game.Click(Rows + "sizebtn2");
        Game.Find(Rows + "boxOpacitySlider").RequireComponent<Slider>().Value = 0.6f;
        Game.Click(Card + "Save");
        // The first line is still shown, so using the menu and saving restyled it without moving
        // the story on.
        Assert.Equal((34f, full * 0.6f, "첫 줄"), (_stage.S.ScriptText.FontSize, Box.Alpha, _stage.Text));

        OpenStory("다시");
        Assert.Equal((34f, full * 0.6f), (_stage.S.ScriptText.FontSize, Box.Alpha));
    }

    [Fact]
    public void At_the_largest_size_the_longest_line_wraps_inside_the_box_and_a_short_one_keeps_the_size()
    {
        // Sizes are stored as an index, so the last one is the length less one. It is set before
        // the story opens, because the text box must start with it.
        Game.Host.Prefs.SetFloat(ReadingComfort.SizeKey, ReadingComfort.Sizes.Length - 1);
        const string longest = "서랍 안에는 끈으로 묶인 종이 뭉치가 들어 있었다. 맨 위 장은 연대기에서 잘려 나간 바로 그 한 장이었다. 한서윤 아가씨.";
        OpenStory("짧은 줄", longest);
        var label = _stage.S.ScriptText;
        var rect = label.GameObject.WorldRect;
        var measurer = Game.Host.Backend.Text;

        _stage.Press();
        // Each run of the short line must keep size 38.
        Assert.All(label.RunsFor(rect, measurer), r => Assert.Equal(38f, r.Size));

        _stage.Press();
        var runs = label.RunsFor(rect, measurer);
        // Spaces are removed on both sides because a wrap may swallow the one at a line break.
        // What remains shows that no letter was lost or repeated.
        Assert.Equal(longest.Replace(" ", "", StringComparison.Ordinal), string.Concat(runs.Select(r => r.Text)).Replace(" ", "", StringComparison.Ordinal));
        // More than two distinct heights means at least three rows.
        Assert.True(runs.Select(r => r.Y).Distinct().Count() > 2, "the line does not wrap");
        Assert.All(runs, r =>
        {
            // Adding the row height gives the run's lower edge, and adding the measured width
            // below gives its right edge. Both must stay inside the label, with half a unit
            // allowed for rounding.
            Assert.InRange(r.Y + measurer.LineHeight(r.Size), rect.Y, rect.Bottom + 0.5f);
            Assert.InRange(r.X + measurer.Measure(r.Text, r.Size, r.Bold), rect.X, rect.Right + 0.5f);
        });
    }
}

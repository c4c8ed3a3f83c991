/*
 * Runs the writers' preview on a script file in a temporary folder, with pictures and sounds from
 * a scripted server. Open writes the script, loads it into a WriterPreview, puts that and the
 * start line into statics and loads the preview scene, which leads on to the story. The tests then
 * compare the restored stage, press on, or save a changed script and let PreviewWatch reload it. A
 * reload builds a new story scene, so they wait for a GetScript other than the one before.
 */
using Briarhall.Game.Scenes;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Game.Tests.Stage;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Story;

/// <summary>The writers' preview: a script file opened at a line, reloaded when saved, spending and recording nothing.</summary>
public sealed class WriterPreviewTests : GameTest, IAsyncLifetime
{
    /// <summary>
    /// The names a script may use. The picture garden_night is listed here but left out of the
    /// background bundle served at the start, and the content-building test depends on that gap.
    /// </summary>
    private const string Assets = "## Backgrounds\n- `hall_day`: hall\n- `garden_day`: garden\n- `garden_night`: the garden at night\n## Illustrations\n- `ill_garden`: the garden\n## Still pictures\n- `letter`: a letter\n## Previews\n- `pre_garden`: the garden ahead\n## Motions\n- `1`: idle\n- `3`: smile\n";

    private readonly string _folder = Directory.CreateTempSubdirectory("briarhall-preview-").FullName;
    private readonly string _resources = StageFixtures.Resources();
    private ScriptedServer _server = null!;
    private TestGame _game = null!;

    /// <summary>
    /// The name carries the same story, character and episode, main, 1 and 3, as Open gives the
    /// preview.
    /// </summary>
    private string ScriptFile => Path.Combine(_folder, "stories", "ko", "main-1-3.txt");

    public async Task InitializeAsync()
    {
        // The folders must exist before Open writes the script into them.
        Directory.CreateDirectory(Path.GetDirectoryName(ScriptFile)!);
        File.WriteAllText(Path.Combine(_folder, "stories", "assets.md"), Assets);
        _server = await ScriptedServer.StartAsync();
        const string root = "/moonletter/admin/briarhall/assets/m-3/m-3";
        _server.OnBytes(root + "-background", StageFixtures.PictureBundle("hall_day", "garden_day", "ill_garden"));
        _server.OnBytes(root + "-subimg", StageFixtures.PictureBundle("letter", "pre_garden"));
        _server.OnBytes(root + "-backsound", StageFixtures.SoundBundle("calm"));
        _server.OnBytes(root + "-effectsound", StageFixtures.SoundBundle("door"));
        _game = new TestGame(_server.BaseUrl, resourceFolder: _resources);
    }

    public async Task DisposeAsync()
    {
        // The game goes first, as it uses the server and both folders.
        _game.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_folder, true);
        Directory.Delete(_resources, true);
    }

    /// <summary>
    /// Positions count from 0: the spoken lines are 3, 5, 7, 9 and 12, and the directions between
    /// them change the stage. The tests replace single lines by position, so a line added here
    /// shifts their slices and the rows of Stages.
    /// </summary>
    private static readonly string[] Lines = ["배경@hall_day", "장소@홀", "캐릭터@A_1", "[윤슬]첫 줄이에요.", "이미지@letter", "[윤슬]둘째 줄이에요.", "배경@garden_day", "[윤슬]셋째 줄이에요.", "일러스트@ill_garden", "[윤슬]넷째 줄이에요.", "캐릭터@A_3", "프리뷰@pre_garden", "[윤슬]다섯째 줄이에요."];

    private void Write(params string[] lines) => File.WriteAllText(ScriptFile, string.Join("\n", lines) + "\n");

    private WriterPreview Open(int line, bool watch = false)
    {
        Write(Lines);
        var preview = new WriterPreview
        {
            ScriptFile = ScriptFile,
            AssetListFile = Path.Combine(_folder, "stories", "assets.md"),
            ShownName = "stories/ko/main-1-3.txt",
            Story = "main",
            Character = "1",
            Episode = "3",
            Watch = watch,
        };
        // Load returns the problems it found; none means that the script was accepted.
        Assert.Empty(preview.Load());
        using (_game.Host.MakeCurrent())
        {
            // Both statics are set before the scene is loaded, because its start reads them.
            WriterPreview.Current = preview;
            PreviewStart.StartLine = line;
        }

        _game.Load(PreviewLayout.SceneName);
        WaitForStory();
        return preview;
    }

    /// <summary>Waits for a story scene other than <paramref name="before"/> (a reload is only asked for until the next frame) with its loading done.</summary>
    private void WaitForStory(GetScript? before = null)
    {
        // On a reload the old scene would meet the other conditions at once, so callers take the
        // old GetScript before they ask for the reload. With null, any story scene will do.
        _game.RunUntil(() => _game.Host.ActiveScene?.Name == "Story" && GetScript.ins is { } s && s != before && !_game.Find("frontCanvas/LoadingUI").ActiveSelf, seconds: 10, "the story at its line");
    }

    private string Shown()
    {
        // The restored line starts printing once the reopened story's own loading has settled,
        // which a loaded machine can put after the loading display goes.
        _game.RunUntil(() => GetScript.ins is { } s && s.ScriptText.Text.Length > 0, seconds: 10, "the line printing");
        // Gives the line time to print to its end, since the wait above is over at the first
        // letter.
        _game.StepSeconds(3);
        return GetScript.ins!.ScriptText.Text;
    }

    private string Press()
    {
        _game.Click("frontCanvas/TouchButton");
        _game.StepSeconds(3);
        return GetScript.ins!.ScriptText.Text;
    }

    public static TheoryData<int, string, string, string, string, bool> Stages => new()
    {
        // line, background, place, character, still, still shown
        { 0, "", "", "", "", false },
        { 3, "hall_day", "홀", "A_1", "", false },
        { 5, "hall_day", "홀", "A_1", "letter", true },
        { 7, "garden_day", "홀", "A_1", "letter", true },
        { 9, "ill_garden", "홀", "A_1", "letter", true },
        { 12, "ill_garden", "홀", "A_3", "pre_garden", true },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_stage_is_what_the_lines_before_leave_and_the_first_press_shows_the_line(int line, string bg, string place, string ch, string still, bool stillShown)
    {
        Open(line);
        Assert.Equal((bg, place, ch, still), (GetScript.curBg, GetScript.curPlace, GetScript.curCh, GetScript.curSub));
        Assert.Equal(stillShown, GetScript.ins!.subImg.ActiveSelf);
        Assert.Equal(Lines.Skip(line).First(l => l.StartsWith('['))[4..], Press());

        // The script came from the file: nothing was asked of the server but the pictures and sounds.
        Assert.Empty(_server.RequestsTo("get_script.php"));
        Assert.Empty(_server.RequestsTo("get_script_test.php"));
    }

    [Fact]
    public void A_saved_change_opens_again_at_the_line_on_screen_and_a_refused_one_keeps_the_last_good_version()
    {
        var preview = Open(5, watch: true);
        var watch = _game.Find("KeepGoingObject").RequireComponent<PreviewWatch>();
        Assert.Equal("둘째 줄이에요.", Press());

        // The line shows again at once, without a press, with the change.
        Write([.. Lines[..5], "[윤슬]고친 둘째 줄이에요.", .. Lines[6..]]);
        var before = GetScript.ins;
        watch.Reload();
        WaitForStory(before);
        Assert.Equal("고친 둘째 줄이에요.", Shown());
        Assert.Equal("셋째 줄이에요.", Press());

        var good = preview.Text;
        // The keyword is misspelt, so the script is refused. The bad line has position 5, but the
        // message counts from 1 and says 6.
        Write([.. Lines[..5], "배굥@garden_day", .. Lines[6..]]);
        watch.Reload();
        // One frame is enough for the popup; no new story scene is to be waited for, because a
        // refused script reloads nothing.
        _game.Step();
        Assert.Equal(good, preview.Text);
        Assert.True(_game.IsShown("KeepGoingObject/popup"));
        Assert.Equal(WriterPreview.ProblemTitle, _game.Text("KeepGoingObject/popup/Panel/Title"));
        Assert.StartsWith("stories/ko/main-1-3.txt:6: ", _game.Text("KeepGoingObject/popup/Panel/Message"), StringComparison.Ordinal);
        Assert.Equal("Story", _game.Host.ActiveScene?.Name);
    }

    [Fact]
    public void A_save_naming_a_picture_the_bundles_lack_builds_the_content_then_reloads_with_it()
    {
        var preview = Open(5, watch: true);
        var builds = 0;
        preview.BuildContent = () =>
        {
            // The builder made the new picture: the host now serves a bundle that has it.
            builds++;
            _server.OnBytes("/moonletter/admin/briarhall/assets/m-3/m-3-background", StageFixtures.PictureBundle("hall_day", "garden_day", "garden_night", "ill_garden"));
            return Task.FromResult<string?>(null);
        };
        var watch = _game.Find("KeepGoingObject").RequireComponent<PreviewWatch>();
        // The count so far, so that the check below sees just the one further download the build
        // brings about.
        var downloads = _server.RequestsTo("m-3-background").Length;

        // The list has this name, so the script is accepted, but the bundle lacks the picture, and
        // that calls for a build.
        Write([.. Lines[..4], "배경@garden_night", .. Lines[5..]]);
        var before = GetScript.ins;
        watch.Reload();
        WaitForStory(before);
        // Waits until the reopened line has printed, so that the background is in place when it is
        // checked; the text itself does not matter here.
        Shown();

        Assert.Equal(1, builds);
        Assert.Equal(downloads + 1, _server.RequestsTo("m-3-background").Length);
        Assert.Equal("garden_night", GetScript.ins!.bg.GetComponent<Image>()!.Sprite!.Name);

        // Nothing new named: no build.
        Write([.. Lines[..4], "배경@garden_night", "[윤슬]다시 고친 둘째 줄이에요.", .. Lines[6..]]);
        before = GetScript.ins;
        watch.Reload();
        WaitForStory(before);
        Assert.Equal("다시 고친 둘째 줄이에요.", Shown());
        Assert.Equal(1, builds);
    }

    [Fact]
    public void The_watcher_notices_a_save_made_by_an_editor()
    {
        Open(3, watch: true);
        Write([.. Lines[..3], "[윤슬]편집기에서 고친 줄이에요.", .. Lines[4..]]);

        // The file system tells the watcher on a thread of its own, in real time: wait for it a while.
        var before = GetScript.ins;
        var until = DateTime.UtcNow.AddSeconds(10);
        // Stepped frames pass faster than real time, so the limit is taken from the clock. The
        // logged line is a position counted from 0, the same 3 that was given to Open.
        while (!_game.Log.Contains("script reloaded at line 3") && DateTime.UtcNow < until)
        {
            _game.Step();
        }

        WaitForStory(before);
        Assert.Equal("편집기에서 고친 줄이에요.", Shown());
    }

    [Fact]
    public void The_end_of_a_previewed_episode_says_so_and_asks_for_no_next_episode()
    {
        // Position 12 is the last line: the first press prints it and the click after it runs past
        // the end.
        Open(12);
        Press();
        _game.Click("frontCanvas/TouchButton");
        _game.StepSeconds(2);
        Assert.Equal((WriterPreview.EndTitle, WriterPreview.EndMessage), (_game.Text("KeepGoingObject/popup/Panel/Title"), _game.Text("KeepGoingObject/popup/Panel/Message")));
        Assert.Empty(_server.RequestsTo("get_preview.php"));
        Assert.Empty(_server.RequestsTo("update_coin.php"));
    }

    /// <summary>
    /// A prologue has no numbers and gets 0 for both; the prefix "test" is read as the main story.
    /// </summary>
    [Theory]
    [InlineData("main-2-1", "main", "2", "1")]
    [InlineData("side-1-5", "side", "1", "5")]
    [InlineData("prologue", "prologue", "0", "0")]
    [InlineData("test-1-1", "main", "1", "1")]
    public void A_stem_names_its_story_character_and_episode(string stem, string story, string ch, string ep) =>
        Assert.Equal((story, ch, ep), WriterPreview.ParseStem(stem));

    /// <summary>
    /// A missing number, an unknown story, a letter in place of a number and a path in front of the
    /// name each give null.
    /// </summary>
    [Theory]
    [InlineData("main-2")]
    [InlineData("other-1-1")]
    [InlineData("main-a-1")]
    [InlineData("../main-1-1")]
    public void Other_names_are_no_stem(string stem) => Assert.Null(WriterPreview.ParseStem(stem));
}

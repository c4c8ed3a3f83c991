/*
 * Plays the story scene against a loopback server and checks the loading of its four bundles,
 * trying again after a failure, resuming a saved place, and how script lines drive pictures, music
 * and models. InitializeAsync prepares a game with a default script and working bundles, and a
 * test replaces those answers before it loads the scene. Saved progress sits in static fields of
 * GetScript, StoryManager and MainManager, so it too must be set before the load. Bundles arrive
 * one after another and move the progress by 25 each, which tests use as a clock.
 */
using Briarhall.Game.Home;
using Briarhall.Game.Progress;
using Briarhall.Game.Scenes;
using Briarhall.Game.Settings;
using Briarhall.Game.Startup;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.Audio;
using Briarhall.Platform.Models;
using Briarhall.Platform.Net;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Stage;

/// <summary>The real story scene's stage against bundles served over loopback.</summary>
public sealed class StoryStageTests : GameTest, IAsyncLifetime
{
    /// <summary>
    /// Common start of the four bundle addresses; the kind, such as "-subimg", is appended.
    /// </summary>
    private const string Bundles = "/moonletter/admin/briarhall/assets/prologue/prologue";

    private readonly string _resources = StageFixtures.Resources();
    private ScriptedServer _server = null!;
    private TestGame _game = null!;

    /// <summary>
    /// The test runner awaits this before the test body, which is why the two fields above can be
    /// declared with null!.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await ScriptedServer.StartAsync();
        _game = new TestGame(_server.BaseUrl, resourceFolder: _resources);
        // The shared objects have to be loaded before the story, because the error popup that
        // tests look for lives under KeepGoingObject.
        _game.Host.RegisterScene("Keep", scene => KeepGoingLayout.Build(scene));
        _game.Load("Keep");
        // Lines are numbered from 0, so the text of a line tells its index. Twenty are enough for
        // the resumed places 5 and 12.
        Script(string.Join('\n', Enumerable.Range(0, 20).Select(i => "line " + i)));
        ServeBundles("");
    }

    /// <summary>
    /// The game is closed before the server it talks to, and the folder is removed last.
    /// </summary>
    public async Task DisposeAsync()
    {
        _game.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_resources, true);
    }

    /// <summary>
    /// The whole script travels as one string with a line break between its lines.
    /// </summary>
    private void Script(string content) => _server.On("get_script.php",
        System.Text.Json.JsonSerializer.Serialize(new { data = new[] { new { content, story = "prologue", character = "0", episode = "0", title = "서막" } } }));

    /// <summary>
    /// An empty prefix stands for the normal "assets" folder. Calling this again replaces failing
    /// answers with working ones, which is how tests let a second try succeed. The subimg function
    /// can hold back or change the last of the four downloads.
    /// </summary>
    private void ServeBundles(string folderPrefix, Func<RecordedRequest, ScriptedAnswer>? subimg = null)
    {
        var root = "/moonletter/admin/briarhall/" + (folderPrefix.Length > 0 ? folderPrefix : "assets") + "/prologue/prologue";
        _server.OnBytes(root + "-background", StageFixtures.PictureBundle("hall_day", "garden_day"));
        _server.OnBytes(root + "-backsound", StageFixtures.SoundBundle("calm", "tense"));
        _server.OnBytes(root + "-effectsound", StageFixtures.SoundBundle("door"));
        var sub = StageFixtures.PictureBundle("letter");
        _server.On(root + "-subimg", subimg ?? (_ => new ScriptedAnswer { Bytes = sub }));
    }

    private Resource_Down Down => Resource_Down.ins!;

    private bool Loading => _game.Find("frontCanvas/LoadingUI").ActiveSelf;

    private void OpenStory()
    {
        _game.Load("Story");
        _game.RunUntil(() => !Loading, seconds: 5, "loading display closed");
    }

    /// <summary>
    /// "/assets" also matches "/assets_test", while requests for the script are left out.
    /// </summary>
    private string[] BundleRequests() => _game.Host.Http.Sent.Where(s => s.Contains("/assets", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_first_visit_downloads_four_bundles_music_first_in_steps_of_25_then_hides_models_and_loading()
    {
        var steps = new List<float>();
        _game.Load("Story");
        // The listener can be added after the load because no bundle has been reported by then;
        // the check for a first value of 25 confirms it.
        Down.Loading_progress.AddListener(steps.Add);
        Assert.True(Loading);
        _game.RunUntil(() => !Loading, seconds: 5);

        // Keeps only the ending from the last dash on, so "prologue-subimg" becomes "-subimg".
        Assert.Equal(["-backsound", "-effectsound", "-background", "-subimg"], BundleRequests().Select(u => u[u.LastIndexOf('-')..]));
        Assert.StartsWith("GET " + _server.BaseUrl + Bundles, BundleRequests()[0], StringComparison.Ordinal);
        Assert.Equal([25f, 50f, 75f, 100f], steps);
        Assert.All(GetScript.ins!.CharacterModels, m => Assert.False(m.ActiveSelf));
        // The loaded bundles stay in this static collection, which is what spares a second visit
        // the downloads.
        Assert.Equal(4, Resource_Down.values.Count);
        Assert.Contains("prologue-background download", _game.Log);
    }

    [Fact]
    public void A_second_visit_sends_nothing_and_restores_as_the_loading_closes_so_the_first_tap_shows_the_saved_line()
    {
        // The first visit fills the kept bundles; the saved place is set afterwards, so it applies
        // to the second visit only.
        OpenStory();
        var sent = _game.Host.Http.Sent.Count(s => s.Contains("/assets", StringComparison.Ordinal));
        GetScript.touchCount = 5;
        GetScript.curBg = "garden_day";
        StoryManager.isload = true;
        MainManager.NewStart = false;
        _game.Load("Story");
        _game.Step();
        Assert.Equal(sent, BundleRequests().Length);

        // The script's answer is in before the timing is looked at: the press below reads its lines.
        _game.Settle();
        // Stops just short of the moment the loading display closes, so that the single Step below
        // is the one that closes it.
        _game.StepSeconds(1.5 - (1.0 / 60));
        Assert.True(Loading);
        // A tap under the loading display must be ignored, or the saved place would move before it
        // is restored.
        GetScript.ins!.TouchScript();
        Assert.Equal(5, GetScript.touchCount);
        _game.Step();
        Assert.False(Loading);
        Assert.False(StoryManager.isload);
        Assert.Equal(4, GetScript.touchCount);
        Assert.Equal("garden_day", GetScript.ins!.bg.GetComponent<Image>()!.Sprite!.Name);

        GetScript.ins.TouchScript();
        _game.StepSeconds(3);
        Assert.Equal("line 4", GetScript.ins.ScriptText.Text);
        Assert.Equal(5, GetScript.touchCount);
    }

    [Theory]
    [InlineData("letter", true)]
    [InlineData("99", false)]
    public void A_resumed_story_restores_exactly_when_the_fourth_download_completes(string savedStill, bool stillShown)
    {
        // The answer for the fourth bundle waits on this task, which holds the loading at 75 until
        // the test releases it.
        var gate = new TaskCompletionSource();
        var sub = StageFixtures.PictureBundle("letter");
        ServeBundles("", _ => new ScriptedAnswer { Bytes = sub, Gate = gate.Task });
        GetScript.touchCount = 12;
        GetScript.curCh = "B_3";
        GetScript.curSub = savedStill;
        StoryManager.isload = true;
        MainManager.NewStart = false;
        StoryManager.assetUrl = "prologue";

        _game.Load("Story");
        _game.RunUntil(() => Down.Loading_progress.Value == 75, seconds: 5, settle: TimeSpan.FromMilliseconds(50));
        // Many frames pass with three bundles in, and the count must stay at 12: nothing may be
        // restored early.
        _game.Step(200);
        Assert.Equal(12, GetScript.touchCount);
        Assert.True(Loading);

        gate.SetResult();
        _game.RunUntil(() => !Loading, seconds: 1);
        // One less than the saved 12, so that the next tap repeats the saved line. The progress
        // bar has to show the same number.
        Assert.Equal(11, GetScript.touchCount);
        Assert.Equal(11, GetScript.ins!.Progressbar.Value);
        var script = GetScript.ins;

        // A still on screen when saved (a hidden one is stored as "99") covers the model again.
        Assert.Equal(stillShown, script.subImg.ActiveSelf);
        Assert.Equal(!stillShown, script.ModelBox.ActiveSelf);
        Assert.Equal(["B"], script.CharacterModels.Where(m => m.ActiveSelf).Select(m => m.Name));
        _game.Step();
        // Index 1 is slot B, and the saved "B_3" selects the clip B/3.
        Assert.Equal("B/3", script.CharacterModels[1].GetComponent<ModelView>()!.Motion.CurrentClip()!.Name);
    }

    [Theory]
    [InlineData(true, "assets_test")]
    [InlineData(false, "assets")]
    public void The_folder_follows_the_admin_flag_and_an_empty_base_url_takes_the_default(bool admin, string folder)
    {
        // Has to be set before the story loads, since it decides both the bundle folder and which
        // script address is asked.
        InitManager.isAdmin = admin;
        ServeBundles(folder);
        // With the admin flag the script comes from another address. Its "fail" answer must not
        // keep the loading from ending.
        _server.On("get_script_test.php", "fail");
        OpenStory();
        Assert.Equal(_server.BaseUrl + "/moonletter/admin/briarhall/", InitManager.assetUrl);
        Assert.All(BundleRequests(), u => Assert.Contains("/" + folder + "/prologue/prologue-", u, StringComparison.Ordinal));
    }

    /// <summary>
    /// Both ways of failing are covered: a 404 answer, and a bundle that arrives but cannot be
    /// read.
    /// </summary>
    [Theory]
    [InlineData("-background", false)]
    [InlineData("-subimg", true)]
    [InlineData("-backsound", false)]
    [InlineData("-effectsound", true)]
    public void A_failed_or_damaged_bundle_of_any_kind_ends_the_loading_with_the_popup_and_the_way_home(string kind, bool damaged)
    {
        if (damaged)
        {
            var bytes = StageFixtures.PictureBundle("letter");
            // Flips all bits of the last byte, so the download itself succeeds and the fault shows
            // only when the bundle is read.
            bytes[^1] ^= 0xff;
            _server.OnBytes(Bundles + kind, bytes);
        }
        else
        {
            _server.On(Bundles + kind, "gone", 404);
        }

        _game.Load("Story");
        _game.RunUntil(() => Down.Failed, seconds: 5, "the loading ended");
        Assert.True(Loading);
        Assert.True(_game.IsShown("KeepGoingObject/popup"));
        Assert.Equal("error", _game.Text("KeepGoingObject/popup/Panel/Title"));
        Assert.Equal("네트워크가 원할하지 않습니다.", _game.Text("KeepGoingObject/popup/Panel/Message"));
        Assert.Contains(_game.Log, l => damaged ? l.Contains("prologue" + kind + " unreadable", StringComparison.Ordinal) : l.StartsWith("HTTP/1.1 404", StringComparison.Ordinal));
        _game.Step(120);
        // One bundle of four is missing, so the progress rests at 75 whichever kind it was, and
        // further frames do not move it.
        Assert.Equal(75, Down.Loading_progress.Value);
        Assert.Equal("불러오지 못했어요", _game.Text("frontCanvas/LoadingUI/Spinner"));

        // Once the popup is closed, the menu above the loading display leads home.
        _game.Click("KeepGoingObject/popup/Panel/OkBtn");
        // Asks which control would receive a press at the middle of the menu button. Getting that
        // same button back proves that nothing lies over it.
        Assert.Equal(_game.Find("frontCanvas/Menu/MenuBtn").GetComponent<Button>(), _game.Host.Events.HandlerAt(_game.Find("frontCanvas/Menu/MenuBtn").WorldRect.Center));

        // Or the loading display's "다시 시도" asks again for the one bundle that did not arrive, and the story begins.
        var sent = BundleRequests().Length;
        ServeBundles("");
        _game.Click("frontCanvas/LoadingUI/Retry");
        _game.RunUntil(() => !Loading, seconds: 5, "loading display closed after trying again");
        Assert.Equal([kind], BundleRequests().Skip(sent).Select(u => u[u.LastIndexOf('-')..]));
        Assert.False(Down.Failed);
        Assert.Equal(100, Down.Loading_progress.Value);
    }

    [Fact]
    public void Trying_again_asks_once_more_for_a_script_that_was_lost_with_the_bundles()
    {
        // The script and two bundles fail together. If each failed kind asked for the script,
        // there would be three requests in the end instead of two.
        _server.On("get_script.php", "gone", 503);
        _server.On(Bundles + "-background", "gone", 503);
        _server.On(Bundles + "-subimg", "gone", 503);
        _game.Load("Story");
        _game.RunUntil(() => Down.Failed, seconds: 5, "the loading ended");
        _game.Step(10);
        Assert.Empty(GetScript.ins!.tBuf);

        // The answers must work again before Retry is clicked, because the click sends the
        // requests.
        Script("first line\nsecond line");
        ServeBundles("");
        _game.Click("KeepGoingObject/popup/Panel/OkBtn");
        _game.Click("frontCanvas/LoadingUI/Retry");
        _game.RunUntil(() => !Loading, seconds: 5, "loading display closed after trying again");
        Assert.Equal(["first line", "second line"], GetScript.ins!.tBuf);

        // Asked for once more in all, however many kinds had failed with it.
        var scripts = _game.Host.Http.Sent.Count(u => u.Contains("get_script.php", StringComparison.Ordinal));
        Assert.Equal(2, scripts);
    }

    [Fact]
    public void Backgrounds_fade_in_once_music_follows_the_volume_and_the_same_track_restarts()
    {
        // A line with "@" is a command and the others are spoken text. One tap runs the commands
        // up to and including the next text line, so the first tap sets hall_day, starts calm and
        // shows "first".
        Script("배경@hall_day\n배경음악@calm\nfirst\n배경@garden_day\nsecond\n배경음악@calm\n이미지@missing\nthird");
        OpenStory();
        var script = GetScript.ins!;
        var fade = FadeAni.ins!;
        var bg = script.bg.GetComponent<Image>()!;

        _game.Click("frontCanvas/TouchButton");
        Assert.True(fade.isPlaying);
        _game.StepSeconds(0.5);
        var alpha = bg.Alpha;
        // About half visible after half a second, which fits a fade of roughly one second.
        Assert.InRange(alpha, 0.4f, 0.6f);
        _game.StepSeconds(0.2);
        // Changes the background about 0.7 seconds into the fade. The picture switches at once,
        // but the running fade goes on.
        script.TouchScript();
        Assert.Equal("garden_day", bg.Sprite!.Name);
        _game.Step();
        Assert.True(bg.Alpha > alpha);
        // Brings the time since the fade began to about 1.1 seconds. Had the second background
        // started it anew, it would still be playing here.
        _game.StepSeconds(0.4);
        Assert.False(fade.isPlaying);
        Assert.Equal(1, bg.Alpha);

        var music = Backsound_Load.ins!.backsound;
        Assert.True(music.IsPlaying);
        Assert.Equal("calm", music.Clip!.Name);
        // The volume is followed from frame to frame, so the playing track takes the new value
        // without being started again.
        SettingManager.BackVolume = 0.25f;
        _game.Step();
        Assert.Equal(0.25f, music.Volume);

        _game.StepSeconds(0.5);
        // The track must have run for a while first, or its return to the start could not be seen.
        Assert.True(music.Time > 0.4);
        script.TouchScript();
        Assert.True(music.Time < 0.05);

        // A name the still-picture bundle lacks leaves the image without a picture.
        Assert.True(script.subImg.ActiveSelf);
        Assert.Null(script.subImg.GetComponent<Image>()!.Sprite);
    }

    [Fact]
    public void A_missing_subimg_bundle_leaves_the_still_picture_as_it_was()
    {
        // The still pictures are the last kind to load, so a failure there leaves the other three
        // in place and the progress at 75.
        _server.On(Bundles + "-subimg", "gone", 404);
        Script("이미지@letter\nthen");
        _game.Load("Story");
        _game.RunUntil(() => Down.Loading_progress.Value == 75, seconds: 5);
        GetScript.ins!.TouchScript();
        Assert.Null(GetScript.ins.subImg.GetComponent<Image>()!.Sprite);
        Assert.Null(Down.subImgbundle);
        // The name is still remembered as the current still, even though there was no picture to
        // show.
        Assert.Equal("letter", GetScript.curSub);
    }

    [Fact]
    public void Character_lines_show_one_slot_and_fall_back_to_the_standing_clip()
    {
        // B_9 has no clip in the fixture and so leads to B/1, and 99 stands for no character at
        // all.
        Script("캐릭터@A_3\na\n캐릭터@C_2\nc\n캐릭터@B_9\nb\n캐릭터@99\nnone");
        OpenStory();
        var script = GetScript.ins!;
        var shown = () => script.CharacterModels.Where(m => m.ActiveSelf).Select(m => m.Name).ToArray();
        var clip = (int i) => script.CharacterModels[i].GetComponent<ModelView>()!.Motion.CurrentClip()?.Name;
        var opacity = (int i) => script.CharacterModels[i].GetComponent<ModelView>()!.Render.Opacity;

        script.TouchScript();
        _game.Step();
        Assert.Equal(["A"], shown());
        Assert.Equal("A/3", clip(0));
        Assert.Equal(1, opacity(0));

        script.TouchScript();
        _game.Step();
        Assert.Equal(["C"], shown());
        Assert.Equal("C/2", clip(2));
        // The slot that was left is made fully transparent as well as inactive.
        Assert.Equal(0, opacity(0));

        script.TouchScript();
        _game.Step();
        Assert.Equal("B/1", clip(1));

        script.TouchScript();
        _game.Step();
        Assert.Empty(shown());
        // The 99 is kept as the current character, so a resumed story also starts with the stage
        // empty.
        Assert.Equal("99", GetScript.curCh);
    }

    [Fact]
    public void Music_loops_and_effects_play_once()
    {
        // The order matters: the music helper opens the story, and the effect helper on the next
        // line relies on that scene.
        Assert.True(StoryMusicSource().Loop);
        Assert.False(StoryEffectSource().Loop);
    }

    private AudioSource StoryMusicSource()
    {
        OpenStory();
        return Backsound_Load.ins!.backsound;
    }

    private AudioSource StoryEffectSource() => Effectsound_Load.ins!.effectsound;
}

/*
 * Opens the story scene against a scripted server and checks what is asked for and what is made of
 * the answer. xUnit runs InitializeAsync before each test case, so each has its own server and
 * game in _stage. A test sets the static story values and the server's answer first, because the
 * request goes out while the scene opens. It then reads the recorded requests, the line buffer
 * tBuf, the static StoryManager values and the game log.
 */
using Briarhall.Game.Home;
using Briarhall.Game.Progress;
using Briarhall.Game.Settings;
using Briarhall.Game.Startup;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;

namespace Briarhall.Game.Tests.Story;

public sealed class ScriptLoadingTests : GameTest, IAsyncLifetime
{
    private StoryStage _stage = null!;

    public async Task InitializeAsync() => _stage = await StoryStage.StartAsync();

    public async Task DisposeAsync() => await _stage.DisposeAsync();

    [Theory]
    [InlineData(true, 1, "/game/briarhall/_API/get_script_test.php?mode=&story=main&episode=3&ch=2&uid=device-test-0001")]
    [InlineData(false, 1, "/game/briarhall/_API/get_script.php?mode=get_jp&story=main&episode=3&ch=2")]
    [InlineData(false, 0, "/game/briarhall/_API/get_script.php?mode=&story=main&episode=3&ch=2")]
    [InlineData(false, 2, "/game/briarhall/_API/get_script.php?mode=&story=main&episode=3&ch=2")]
    public void The_script_request_names_the_account_kind_language_story_episode_and_character(bool admin, int lang, string expected)
    {
        // These statics must be set before Open, which sends the request; the story part comes
        // from Open itself, which sets "main". For an admin the mode stays empty even with
        // language 1, which gives get_jp to an ordinary account.
        InitManager.isAdmin = admin;
        MainManager.LangNum = lang;
        StoryManager.ch = "2";
        StoryManager.ep = "3";
        _stage.Script("a").Open();

        // Single over both lists together also proves that the other script name was not asked
        // for.
        var request = Assert.Single(_stage.Server.RequestsTo("get_script.php").Concat(_stage.Server.RequestsTo("get_script_test.php")));
        Assert.Equal(expected, request.PathAndQuery);
        Assert.Equal(admin, _stage.Shown("frontCanvas/adminButton"));
    }

    [Fact]
    public void The_document_fills_the_buffer_split_at_every_line_feed_and_replaces_the_story_values()
    {
        // Only the line feed splits: "a\r\nb\n\nc\n" keeps its carriage return in "a\r", gives an
        // empty line for the double feed and another after the last feed, five in all, which is
        // also the progress bar's maximum.
        _stage.Server.On("get_script.php", StoryStage.Document("a\r\nb\n\nc\n", story: "main", character: "3", episode: "7", title: "비 오는 날"));
        StoryManager.ep = "6";
        _stage.Open();

        Assert.Equal(["a\r", "b", "", "c", ""], _stage.S.tBuf);
        Assert.Equal(5, _stage.S.Progressbar.MaxValue);
        Assert.Equal(("main", "3", "7", "비 오는 날"), (StoryManager.story, StoryManager.ch, StoryManager.ep, StoryManager.title));
        Assert.False(MainManager.NewStart);
        // The log line carries the episode that was asked for, 6, although the answer has since
        // replaced it with 7.
        Assert.Contains("ep6", _stage.Game.Log);
    }

    [Theory]
    [InlineData("fail")]
    [InlineData("fail\n")]
    [InlineData("{\"data\":[]}")]
    [InlineData("<html>oops</html>")]
    public void A_failed_or_broken_answer_leaves_the_buffer_empty_and_the_first_press_ends_the_episode(string body)
    {
        _stage.Server.On("get_script.php", body);
        _stage.Open();

        Assert.Empty(_stage.S.tBuf);
        Assert.Empty(_stage.Game.Host.Faults);
        // With no lines, position 0 is already the end of the buffer, so a single press reaches
        // the end of the episode, logged just once.
        _stage.Press();
        Assert.Equal(1, _stage.LogCount("스크립트 끝!"));
    }

    [Fact]
    public void Only_the_exact_fail_word_is_taken_as_refusal_and_the_rest_is_read_as_a_document()
    {
        _stage.Server.On("get_script.php", "fail");
        _stage.Open();
        Assert.Contains("fail", _stage.Game.Log);
        // The log runs on across opens, so this has to be checked before the second answer adds
        // its "answer format" line.
        Assert.DoesNotContain(_stage.Game.Log, l => l.StartsWith("answer format", StringComparison.Ordinal));

        _stage.Server.On("get_script.php", "fail\n");
        _stage.Open();
        Assert.Contains(_stage.Game.Log, l => l.StartsWith("answer format", StringComparison.Ordinal));
    }

    [Fact]
    public void A_document_missing_its_title_loads_no_lines_but_keeps_the_values_read_before_it()
    {
        // The content comes first in the entry, yet its line "a" is not loaded: the buffer is
        // filled only if the title can be read too, while character and episode are stored on the
        // way.
        _stage.Server.On("get_script.php", "{\"data\":[{\"content\":\"a\",\"story\":\"main\",\"character\":\"2\",\"episode\":\"9\"}]}");
        _stage.Open();

        Assert.Empty(_stage.S.tBuf);
        Assert.Equal(("2", "9"), (StoryManager.ch, StoryManager.ep));
    }

    [Fact]
    public void A_server_error_is_logged_and_nothing_loads()
    {
        _stage.Server.On("get_script.php", _ => new ScriptedAnswer { Status = 500, Body = "down" });
        _stage.Open();

        Assert.Empty(_stage.S.tBuf);
        Assert.Contains(_stage.Game.Log, l => l.Contains("500", StringComparison.Ordinal));
    }

    [Fact]
    public void The_text_speed_comes_from_the_stored_preference_or_is_normal()
    {
        _stage.Script("a").Open(speed: "slow");
        Assert.Equal("slow", SettingManager.ScriptSpeed);

        // The scene is loaded by hand here, because Open would write the speed preference again.
        _stage.Game.Host.Prefs.DeleteKey("scriptspeed");
        MainManager.NewStart = false;
        _stage.Game.Load("Story");
        _stage.Game.Step();
        Assert.Equal("normal", SettingManager.ScriptSpeed);
    }

    [Fact]
    public void A_new_game_starts_the_prologue_from_its_first_line_and_the_scene_starts_with_its_panels_hidden()
    {
        // Open would set NewStart to false, so the scene is loaded step by step. The position 12
        // stands for one left by an earlier story, which a new game must put back to 0.
        MainManager.NewStart = true;
        GetScript.touchCount = 12;
        _stage.Script("a");
        _stage.Game.Load("Story");
        _stage.Game.Settle();
        _stage.Game.Step();

        var request = Assert.Single(_stage.Server.RequestsTo("get_script.php"));
        Assert.Equal("?mode=&story=prologue&episode=0&ch=0", request.RawQuery);
        Assert.Equal(0, GetScript.touchCount);
        Assert.Equal("prologue", StoryManager.assetUrl);
        Assert.False(_stage.Shown("frontCanvas/viewSelectbg"));
        Assert.False(_stage.Shown("frontCanvas/placeBox"));
        Assert.False(_stage.Shown("frontCanvas/ScriptBox/whoBox"));
        Assert.False(_stage.Shown("frontCanvas/ScriptBox/blinkButton"));
        Assert.All(_stage.S.CharacterModels, m => Assert.True(m.ActiveSelf));
        Assert.Same(_stage.S, GetScript.ins);
    }
}

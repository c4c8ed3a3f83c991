using Briarhall.Game.Home;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using FsCheck;
using FsCheck.Fluent;

namespace Briarhall.Game.Tests.Story;

/// <summary>
/// Any script built from the line keywords, at any speed and with any picks, plays to its end (or
/// home) without a fault, and the player can always go on: the touch area frees itself soon, or a
/// choice shows a button to pick.
/// </summary>
public sealed class ScriptPropertyTests : GameTest, IAsyncLifetime
{
    private static readonly string[] Keywords =
    [
        "[최도리]", "[", "[집사]", "캐릭터@", "장소@", "배경@", "조연", "조연@", "이미지@", "효과음@", "사운드@",
        "배경음악@", "질문@", "답@", "답@", "질문끝@", "일러스트@", "프리뷰@", "의상@", "체포@", "", "",
    ];

    private static readonly string[] Arguments =
    [
        "", "99", "A_1", "B_3_x", "C_0", "B_0", "A_0", "D_2", "A", "_", "]", "a]b", "최도리", "도리 홈홈홈 룹룹룹", "가나다라마바사",
        "긴 문장이 이어지며 한 줄을 넘어가는 대사입니다",
    ];

    // The hundred cases run in shards side by side, each with its own server (which serves the
    // shard's current script) and each game current on its shard's thread.
    private const int Shards = 4;

    private readonly List<ScriptedServer> _servers = [];

    public async Task InitializeAsync()
    {
        for (var i = 0; i < Shards; i++)
        {
            _servers.Add(await ScriptedServer.StartAsync());
        }
    }

    public async Task DisposeAsync()
    {
        foreach (var server in _servers)
        {
            await server.DisposeAsync();
        }
    }

    private static Gen<string[]> Scripts()
    {
        var line = Gen.Elements(Keywords).SelectMany(k => Gen.Elements(Arguments).Select(a => k + a));

        // Arrest lines end a play-through early, so they are kept rare.
        var rarerArrest = line.Where(l => !l.StartsWith("체포@", StringComparison.Ordinal)).ArrayOf();
        return Gen.Frequency((1, line.ArrayOf()), (4, rarerArrest));
    }

    [Fact]
    public void Stepping_through_any_script_never_fails_and_never_leaves_the_player_stuck()
    {
        var cases =
            from lines in Scripts()
            from speed in Gen.Elements("fast", "normal", "slow")
            from picks in Gen.Choose(0, 4).ArrayOf()
            from auto in Gen.Elements(false, false, true)
            select (lines, speed, picks, auto);

        Parallel.For(0, Shards, shard => Check.One(
            Config.QuickThrowOnFailure.WithMaxTest(100 / Shards),
            Prop.ForAll(cases.ToArbitrary(), c => PlayThrough(_servers[shard], c.lines, c.speed, c.picks, c.auto))));
    }

    private static void PlayThrough(ScriptedServer server, string[] lines, string speed, int[] picks, bool auto)
    {
        using var game = new TestGame(server.BaseUrl);
        using var current = game.Host.MakeCurrent();
        game.Host.RegisterScene("Main", scene => scene.CreateRoot("MainProbe"));
        server.On("get_script.php", StoryStage.Document(string.Join("\n", lines)));
        game.Host.Prefs.SetString("scriptspeed", speed);
        MainManager.NewStart = false;
        game.Load("Story");
        game.Settle();
        game.Step();
        game.TryFind("frontCanvas/LoadingUI")?.SetActive(false);
        var script = GetScript.ins!;
        Assert.Equal(Math.Max(1, lines.Length), script.tBuf.Count);
        if (auto)
        {
            game.Click("frontCanvas/autoBtn");
        }

        var pick = 0;
        for (var action = 0; action < (3 * lines.Length) + 10; action++)
        {
            if (game.Host.ActiveScene?.Name != "Story" || GetScript.touchCount >= script.tBuf.Count)
            {
                break;
            }

            var lockedFrames = 0;
            // Auto-advance may reach an arrest line while the test waits: the story is then over.
            while (!script.TouchButton.Interactable && !script.SelectBox.ActiveInHierarchy && game.Host.ActiveScene?.Name == "Story")
            {
                game.Step();
                Assert.True(++lockedFrames < 600, "touch area locked for 10 s at line " + GetScript.touchCount);
            }

            if (game.Host.ActiveScene?.Name != "Story")
            {
                break;
            }

            if (script.SelectBox.ActiveInHierarchy)
            {
                var buttons = script.AnswerBox.Where(b => b.ActiveInHierarchy).ToArray();
                Assert.NotEmpty(buttons);
                var chosen = buttons[picks.Length == 0 ? 0 : picks[pick++ % picks.Length] % buttons.Length];
                game.Click(chosen.Path);
            }
            else
            {
                game.Click("frontCanvas/TouchButton");
            }

            game.Step();
            Assert.Empty(game.Host.Faults);
        }

        game.StepSeconds(3);
        Assert.Empty(game.Host.Faults);
    }
}

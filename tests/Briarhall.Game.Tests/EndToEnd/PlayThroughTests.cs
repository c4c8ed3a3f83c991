/*
 * Builds the real content with a separate builder process and plays the game through it, comparing
 * what the client shows with the content's own sources and with the server's store. BuiltContent
 * runs the build behind a static Lazy and reads the episode list into Episode records, from which
 * the tests take their expected titles and previews. PlayThroughTests gives each test a fresh
 * server and folder, and its clients share one device id, so a second launch meets the same
 * account. SignUp leads to the bare home screen, PlayStory reads an episode up to the next-story
 * panel, and Next buys or enters the following one, so they are called in that order. The story
 * helpers follow the scene through the static state of GetScript and StoryManager, which changes
 * hands whenever a story scene loads.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Briarhall.Content.Pipeline;
using Briarhall.Game.Core;
using Briarhall.Game.Home;
using Briarhall.Game.Progress;
using Briarhall.Game.Startup;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.Net;
using Briarhall.Server;
using Briarhall.Server.Storage;
using Briarhall.Story;

namespace Briarhall.Game.Tests.EndToEnd;

/// <summary>
/// The game's real content, built once a test run into a temporary folder for the play-through
/// tests (every class reads the same build; none writes to it). The builder runs in a process of
/// its own: it spreads its work over every core through the thread pool, and in this process that
/// pool also carries every other test's loopback requests, which then waited many seconds for a thread.
/// </summary>
public sealed class BuiltContent
{
    /// <summary>
    /// Lazy runs this once even when several test classes ask at the same time; the others wait for
    /// the result. An exception is kept and thrown again to later callers, so a failed build is not
    /// repeated for each class.
    /// </summary>
    private static readonly Lazy<string> Built = new(() =>
    {
        var root = Directory.CreateTempSubdirectory("briarhall-e2e-content-").FullName;
        // No fixture can tell whether it is the last to use the folder, so the deletion waits for
        // the end of the process. It is registered before the build so that a failed build leaves
        // nothing behind either.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(root, recursive: true);
        Build(Source, Path.Combine(root, "content"));
        return root;
    });

    /// <summary>
    /// Runs once for each test class that uses the fixture. The first instance pays for the build;
    /// later ones only parse the episode list again.
    /// </summary>
    public BuiltContent()
    {
        Root = Built.Value;
        Folder = Path.Combine(Root, "content");
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Source, "stories", "episodes.json")));
        // Only the "test" flag may be absent, which counts as false; any other missing field
        // throws and fails the fixture. ToList is needed here, because the elements cannot be read
        // once the document is disposed at the end of the constructor.
        Episodes = doc.RootElement.EnumerateArray().Select(e => new Episode(
            e.GetProperty("story").GetString()!,
            e.GetProperty("character").GetString()!,
            e.GetProperty("episode").GetString()!,
            e.GetProperty("title").GetProperty("ko").GetString()!,
            e.GetProperty("title").GetProperty("jp").GetString()!,
            e.GetProperty("preview").GetProperty("ko").GetString()!,
            e.GetProperty("preview").GetProperty("jp").GetString()!,
            e.TryGetProperty("test", out var t) && t.GetBoolean())).ToList();
    }

    /// <summary>The repository's content sources, found from this file (the build output may live anywhere).</summary>
    public static string Source => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(ThisFile())!, "..", "..", "..", "content"));

    public string Root { get; }

    /// <summary>The builder's output: what the server serves and seeds from.</summary>
    public string Folder { get; }

    /// <summary>The client's built-in resources.</summary>
    public string App => Path.Combine(Folder, "app");

    /// <summary>
    /// Holds live episodes and their test variants side by side, so a query for what a normal
    /// player gets has to filter on Test.
    /// </summary>
    public IReadOnlyList<Episode> Episodes { get; }

    /// <summary>The live episode, or with <paramref name="test"/> its admin-only variant.</summary>
    public Episode Find(string story, string ch, string ep, bool test = false) =>
        Episodes.Single(e => e.Story == story && e.Character == ch && e.Number == ep && e.Test == test);

    /// <summary>
    /// Blocks until the builder has finished, and turns a non-zero exit code into an exception that
    /// carries both of its output streams.
    /// </summary>
    private static void Build(string source, string folder)
    {
        // The builder's assembly lies beside the test assembly, and its name is taken from one of
        // its types, so renaming the assembly needs no change here.
        var builder = Path.Combine(AppContext.BaseDirectory, typeof(ContentBuilder).Assembly.GetName().Name + ".dll");
        // The dotnet command line sets DOTNET_HOST_PATH for the processes it starts, which keeps
        // the builder on the same host. Unset or empty, the name is looked up on the path.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            // Redirecting the streams is only possible with UseShellExecute off.
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so a folder with spaces in its path
        // needs no quoting.
        foreach (var arg in new[] { builder, "--src", source, "--out", folder })
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info)!;
        // Both streams are read while the process runs. Were they left until after WaitForExit, a
        // builder that filled one pipe would block on writing while this side waited for it to
        // exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"content build failed ({process.ExitCode}):\n{output.Result}\n{errors.Result}");
        }
    }

    /// <summary>
    /// Called without an argument, so the compiler fills in this source file's path. Source climbs
    /// three folders from there, EndToEnd to Briarhall.Game.Tests to tests to the repository root,
    /// and then enters content; moving this file to another depth would break that.
    /// </summary>
    private static string ThisFile([CallerFilePath] string path = "") => path;
}

/// <summary>
/// Character and Number stay text, as in the JSON and in the story's static fields. Sorting by
/// Number therefore needs parsing, since as text "10" comes before "2". Being a record, two
/// episodes are equal when all their fields are.
/// </summary>
public sealed record Episode(string Story, string Character, string Number, string TitleKo, string TitleJp, string PreviewKo, string PreviewJp, bool Test);

/// <summary>
/// Whole player journeys, headless on the manual clock, through the real boot, home and story scenes
/// against the real server serving the real content.
/// </summary>
public sealed class PlayThroughTests(BuiltContent content) : GameTest, IClassFixture<BuiltContent>, IAsyncLifetime
{
    private const string DeviceId = "device-e2e-0001";

    /// <summary>
    /// The test class is created anew for each test, so every test starts with an empty server and
    /// an empty player folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("briarhall-e2e-").FullName;
    private RunningServer _server = null!;

    private string PlayerFolder => Path.Combine(_folder, "player");

    /// <summary>
    /// Must be built from the id that Launch gives the client, or the store would be asked about a
    /// different account.
    /// </summary>
    private AccountKey Player => new("briarhall", DeviceId);

    public async Task InitializeAsync() =>
        _server = await GameServer.StartAsync(new ServerSettings
        {
            DataFolder = Path.Combine(_folder, "data"),
            ContentFolder = content.Folder,
            Quiet = true,
        });

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Each call is a new client on the same player folder and device id; a second call within a
    /// test is the same player starting the game again.
    /// </summary>
    private TestGame Launch() => new(_server.BaseUrl, PlayerFolder, DeviceId, resourceFolder: content.App);

    /// <summary>
    /// Follows the coins through two launches: 30 at the start, 28 after the first episode, and
    /// still 28 after entering the same episode again. Answers count from 0 and characters from 1,
    /// so answer 2 at the prologue's last question leads to character "3".
    /// </summary>
    [Fact]
    public async Task A_new_player_signs_up_plays_the_prologue_buys_episode_one_of_the_third_route_and_signs_straight_in_next_time()
    {
        using (var game = Launch())
        {
            SignUp(game, "한", "서윤", "장미", "한씨");
            // The user name is the first and last name joined without a space.
            Assert.Equal("한서윤", InitManager.userName);
            game.RunUntil(() => game.Text("KeepGoingObject/CoinState/CoinText") == "30", what: "starting coins shown");
            AssertClean(game);

            game.Click("Canvas/Menu/New");
            var lines = PlayStory(game, lastAnswer: 2);

            // The prologue's four bundles came from the asset host and its pictures were shown.
            Assert.Equal(
                ["backsound", "effectsound", "background", "subimg"],
                game.Host.Http.Sent.Where(s => s.Contains("/assets/prologue/", StringComparison.Ordinal)).Select(s => s[(s.LastIndexOf("prologue-", StringComparison.Ordinal) + 9)..]));
            Assert.Contains(lines, l => l.Text == "'한서윤 님께. 돌아가신 할머님의 뜻에 따라, 장미 가문의 저택을 맡아 주시기 바랍니다.'");
            Assert.Contains(lines, l => l.Who == "한서윤");
            Assert.DoesNotContain(lines, l => l.Text.Contains("최도리", StringComparison.Ordinal) || l.Text.Contains("홈홈홈", StringComparison.Ordinal) || l.Text.Contains("룹룹룹", StringComparison.Ordinal));
            // In the script "@" parts a command from its argument, as in 질문@, so one in a shown
            // line would be a command printed as text.
            Assert.DoesNotContain(lines, l => l.Text.Contains('@', StringComparison.Ordinal));

            // The pictures the prologue showed are in the player's gallery on the server.
            var script = string.Join("\n", GetScript.ins!.tBuf);
            // A stored name must stand behind an "@" somewhere in the script just played.
            // Assert.All passes on an empty list, which is why the two kinds are also checked for
            // not being empty.
            Assert.All(
                (await _server.Store.GetGalleryAsync(Player, GalleryKind.Illustration)).Concat(await _server.Store.GetGalleryAsync(Player, GalleryKind.Preview)),
                name => Assert.Contains("@" + name, script, StringComparison.Ordinal));
            Assert.NotEmpty(await _server.Store.GetGalleryAsync(Player, GalleryKind.Illustration));
            Assert.NotEmpty(await _server.Store.GetGalleryAsync(Player, GalleryKind.Preview));

            // The next-story panel offers the third character's first episode.
            var prologue = content.Find("prologue", "0", "0");
            var next = content.Find("main", "3", "1");
            // Kept so that the wait after the Next button can tell the coming scene's manager from
            // this one.
            var m = StoryManager.ins!;
            Assert.Equal("3", StoryManager.Choice_Ch_Prologue);
            Assert.Equal("Ep.0 " + prologue.TitleKo, m.EpBefore.Text);
            Assert.Equal("Ep.1 " + next.TitleKo, m.EpNext.Text);
            Assert.Equal(next.PreviewKo, m.PreviewText.Text);
            Assert.Equal("스토리 진행 2coin", m.NextButtonText.Text);
            // The models are indexed from 0, so 2 is the third character.
            Assert.True(m.CharacterModels[2].ActiveSelf);
            Assert.False(game.IsShown("frontCanvas"));
            AssertClean(game);

            game.Click("NextStoryCanvas/Panel/NextBtn");
            // The old scene already has a filled script and no loading display, so without the
            // comparison with m this wait would end at once, before anything was bought.
            game.RunUntil(() => StoryManager.ins is { } s && s != m && GetScript.ins!.tBuf.Count > 0 && !game.IsShown("frontCanvas/LoadingUI"), seconds: 15, what: "episode 1 loaded");
            Assert.Equal(28, await _server.Store.GetCoinsAsync(Player));
            Assert.True(await _server.Store.IsEpisodeOpenAsync(Player, "ko", "main", 3, 1));
            // The bundle name is made from the episode's number without the character: the first
            // episode of any route reads "m-1".
            Assert.Equal(("main", "3", "1", "m-1", next.TitleKo), (StoryManager.story, StoryManager.ch, StoryManager.ep, StoryManager.assetUrl, StoryManager.title));
            Assert.Contains(game.Host.Http.Sent, s => s.EndsWith("/get_script.php?mode=&story=main&episode=1&ch=3", StringComparison.Ordinal));
            Assert.Equal(4, game.Host.Http.Sent.Count(s => s.Contains("/assets/m-1/m-1-", StringComparison.Ordinal)));
            Assert.All(new[] { "background", "subimg", "backsound", "effectsound" }, kind => Assert.NotNull(Resource_Down.Lookup("m-1-" + kind)));
            // The position is still at the start: loading the episode reads no line by itself.
            Assert.Equal(0, GetScript.touchCount);

            // The first press reads the episode's first line.
            Press(game);
            game.RunUntil(() => GetScript.ins!.TouchButton.Interactable, what: "first line printed");
            Assert.NotEqual("", GetScript.ins!.ScriptText.Text);
            AssertClean(game);
        }

        // The first client was disposed at the end of its block, so only what it left in the
        // player folder and on the server can sign this one in.
        using var again = Launch();
        again.Load("Boot");
        again.Step();
        again.RunUntil(() => again.Host.ActiveScene?.Name == "Main", what: "home screen on the second launch", seconds: 15);
        CloseNews(again);
        Assert.False(again.IsShown("Canvas/signup1"));
        Assert.Equal(("한서윤", "장미", "한씨"), (InitManager.userName, InitManager.homeName, InitManager.groupName));
        again.RunUntil(() => again.Text("KeepGoingObject/CoinState/CoinText") == "28", what: "balance after the purchase");

        // The prologue again, to the same route: the episode bought before is entered for free.
        again.Click("Canvas/Menu/New");
        PlayStory(again, lastAnswer: 2);
        // Without a price on the button, the episode is known to be open already.
        Assert.Equal("스토리 진행", StoryManager.ins!.NextButtonText.Text);
        Next(again);
        Assert.Equal(("main", "3", "1"), (StoryManager.story, StoryManager.ch, StoryManager.ep));
        Assert.Equal(28, await _server.Store.GetCoinsAsync(Player));
        // This request log belongs to the second launch alone, so the purchase made in the first
        // one does not count against it.
        Assert.DoesNotContain(again.Host.Http.Sent, r => r.EndsWith("/update_coin.php", StringComparison.Ordinal));
        AssertClean(again);
    }

    [Fact]
    public async Task A_player_short_of_coins_is_asked_to_buy_some_and_can_try_again()
    {
        // Creates the account directly in the store with a single coin, one short of an episode's
        // price, so the game goes straight to the home screen without sign-up.
        Assert.NotNull(await _server.Store.CreateAccountAsync(Player, new UserNames("윤", "하늘", "백합", "윤씨"), ServerTool.Version, 1, 3));
        using var game = Launch();
        game.Load("Boot");
        game.Step();
        game.RunUntil(() => game.Host.ActiveScene?.Name == "Main", seconds: 15, what: "home screen");
        CloseNews(game);
        game.Click("Canvas/Menu/New");
        PlayStory(game, lastAnswer: 1);
        Assert.Equal("스토리 진행 2coin", StoryManager.ins!.NextButtonText.Text);

        game.Click("NextStoryCanvas/Panel/NextBtn");
        game.RunUntil(() => game.IsShown("PopupCanvas/Popup2"), what: "short of coins");
        Assert.Equal(("코인부족", "코인이 부족합니다.\n코인을 구매하시겠습니까? "), (StoryManager.ins.popup2Title.Text, StoryManager.ins.popup2Content.Text));
        // A refused purchase must leave both halves untouched: the coin is still there and the
        // episode is still closed.
        Assert.Equal(1, await _server.Store.GetCoinsAsync(Player));
        Assert.False(await _server.Store.IsEpisodeOpenAsync(Player, "ko", "main", 2, 1));

        // The player gets coins elsewhere, closes the question and presses Next again.
        await _server.Store.GrantCoinsAsync(Player, 5);
        game.Click("PopupCanvas/Popup2/Panel/NoBtn");
        Assert.False(game.IsShown("PopupCanvas"));

        // First she thinks of going home, and cancels: she stays on the panel and nothing is stored.
        var panel = StoryManager.ins;
        game.Click("NextStoryCanvas/PreviewMenu/MenuBtn");
        game.Click("NextStoryCanvas/PreviewMenu/Menulist/홈으로");
        game.ClickText("취소");
        game.Step();
        Assert.False(game.IsShown("PopupCanvas"));
        Assert.True(game.IsShown("NextStoryCanvas/Panel/NextBtn"));
        // The same instance shows that the scene was not loaded again; the panel she returns to is
        // the one she left.
        Assert.Same(panel, StoryManager.ins);
        Assert.Empty(await _server.Store.ListSavesAsync(Player, "ko"));
        Next(game);
        Assert.Equal(("main", "2", "1"), (StoryManager.story, StoryManager.ch, StoryManager.ep));
        // One coin at first and five granted make six, less two for the episode.
        Assert.Equal(4, await _server.Store.GetCoinsAsync(Player));
        AssertClean(game);
    }

    [Fact]
    public async Task When_the_server_goes_away_before_a_story_the_player_is_told_and_nothing_breaks()
    {
        using var game = Launch();
        SignUp(game, "한", "서윤", "장미", "한씨");
        // The server stops only after sign-up, so the home screen is up and the story's own
        // requests are the ones that fail.
        await _server.StopAsync();

        game.Click("Canvas/Menu/New");
        game.RunUntil(() => game.IsShown("KeepGoingObject/popup"), what: "network popup");
        Assert.Equal(("error", "네트워크가 원할하지 않습니다."), (PopupManager.ins!.PopupTitle.Text, PopupManager.ins.PopupText.Text));
        // Waits on after the popup to show that the state holds: the loading display stays up and
        // no script arrives.
        game.StepSeconds(3);
        Assert.True(game.IsShown("frontCanvas/LoadingUI"));
        Assert.Empty(GetScript.ins!.tBuf);
        game.Click("KeepGoingObject/popup/Panel/OkBtn");
        Assert.False(game.IsShown("KeepGoingObject/popup"));
        // A lost connection is told to the player in the popup and must not show up as a fault or
        // a logged exception.
        AssertClean(game);
    }

    [Fact]
    public async Task A_blocked_account_is_stopped_at_boot_with_the_shared_popup()
    {
        // Listed before the launch, so the very first check at boot meets it.
        await _server.Store.AddToListAsync(AccountList.Blocked, DeviceId);
        using var game = Launch();
        game.Load("Boot");
        game.Step();
        game.RunUntil(() => game.IsShown("KeepGoingObject/popup"), what: "blocked popup");
        // Gives the client time to go on; the checks below would prove little if they ran in the
        // frame the popup appeared.
        game.StepSeconds(2);
        Assert.Equal("이용 불가", PopupManager.ins!.PopupTitle.Text);
        Assert.DoesNotContain(game.Host.Http.Sent, r => r.Contains("getuser.php", StringComparison.Ordinal));
        Assert.False(game.IsShown("Canvas/signup1"));
        Assert.Equal("Boot", game.Host.ActiveScene?.Name);
        AssertClean(game);
    }

    [Fact]
    public async Task An_account_kept_by_an_older_client_is_brought_up_to_date_and_signed_in()
    {
        // The stored version differs from the current one. Reaching home is not enough for this
        // test: the store must hold the new version afterwards, and the client must have sent a
        // POST for it.
        Assert.NotNull(await _server.Store.CreateAccountAsync(Player, new UserNames("윤", "하늘", "백합", "윤씨"), "0.9.0_a", 30, 3));
        using var game = Launch();
        game.Load("Boot");
        game.Step();
        game.RunUntil(() => game.Host.ActiveScene?.Name == "Main", seconds: 15, what: "home screen");
        Assert.Equal("윤하늘", InitManager.userName);
        Assert.Equal(ServerTool.Version, (await _server.Store.FindAccountAsync(Player))!.Version);
        Assert.Contains(game.Host.Http.Sent, r => r.StartsWith("POST", StringComparison.Ordinal) && r.EndsWith("/getuser.php", StringComparison.Ordinal));
        CloseNews(game);
        AssertClean(game);
    }

    [Fact]
    public async Task Names_with_spaces_and_symbols_survive_the_form_and_the_story_and_a_japanese_player_reads_the_japanese_prologue()
    {
        // The names carry characters with a meaning of their own in form data: unescaped, "&"
        // would end the field, "+" would turn into a space and "%" would start an escape. The
        // intro is not skipped here, which covers the video running to its own end.
        using var game = Launch();
        SignUp(game, "마리 앤", "O'Brien & 서윤", "장미+백합", "100% 한씨", skipIntro: false);
        Assert.Equal("마리 앤O'Brien & 서윤", InitManager.userName);
        var account = await _server.Store.FindAccountAsync(Player);
        Assert.NotNull(account);

        game.Click("Canvas/jpObj");
        Assert.Equal(1, MainManager.LangNum);
        game.Click("Canvas/Menu/New");
        var lines = PlayStory(game, lastAnswer: 0);

        Assert.Contains(game.Host.Http.Sent, s => s.EndsWith("/get_script.php?mode=get_jp&story=prologue&episode=0&ch=0", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Text == "『마리 앤O'Brien & 서윤様。亡きお祖母様のご遺志により、장미+백합家のお屋敷をお任せいたします。』");
        Assert.Contains(lines, l => l.Text.StartsWith("100% 한씨の友達は", StringComparison.Ordinal));

        var prologue = content.Find("prologue", "0", "0");
        var next = content.Find("main", "1", "1");
        var m = StoryManager.ins!;
        Assert.Equal("Ep.0 " + prologue.TitleJp, m.EpBefore.Text);
        Assert.Equal("Ep.1 " + next.TitleJp, m.EpNext.Text);
        Assert.Equal(next.PreviewJp, m.PreviewText.Text);
        // Text is the label's own Korean text even with Japanese chosen; the translation only
        // affects what is displayed.
        Assert.Equal("스토리 진행 2coin", m.NextButtonText.Text);

        // The Japanese label says four; the price is the same two coins, recorded as a Japanese opening.
        game.Click("NextStoryCanvas/Panel/NextBtn");
        // Does not wait for the loading display, since PlayStory below does so itself.
        game.RunUntil(() => StoryManager.ins is { } s && s != m && GetScript.ins!.tBuf.Count > 0, seconds: 15, what: "episode 1 loaded");
        Assert.Equal(28, await _server.Store.GetCoinsAsync(Player));
        // Openings are recorded per language, so this one is looked up under "jp".
        Assert.True(await _server.Store.IsEpisodeOpenAsync(Player, "jp", "main", 1, 1));
        Assert.Contains(game.Host.Http.Sent, s => s.EndsWith("/get_script.php?mode=get_jp&story=main&episode=1&ch=1", StringComparison.Ordinal));
        Assert.Equal(next.TitleJp, StoryManager.title);

        // The Japanese episode plays to its end and offers the route's next one.
        PlayStory(game, lastAnswer: 0);
        Assert.Equal("Ep.2 " + content.Find("main", "1", "2").TitleJp, StoryManager.ins!.EpNext.Text);
        Assert.Equal("스토리 진행 2coin", StoryManager.ins.NextButtonText.Text);
        AssertClean(game);
    }

    [Fact]
    public async Task The_third_route_runs_through_every_episode_and_its_last_episode_offers_no_next_one()
    {
        using var game = Launch();
        SignUp(game, "한", "서윤", "장미", "한씨");
        game.Click("Canvas/Menu/New");
        PlayStory(game, lastAnswer: 2);
        // Test variants share character and number with live episodes and would appear twice in
        // the route. Numbers are sorted as integers for the reason given at Episode.
        var route = content.Episodes.Where(e => e.Story == "main" && e.Character == "3" && !e.Test).OrderBy(e => int.Parse(e.Number, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.NotEmpty(route);
        // At the top of each pass the next-story panel is open and offers this episode. Next
        // enters it, and PlayStory ends with the panel offering the one after it, except for the
        // last, where expectNext is false.
        foreach (var episode in route)
        {
            Assert.Equal("Ep." + episode.Number + " " + episode.TitleKo, StoryManager.ins!.EpNext.Text);
            Next(game);
            Assert.Equal(("main", "3", episode.Number, "m-" + episode.Number), (StoryManager.story, StoryManager.ch, StoryManager.ep, StoryManager.assetUrl));
            Assert.Equal(episode.TitleKo, StoryManager.title);
            var last = episode == route[^1];
            var lines = PlayStory(game, lastAnswer: 0, expectNext: !last);
            Assert.NotEmpty(lines);
            Assert.DoesNotContain(lines, l => l.Text.Contains('@', StringComparison.Ordinal) || l.Text.Contains("최도리", StringComparison.Ordinal));
        }

        // Past the last episode the server has no preview: the finished episode stays, and a further
        // touch asks again.
        Assert.Equal(30 - (2 * route.Count), await _server.Store.GetCoinsAsync(Player));
        Assert.False(game.IsShown("NextStoryCanvas"));
        Assert.True(game.IsShown("frontCanvas"));
        // Counted before the press, so that the assertion measures only the request this one touch
        // adds.
        var asked = game.Host.Http.Sent.Count(r => r.Contains("/get_preview.php?", StringComparison.Ordinal));
        Press(game);
        game.Settle();
        game.Step();
        Assert.Equal(asked + 1, game.Host.Http.Sent.Count(r => r.Contains("/get_preview.php?", StringComparison.Ordinal)));
        Assert.False(game.IsShown("NextStoryCanvas"));
        AssertClean(game);
    }

    [Fact]
    public async Task An_administrator_reads_from_the_test_folders_and_gets_the_test_episode_of_the_first_route()
    {
        // Has to be stored before the client signs in, as the check after SignUp expects the admin
        // flag to be set by then.
        await _server.Store.AddToListAsync(AccountList.Admins, DeviceId);
        using var game = Launch();
        SignUp(game, "한", "서윤", "장미", "한씨");
        Assert.True(InitManager.isAdmin);
        game.Click("Canvas/Menu/New");
        game.RunUntil(() => GetScript.ins is { tBuf.Count: > 0 }, what: "script");
        Assert.True(game.IsShown("frontCanvas/adminButton"));
        PlayStory(game, lastAnswer: 0);
        Assert.Contains(game.Host.Http.Sent, s => s.EndsWith("/get_script_test.php?mode=&story=prologue&episode=0&ch=0&uid=" + DeviceId, StringComparison.Ordinal));
        Assert.Equal(4, game.Host.Http.Sent.Count(s => s.Contains("/assets_test/prologue/prologue-", StringComparison.Ordinal)));

        // The variant has the same story, character and number as the live episode, so the title
        // and preview are what show which of the two was served.
        var testEpisode = content.Find("main", "1", "1", test: true);
        Assert.Equal(("Ep.1 " + testEpisode.TitleKo, testEpisode.PreviewKo), (StoryManager.ins!.EpNext.Text, StoryManager.ins.PreviewText.Text));
        Next(game);
        Assert.Contains(game.Host.Http.Sent, s => s.EndsWith("/get_script_test.php?mode=&story=main&episode=1&ch=1&uid=" + DeviceId, StringComparison.Ordinal));
        Assert.Equal(4, game.Host.Http.Sent.Count(s => s.Contains("/assets_test/m-1/m-1-", StringComparison.Ordinal)));
        Assert.Equal(testEpisode.TitleKo, StoryManager.title);
        var lines = PlayStory(game, lastAnswer: 0);
        Assert.Contains(lines, l => l.Who == "한서윤");
        // An administrator pays for the test episode like anyone else: 30 less 2.
        Assert.Equal(28, await _server.Store.GetCoinsAsync(Player));
        AssertClean(game);
    }

    /// <summary>Boot on the player's folder, through both sign-up panels and the intro, to the home screen.</summary>
    [Fact]
    public void The_first_minutes_step_file_plays_headless_as_in_the_window()
    {
        using var game = Launch();
        game.Load("Boot");

        // As the window does: the first frame runs before any answer comes.
        game.Step();
        // The step file lies in the plays folder beside content, and must itself end in the Story
        // scene under the expected name for the check below to hold.
        game.Play(File.ReadAllText(Path.Combine(BuiltContent.Source, "..", "plays", "first-minutes.steps")));
        Assert.Equal(("한서윤", "Story"), (InitManager.userName, game.Host.ActiveScene?.Name));
        AssertClean(game);
    }

    /// <summary>
    /// Goes from Boot to the home screen with the news box closed, ready for a click on the menu.
    /// It expects a device without an account; with one, the agreement panel would not appear and
    /// the first wait would run out.
    /// </summary>
    private static void SignUp(TestGame game, string first, string last, string home, string group, bool skipIntro = true)
    {
        game.Load("Boot");
        game.Step();
        game.RunUntil(() => game.IsShown("Canvas/signup1"), what: "agreement panel");
        Assert.False(game.IsShown("KeepGoingObject/popup"));

        game.Agree();
        Assert.True(game.IsShown("Canvas/signup2"));
        game.TypeNames(first, last, home, group);
        game.Click(SignUpSteps.Names + "Submit");
        game.RunUntil(() => game.IsShown("Canvas/IntroMovie"), what: "intro video");

        // A little of the video plays; then a touch skips the rest, or the video runs to its end.
        game.StepSeconds(0.5);
        // The video must hold the Boot scene for as long as it plays; a picture on the Video
        // object shows that it is really running.
        Assert.Equal("Boot", game.Host.ActiveScene?.Name);
        Assert.NotNull(game.Find("Canvas/IntroMovie/Video").GetComponent<Briarhall.Platform.UI.Image>()!.Sprite);
        if (skipIntro)
        {
            game.Click("Canvas/IntroMovie/Touch");
        }

        // The long limit leaves room for the whole video when it is not skipped.
        game.RunUntil(() => game.Host.ActiveScene?.Name == "Main", seconds: 60, what: "home screen");
        Assert.Equal((first, last, home, group), (InitManager.firstName, InitManager.lastName, InitManager.homeName, InitManager.groupName));
        CloseNews(game);
        AssertClean(game);
    }

    /// <summary>
    /// The home screen opens with the news box; its banners come from the banner folder of the asset
    /// host, each in the language the player reads in (its Japanese form with 日本語 chosen).
    /// </summary>
    internal static void CloseNews(TestGame game)
    {
        // A tile's own picture until its banner arrives is the skin's.
        string?[] Banners() => game.Find("Canvas/NewsBox/Card/ItemPos").Children
            .Select(c => c.GetComponent<Briarhall.Platform.UI.Image>()!.Sprite?.Name is { } n && !n.StartsWith("ui/", StringComparison.Ordinal) ? n : null).ToArray();
        // A tile without a banner counts as null, so the wait ends when none is null. The length
        // is tested as well because All is true for an empty box, which would end the wait before
        // any news had come.
        game.RunUntil(() => game.IsShown("Canvas/NewsBox") && Banners() is { Length: > 0 } b && b.All(n => n is not null), what: "news with its banners");
        // The two sides must agree: with Japanese chosen each banner is a Japanese form, and
        // otherwise none is.
        Assert.All(Banners(), n => Assert.Equal(MainManager.LangNum == 1, JapaneseForm.IsOne(n!)));
        game.Click("Canvas/NewsBox/Card/Close");
        Assert.False(game.IsShown("Canvas/NewsBox"));
    }

    /// <summary>
    /// Who is empty for a line without a speaker.
    /// </summary>
    internal sealed record Shown(string Who, string Text);

    /// <summary>
    /// Waits for the story scene's bundles, then reads the whole episode as a player does: a press
    /// once each line is printed, the first answer at each question and <paramref name="lastAnswer"/>
    /// at the last one, until the next-story panel shows (or, with <paramref name="expectNext"/>
    /// false, until the press past the last line has been answered). Returns every line as it stood
    /// in full; a picture the script names that the episode's bundles lack fails the play.
    /// </summary>
    internal static List<Shown> PlayStory(TestGame game, int lastAnswer, bool expectNext = true)
    {
        // Waits for the script first: before the stage is up its loading display is not shown
        // either, so the second wait alone could end too early.
        game.RunUntil(() => game.Host.ActiveScene?.Name == "Story" && GetScript.ins is { tBuf.Count: > 0 }, what: "script");
        game.RunUntil(() => !game.IsShown("frontCanvas/LoadingUI"), seconds: 15, what: "loading display closed");
        var script = GetScript.ins!;
        var lines = new List<Shown>();
        // Gaps are collected through the whole episode, so that one failure names them all.
        var missing = new List<string>();
        var questions = 0;
        var modelsShown = 0;
        // Questions also use up a round, since continue still runs the increment. The limit turns
        // an episode that stops advancing into a failure where the loop would otherwise go on for
        // ever.
        for (var presses = 0; !game.IsShown("NextStoryCanvas"); presses++)
        {
            Assert.True(presses < 1000, "the episode never ended");
            game.RunUntil(() => script.TouchButton.Interactable || game.IsShown("frontCanvas/SelectBox"), what: "line printed");
            if (game.IsShown("frontCanvas/SelectBox"))
            {
                questions++;
                var last = !script.tBuf.Skip(GetScript.touchCount + 1).Any(l => l.StartsWith("질문@", StringComparison.Ordinal));
                game.Click("frontCanvas/SelectBox/Answer" + (last ? lastAnswer : 0));
                game.Step();
                continue;
            }

            // An empty text box is no line and is left out of the result.
            if (script.ScriptText.Text.Length > 0)
            {
                lines.Add(new Shown(game.IsShown("frontCanvas/ScriptBox/whoBox") ? script.whoText.Text : "", script.ScriptText.Text));
            }

            // Taken before the press, which may move touchCount. In a script of 50 lines a count
            // of 50 means that all are read, so the coming press is the one that asks for the next
            // story, unless selectOn is set.
            var atEnd = GetScript.touchCount == script.tBuf.Count && !script.selectOn;
            var from = GetScript.touchCount;
            Press(game);
            game.Step();
            if (game.Host.ActiveScene?.Name != "Story")
            {
                // A side story's end leaves the stage at once, for the character room.
                break;
            }

            // A background is named but its image has no sprite: the picture was not found. The
            // recorded line is the position before the press.
            if (GetScript.curBg.Length > 0 && script.bg.GetComponent<Briarhall.Platform.UI.Image>()!.Sprite is null)
            {
                missing.Add("background " + GetScript.curBg + " after line " + from);
            }

            if (script.subImg.ActiveSelf && GetScript.curSub != Briarhall.Story.ScriptLine.Nothing && script.subImg.GetComponent<Briarhall.Platform.UI.Image>()!.Sprite is null)
            {
                missing.Add("still picture after line " + from);
            }

            // The pattern also fails to match when there is no Backsound_Load instance at all, so
            // a missing player is reported like a missing or silent clip.
            if (GetScript.curSound.Length > 0 && Backsound_Load.ins?.backsound is not { Clip: not null, IsPlaying: true })
            {
                missing.Add("music " + GetScript.curSound + " after line " + from);
            }

            // Every active slot needs both a model and a running motion. modelsShown adds up slots
            // over all presses, so it tells whether any model stood on stage, not how many
            // different ones there were.
            foreach (var slot in script.CharacterModels.Where(m => m.ActiveInHierarchy))
            {
                modelsShown++;
                var view = slot.GetComponent<Briarhall.Platform.Models.ModelView>();
                if (view?.Model is null || view.Motion.CurrentClip() is null)
                {
                    missing.Add("model " + slot.Name + " or its motion after line " + from);
                }
            }

            if (atEnd)
            {
                // With no next episode there is no panel to wait for, so the answer is given time
                // to arrive and the loop is left here; otherwise the panel's appearance ends the
                // loop through its condition.
                if (!expectNext)
                {
                    game.Settle();
                    game.Step();
                    break;
                }

                game.RunUntil(() => game.IsShown("NextStoryCanvas"), what: "next-story panel");
            }
        }

        Assert.Empty(missing);
        // Keeps the model check above from passing merely because no model ever appeared, but only
        // for scripts that call one up.
        Assert.True(modelsShown > 0 || !script.tBuf.Any(l => l.StartsWith("캐릭터@", StringComparison.Ordinal)), "no character model ever stood on stage");
        // Only the prologue is required to ask something, because its answer chooses the route.
        Assert.True(questions >= 1 || StoryManager.story != "prologue", "no question was asked");
        return lines;
    }

    /// <summary>The Next button: spends, opens and loads the next episode; waits for its script and its bundles.</summary>
    private static void Next(TestGame game)
    {
        // Needs the next-story panel open, and an episode that is either open already or
        // affordable; otherwise no new scene comes and the wait runs out. The old manager is kept
        // to recognise the new one.
        var before = StoryManager.ins;
        game.Click("NextStoryCanvas/Panel/NextBtn");
        game.RunUntil(() => StoryManager.ins is { } s && s != before && GetScript.ins!.tBuf.Count > 0 && !game.IsShown("frontCanvas/LoadingUI"), seconds: 15, what: "next episode loaded");
    }

    private static void Press(TestGame game) => game.Click("frontCanvas/TouchButton");

    private static void AssertClean(TestGame game)
    {
        // Looks in two places, since an exception may have been written to the log without being
        // listed among the host's faults.
        Assert.Empty(game.Host.Faults);
        Assert.DoesNotContain(game.Log, l => l.Contains("exception:", StringComparison.Ordinal));
    }
}

/*
 * Plays one long session in which Check, called at each stop, records offending labels in
 * _untranslated without failing; one assertion near the end turns the collection into a single
 * message. The server runs on a temporary folder, started by InitializeAsync before the test and
 * stopped by DisposeAsync after it. The order of the stops matters, because each begins from the
 * screen the one before left behind: a popup left open would stand in the way of the next click.
 * Visit loads a side scene and checks it whole, while OpenInJapanese writes to the server's store
 * behind the client's back.
 */
using Briarhall.Game.Core;
using Briarhall.Game.Home;
using Briarhall.Game.Settings;
using Briarhall.Game.Shop;
using Briarhall.Game.Story;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Server;

namespace Briarhall.Game.Tests.EndToEnd;

/// <summary>
/// A Japanese player's walk through every screen of the interface, headless against the real server
/// and content: at each stop no label of the interface may still show Hangul. Story lines and what
/// the player typed are content (their labels do not translate); she signs up with kana names, so
/// nothing Korean of hers shows either.
/// </summary>
public sealed class JapaneseInterfaceTests(BuiltContent content) : GameTest, IClassFixture<BuiltContent>, IAsyncLifetime
{

    private readonly string _folder = Directory.CreateTempSubdirectory("briarhall-jpui-").FullName;
    /// <summary>
    /// Keyed by label path and shown text, so a label met at several stops is reported once, under
    /// the stop where it was met first. The value is the finished line of the report.
    /// </summary>
    private readonly Dictionary<string, string> _untranslated = [];
    private RunningServer _server = null!;

    public async Task InitializeAsync() =>
        _server = await GameServer.StartAsync(new ServerSettings { DataFolder = Path.Combine(_folder, "data"), ContentFolder = content.Folder, Quiet = true });

    public async Task DisposeAsync()
    {
        // The server keeps its data under _folder, so it has to be down before the folder is
        // deleted.
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task Every_screen_speaks_japanese_once_japanese_is_chosen()
    {
        using var game = new TestGame(_server.BaseUrl, Path.Combine(_folder, "player"), "device-jpui-0001", resourceFolder: content.App);

        // Boot: the loading display, then the agreements, where she picks Japanese.
        game.Load("Boot");
        game.Step();
        game.RunUntil(() => game.IsShown("Canvas/signup1"), what: "agreement panel");
        game.Click("Canvas/signup1/jpObj");
        // The choice is static state, made in the Boot scene before Main is loaded, and it must
        // carry over into the later scenes for the rest of the walk.
        Assert.Equal(1, MainManager.LangNum);
        // With everything set, the panels of the scene that are still hidden are read too; the
        // narrower checks that follow catch texts that are only filled in when a panel or popup
        // opens.
        Check(game, "sign-up", everything: true);
        // Submitting before anything is agreed to is what brings up the popup; it is closed again
        // before Agree goes on to the names.
        game.Click(SignUpSteps.Agreement + "SubmitBtn");
        Check(game, "sign-up popup");
        game.Click("Canvas/Popup/Panel/OkBtn");
        game.Agree();
        Check(game, "names");
        game.TypeNames("さくらい", "みつき", "ばら", "すずらん");
        game.Click(SignUpSteps.Names + "Submit");
        game.RunUntil(() => game.IsShown("Canvas/IntroMovie"), what: "intro video");
        game.Click("Canvas/IntroMovie/Touch");
        game.RunUntil(() => game.Host.ActiveScene?.Name == "Main", seconds: 15, what: "home screen");

        // Home and each of its panels and popups.
        PlayThroughTests.CloseNews(game);
        Check(game, "home", everything: true);

        // The logo's painted subtitle too, and back to the Korean one with 한국어.
        string Logo() => game.Find("Canvas/Logo").GetComponent<Image>()!.Sprite!.Name;
        // The subtitle is part of a picture, which Check cannot see since it reads labels only, so
        // the sprite's name is compared instead.
        Assert.Equal("ui/logo_jp", Logo());
        game.Click("Canvas/koObj");
        game.Step();
        Assert.Equal("ui/logo", Logo());
        game.Click("Canvas/jpObj");
        game.Step();
        Assert.Equal("ui/logo_jp", Logo());
        var main = MainManager.ins!;
        main.ShowNewsPopup();
        game.RunUntil(() => game.IsShown("Canvas/NewsBox"), what: "news box");
        Check(game, "news box");
        main.HideNewsBox();
        game.Click("Canvas/Menu/Load");
        // The slot notes appear only once the panel is drawn; a check made before that would pass
        // without having read them.
        game.RunUntil(() => game.Driver.Shows(JapaneseTexts.Table[Scenes.SlotNote.Locked]), what: "load panel drawn");
        Check(game, "load panel");
        main.ShowLoadPopup(0);
        Check(game, "load question");
        main.CancelStory();
        main.Clickback();
        game.Click("Canvas/Menu/Setting");
        Check(game, "settings");
        game.Find("Canvas/SettingUI").RequireComponent<SettingManager>().ChangeName();
        Check(game, "name-change popup");
        game.Click("KeepGoingObject/popup/Panel/OkBtn");
        main.Clickback();
        // The Back key asks about quitting only on the bare home screen, so the settings must be
        // closed by then.
        game.PressKey(Key.Back);
        Check(game, "quit question");
        main.CancelStory();

        // The episodes list: empty, then with an episode she opened in Japanese, and its question.
        game.Click("Canvas/Menu/Episodes");
        game.RunUntil(() => game.Driver.Shows(JapaneseTexts.Table[EpisodeList.Empty]), what: "empty episodes list");
        Check(game, "episodes list, empty");
        main.Episodes!.Close();
        // The list was closed first because it is read from the server again when it is opened;
        // the episode stored here shows up on that second opening.
        await OpenInJapanese("device-jpui-0001", ch: 1, ep: 1);
        game.Click("Canvas/Menu/Episodes");
        game.RunUntil(() => game.Driver.Shows("[第1話]"), what: "episodes list");
        Check(game, "episodes list");
        game.Click("Canvas/EpisodeUI/Card/List/Item0");
        Check(game, "episodes question");
        main.Episodes.CancelPick();
        main.Episodes.Close();

        // The side scenes.
        Visit(game, "Gallery", () => !game.IsShown("Canvas/loading"));
        // The banner object may not exist yet, hence TryFind. Its text is painted as well, so the
        // file name stands for the language.
        game.RunUntil(() => game.TryFind("BannerView")?.ActiveInHierarchy == true, what: "house advertisement");
        Assert.Equal("house_bottom_jp.png", game.Find("BannerView").RequireComponent<Image>().Sprite?.Name);
        Visit(game, "Shop", () => !game.IsShown("Canvas/free/DisablePanel"));
        game.Click("Canvas/shop/Card/Buy");
        Check(game, "slot purchase question");
        var shop = game.Find("Canvas/ShopManager").RequireComponent<ShopManager>();
        shop.HidePopup2();
        shop.ShowFree();
        game.RunUntil(() => !game.IsShown("Canvas/free/DisablePanel"), what: "free tab checked");
        Check(game, "free coins");
        Visit(game, "MyMaid", () => !game.IsShown("Canvas/LoadingObj") && game.Driver.Shows("12coin"));
        game.Click("Canvas/ShopBox/ItemContents/ItemPos/A_5_p");
        Check(game, "wardrobe purchase question");

        // The story, its menu, the save panel, the settings there and the way home.
        game.Load("Main");
        // MainManager.ins may still hold the earlier home screen's instance just after Load, so
        // the wait asks for one that differs from the instance kept in main.
        game.RunUntil(() => MainManager.ins is { } m && m != main, what: "home again");
        game.Step(2);
        game.Click("Canvas/Menu/New");
        game.RunUntil(() => game.Host.ActiveScene?.Name == "Story" && GetScript.ins is { tBuf.Count: > 0 }, what: "script");
        // The script can be there while the loading display still covers the stage, so the two are
        // waited for in turn.
        game.RunUntil(() => !game.IsShown("frontCanvas/LoadingUI"), seconds: 15, what: "loading display closed");
        Check(game, "story", everything: true);
        StoryBacklog.ins!.Open();
        Check(game, "backlog");
        StoryBacklog.ins.Close();
        game.PressKey(Key.Back);
        Check(game, "story menu");
        var menu = Menu.ins!;
        menu.ClickMenu("Save");
        game.RunUntil(() => game.Driver.Shows(JapaneseTexts.Table[Scenes.SlotNote.Locked]), what: "save panel drawn");
        Check(game, "save panel");
        menu.ClickBack();
        // Leaving a panel returns to the story, so Back is pressed again to reopen the menu for
        // the next entry.
        game.PressKey(Key.Back);
        menu.ClickMenu("Setting");
        Check(game, "story settings");
        menu.ClickBack();
        game.PressKey(Key.Back);
        menu.ClickMenu("Home");
        Check(game, "exit question");

        Assert.True(
            _untranslated.Count == 0,
            "Interface texts shown in Japanese mode without a Japanese form:\n" + string.Join("\n", _untranslated.Values) +
            "\nAdd each Korean text and its Japanese form to JapaneseTexts.Table in src/Briarhall.Game/core/JapaneseTexts.cs " +
            "(a text built with numbers or names as a format, e.g. [\"코인 {0}개\"] = \"コイン{0}枚\"); " +
            "a label that shows content (story lines, names, server texts) sets Translate = false instead.");
        Assert.Empty(game.Host.Faults);
    }

    /// <summary>
    /// Spends the two coins and then records the opening, as a purchase would. The account must
    /// already exist under this uid with at least two coins, so the call has to come after sign-up;
    /// a refusal at either step fails the test here.
    /// </summary>
    private async Task OpenInJapanese(string uid, int ch, int ep)
    {
        var player = new Briarhall.Server.Storage.AccountKey("briarhall", uid);
        Assert.True(await _server.Store.SpendAsync(player, 2));
        Assert.Equal(Briarhall.Server.Storage.PaidResult.Done, await _server.Store.OpenEpisodeAsync(player, "jp", "main", ch, ep, 2));
    }

    private void Visit(TestGame game, string scene, Func<bool> ready)
    {
        game.Load(scene);
        // The scene's name is tested first, so ready, which looks for objects of the new scene, is
        // not run while the old one is still active.
        game.RunUntil(() => game.Host.ActiveScene?.Name == scene && ready(), seconds: 15, what: scene + " ready");
        Check(game, scene, everything: true);
    }

    /// <summary>
    /// Notes every label that would show Hangul: the visible ones, or with <paramref name="everything"/>
    /// every label of the scene and the persistent root, hidden panels and popups included.
    /// </summary>
    private void Check(TestGame game, string where, bool everything = false)
    {
        var labels = everything
            ? new[] { game.Host.ActiveScene!, game.Host.PersistentScene }.SelectMany(s => s.Roots.ToArray()).SelectMany(Labels)
            : game.Driver.VisibleLabels();
        foreach (var label in labels)
        {
            var shown = label.ShownText;
            if (label.Translate && InterfaceTexts.HasHangul(shown))
            {
                // TryAdd keeps the first stop's entry when the same label shows the same text
                // again. Line breaks are written out as \n so that each finding stays on one line
                // of the report.
                _untranslated.TryAdd(label.GameObject.Path + "\n" + shown, $"  {where}: {label.GameObject.Path} shows \"{shown.Replace("\n", "\\n", StringComparison.Ordinal)}\"");
            }
        }
    }

    /// <summary>
    /// Yields the object's own label, then those of its children, depth first. Whether an object is
    /// active is not asked, which is how hidden panels get into the result.
    /// </summary>
    private static IEnumerable<Label> Labels(SceneObject o) =>
        (o.GetComponent<Label>() is { } l ? [l] : Array.Empty<Label>()).Concat(o.Children.ToArray().SelectMany(Labels));
}

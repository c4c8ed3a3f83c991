using Briarhall.Game.Scenes;
using Briarhall.Game.Startup;
using Briarhall.Game.Tests.Harness;
using Briarhall.Game.Wardrobe;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Wardrobe;

/// <summary>
/// The character room on a scripted server with a small catalogue (and its thumbnails), on the
/// built character models, with the persistent root made as the boot makes it.
/// </summary>
public abstract class RoomFixture : GameTest, IAsyncLifetime
{
    protected const string List = "Canvas/ShopBox/ItemContents/ItemPos/";

    /// <summary>The catalogue by (ch, category): item, price, isStory.</summary>
    protected readonly Dictionary<(string Ch, string Category), (string Item, string Price, bool Story)[]> Catalogue = new()
    {
        [("1", "clothes")] = [("A_1_p", "0", false), ("A_2_p", "6", false), ("A_5_p", "12", true)],
        [("2", "clothes")] = [("B_1_p", "0", false), ("B_5_p", "12", true)],
        [("1", "accessory")] = [("A_1_h", "3", false), ("A_2_h", "4", false), ("A_1_f", "3", false), ("A_3_f", "6", false)],
        [("0", "background")] = [("b_0", "0", false), ("b_1", "4", false), ("b_2", "6", false)],
    };

    /// <summary>The owned list's answer by (ch, category); an empty list when absent.</summary>
    protected readonly Dictionary<(string Ch, string Category), string> Owned = [];

    protected ScriptedServer Server { get; private set; } = null!;

    protected TestGame Game { get; private set; } = null!;

    protected SelectMaid Room => SelectMaid.ins!;

    protected KeyValuePrefs Prefs => new(Game);

    public async Task InitializeAsync()
    {
        Server = await ScriptedServer.StartAsync();
        Server.On("get_mymaid.php?get_info", r => Rows(r));
        Server.On("get_mymaid.php?get_info_test", r => Rows(r));
        Server.On("get_mymaid.php?get_mymaid", r => new ScriptedAnswer { Body = Owned.GetValueOrDefault((r.Q("ch")!, r.Q("category")!), BootScript.Rows()) });
        foreach (var item in Catalogue.Values.SelectMany(c => c))
        {
            Server.OnBytes(item.Item + ".png", BootScript.Png(20, 20, 200, 120, 140));
        }

        Game = new TestGame(Server.BaseUrl);
        Game.Host.RegisterScene("Root", scene => KeepGoingLayout.Build(scene));
        Game.Host.RegisterScene("Main", s => s.CreateRoot("MainProbe"));
        Game.Host.RegisterScene("Story", s => s.CreateRoot("StoryProbe"));
        Game.Load("Root");
        Game.Step();
        InitManager.assetUrl = Server.BaseUrl + "/assets/";
    }

    public async Task DisposeAsync()
    {
        Game.Dispose();
        await Server.DisposeAsync();
    }

    /// <summary>Opens the room and waits for the first list (the clothes of character 1) and, unless told, for the loading cover to go.</summary>
    protected void OpenRoom(bool keepCover = false)
    {
        Game.Load(MyMaidLayout.SceneName);
        Game.Step();
        WaitForList();
        if (!keepCover)
        {
            Game.StepSeconds(1.5);
        }
    }

    /// <summary>Waits for the list, then runs the frame that lays its tiles out.</summary>
    protected void WaitForList()
    {
        Game.RunUntil(() => Game.IsShown("Canvas/ShopBox/ItemContents") && !Game.IsShown("Canvas/ShopBox/loadingText"), what: "item list");
        Game.Step();
    }

    /// <summary>Lowers the item box (the room opens with it up), showing the character buttons and the back button.</summary>
    protected void LowerBox()
    {
        if (Room.open)
        {
            Game.Click("Canvas/ShopBox/Arrow");
        }
    }

    protected void OpenTab(string name)
    {
        Game.Click("Canvas/ShopBox/" + name + "_tab");
        WaitForList();
    }

    protected string[] Tiles() => Game.Find(List.TrimEnd('/')).Children.Select(c => c.Name).ToArray();

    protected string Badge(string item) => Game.Text(List + item + "/Button/Text");

    /// <summary>A tile is marked worn when its action button is hidden.</summary>
    protected bool Worn(string item) => !Game.Find(List + item + "/Button").ActiveSelf;

    protected bool Locked(string item) => Game.Find(List + item + "/lock").ActiveSelf;

    protected string Popup => Game.Text("Canvas/popup/Panel/Title") + "|" + Game.Text("Canvas/popup/Panel/Message");

    protected void PressTile(string item) => Game.Click(List + item);

    private ScriptedAnswer Rows(RecordedRequest r) =>
        Catalogue.TryGetValue((r.Q("ch")!, r.Q("category")!), out var rows)
            ? new ScriptedAnswer { Body = BootScript.Rows(rows.Select(i => (object)new { item = i.Item, price = i.Price, isStory = i.Story ? "true" : "false" }).ToArray()) }
            : new ScriptedAnswer { Body = "fail" };
}

/// <summary>The preferences of a launch, read and written as the wardrobe does.</summary>
public sealed class KeyValuePrefs(TestGame game)
{
    public string this[string key]
    {
        get => game.Host.Prefs.GetString(key);
        set => game.Host.Prefs.SetString(key, value);
    }

    public bool Has(string key) => game.Host.Prefs.HasKey(key);
}

public static class RoomObjects
{
    public static Rect Rect(this TestGame game, string path) => game.Find(path).Rect;

    public static float Alpha(this TestGame game, string path) => game.Find(path).RequireComponent<Image>().Color.A;
}

using Briarhall.Game.Core;
using Briarhall.Game.Home;
using Briarhall.Game.Progress;
using Briarhall.Game.Settings;
using Briarhall.Game.Startup;
using Briarhall.Platform.Json;
using Briarhall.Story;

namespace Briarhall.Game.Story;

/// <summary>
/// The story scene's script controller: fetches the episode's script into the line buffer and
/// steps through it one press at a time (the interpreter, the printer and the choices live in the
/// other parts of this class).
/// </summary>
public partial class GetScript
{
    public static GetScript? ins { get => Registry.Get<GetScript>(); set => Registry.Set(value); }

    // Working state of the running episode.
    public List<string> tBuf = [];
    public List<int> answerIndex = [];
    public string orignText = "";
    public int textCount;
    public int endAnswerPoint;
    public int answerCount;
    public float delay = 0.04f;
    public bool isTouch = true;
    public bool selectOn;
    public bool SelectIng;
    public bool auto_toggle;

    protected override void Awake()
    {
        ins = this;
        blinkButton.SetActive(false);
        Progressbar.MinValue = 0;
        Progressbar.MaxValue = 100;
        ServerCall.Log("ep" + StoryManager.ep);

        if (WriterPreview.Current is { } preview)
        {
            // A writer's preview reads the script file, not the server's copy.
            tBuf.AddRange(Script.Lines(preview.Text));
            Progressbar.MaxValue = tBuf.Count;
            ScriptLoaded?.Invoke();
        }
        else
        {
            var (url, mode) = ScriptRequest();
            Run(GetStory(url, StoryManager.story, StoryManager.ep, mode));
        }

        // Every model slot is shown once so its components wake; the loading display hides them again.
        foreach (var model in CharacterModels)
        {
            model.SetActive(true);
        }
    }

    protected override void Start()
    {
        viewSelectbg.SetActive(false);
        placeBox.SetActive(false);
        whoBox.SetActive(false);
        MainManager.NewStart = false;
        var prefs = Host.Prefs;
        SettingManager.ScriptSpeed = prefs.HasKey("scriptspeed") ? prefs.GetString("scriptspeed") : "normal";
    }

    protected override void OnDestroy()
    {
        if (ins == this)
        {
            ins = null;
        }
    }

    /// <summary>The script name and mode for this account and language.</summary>
    public static (string Script, string Mode) ScriptRequest()
    {
        if (InitManager.isAdmin)
        {
            return (ServerScripts.GetScriptTest, "");
        }

        return (ServerScripts.GetScript, MainManager.LangNum == 1 ? ServerModes.ScriptJp : "");
    }

    public async Task GetStory(string url, string story, string ep, string mode)
    {
        ServerCall.Log(mode);

        // The character number tells apart routes (and side stories) that share an episode number.
        // The test script is served only to an account on the admin list, which names itself.
        (string, string)[] query = [("mode", mode), ("story", story), ("episode", ep), ("ch", StoryManager.ch)];
        if (InitManager.isAdmin)
        {
            query = [.. query, ("uid", ServerTool.GetUID())];
        }

        var result = await ServerCall.Get(url, query);
        if (ServerCall.Failed(result))
        {
            scriptLost = true;
            return;
        }

        // Compared untrimmed: "fail" with a line feed is read as a (broken) document.
        if (result.Text == ServerWords.Fail)
        {
            ServerCall.Log(result.Text);
            return;
        }

        GetContents(result.Text);
    }

    // The script request failed at the network level: trying the loading again asks for it again.
    private bool scriptLost;

    /// <summary>Asks for the script again when its request was lost (the loading display's "다시 시도").</summary>
    public void RetryLostScript()
    {
        if (!scriptLost)
        {
            return;
        }

        scriptLost = false;
        var (url, mode) = ScriptRequest();
        Run(GetStory(url, StoryManager.story, StoryManager.ep, mode));
    }

    public void GetContents(string jsonString)
    {
        var row = JsonTree.Parse(jsonString)["data"][0];
        var content = row["content"].Text;
        StoryManager.story = row["story"].Text;
        StoryManager.ch = row["character"].Text;
        StoryManager.ep = row["episode"].Text;
        StoryManager.title = row["title"].Text;
        PlayerRoute.Remember(StoryManager.story, StoryManager.ch, StoryManager.ep);

        tBuf.AddRange(Script.Lines(content));
        Progressbar.MaxValue = tBuf.Count;
        ScriptLoaded?.Invoke();
    }
}

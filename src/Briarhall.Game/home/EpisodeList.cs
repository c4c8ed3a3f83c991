using System.Globalization;
using Briarhall.Game.Core;
using Briarhall.Game.Progress;
using Briarhall.Game.Story;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Json;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Home;

/// <summary>
/// The home screen's episodes list: the episodes the server records as opened for the player in the
/// game's language, by route (the route she is on first, the prologue last), each readable again
/// from its first line. Reading again asks for nothing and spends nothing: it sets the running story
/// as entering an episode does and loads the story scene.
/// </summary>
public sealed partial class EpisodeList : ViewedComponent<EpisodeListView>
{
    public const string Caption = "에피소드";
    public const string Loading = "불러오는 중…";
    public const string Failed = "목록을 불러오지 못했어요";
    public const string Empty = "아직 열어 본 에피소드가 없어요";
    public const string PrologueHeading = "프롤로그";
    public const string CurrentRoute = "지금 읽는 이야기";

    public float HeadingPitch = 64;
    public float ItemPitch = 96;

    // Each request counts up: the answer to one asked before the panel closed or was asked again is dropped.
    private int asked;
    private Entry? picked;

    /// <summary>One episode of the list, as the server names it.</summary>
    public sealed record Entry(string Story, string Ch, string Ep, string Title);

    /// <summary>The episode being read again from the list, until the home screen opens once more (see <see cref="IsRereading"/>).</summary>
    private static Entry? rereading { get => GameState.Of<Values>().rereading; set => GameState.Of<Values>().rereading = value; }

    public bool IsOpen => Panel.ActiveSelf;

    /// <summary>
    /// True while the story scene runs the episode picked in the list: an old episode read again does
    /// not move the player's route (the next episode entered from its end does, as any episode does).
    /// </summary>
    public static bool IsRereading(string story, string ch, string ep) => rereading is { } e && (e.Story, e.Ch, e.Ep) == (story, ch, ep);

    protected override void Awake() => rereading = null;

    public void Open()
    {
        Confirm.SetActive(false);
        Panel.SetActive(true);
        RunInScene(GetOpenStoryList);
    }

    public void Close()
    {
        asked++;
        picked = null;
        Confirm.SetActive(false);
        Panel.SetActive(false);
    }

    public void Retry() => RunInScene(GetOpenStoryList);

    public async Task GetOpenStoryList()
    {
        var ticket = ++asked;
        Clear();
        ShowMessage(Loading, retry: false);
        var mode = MainManager.LangNum == 1 ? ServerModes.OpenStoryListJp : ServerModes.OpenStoryList;
        var result = await ServerCall.Get(ServerScripts.GetUser, ("mode", mode), ("uid", ServerTool.GetUID()), ("service", ServerTool.Service));
        if (ticket != asked)
        {
            return;
        }

        if (ServerCall.Failed(result))
        {
            ShowMessage(Failed, retry: true);
            return;
        }

        if (Answer.Status(result.Text) == ServerWords.NoData)
        {
            ShowMessage(Empty, retry: false);
            return;
        }

        if (Parse(result.Text) is not { } entries)
        {
            var text = result.Text.Trim();
            ServerCall.Log("episode list unreadable: " + text[..Math.Min(80, text.Length)]);
            ShowMessage(Failed, retry: true);
            return;
        }

        if (entries.Count == 0)
        {
            ShowMessage(Empty, retry: false);
            return;
        }

        Message.GameObject.SetActive(false);
        RetryBtn.SetActive(false);
        Fill(entries);
    }

    /// <summary>The rows the list can show; null for an answer of another form or with nothing usable in it.</summary>
    public static List<Entry>? Parse(string body)
    {
        JsonTree[] rows;
        try
        {
            rows = Answer.Rows(body).Items.ToArray();
        }
        catch (AnswerFormatException)
        {
            return null;
        }

        var entries = new List<Entry>();
        foreach (var row in rows)
        {
            if (!row.IsObject || !row.Has("story") || !row.Has("ch") || !row.Has("ep") || !row.Has("title"))
            {
                continue;
            }

            var entry = new Entry(row["story"].Text, row["ch"].Text, row["ep"].Text, row["title"].Text);
            var known = entry.Story == "prologue" || (entry.Story == "main" && Cast.ByNumber(entry.Ch) is not null);
            if (known && EpisodeNumber(entry.Ep) is not null && !entries.Any(e => (e.Story, e.Ch, e.Ep) == (entry.Story, entry.Ch, entry.Ep)))
            {
                entries.Add(entry);
            }
        }

        return entries.Count == 0 && rows.Length > 0 ? null : entries;
    }

    /// <summary>The route she is on first (the first character before she has one), then the others in cast order, then the prologue.</summary>
    public static IReadOnlyList<(string Ch, IReadOnlyList<Entry> Episodes)> Group(IEnumerable<Entry> entries, string? routeCh)
    {
        var route = Cast.ByNumber(routeCh ?? "")?.Number ?? Cast.OnStage[0].Number;
        var order = Cast.OnStage.Select(m => m.Number).OrderBy(n => n == route ? 0 : 1).Append("0");
        var all = entries.ToList();
        return order
            .Select(ch => (ch, (IReadOnlyList<Entry>)all.Where(e => (e.Story == "prologue" ? "0" : e.Ch) == ch).OrderBy(e => EpisodeNumber(e.Ep)).ToList()))
            .Where(g => g.Item2.Count > 0)
            .ToList();
    }

    /// <summary>The text of an episode's row: number and title (the prologue has only its title).</summary>
    public static string RowText(Entry e) => e.Story == "prologue" ? e.Title : "[" + e.Ep + "화] " + e.Title;

    public void Pick(Entry entry)
    {
        picked = entry;
        ConfirmEpisode.Text = RowText(entry);
        ConfirmEpisode.Translate = entry.Story != "prologue";
        Confirm.SetActive(true);
    }

    public void CancelPick()
    {
        picked = null;
        Confirm.SetActive(false);
    }

    /// <summary>Yes: the picked episode becomes the running story from its first line, as entering an episode sets it.</summary>
    public void ReadAgain()
    {
        if (picked is not { } e)
        {
            return;
        }

        MainManager.NewStart = false;
        StoryManager.story = e.Story;
        StoryManager.ch = e.Ch;
        StoryManager.ep = e.Ep;
        StoryManager.assetUrl = StoryManager.AssetKey(e.Story, e.Ch, e.Ep)!;
        StoryManager.isload = false;
        GetScript.ResetStage();
        rereading = e;
        ServerCall.Log("read again " + StoryManager.assetUrl + " ch " + e.Ch);
        Host.LoadScene("Story");
    }

    private void Fill(IReadOnlyList<Entry> entries)
    {
        var route = PlayerRoute.Number();
        var current = Cast.ByNumber(route)?.Number;
        var japanese = MainManager.LangNum == 1;
        float y = 0;
        var n = 0;
        foreach (var (ch, episodes) in Group(entries, route))
        {
            var heading = HeadingObj.Instantiate(List.GameObject, "Heading" + ch);
            heading.Rect = heading.Rect with { X = 0, Y = y };
            heading.SetActive(true);
            var name = heading.Find("Text")!.RequireComponent<Label>();
            var member = Cast.ByNumber(ch);
            name.Text = member is null ? PrologueHeading : japanese ? member.JapaneseName : member.Name;
            name.Translate = member is null;
            heading.Find("Mark")!.SetActive(member is not null && member.Number == current);
            y += HeadingPitch;

            foreach (var e in episodes)
            {
                var item = ItemObj.Instantiate(List.GameObject, "Item" + n.ToString(CultureInfo.InvariantCulture));
                n++;
                item.Rect = item.Rect with { X = 0, Y = y };
                item.SetActive(true);
                var text = item.Find("Text")!.RequireComponent<Label>();
                text.Text = RowText(e);
                text.Translate = e.Story != "prologue";
                item.GetComponent<Button>()!.AddListener(() => Pick(e));
                y += ItemPitch;
            }
        }
    }

    private void Clear()
    {
        foreach (var child in List.GameObject.Children.ToArray())
        {
            child.Destroy();
        }

        List.ScrollToTop();
    }

    private void ShowMessage(string text, bool retry)
    {
        Message.Text = text;
        Message.GameObject.SetActive(true);
        RetryBtn.SetActive(retry);
    }

    private static int? EpisodeNumber(string ep) =>
        int.TryParse(ep, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    private sealed class Values
    {
        public Entry? rereading;
    }
}

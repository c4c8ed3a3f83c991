using Briarhall.Game.Core;
using Briarhall.Game.Scenes;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Story;

/// <summary>
/// The backlog over the story: the lines read in this visit, newest at the bottom. The wheel turned
/// up, L, Page Up or the menu entry open it; the wheel turned down or Page Down past its end, L,
/// Escape or a click beside the panel close it (Page Up and Page Down turn its pages). Opening it
/// stops auto-advance.
/// </summary>
public sealed partial class StoryBacklog : ViewedComponent<StoryBacklogView>
{
    public const float EntryGap = 22;

    public const int Limit = 300;

    public static StoryBacklog? ins { get => Registry.Get<StoryBacklog>(); set => Registry.Set(value); }

    public float TextSize = 28;

    private bool _atEnd;

    /// <summary>The lines read in this visit of the story scene and the answers picked, oldest first; a long visit keeps its most recent.</summary>
    public List<BacklogEntry> Entries { get; } = [];

    /// <summary>Keeps what <paramref name="script"/> shows from now on.</summary>
    public void Follow(GetScript script)
    {
        script.LineShown += (_, speaker, text) =>
        {
            if (text.Length > 0)
            {
                Keep(new BacklogEntry(speaker, text));
            }
        };
        script.AnswerPicked += text => Keep(new BacklogEntry(null, text, IsAnswer: true));
    }

    private void Keep(BacklogEntry entry)
    {
        Entries.Add(entry);
        if (Entries.Count > Limit)
        {
            Entries.RemoveAt(0);
        }
    }

    public bool IsOpen => Panel.ActiveSelf;

    protected override void Awake() => ins = this;

    protected override void OnDestroy()
    {
        // A newer instance may have registered itself in Awake; clearing only our own entry keeps
        // that one reachable.
        if (ins == this)
        {
            ins = null;
        }
    }

    protected override void Update()
    {
        var input = Host.Input;
        if (Host.Events.Focused is { IsUsable: true })
        {
            return;
        }

        if (IsOpen)
        {
            // A turn down (or Page Down) that finds the list already at its end closes it.
            var down = input.Frame.Wheel < 0 || input.GetKeyDown(Key.PageDown);
            if (input.GetKeyDown(Key.L) || (down && _atEnd))
            {
                Close();
            }
            else if (input.GetKeyDown(Key.PageDown) || input.GetKeyDown(Key.PageUp))
            {
                var page = List.GameObject.Rect.Height * 0.8f;
                List.Scroll += input.GetKeyDown(Key.PageDown) ? page : -page;
            }

            _atEnd = List.Scroll >= List.MaxScroll - 0.5f;
            return;
        }

        if ((input.GetKeyDown(Key.L) || input.GetKeyDown(Key.PageUp) || input.Frame.Wheel > 0) && PlainStory())
        {
            Open();
        }
    }

    /// <summary>The plain story shows: nothing open over it (backlog, menu, popup), no next-story panel or loading display.</summary>
    public static bool PlainStory()
    {
        if (GetScript.ins is not { } script || !script.TouchButton.GameObject.ActiveInHierarchy || StoryHotkeys.ins is { RestoredNow: true })
        {
            return false;
        }

        return GameHost.Current.Overlays.Top is null && !LoadingShown(script);
    }

    private static bool LoadingShown(GetScript script) =>
        script.TouchButton.GameObject.Parent?.Find("LoadingUI") is { ActiveSelf: true };

    public void Open()
    {
        if (GetScript.ins is not { } script)
        {
            return;
        }

        if (script.autoBtn.IsOn)
        {
            script.autoBtn.IsOn = false;
        }

        Fill(Entries);
        Panel.SetActive(true);
        List.Scroll = List.MaxScroll;
        _atEnd = true;
    }

    public void Close() => Panel.SetActive(false);

    private void Fill(IReadOnlyList<BacklogEntry> entries)
    {
        // Walks a copy, since destroying a child can change the collection being enumerated.
        foreach (var child in List.GameObject.Children.ToList())
        {
            child.Destroy();
        }

        var width = List.GameObject.Rect.Width;
        var measurer = Host.Backend.Text;
        float y = 0;
        if (entries.Count == 0)
        {
            AddLabel("Empty", new Rect(0, 0, width, 60), "아직 읽은 대사가 없어요", Theme.Muted, TextAlign.Center).Translate = true;
            return;
        }

        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.Speaker is { Length: > 0 } who)
            {
                var name = AddLabel("Who" + i, new Rect(0, y, width, 36), who, Theme.RoseGold, TextAlign.TopLeft);
                name.Bold = true;
                name.Wrap = false;
                y += 40;
            }

            var text = entry.IsAnswer ? "▶ " + entry.Text : entry.Text;
            var x = entry.IsAnswer ? 24f : 0f;
            var height = Height(text, width - x, measurer);
            AddLabel("Line" + i, new Rect(x, y, width - x, height), text, entry.IsAnswer ? Theme.Rose : Theme.Ivory, TextAlign.TopLeft);
            y += height + EntryGap;
        }
    }

    private float Height(string text, float width, ITextMeasurer m)
    {
        var runs = TextLayout.Layout(text, new Rect(0, 0, width, 10000), TextSize, Color.White, TextAlign.TopLeft, wrap: true, rich: false, 1.3f, bold: false, m);
        var last = runs.Count == 0 ? 0 : runs.Max(r => r.Y);
        // The lowest run's top plus one spaced line: with a line height of 40, a last run at Y 52
        // gives 52 + 52 = 104. Text without runs still takes one line, 52.
        return last + (m.LineHeight(TextSize) * 1.3f);
    }

    private Label AddLabel(string name, Rect rect, string text, Color color, TextAlign align)
    {
        var o = List.GameObject.CreateChild(name, rect);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = TextSize;
        label.Color = color;
        label.Alignment = align;
        // Tags show as plain characters, as Height measures them with rich: false; the two must
        // agree, or the reserved height no longer fits the text.
        label.RichText = false;
        label.Translate = false;
        label.LineSpacing = 1.3f;
        return label;
    }
}

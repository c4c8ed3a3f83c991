using System.Globalization;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Json;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Gallery;

/// <summary>
/// How much of each gallery tab the player has found ("3 / 12"): the pictures in the tab's last
/// list read from the server against every picture the app knows for that tab. A tab shows its
/// count once its list has been read; without the app's list of pictures no count is shown.
/// </summary>
public sealed class GalleryCount : Component
{
    public const string IndexResource = "gallery.json";

    /// <summary>The count label of each tab, by the tab's word ("preview", "hq").</summary>
    public Dictionary<string, Label> Labels = [];

    private Dictionary<string, HashSet<string>>? _all;

    protected override void Awake() => UseIndex(Host.Resources.LoadText(IndexResource));

    /// <summary>A list was read for the tab: its names, or none after "noData".</summary>
    public void Read(string tab, JsonTree? names)
    {
        if (!Labels.TryGetValue(tab, out var label) || _all is null || !_all.TryGetValue(tab, out var all))
        {
            return;
        }

        var opened = new HashSet<string>(StringComparer.Ordinal);
        if (names is { IsArray: true })
        {
            foreach (var name in names.Items)
            {
                opened.Add(name.Text);
            }
        }

        // A picture the server lists that this build does not know still counts, so the count never passes the whole.
        var whole = all.Count + opened.Count(n => !all.Contains(n));
        label.Text = opened.Count.ToString(CultureInfo.InvariantCulture) + " / " + whole.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Takes the app's list of pictures (its JSON text; null when there is none).</summary>
    internal void UseIndex(string? text)
    {
        _all = ReadIndex(text);
        foreach (var label in Labels.Values)
        {
            label.Text = "";
        }
    }

    /// <summary>The app's pictures by tab, or null when the list is missing or unreadable.</summary>
    private static Dictionary<string, HashSet<string>>? ReadIndex(string? text)
    {
        if (text is null)
        {
            return null;
        }

        try
        {
            var index = JsonTree.Parse(text);
            return new Dictionary<string, HashSet<string>>(StringComparer.Ordinal)
            {
                ["hq"] = Names(index["illust"]),
                ["preview"] = Names(index["preview"]),
            };
        }
        catch (AnswerFormatException)
        {
            return null;
        }
    }

    private static HashSet<string> Names(JsonTree list) => list.IsArray ? [.. list.Items.Select(n => n.Text)] : [];
}

using Briarhall.Content.Sources;
using Briarhall.Story;

namespace Briarhall.Content.Pipeline;

/// <summary>One bundle to write: where, and the asset names it holds by use.</summary>
public sealed record BundlePlan(string Folder, string Key, string Suffix, IReadOnlyList<(AssetUse Use, string Name)> Assets)
{
    public string RelativePath => $"host/{Folder}/{Key}/{Key}{Suffix}";
}

/// <summary>What the scripts ask for: every bundle of every asset key, and the unique assets to make.</summary>
public sealed class BuildPlan
{
    public static readonly IReadOnlyList<string> Suffixes = EpisodeBundles.Suffixes;

    private BuildPlan(IReadOnlyList<BundlePlan> bundles, IReadOnlyDictionary<(string Suffix, string Name), AssetUse> pictures, IReadOnlySet<string> music, IReadOnlySet<string> effects)
    {
        Bundles = bundles;
        Pictures = pictures;
        Music = music;
        Effects = effects;
    }

    public IReadOnlyList<BundlePlan> Bundles { get; }

    /// <summary>
    /// Every picture, by bundle suffix and name, with the use it is drawn for: a name that any line
    /// shows as an illustration (or preview) is drawn as one wherever that bundle kind holds it.
    /// </summary>
    public IReadOnlyDictionary<(string Suffix, string Name), AssetUse> Pictures { get; }

    public IReadOnlySet<string> Music { get; }

    public IReadOnlySet<string> Effects { get; }

    public IEnumerable<string> Illustrations => Pictures.Where(p => p.Value == AssetUse.Illustration).Select(p => p.Key.Name);

    public IEnumerable<string> Previews => Pictures.Where(p => p.Value == AssetUse.Preview).Select(p => p.Key.Name);

    public static BuildPlan From(IEnumerable<Episode> episodes)
    {
        var list = episodes.ToList();
        var bundles = new List<BundlePlan>();
        // Admin accounts read every episode from the test folder; players only the episodes that are not test-only.
        foreach (var (folder, rows) in new[] { ("assets", list.Where(e => !e.Test).ToList()), ("assets_test", list) })
        {
            foreach (var key in rows.Select(e => e.AssetKey).Distinct().Order(StringComparer.Ordinal))
            {
                var uses = rows.Where(e => e.AssetKey == key)
                    .SelectMany(e => ScriptAssets.Find(e.ScriptKo).Concat(ScriptAssets.Find(e.ScriptJp)))
                    .ToList();
                foreach (var suffix in Suffixes)
                {
                    var assets = uses.Where(u => ScriptAssets.BundleSuffix(u.Use) == suffix)
                        .Select(u => (u.Use, u.Name))
                        .DistinctBy(u => u.Name)
                        .OrderBy(u => u.Name, StringComparer.Ordinal)
                        .ToList();
                    bundles.Add(new BundlePlan(folder, key, suffix, assets));
                }
            }
        }

        // The asset host serves an admin the live file wherever the test folder has none of its own,
        // so a test bundle that would hold just what the live one holds (the same bytes) is not stored again.
        var live = bundles.Where(b => b.Folder == "assets").ToDictionary(b => (b.Key, b.Suffix));
        bundles.RemoveAll(b => b.Folder == "assets_test" && live.TryGetValue((b.Key, b.Suffix), out var same) && same.Assets.SequenceEqual(b.Assets));

        var pictures = new Dictionary<(string Suffix, string Name), AssetUse>();
        var music = new HashSet<string>(StringComparer.Ordinal);
        var effects = new HashSet<string>(StringComparer.Ordinal);
        var allUses = list.SelectMany(e => ScriptAssets.Find(e.ScriptKo).Concat(ScriptAssets.Find(e.ScriptJp)));
        foreach (var (use, name, _) in allUses)
        {
            switch (use)
            {
                case AssetUse.Music:
                    music.Add(name);
                    break;
                case AssetUse.Effect:
                    effects.Add(name);
                    break;
                default:
                    var key = (ScriptAssets.BundleSuffix(use), name);
                    if (!pictures.TryGetValue(key, out var had) || use is AssetUse.Illustration or AssetUse.Preview)
                    {
                        pictures[key] = use;
                    }

                    break;
            }
        }

        return new BuildPlan(bundles, pictures, music, effects);
    }
}

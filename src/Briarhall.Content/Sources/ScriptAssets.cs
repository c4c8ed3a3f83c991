using Briarhall.Story;

namespace Briarhall.Content.Sources;

/// <summary>The kinds of asset a script line can name, one per bundle plus the two gallery folders.</summary>
public enum AssetUse
{
    Background,
    StillPicture,
    Music,
    Effect,

    /// <summary>A background that is also a gallery illustration (host/illust/).</summary>
    Illustration,

    /// <summary>A still picture that is also a gallery preview (host/preview/).</summary>
    Preview,
}

public readonly record struct AssetReference(AssetUse Use, string Name, int Line);

/// <summary>Finds the asset names a script uses, reading each line the way the game's interpreter does.</summary>
public static class ScriptAssets
{
    /// <summary>What a line of this kind names, or null for a kind that names no asset.</summary>
    public static AssetUse? UseOf(LineKind kind) => kind switch
    {
        LineKind.Background => AssetUse.Background,
        LineKind.SupportingPicture or LineKind.Picture => AssetUse.StillPicture,
        LineKind.Effect or LineKind.Sound => AssetUse.Effect,
        LineKind.Music => AssetUse.Music,
        LineKind.Illustration => AssetUse.Illustration,
        LineKind.Preview => AssetUse.Preview,
        _ => null,
    };

    public static IEnumerable<AssetReference> Find(string script)
    {
        var lines = Script.Lines(script);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = ScriptLine.Parse(lines[i]);
            if (UseOf(line.Kind) is { } use && line.NamesAsset)
            {
                yield return new AssetReference(use, line.Argument, i + 1);
            }
        }
    }

    /// <summary>The bundle suffix an asset of this use goes into.</summary>
    public static string BundleSuffix(AssetUse use) => use switch
    {
        AssetUse.Background or AssetUse.Illustration => EpisodeBundles.Background,
        AssetUse.StillPicture or AssetUse.Preview => EpisodeBundles.StillPictures,
        AssetUse.Music => EpisodeBundles.Music,
        _ => EpisodeBundles.Effects,
    };
}

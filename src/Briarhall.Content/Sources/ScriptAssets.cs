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

/// <summary>
/// Finds the asset names a script uses, reading each line the way the game's interpreter does:
/// a line that begins with "[" is speech; otherwise the first keyword that the line begins with decides.
/// </summary>
public static class ScriptAssets
{
    // Keyword, where the argument starts (in UTF-16 units), what it names. Order as the interpreter tests them.
    private static readonly (string Keyword, int From, AssetUse Use)[] Commands =
    [
        ("배경@", 3, AssetUse.Background),
        ("조연", 3, AssetUse.StillPicture),
        ("이미지@", 4, AssetUse.StillPicture),
        ("효과음@", 4, AssetUse.Effect),
        ("사운드@", 4, AssetUse.Effect),
        ("배경음악@", 5, AssetUse.Music),
        ("일러스트@", 5, AssetUse.Illustration),
        ("프리뷰@", 4, AssetUse.Preview),
    ];

    public static IEnumerable<AssetReference> Find(string script)
    {
        var lines = script.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.StartsWith('['))
            {
                continue;
            }

            foreach (var (keyword, from, use) in Commands)
            {
                if (line.StartsWith(keyword, StringComparison.Ordinal))
                {
                    var name = line.Length > from ? line[from..] : "";
                    if (name.Length > 0)
                    {
                        yield return new AssetReference(use, name, i + 1);
                    }

                    break;
                }
            }
        }
    }

    /// <summary>The bundle suffix an asset of this use goes into.</summary>
    public static string BundleSuffix(AssetUse use) => use switch
    {
        AssetUse.Background or AssetUse.Illustration => "-background",
        AssetUse.StillPicture or AssetUse.Preview => "-subimg",
        AssetUse.Music => "-backsound",
        _ => "-effectsound",
    };
}

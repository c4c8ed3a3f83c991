namespace Briarhall.Story;

/// <summary>An episode's four asset bundles, by the end of their names, and which holds what a script line names.</summary>
public static class EpisodeBundles
{
    public const string Background = "-background";
    public const string StillPictures = "-subimg";
    public const string Music = "-backsound";
    public const string Effects = "-effectsound";

    public static IReadOnlyList<string> Suffixes { get; } = [Background, StillPictures, Music, Effects];

    /// <summary>The bundle that holds what a line of this kind names; null for a kind that names no asset.</summary>
    public static string? SuffixOf(LineKind kind) => kind switch
    {
        LineKind.Background or LineKind.Illustration => Background,
        LineKind.SupportingPicture or LineKind.Picture or LineKind.Preview => StillPictures,
        LineKind.Music => Music,
        LineKind.Effect or LineKind.Sound => Effects,
        _ => null,
    };
}

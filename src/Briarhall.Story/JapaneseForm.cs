namespace Briarhall.Story;

/// <summary>
/// A picture with words painted into it (the logo, a news banner, the house advertisement) may have
/// a Japanese form beside it, under its name with "_jp" before the extension; the game shows it with
/// 日本語 chosen. One rule for the builder that paints both forms and the game that asks for them.
/// </summary>
public static class JapaneseForm
{
    public const string Suffix = "_jp";

    /// <summary>"news-1.png" gives "news-1_jp.png", "logo" gives "logo_jp".</summary>
    public static string Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var dot = name.LastIndexOf('.');
        return dot > 0 ? string.Concat(name.AsSpan(0, dot), Suffix, name.AsSpan(dot)) : name + Suffix;
    }

    /// <summary>True for a name that is itself some other name's Japanese form.</summary>
    public static bool IsOne(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var dot = name.LastIndexOf('.');
        return (dot > 0 ? name[..dot] : name).EndsWith(Suffix, StringComparison.Ordinal);
    }
}

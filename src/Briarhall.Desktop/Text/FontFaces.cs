using SkiaSharp;

namespace Briarhall.Desktop.Text;

/// <summary>
/// The typefaces the window draws with: a Korean face (regular and bold), a Japanese face for runs
/// written in kana, and per-character fallbacks from the system for anything neither holds.
/// Collections (.ttc) are read face by face, so the system's CJK collections serve directly.
/// </summary>
public sealed class FontFaces : IDisposable
{
    private readonly List<SKTypeface> _owned = [];

    private FontFaces(SKTypeface korean, SKTypeface? koreanBold, SKTypeface japanese, SKTypeface? japaneseBold, string description)
    {
        Korean = korean;
        KoreanBold = koreanBold;
        Japanese = japanese;
        JapaneseBold = japaneseBold;
        Description = description;
    }

    public SKTypeface Korean { get; }

    /// <summary>The bold face, or null when bold text is drawn by thickening the regular one.</summary>
    public SKTypeface? KoreanBold { get; }

    public SKTypeface Japanese { get; }

    public SKTypeface? JapaneseBold { get; }

    /// <summary>Which fonts were found, for the log.</summary>
    public string Description { get; }

    /// <summary>
    /// Finds the fonts: <paramref name="choice"/> (a font file, or a family name) when given and
    /// usable, else the system's CJK sans faces, else whatever face covers Hangul.
    /// </summary>
    /// <param name="tell">Told, for the player, which font is drawn when the one chosen cannot be.</param>
    public static FontFaces Load(string? choice, Action<string>? log = null, Action<string>? tell = null)
    {
        log ??= _ => { };
        using var config = FontConfig.Load();
        if (!string.IsNullOrWhiteSpace(choice))
        {
            var chosen = FromChoice(config, choice.Trim());
            if (chosen is not null)
            {
                var bold = File.Exists(choice) ? null : Family(config, choice.Trim(), bold: true, needs: '가');
                return Make(chosen, bold, chosen, bold, "font " + choice);
            }

            log("font not found or lacks Korean, using the system's: " + choice);
        }

        var ko = Family(config, "Noto Sans CJK KR", false, '가') ?? Family(config, "NanumGothic", false, '가') ?? ByCharacter('가');
        if (ko is null)
        {
            throw new InvalidOperationException("No font with Korean letters was found; install fonts-noto-cjk.");
        }

        var koBold = Family(config, "Noto Sans CJK KR", true, '가') ?? Family(config, "NanumGothic", true, '가');
        var jp = Family(config, "Noto Sans CJK JP", false, 'あ') ?? (Covers(ko, 'あ') ? ko : ByCharacter('あ') ?? ko);
        var jpBold = Family(config, "Noto Sans CJK JP", true, 'あ');
        if (!string.IsNullOrWhiteSpace(choice))
        {
            tell?.Invoke($"font \"{choice.Trim()}\" is not installed or has no Korean letters: the text is drawn in {ko.FamilyName} (Japanese in {jp.FamilyName})");
        }

        return Make(ko, koBold, jp, jpBold, $"{ko.FamilyName} / {jp.FamilyName}");
    }

    private static FontFaces Make(SKTypeface ko, SKTypeface? koBold, SKTypeface jp, SKTypeface? jpBold, string description)
    {
        // A "bold" match that is not heavier than the regular face would draw bold as regular.
        if (koBold is not null && koBold.FontWeight <= ko.FontWeight)
        {
            koBold = null;
        }

        if (jpBold is not null && jpBold.FontWeight <= jp.FontWeight)
        {
            jpBold = null;
        }

        var faces = new FontFaces(ko, koBold, jp, jpBold, description);
        foreach (var t in new[] { ko, koBold, jp, jpBold })
        {
            if (t is not null && !faces._owned.Contains(t))
            {
                faces._owned.Add(t);
            }
        }

        return faces;
    }

    private static SKTypeface? FromChoice(FontConfig? config, string choice)
    {
        if (File.Exists(choice))
        {
            var t = Open(choice, 0);
            return t is not null && Covers(t, '가') ? t : null;
        }

        return Family(config, choice, false, '가');
    }

    /// <summary>A family by name, only when the system really has it (no silent substitute) and it covers <paramref name="needs"/>.</summary>
    private static SKTypeface? Family(FontConfig? config, string family, bool bold, char needs)
    {
        // The configuration knows which characters a face holds, so a face that is never drawn with
        // is never opened: an open face keeps a megabyte or so of its tables.
        if (config is not null)
        {
            return config.Find(family, bold, needs) is var (file, index) ? Open(file, index) : null;
        }

        var t = SKFontManager.Default.MatchFamily(family, bold ? SKFontStyle.Bold : SKFontStyle.Normal);
        if (t is not null && string.Equals(t.FamilyName, family, StringComparison.OrdinalIgnoreCase) && Covers(t, needs))
        {
            return t;
        }

        t?.Dispose();
        return null;
    }

    // Read through a stream rather than mapped: the system maps a mapped file's pages around every one
    // read, so a CJK collection of twenty megabytes mapped whole held several megabytes for the few
    // hundred glyphs a screen draws. Read as a stream, only its tables and the glyphs drawn are kept.
    private static SKTypeface? Open(string file, int index)
    {
        var stream = new SKFileStream(file);
        if (!stream.IsValid)
        {
            stream.Dispose();
            return null;
        }

        return SKTypeface.FromStream(stream, index);
    }

    private static SKTypeface? ByCharacter(char c) => SKFontManager.Default.MatchCharacter(c);

    internal static bool Covers(SKTypeface t, int codepoint) => t.GetGlyph(codepoint) != 0;

    public void Dispose()
    {
        foreach (var t in _owned)
        {
            t.Dispose();
        }

        _owned.Clear();
    }
}

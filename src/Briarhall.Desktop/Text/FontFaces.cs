using System.Diagnostics;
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
    public static FontFaces Load(string? choice, Action<string>? log = null)
    {
        log ??= _ => { };
        if (!string.IsNullOrWhiteSpace(choice))
        {
            var chosen = FromChoice(choice.Trim());
            if (chosen is not null)
            {
                var bold = File.Exists(choice) ? null : Family(choice.Trim(), bold: true, needs: '가');
                return Make(chosen, bold, chosen, bold, "font " + choice);
            }

            log("font not found or lacks Korean, using the system's: " + choice);
        }

        var ko = Family("Noto Sans CJK KR", false, '가') ?? Family("NanumGothic", false, '가') ?? ByCharacter('가');
        if (ko is null)
        {
            throw new InvalidOperationException("No font with Korean letters was found; install fonts-noto-cjk.");
        }

        var koBold = Family("Noto Sans CJK KR", true, '가') ?? Family("NanumGothic", true, '가');
        var jp = Family("Noto Sans CJK JP", false, 'あ') ?? (Covers(ko, 'あ') ? ko : ByCharacter('あ') ?? ko);
        var jpBold = Family("Noto Sans CJK JP", true, 'あ');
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

    private static SKTypeface? FromChoice(string choice)
    {
        if (File.Exists(choice))
        {
            var t = SKTypeface.FromFile(choice);
            return t is not null && Covers(t, '가') ? t : null;
        }

        return Family(choice, false, '가');
    }

    /// <summary>A family by name, only when the system really has it (no silent substitute) and it covers <paramref name="needs"/>.</summary>
    internal static SKTypeface? Family(string family, bool bold, char needs)
    {
        var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        var t = SKFontManager.Default.MatchFamily(family, style);
        if (t is not null && string.Equals(t.FamilyName, family, StringComparison.OrdinalIgnoreCase) && Covers(t, needs))
        {
            return t;
        }

        t?.Dispose();
        return FromFcMatch(family + (bold ? ":bold" : ""), family, needs);
    }

    // Asks fontconfig directly when the font manager cannot name the family.
    private static SKTypeface? FromFcMatch(string pattern, string family, char needs)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}\n%{index}\n%{family}");
            info.ArgumentList.Add(pattern);
            using var p = Process.Start(info);
            if (p is null)
            {
                return null;
            }

            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            var lines = output.Split('\n');
            if (lines.Length < 3 || !lines[2].Contains(family, StringComparison.OrdinalIgnoreCase) || !File.Exists(lines[0]))
            {
                return null;
            }

            var t = SKTypeface.FromFile(lines[0], int.TryParse(lines[1], out var index) ? index : 0);
            return t is not null && Covers(t, needs) ? t : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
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

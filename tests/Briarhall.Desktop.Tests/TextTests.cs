/*
 * Checks which font face each character is drawn with, and the widths and line heights that layout
 * builds on. Each test gets its own set of faces and a shaper over them, as xunit makes a new
 * instance per test. The tests shape or measure short texts and compare the family, weight or
 * advance of the result; the last one passes the shaper to the text layout and measures the
 * wrapped lines again. The expected family names need the Noto CJK fonts installed.
 */
using Briarhall.Desktop.Text;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Desktop.Tests;

/// <summary>Font choice and metrics (no window needed).</summary>
public sealed class FontTests : IDisposable
{
    private readonly FontFaces _fonts = FontFaces.Load(null);
    private readonly TextShaper _shaper;

    /// <summary>
    /// Field initializers run before this body, so the faces are loaded when the shaper takes them.
    /// </summary>
    public FontTests() => _shaper = new TextShaper(_fonts);

    [Theory]
    [InlineData("아가씨, 오늘 밤은 달이 참 밝네요.", "Noto Sans CJK KR")]
    [InlineData("お嬢様、今夜は月がきれいですね。", "Noto Sans CJK JP")]
    [InlineData("今夜 아가씨", "Noto Sans CJK KR")]   // Hangul wins over kanji
    [InlineData("設定", "Noto Sans CJK JP")]           // kanji alone are Japanese
    public void Each_language_draws_in_its_own_face_with_real_glyphs(string text, string family)
    {
        // The family must hold for the whole text, spaces and punctuation included: in the third
        // row 今夜 has to come from the Korean face too.
        var glyphs = _shaper.Shape(text, bold: false).ToList();
        Assert.All(glyphs, g =>
        {
            Assert.Equal(family, _shaper.Face(g.Face).FamilyName);
            Assert.NotEqual(0, g.Glyph);
        });
    }

    [Fact]
    public void Every_japanese_interface_text_draws_its_kana_and_kanji_in_the_japanese_face()
    {
        // Failures are collected over the whole table, so one run lists them all.
        var missing = new List<string>();
        foreach (var text in Briarhall.Game.Core.JapaneseTexts.Table.Values)
        {
            foreach (var line in TextLayout.StripTags(text).Split('\n'))
            {
                foreach (var bold in new[] { false, true })
                {
                    var glyphs = _shaper.Shape(line, bold).ToList();
                    var runes = line.EnumerateRunes().Where(r => !System.Text.Rune.IsControl(r)).ToList();
                    // Glyph i is judged by rune i, which holds only while shaping gives one glyph
                    // per rune, in order, and none for control characters.
                    for (var i = 0; i < glyphs.Count; i++)
                    {
                        // Hiragana, katakana and the main block of kanji. か (U+304B) is inside and
                        // must use a JP face; a Latin A or 。 (U+3002) is outside and only needs a
                        // glyph.
                        var kanaOrKanji = runes[i].Value is >= 0x3040 and <= 0x30FF or >= 0x4E00 and <= 0x9FFF;
                        // Glyph 0 means the face lacks the character, which is accepted for white
                        // space alone.
                        if ((glyphs[i].Glyph == 0 && !System.Text.Rune.IsWhiteSpace(runes[i])) || (kanaOrKanji && !_shaper.Face(glyphs[i].Face).FamilyName.EndsWith(" JP", StringComparison.Ordinal)))
                        {
                            missing.Add($"{runes[i]} in \"{line}\" ({_shaper.Face(glyphs[i].Face).FamilyName})");
                        }
                    }
                }
            }
        }

        Assert.Empty(missing);
    }

    [Fact]
    public void Bold_text_uses_the_heavier_face_and_measures_wider()
    {
        var bold = _shaper.Shape("가나다", bold: true);
        Assert.All(bold, g => Assert.True(_shaper.Face(g.Face).FontWeight > _fonts.Korean.FontWeight));
        Assert.True(_shaper.Measure("Briarhall", 30, bold: true) > _shaper.Measure("Briarhall", 30, bold: false));
    }

    [Fact]
    public void Widths_scale_with_size_and_add_up_over_a_line()
    {
        var a = _shaper.Measure("아가씨", 20, false);
        // Widths are compared to three decimals, as they are sums of fractional advances.
        Assert.Equal(a * 2, _shaper.Measure("아가씨", 40, false), 3);
        Assert.Equal(a + _shaper.Measure("Hello", 20, false), _shaper.Measure("아가씨Hello", 20, false), 3);
        Assert.Equal(_shaper.Measure("가", 20, false) * 3, a, 3);   // Hangul syllables share one advance
        Assert.Equal(0, _shaper.Measure("", 20, false));
        // The line height is 1.3 times the size: 20 gives 26.
        Assert.Equal(26, _shaper.LineHeight(20), 3);
    }

    [Fact]
    public void Characters_the_main_face_lacks_come_from_a_fallback_face()
    {
        // An emoji: the CJK faces have none, the system's colour or symbol fonts do (if installed).
        var g = _shaper.Shape("\U0001F319", false).Single();
        // Single shows that the surrogate pair became one glyph. Its number is not checked, since
        // a system without such a font may have none to offer.
        Assert.True(g.Advance > 0);
    }

    [Fact]
    public void A_chosen_font_file_is_used_and_a_bad_choice_falls_back_with_a_note()
    {
        var nanum = "/usr/share/fonts/truetype/nanum/NanumGothic.ttf";
        if (File.Exists(nanum))
        {
            using var chosen = FontFaces.Load(nanum);
            Assert.Equal("NanumGothic", chosen.Korean.FamilyName);
        }

        using var byFamily = FontFaces.Load("Noto Serif CJK KR");
        Assert.Contains("Serif", byFamily.Korean.FamilyName, StringComparison.Ordinal);

        // A family the system lacks, and one it has that holds no Hangul.
        foreach (var family in new[] { "No Such Font Family", "DejaVu Sans" })
        {
            // Each bad choice must still load the default Korean face and log exactly one note.
            var log = new List<string>();
            using var fallback = FontFaces.Load(family, log.Add);
            Assert.Equal("Noto Sans CJK KR", fallback.Korean.FamilyName);
            Assert.Single(log);
        }
    }

    [Fact]
    public void Wrapped_lines_fit_their_box_when_measured_with_the_real_font()
    {
        var runs = TextLayout.Layout("아가씨, 오늘 밤은 달이 참 밝네요. 정원의 장미가 모두 피었어요. 함께 걸으실래요?", new Rect(0, 0, 400, 600), 32, Color.Black, TextAlign.TopLeft, true, true, 1, false, _shaper);
        // Runs on one line share a Y, so distinct values count lines; three or more prove that the
        // text really wrapped.
        Assert.True(runs.Select(r => r.Y).Distinct().Count() >= 3);
        // The half unit over the box width of 400 allows for rounding.
        Assert.All(runs, r => Assert.True(r.X + _shaper.Measure(r.Text, r.Size, r.Bold) <= 400.5f, r.Text));
    }

    public void Dispose()
    {
        // The shaper goes first because it was built on the faces.
        _shaper.Dispose();
        _fonts.Dispose();
    }
}

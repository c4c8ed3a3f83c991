/*
 * Checks the Korean-to-Japanese lookup from both sides. Sample texts pin down how a whole text or
 * a filled format is translated and when it passes through unchanged, and a sweep over the table
 * keeps each entry usable by that lookup.
 */
using System.Text.RegularExpressions;
using Briarhall.Game.Core;

namespace Briarhall.Game.Tests.Core;

public sealed class InterfaceTextsTests
{
    [Theory]
    [InlineData("새 이야기", "新しい物語")]
    [InlineData("[3화] 止まった懐中時計", "[第3話] 止まった懐中時計")]      // a format, its part already Japanese
    [InlineData("스토리 진행 4coin", "物語を進める 4coin")]
    [InlineData("이름 변경 (코인 12개)", "名前の変更（コイン12枚）")]     // the most specific format, not "코인 {0}개"
    [InlineData("코인 12개", "コイン12枚")]
    [InlineData("불러오는 중..", "読み込み中..")]
    [InlineData("불러오는 중", "読み込み中")]                          // a hole may be empty
    [InlineData("止まった懐中時計", "止まった懐中時計")]               // no Hangul: content, as it is
    [InlineData("처음 보는 말", "처음 보는 말")]                       // no form: as it is
    [InlineData("", "")]
    public void A_text_shows_its_entry_or_the_format_it_fits(string korean, string japanese) =>
        Assert.Equal(japanese, InterfaceTexts.Japanese(korean));

    [Fact]
    public void Every_entry_is_korean_with_a_japanese_form_holding_the_same_holes()
    {
        foreach (var (korean, japanese) in JapaneseTexts.Table)
        {
            Assert.True(InterfaceTexts.HasHangul(korean), "an entry without Hangul is never looked up: " + korean);
            Assert.False(InterfaceTexts.HasHangul(japanese), "a Japanese form still has Hangul: " + japanese);
            var holes = Regex.Matches(korean, @"\{\d\}").Select(m => m.Value).ToList();
            // The Korean holes must read {0}, {1} and so on in order of appearance; "{1} {0}" or a
            // repeated "{0}" fails.
            Assert.Equal(holes.Select((_, i) => "{" + i + "}"), holes);
            // Both sides are sorted first, so the Japanese form may reorder its holes but not
            // drop, add or renumber one.
            Assert.Equal(holes.Order(), Regex.Matches(japanese, @"\{\d\}").Select(m => m.Value).Order());
        }
    }
}

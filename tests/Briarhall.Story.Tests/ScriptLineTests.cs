/*
 * Fixes how a story script is read: Script.Lines cuts the text into lines, ScriptLine.Parse sorts
 * each by how it begins, and Script.ReplaceNames puts the player's names in. A line that matches
 * no known opening is narration and keeps its text unchanged, so parsing has no failing input
 * here.
 */
namespace Briarhall.Story.Tests;

public sealed class ScriptLineTests
{
    /// <summary>
    /// The name ends at the first closing bracket, so "[A]b]c" is speaker A saying "b]c". The bare
    /// placeholder name 최도리 makes a Player line, but with 님 added it is an ordinary Speaker. 배경음악@
    /// must not be taken for 배경, and a space before the command or the @ makes the line narration.
    /// </summary>
    [Theory]
    [InlineData("[최도리]안녕하세요.", LineKind.Player, "안녕하세요.", "최도리")]
    [InlineData("[최도리님]네.", LineKind.Speaker, "네.", "최도리님")]
    [InlineData("[윤슬]어서 오십시오.", LineKind.Speaker, "어서 오십시오.", "윤슬")]
    [InlineData("[A]b]c", LineKind.Speaker, "b]c", "A")]
    [InlineData("[]", LineKind.Speaker, "", "")]
    [InlineData("[배경@x]말", LineKind.Speaker, "말", "배경@x")]
    [InlineData("캐릭터@B_3", LineKind.Character, "B_3", null)]
    [InlineData("장소@정원", LineKind.Place, "정원", null)]
    [InlineData("배경@hall", LineKind.Background, "hall", null)]
    [InlineData("배경음악@calm", LineKind.Music, "calm", null)]
    [InlineData("조연@letter", LineKind.SupportingPicture, "letter", null)]
    [InlineData("조연:key", LineKind.SupportingPicture, "key", null)]
    [InlineData("조연@", LineKind.SupportingPicture, "", null)]
    [InlineData("조연", LineKind.SupportingPicture, "", null)]
    [InlineData("이미지@rose", LineKind.Picture, "rose", null)]
    [InlineData("효과음@door", LineKind.Effect, "door", null)]
    [InlineData("사운드@door", LineKind.Sound, "door", null)]
    [InlineData("질문@", LineKind.Question, "", null)]
    [InlineData("답@네", LineKind.Answer, "네", null)]
    [InlineData("질문끝@", LineKind.QuestionEnd, "", null)]
    [InlineData("일러스트@ill_1", LineKind.Illustration, "ill_1", null)]
    [InlineData("프리뷰@pre_1", LineKind.Preview, "pre_1", null)]
    [InlineData("체포@", LineKind.Arrest, "", null)]
    [InlineData("의상@A_4", LineKind.Costume, "A_4", null)]
    [InlineData("캐릭터@", LineKind.Character, "", null)]
    [InlineData(" 배경@hall", LineKind.Narration, " 배경@hall", null)]
    [InlineData("배경 @hall", LineKind.Narration, "배경 @hall", null)]
    [InlineData("", LineKind.Narration, "", null)]
    [InlineData("첫 줄\r", LineKind.Narration, "첫 줄\r", null)]
    public void LinesAreReadByTheirFirstUnits(string raw, LineKind kind, string argument, string? speaker)
    {
        Assert.Equal(new ScriptLine(kind, argument, speaker, raw), ScriptLine.Parse(raw));
    }

    [Fact]
    public void AnUnclosedBracketIsASpeakerLineWithNoNameWhoseWordsAreTheWholeLine()
    {
        var line = ScriptLine.Parse("[윤슬 어서 오십시오.");

        Assert.Equal((LineKind.Speaker, null, "[윤슬 어서 오십시오."), (line.Kind, line.Speaker, line.Argument));
    }

    /// <summary>
    /// The command must open the line: inside a bracket or after another syllable it does not
    /// count.
    /// </summary>
    [Theory]
    [InlineData("답@가", true)]
    [InlineData("질문끝@", true)]
    [InlineData("질문@", false)]
    [InlineData("[답@]가", false)]
    [InlineData("대답@가", false)]
    public void AnAnswerRunEndsAtTheNextAnswerOrTheBlocksEnd(string raw, bool ends) => Assert.Equal(ends, ScriptLine.EndsAnswer(raw));

    /// <summary>
    /// A third part is dropped, as in "B_3_x". "A_" gives an empty item, while "A" without an
    /// underscore gives null.
    /// </summary>
    [Theory]
    [InlineData("B_3", "B", "3")]
    [InlineData("B_3_x", "B", "3")]
    [InlineData("A_", "A", "")]
    [InlineData("A", "A", null)]
    [InlineData("", "", null)]
    public void SlotArgumentsSplitAtTheFirstTwoUnderscores(string argument, string slot, string? item) =>
        Assert.Equal((slot, item), ScriptLine.SplitSlot(argument));

    /// <summary>
    /// A closing line feed yields a last empty line, and a carriage return stays on its line.
    /// </summary>
    [Fact]
    public void ScriptsSplitAtLineFeedsOnly()
    {
        Assert.Equal(["a", "b", ""], Script.Lines("a\nb\n"));
        Assert.Equal(["a\r", "", "b"], Script.Lines("a\r\n\nb"));
    }

    /// <summary>
    /// The full name goes in before the last name; the other way round, 최도리 would become 최서윤 and
    /// never match. In the last row 최도리 turns into 박도리나, whose 도리 then becomes X: 박X나.
    /// </summary>
    [Theory]
    [InlineData("최도리 아가씨, 도리 씨, 홈홈홈의 룹룹룹", "한서윤", "서윤", "장미", "한씨", "한서윤 아가씨, 서윤 씨, 장미의 한씨")]
    // A full name holding "도리" is replaced again by the last name: the order is the game's.
    [InlineData("최도리", "김도리", "도리", "", "", "김도리")]
    [InlineData("최도리", "박도리나", "X", "", "", "박X나")]
    public void NamesArePutInInOrder(string text, string full, string last, string home, string group, string expected) =>
        Assert.Equal(expected, Script.ReplaceNames(text, full, last, home, group));
}

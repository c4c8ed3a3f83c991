/*
 * Checks the parser that turns a play script into steps, and the mapping from key chords to engine
 * keys. Text goes through StepFile.Parse, which answers with the steps and the errors together,
 * and the tests hold it to an all-or-nothing rule: one bad line leaves no steps at all. Good lines
 * are compared as whole Step values, bad ones by their line number and a fragment of the reason.
 * Nothing here starts a game; the cases are plain strings in and values out, and they share no
 * state.
 */
using Briarhall.Platform.Backend;
using Briarhall.Platform.Driving;

namespace Briarhall.Platform.Tests.Driving;

public sealed class StepFileTests
{
    /// <summary>
    /// Each row pairs one script line with the Step it must give. The third argument is the line as
    /// it will be printed later: trimmed, and cut before its comment, so "sleep 0.25#short" keeps
    /// "sleep 0.25". Left-out numbers are filled in, 500 presses for advance until and 30 seconds
    /// for wait. Quoting decides meaning: wait "scene" looks for text while wait scene Main looks
    /// for a scene, and type "$code" types those characters while type $code names a remembered
    /// value. Scroll carries its signed distance in Seconds.
    /// </summary>
    public static TheoryData<string, Step> GoodLines() => new()
    {
        { "click \"새 이야기\"", new Step(1, StepKind.ClickText, "click \"새 이야기\"", "새 이야기") },
        { "  click @Canvas/signup1/Card/TermsCheck   # the first box", new Step(1, StepKind.ClickPath, "click @Canvas/signup1/Card/TermsCheck", "Canvas/signup1/Card/TermsCheck") },
        { "type \"한서윤\"", new Step(1, StepKind.Type, "type \"한서윤\"", "한서윤") },
        { "type \"\"", new Step(1, StepKind.Type, "type \"\"", "") },
        { "keys \"gksTjd\"", new Step(1, StepKind.Keys, "keys \"gksTjd\"", "gksTjd") },
        { "type \"say \\\"hi\\\" \\\\ # not a comment\"", new Step(1, StepKind.Type, "type \"say \\\"hi\\\" \\\\ # not a comment\"", "say \"hi\" \\ # not a comment") },
        { "key Escape", new Step(1, StepKind.Key, "key Escape", Key: new KeyChord("Escape")) },
        { "key ctrl+v", new Step(1, StepKind.Key, "key ctrl+v", Key: new KeyChord("V", Ctrl: true)) },
        { "key Alt+Enter", new Step(1, StepKind.Key, "key Alt+Enter", Key: new KeyChord("Enter", Alt: true)) },
        { "key f11", new Step(1, StepKind.Key, "key f11", Key: new KeyChord("F11")) },
        { "key 3", new Step(1, StepKind.Key, "key 3", Key: new KeyChord("3")) },
        { "advance", new Step(1, StepKind.Advance, "advance") },
        { "advance until \"그럼\" max 300", new Step(1, StepKind.AdvanceUntil, "advance until \"그럼\" max 300", "그럼", Count: 300) },
        { "advance until \"그럼\"", new Step(1, StepKind.AdvanceUntil, "advance until \"그럼\"", "그럼", Count: 500) },
        { "wait \"안녕하세요\" 20", new Step(1, StepKind.WaitText, "wait \"안녕하세요\" 20", "안녕하세요", Seconds: 20) },
        { "wait \"안녕하세요\"", new Step(1, StepKind.WaitText, "wait \"안녕하세요\"", "안녕하세요", Seconds: 30) },
        { "wait scene Main 2.5", new Step(1, StepKind.WaitScene, "wait scene Main 2.5", "Main", Seconds: 2.5) },
        { "wait \"scene\"", new Step(1, StepKind.WaitText, "wait \"scene\"", "scene", Seconds: 30) },
        { "wait @Canvas/IntroMovie 5", new Step(1, StepKind.WaitPath, "wait @Canvas/IntroMovie 5", "Canvas/IntroMovie", Seconds: 5) },
        { "wait no @frontCanvas/LoadingUI 60", new Step(1, StepKind.WaitNoPath, "wait no @frontCanvas/LoadingUI 60", "frontCanvas/LoadingUI", Seconds: 60) },
        { "wait no \"불러오는 중\"", new Step(1, StepKind.WaitNoText, "wait no \"불러오는 중\"", "불러오는 중", Seconds: 30) },
        { "expect \"30\"", new Step(1, StepKind.Expect, "expect \"30\"", "30") },
        { "expect no \"준비 중\"", new Step(1, StepKind.ExpectNo, "expect no \"준비 중\"", "준비 중") },
        { "expect \"no\"", new Step(1, StepKind.Expect, "expect \"no\"", "no") },
        { "expect @frontCanvas/SelectBox", new Step(1, StepKind.ExpectPath, "expect @frontCanvas/SelectBox", "frontCanvas/SelectBox") },
        { "expect no @frontCanvas/LoadingUI", new Step(1, StepKind.ExpectNoPath, "expect no @frontCanvas/LoadingUI", "frontCanvas/LoadingUI") },
        { "shot 01-home_v2.x", new Step(1, StepKind.Shot, "shot 01-home_v2.x", "01-home_v2.x") },
        { "scroll @Canvas/Shop/List 480", new Step(1, StepKind.Scroll, "scroll @Canvas/Shop/List 480", "Canvas/Shop/List", Seconds: 480) },
        { "scroll @Canvas/Shop/List -120.5", new Step(1, StepKind.Scroll, "scroll @Canvas/Shop/List -120.5", "Canvas/Shop/List", Seconds: -120.5) },
        { "sleep 2", new Step(1, StepKind.Sleep, "sleep 2", Seconds: 2) },
        { "sleep 0.25#short", new Step(1, StepKind.Sleep, "sleep 0.25", Seconds: 0.25) },
        { "server pause", new Step(1, StepKind.Server, "server pause", "pause") },
        { "remember code @Canvas/Popup/Code", new Step(1, StepKind.Remember, "remember code @Canvas/Popup/Code", "Canvas/Popup/Code", Name: "code") },
        { "type $code", new Step(1, StepKind.Type, "type $code", Name: "code") },
        { "keys $code_2", new Step(1, StepKind.Keys, "keys $code_2", Name: "code_2") },
        { "type \"$code\"", new Step(1, StepKind.Type, "type \"$code\"", "$code") },
    };

    /// <summary>
    /// Operator lines have their own test because Words is a list, which is compared element by
    /// element here rather than as part of a whole Step.
    /// </summary>
    [Fact]
    public void An_operator_line_keeps_its_words_quoted_or_not()
    {
        // The first # stands inside quotes and belongs to the word; the second stands outside and
        // starts the comment. Quotes are dropped from the words, so "*" arrives as a bare star,
        // and the unquoted url word passes through whole although it holds = and slashes.
        var (steps, errors) = StepFile.Parse("operator push \"*\" \"정원에 # 장미\" url=https://a.example/x # sent");
        Assert.Empty(errors);
        var step = Assert.Single(steps);
        Assert.Equal(StepKind.Operator, step.Kind);
        Assert.Equal(["push", "*", "정원에 # 장미", "url=https://a.example/x"], step.Words);
    }

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void A_good_line_reads_as_its_step(string line, Step expected)
    {
        var (steps, errors) = StepFile.Parse(line);
        // Checked before the step, so a refused line fails with the parser's own message instead
        // of an unexplained empty list.
        Assert.Empty(errors);
        // Relies on Step having value equality: the expected and parsed steps are separate
        // instances, so a new Step field takes part in every row once it has a non-default value.
        Assert.Equal(expected, Assert.Single(steps));
    }

    /// <summary>
    /// The second value is a fragment of the message, not the whole of it, so wording around it may
    /// change freely. Rows often differ by a single rule: step names are case-sensitive (Click is
    /// unknown) though key names are not, a wait of 0 is refused, 1e3 is not accepted as a number,
    /// and a backslash before the last quote escapes it, which leaves the text unclosed.
    /// </summary>
    [Theory]
    [InlineData("click 새 이야기", "click needs")]
    [InlineData("click \"새 이야기", "not closed")]
    [InlineData("click \"\"", "the text is empty")]
    [InlineData("click @", "click needs")]
    [InlineData("click \"a\" \"b\"", "click needs")]
    [InlineData("click \"a\"b", "stand apart")]
    [InlineData("type \"a\\n\"", "unknown escape \\n")]
    [InlineData("type \"a\\", "not closed")]
    [InlineData("type", "type needs")]
    [InlineData("key", "key needs")]
    [InlineData("keys \"\"", "the text is empty")]
    [InlineData("keys gks", "keys needs")]
    [InlineData("key Escpe", "not a key: Escpe")]
    [InlineData("key Meta+V", "not a modifier: Meta")]
    [InlineData("key Ctrl+Ctrl+V", "not a modifier")]
    [InlineData("key F13", "not a key")]
    [InlineData("advance 3", "advance takes")]
    [InlineData("advance until \"a\" max 0", "not a number of presses: 0")]
    [InlineData("advance until \"a\" max -3", "not a number of presses")]
    [InlineData("advance until \"a\" 300", "only max N")]
    [InlineData("advance until", "advance takes")]
    [InlineData("wait", "wait needs")]
    [InlineData("wait \"a\" soon", "not a number of seconds: soon")]
    [InlineData("wait \"a\" 1e3", "not a number of seconds")]
    [InlineData("wait \"a\" 0", "not a number of seconds: 0")]
    [InlineData("wait \"a\" 5 6", "only the seconds")]
    [InlineData("wait scene", "wait needs")]
    [InlineData("wait no", "wait needs")]
    [InlineData("wait no scene Main", "wait needs")]
    [InlineData("operator", "operator needs")]
    [InlineData("server explode", "server needs kill, pause, resume or damage")]
    [InlineData("server \"kill\"", "server needs")]
    [InlineData("expect", "expect needs")]
    [InlineData("expect no", "expect needs")]
    [InlineData("expect yes \"a\"", "expect needs")]
    [InlineData("shot ../../home", "shot needs a NAME")]
    [InlineData("shot .hidden", "shot needs a NAME")]
    [InlineData("shot \"home\"", "shot needs a NAME")]
    [InlineData("sleep", "sleep needs")]
    [InlineData("scroll @Canvas/List", "scroll needs")]
    [InlineData("scroll \"항목\" 100", "scroll needs")]
    [InlineData("scroll @Canvas/List 0", "not a distance: 0")]
    [InlineData("scroll @Canvas/List far", "not a distance: far")]
    [InlineData("sleep NaN", "not a number of seconds")]
    [InlineData("remember code", "remember needs")]
    [InlineData("remember @Canvas/Code", "remember needs")]
    [InlineData("remember \"code\" @Canvas/Code", "remember needs")]
    [InlineData("remember co-de @Canvas/Code", "not a value's name (letters, digits, _): co-de")]
    [InlineData("type $", "not a value's name")]
    [InlineData("keys $a.b", "not a value's name (letters, digits, _): a.b")]
    [InlineData("type $a $b", "type needs")]
    [InlineData("\"click\" \"a\"", "begins with its name")]
    [InlineData("clikc \"a\"", "unknown step clikc")]
    [InlineData("Click \"a\"", "unknown step Click")]
    public void A_malformed_line_is_named_with_why(string line, string why)
    {
        var (steps, errors) = StepFile.Parse("# a play\n\n" + line + "\n");
        Assert.Empty(steps);
        // Exactly one error per bad line, even where a line breaks more than one rule, as "click
        // "a"b" might.
        var error = Assert.Single(errors);
        Assert.StartsWith("line 3: ", error, StringComparison.Ordinal);
        Assert.Contains(why, error, StringComparison.Ordinal);
    }

    [Fact]
    public void One_malformed_line_refuses_the_whole_file_and_every_bad_line_is_named()
    {
        var (steps, errors) = StepFile.Parse("shot a\r\nclick x\r\n   # fine\r\nexpect \"b\"\r\nsleep -1\r\n");
        Assert.Empty(steps);
        Assert.Equal(["line 2", "line 5"], errors.Select(e => e[..e.IndexOf(':', StringComparison.Ordinal)]));
    }

    [Fact]
    public void Steps_keep_their_line_numbers_past_comments_and_blank_lines()
    {
        // The errors are ignored because any error would empty the steps and fail the next
        // assertion anyway.
        var (steps, _) = StepFile.Parse("# start\n\nwait scene Boot\n  \nadvance # once\n");
        Assert.Equal([3, 5], steps.Select(s => s.Line));
    }

    /// <summary>
    /// A null key means the chord has no engine key to stand for it. A modifier can change the key
    /// (Tab to BackTab, V to Paste), leave it alone (Shift+G is still G), or leave nothing to send
    /// (Ctrl+G). Parsing and mapping are separate: F11 is a good chord in a script and still maps
    /// to null.
    /// </summary>
    [Theory]
    [InlineData("Escape", Key.Back)]
    [InlineData("Enter", Key.Submit)]
    [InlineData("Ctrl+V", Key.Paste)]
    [InlineData("Tab", Key.Tab)]
    [InlineData("Shift+Tab", Key.BackTab)]
    [InlineData("3", Key.Digit3)]
    [InlineData("V", Key.V)]
    [InlineData("Shift+G", Key.G)]
    [InlineData("Hangul", Key.Hangul)]
    [InlineData("Ctrl+G", null)]
    [InlineData("Alt+Enter", null)]
    [InlineData("F11", null)]
    [InlineData("Up", Key.Up)]
    [InlineData("PageDown", Key.PageDown)]
    [InlineData("Ctrl+Up", null)]
    public void A_chord_reaches_the_game_as_the_key_a_keyboard_would_give(string chord, Key? key) =>
        Assert.Equal(key, KeyChord.Parse(chord).EngineKey);
}

/*
 * Checks how a focused text field turns keys into text: Hangul syllables, kana, Latin letters,
 * pastes and text from the system's input method. The constructor loads a scene with two fields;
 * the tests open a field with a click, queue keys in the backend and run a frame so that the field
 * takes them. Text then holds what is committed, Composition the part still being built, and Shown
 * the two together. Both fields report the end of an edit to one shared list.
 */
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Tests.Engine;
using Briarhall.Platform.UI;
using Briarhall.Platform.UI.Composing;

namespace Briarhall.Platform.Tests.UI;

/// <summary>Typing into fields key by key, one frame a key, as the keyboard sends it.</summary>
public sealed class InputComposerTests : IDisposable
{
    private readonly EngineFixture _f = new();
    /// <summary>
    /// Filled in by the scene callback, so usable once the scene is loaded; the hotkey test points
    /// it at a field of a second scene.
    /// </summary>
    private InputField _first = null!;
    private InputField _second = null!;
    private readonly List<string> _ended = [];

    public InputComposerTests()
    {
        _f.Host.RegisterScene("S", scene =>
        {
            var root = scene.CreateRoot("Root");
            _first = Field(root, "First", 0);
            _second = Field(root, "Second", 200);
        });
        _f.Host.LoadScene("S");
        _f.Frames(1);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A consonant after a vowel first joins the syllable as its final, and a vowel that follows
    /// pulls it over to the next one. So "dkswdk" keeps ㄴㅈ together in 앉 because ㅇ comes next,
    /// while "dkswk" gives 안자 because ㅏ takes the ㅈ. Jamo that cannot combine stand alone, as in
    /// "rrkk".
    /// </summary>
    [Theory]
    [InlineData("gkstjdbs", "한서윤")]
    [InlineData("rkqt", "값")]
    [InlineData("rhk", "과")]
    [InlineData("dkswdk", "앉아")]
    [InlineData("dkswk", "안자")]
    [InlineData("dksk", "아나")]
    [InlineData("ekfrk", "달가")]
    [InlineData("Tkdtkd", "쌍상")]
    [InlineData("dmlrhkdhk", "의과와")]
    [InlineData("rrkk", "ㄱ가ㅏ")]
    [InlineData("hkEk", "ㅘ따")]
    public void Hangul_keys_make_syllables(string keys, string expected)
    {
        Open(_first, InputMode.Hangul);
        Keys(keys);
        Press(Key.Submit);
        Assert.Equal(expected, _first.Text);
        Assert.False(_first.IsFocused);
    }

    [Fact]
    public void Backspace_takes_back_one_jamo_at_a_time_then_the_letters_before()
    {
        Open(_first, InputMode.Hangul);
        Keys("gksekfr");
        // Seven keys build 한닭. Four backspaces undo ㄱ, ㄹ, ㅏ and ㄷ of the open syllable; the fifth
        // finds nothing composed and deletes the committed 한 whole.
        var seen = new List<string> { _first.Shown };
        for (var i = 0; i < 5; i++)
        {
            Press(Key.Backspace);
            seen.Add(_first.Shown + "|" + _first.Composition);
        }

        Assert.Equal(["한닭", "한달|달", "한다|다", "한ㄷ|ㄷ", "한|", "|"], seen);
        Assert.Equal("", _first.Text);
    }

    /// <summary>
    /// "nn" gives ん, and so does a single n before another consonant (shinbun) or when Enter ends
    /// the input (chan). A doubled consonant, or t before ch, gives っ. Letters that form no kana,
    /// such as "kq", stay as letters. Cases ending in "\n" get a second Enter from the test body,
    /// and the text has to hold after both.
    /// </summary>
    [Theory]
    [InlineData(InputMode.Hiragana, "chann", "ちゃん")]
    [InlineData(InputMode.Hiragana, "chan\n", "ちゃん")]
    [InlineData(InputMode.Hiragana, "kyouko", "きょうこ")]
    [InlineData(InputMode.Hiragana, "ra-men\n", "らーめん")]
    [InlineData(InputMode.Hiragana, "kittematcha", "きってまっちゃ")]
    [InlineData(InputMode.Hiragana, "shinbun\n", "しんぶん")]
    [InlineData(InputMode.Hiragana, "xtuxyaltsu", "っゃっ")]
    [InlineData(InputMode.Hiragana, "tsufuji", "つふじ")]
    [InlineData(InputMode.Hiragana, "kq\n", "kq")]
    [InlineData(InputMode.Katakana, "kyouko", "キョウコ")]
    [InlineData(InputMode.Katakana, "ra-menn", "ラーメン")]
    [InlineData(InputMode.Katakana, "vaiorin\n", "ヴァイオリン")]
    public void Romaji_keys_make_kana(InputMode mode, string keys, string expected)
    {
        Open(_first, mode);
        Keys(keys);
        Press(Key.Submit);
        Assert.Equal(expected, _first.Text);
    }

    [Fact]
    public void Enter_and_a_press_elsewhere_commit_the_last_syllable_into_its_own_field()
    {
        _f.Host.Events.DefaultInputMode = () => InputMode.Hangul;
        _f.Host.Events.Click(_first.GameObject.WorldRect.Center);
        Keys("gks");
        // While a syllable is open it shows in the label but is not yet in Text.
        Assert.Equal("", _first.Text);
        Assert.Equal("한", _first.TextLabel!.Text);

        // The first field has to commit 한 before the focus moves, or the syllable would be lost or
        // land in the second field.
        _f.Host.Events.Click(_second.GameObject.WorldRect.Center);
        Keys("tjdbs");
        Press(Key.Submit);

        Assert.Equal(("한", "서윤"), (_first.Text, _second.Text));
        Assert.Equal(["한", "서윤"], _ended);
        Assert.Null(_f.Host.Events.Focused);
    }

    [Fact]
    public void Shift_space_and_the_hangul_key_switch_modes_and_commit_what_is_composed()
    {
        Open(_first, InputMode.Hangul);
        Keys("gk");
        Press(Key.Space, shift: true);
        Assert.Equal(InputMode.Latin, _first.Mode);
        Keys("Ab");
        Press(Key.Hangul);
        Keys("k");
        // The first switch commits the lone ㅏ and goes to Latin, the second returns to Hangul, so
        // the ㄱ that follows starts a new composition.
        Press(Key.Space, shift: true);
        Press(Key.Space, shift: true);
        Keys("r");

        Assert.Equal("하Abㅏ", _first.Text);
        Assert.Equal("ㄱ", _first.Composition);
        Assert.Equal(InputMode.Hangul, _first.Mode);
    }

    [Fact]
    public void The_mode_button_cycles_the_modes_and_a_field_opens_in_the_games_mode()
    {
        _f.Host.Events.DefaultInputMode = () => InputMode.Hiragana;
        _f.Host.Events.Click(_first.GameObject.WorldRect.Center);
        Assert.Equal(InputMode.Hiragana, _first.Mode);
        Keys("k");

        var marks = new List<string>();
        // Four clicks go once round the modes, Katakana, Latin, Hangul and back to Hiragana. The
        // first click commits the pending "k" as a plain letter, and none of them takes the focus
        // from the field.
        for (var i = 0; i < 4; i++)
        {
            _f.Host.Events.Click(_first.ModeButtonRect.Center);
            marks.Add(_first.Mode.Mark());
        }

        Assert.Equal(["ア", "A", "한", "あ"], marks);
        Assert.Equal("k", _first.Text);
        Assert.True(_first.IsFocused);
    }

    [Fact]
    public void A_paste_while_composing_commits_first_and_keeps_the_order()
    {
        _f.Backend.Clipboard = "서윤";
        Open(_first, InputMode.Hangul);
        Keys("gks");
        Press(Key.Paste);
        Keys("dk");
        Press(Key.Submit);
        Assert.Equal("한서윤아", _first.Text);
    }

    [Fact]
    public void Keys_and_text_of_one_frame_are_taken_in_order_and_reach_no_hotkey()
    {
        var backs = 0;
        var spaces = 0;
        _f.Host.RegisterScene("T", scene =>
        {
            var root = scene.CreateRoot("Root");
            _first = Field(root, "First", 0);
            var b = root.CreateChild("B", new Rect(0, 600, 100, 100)).AddComponent<Button>();
            b.Shortcuts.Add(Key.Space);
            b.AddListener(() => spaces++);
            root.AddComponent<BackWatcher>().Seen = () => backs++;
        });
        _f.Host.LoadScene("T");
        _f.Frames(1);
        Open(_first, InputMode.Latin);

        // All five events arrive in a single frame. The backspace removes 한, then 서 and the space
        // go in, and Back ends the edit without reaching the watcher. The button's Space shortcut
        // stays silent too. With the field closed, the next Back does reach the watcher.
        var q = _f.Backend.Queue;
        q.AddText("한");
        q.AddKey(Key.Backspace);
        q.AddText("서");
        q.AddKey(Key.Space, text: " ");
        q.AddKey(Key.Back);
        _f.Frames(1);

        Assert.Equal("서 ", _first.Text);
        Assert.False(_first.IsFocused);
        Assert.Equal((0, 0), (backs, spaces));
        Press(Key.Back);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_full_field_starts_no_syllable()
    {
        _first.CharacterLimit = 2;
        Open(_first, InputMode.Hangul);
        // With a limit of two, 한 is committed and 각 is the second character. The next vowel takes
        // the final ㄱ off 각, but there is no room for a third syllable, so 가 stays and the later
        // keys add nothing.
        Keys("gksrkr");
        Assert.Equal(("한", "각"), (_first.Text, _first.Composition));
        Keys("kdk");
        Press(Key.Submit);
        Assert.Equal(("한가", ""), (_first.Text, _first.Composition));
    }

    [Fact]
    public void With_the_systems_input_method_the_field_takes_its_commits_and_an_enter_waits_for_the_last_one()
    {
        _f.Host.Events.SystemInputMethod = true;
        _f.Host.Events.DefaultInputMode = () => InputMode.Hangul;
        _f.Host.Events.Click(_first.GameObject.WorldRect.Center);
        Assert.Equal(InputMode.Latin, _first.Mode);

        // The input method consumed the letter keys; its commits come as text.
        var q = _f.Backend.Queue;
        q.AddKey(Key.G, text: "");
        q.AddText("한서");
        _f.Frames(1);
        // Enter leaves the field focused for now, so 윤, which comes a frame later, still goes in
        // and the edit ends once with the whole text.
        Press(Key.Submit);
        Assert.True(_first.IsFocused);
        _f.Backend.Queue.AddText("윤");
        _f.Frames(3);

        Assert.Equal("한서윤", _first.Text);
        Assert.False(_first.IsFocused);
        Assert.Equal(["한서윤"], _ended);
    }

    /// <summary>
    /// The click comes first because a field takes the default mode when it opens, which SetMode
    /// then replaces.
    /// </summary>
    private void Open(InputField field, InputMode mode)
    {
        _f.Host.Events.Click(field.GameObject.WorldRect.Center);
        field.SetMode(mode);
    }

    private void Press(Key key, bool shift = false)
    {
        _f.Backend.Queue.AddKey(key, shift);
        _f.Frames(1);
    }

    /// <summary>Letters as their keys (Shift for upper case), "\n" as Enter, anything else as typed text.</summary>
    private void Keys(string keys)
    {
        foreach (var c in keys)
        {
            if (InputEvent.LetterKey(c) is { } k)
            {
                // The key carries its letter as text as well, unlike the G key of the system input
                // method test, whose text is empty.
                _f.Backend.Queue.AddKey(k, char.IsUpper(c), c.ToString());
            }
            else if (c == '\n')
            {
                _f.Backend.Queue.AddKey(Key.Submit);
            }
            else
            {
                _f.Backend.Queue.AddText(c.ToString());
            }

            _f.Frames(1);
        }
    }

    private InputField Field(SceneObject root, string name, float y)
    {
        var o = root.CreateChild(name, new Rect(0, y, 400, 80));
        var field = o.AddComponent<InputField>();
        field.TextLabel = o.CreateChild("Text", new Rect(0, 0, 300, 80)).AddComponent<Label>();
        field.AddEndEditListener(_ended.Add);
        return field;
    }

    private sealed class BackWatcher : Component
    {
        /// <summary>
        /// Starts as an empty action, so an Update that runs before the test sets it does nothing.
        /// </summary>
        public Action Seen { get; set; } = () => { };

        protected internal override void Update()
        {
            if (Host.Input.BackPressed)
            {
                Seen();
            }
        }
    }
}

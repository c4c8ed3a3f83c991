using System.Globalization;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI.Composing;

namespace Briarhall.Platform.UI;

/// <summary>
/// A one-line text field: a press focuses it, typed text is inserted at the caret, Backspace and
/// Delete remove letters, Paste inserts the clipboard, Enter ends editing. In the Hangul and kana
/// modes the letter keys compose: what is being composed shows underlined at the caret and joins
/// the text when it is finished, or at Enter, Tab, a press elsewhere, the end of editing, a paste or
/// a change of mode. A small button on the focused field (한 / あ / ア / A), Shift+Space and the
/// Hangul key change the mode; the field opens in the game's mode (<see cref="EventSystem.DefaultInputMode"/>).
/// Its <see cref="TextLabel"/> shows the text, its <see cref="PlaceholderLabel"/> the hint while it is empty.
/// </summary>
public sealed class InputField : Selectable, IDrawable
{
    // Frames an Enter waits before it ends editing when the system's input method composes: its
    // commit of the last syllable arrives after the key.
    private const int LateCommitFrames = 3;

    private readonly List<Action<string>> _changed = [];
    private readonly List<Action<string>> _endEdit = [];
    private string _text = "";
    private IComposer? _composer;
    private InputMode _lastComposing;
    private bool _pressOnModeButton;
    private int _endInFrames;

    public Label? TextLabel { get; set; }

    public Label? PlaceholderLabel { get; set; }

    /// <summary>Most letters the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>The caret's position in UTF-16 units.</summary>
    public int Caret { get; private set; }

    /// <summary>What the letter keys type now.</summary>
    public InputMode Mode { get; private set; }

    /// <summary>The syllable or kana being composed at the caret, not yet part of <see cref="Text"/>.</summary>
    public string Composition => _composer?.Composing ?? "";

    /// <summary>The text as it shows: the composition at the caret.</summary>
    public string Shown => _text.Insert(Caret, Composition);

    public string Text
    {
        get => _text;
        set
        {
            var v = Limit(value ?? "");
            if (v == _text)
            {
                return;
            }

            _text = v;
            Caret = Math.Min(Caret, _text.Length);
            RefreshLabels();
            using (EnterScope())
            {
                foreach (var l in _changed.ToArray())
                {
                    l(v);
                }
            }
        }
    }

    // The system's input method composes on its own; the field then takes only its text.
    /// <summary>A field for codes and addresses: the letter keys type themselves, with no composing mode to switch to.</summary>
    public bool LatinOnly { get; set; }

    private bool Composes => !Host.Events.SystemInputMethod && !LatinOnly;

    public void AddChangedListener(Action<string> action) => _changed.Add(action);

    public void AddEndEditListener(Action<string> action) => _endEdit.Add(action);

    protected internal override void Start() => RefreshLabels();

    public void Focus()
    {
        IsFocused = true;
        Caret = _text.Length;
        _endInFrames = 0;
        SetMode(Composes ? Host.Events.DefaultInputMode() : InputMode.Latin);
        Host.Events.Focused = this;
    }

    public void EndEdit()
    {
        if (!IsFocused)
        {
            return;
        }

        CommitComposition();
        IsFocused = false;
        _endInFrames = 0;
        if (Host.Events.Focused == this)
        {
            Host.Events.Focused = null;
        }

        using (EnterScope())
        {
            foreach (var l in _endEdit.ToArray())
            {
                l(_text);
            }
        }
    }

    /// <summary>Finishes what is being composed and switches what the letter keys type.</summary>
    public void SetMode(InputMode mode)
    {
        CommitComposition();
        if (mode != InputMode.Latin)
        {
            _lastComposing = mode;
        }

        Mode = mode;
        _composer = mode.NewComposer();
    }

    /// <summary>Where the mode button of the focused field is.</summary>
    public Rect ModeButtonRect
    {
        get
        {
            var r = GameObject.WorldRect;
            var size = Math.Clamp(r.Height - 12, 20, 44);
            return new Rect(r.Right - size - 8, r.Y + ((r.Height - size) / 2), size, size);
        }
    }

    internal override void PointerDown(Vec2 position) =>
        _pressOnModeButton = IsFocused && Composes && ModeButtonRect.Contains(position);

    internal override void PointerClick()
    {
        Host.Events.CurrentSelected = GameObject;
        if (!IsUsable)
        {
            return;
        }

        if (!IsFocused)
        {
            Focus();
        }
        else if (_pressOnModeButton)
        {
            SetMode(Mode.Next());
        }
        else
        {
            CommitComposition();
            Caret = _text.Length;
        }
    }

    /// <summary>Types text at the caret, as the keyboard or an input method would; what is being composed is finished first.</summary>
    public void Type(string typed)
    {
        CommitComposition();
        Insert(typed);
    }

    /// <summary>Takes one frame's keys and typing, in order.</summary>
    internal void Take(IReadOnlyList<InputEvent> events)
    {
        foreach (var e in events)
        {
            if (!IsFocused)
            {
                return;
            }

            Take(e);
        }
    }

    /// <summary>Ends editing once a late commit had its frames.</summary>
    internal void EndOfFrame()
    {
        if (_endInFrames > 0 && --_endInFrames == 0)
        {
            EndEdit();
        }
    }

    private void Take(InputEvent e)
    {
        if (Composes && (e.Key == Key.Hangul || (e.Key == Key.Space && e.Shift)))
        {
            // Between letters and the last composing mode (the game's own at first).
            SetMode(Mode == InputMode.Latin ? (_lastComposing == InputMode.Latin ? InputMode.Hangul : _lastComposing) : InputMode.Latin);
            return;
        }

        if (_composer is { } composer && e.Letter is { } letter)
        {
            if (composer.Composing.Length == 0 && CharacterLimit > 0 && _text.Length >= CharacterLimit)
            {
                return;
            }

            Insert(composer.Feed(letter));
            if (CharacterLimit > 0 && _text.Length >= CharacterLimit)
            {
                // What follows a full field's last letter has no room.
                composer.Commit();
            }

            RefreshLabels();
            return;
        }

        if (e.Key is { } key)
        {
            HandleKey(key);
        }

        if (e.Text.Length > 0)
        {
            // The minus key gives the long vowel mark in kana.
            Type(Mode is InputMode.Hiragana or InputMode.Katakana ? e.Text.Replace('-', 'ー') : e.Text);
        }
    }

    private void HandleKey(Key key)
    {
        if (key == Key.Backspace && _composer is { } composer && composer.Back())
        {
            RefreshLabels();
            return;
        }

        if (key is Key.Backspace or Key.Delete or Key.Left or Key.Right or Key.Home or Key.End or Key.Tab or Key.Paste or Key.Submit or Key.Back)
        {
            CommitComposition();
        }

        switch (key)
        {
            case Key.Backspace when Caret > 0:
                var len = PreviousElementLength(_text, Caret);
                var at = Caret - len;
                Caret = at;
                Text = _text.Remove(at, len);
                break;
            case Key.Delete when Caret < _text.Length:
                Text = _text.Remove(Caret, StringInfo.GetNextTextElementLength(_text, Caret));
                break;
            case Key.Left when Caret > 0:
                Caret -= PreviousElementLength(_text, Caret);
                break;
            case Key.Right when Caret < _text.Length:
                Caret += StringInfo.GetNextTextElementLength(_text, Caret);
                break;
            case Key.Home:
                Caret = 0;
                break;
            case Key.End:
                Caret = _text.Length;
                break;
            case Key.Paste:
                Insert(Host.System.GetClipboard().Replace("\r", "", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal));
                break;
            case Key.Submit when Host.Events.SystemInputMethod:
                _endInFrames = LateCommitFrames;
                break;
            case Key.Submit or Key.Back:
                EndEdit();
                break;
        }

        RefreshLabels();
    }

    private void CommitComposition()
    {
        if (_composer is { } composer && composer.Composing.Length > 0)
        {
            Insert(composer.Commit());
            RefreshLabels();
        }
    }

    private void Insert(string typed)
    {
        var clean = new string(typed.Where(c => !char.IsControl(c)).ToArray());
        if (clean.Length == 0)
        {
            return;
        }

        var before = _text;
        var next = Limit(_text.Insert(Caret, clean));
        var added = next.Length - before.Length;
        Text = next;
        Caret = Math.Clamp(Caret + Math.Max(0, added), 0, _text.Length);
        RefreshLabels();
    }

    private static int PreviousElementLength(string s, int caret)
    {
        var starts = StringInfo.ParseCombiningCharacters(s[..caret]);
        return starts.Length == 0 ? 0 : caret - starts[^1];
    }

    private string Limit(string v)
    {
        if (CharacterLimit <= 0 || v.Length <= CharacterLimit)
        {
            return v;
        }

        var cut = v[..CharacterLimit];
        // Never keep half of a surrogate pair.
        return char.IsHighSurrogate(cut[^1]) ? cut[..^1] : cut;
    }

    private void RefreshLabels()
    {
        var shown = Shown;
        if (TextLabel is not null)
        {
            // What the player typed is shown as typed, in every language.
            TextLabel.Translate = false;
            TextLabel.Text = shown;
        }

        PlaceholderLabel?.GameObject.SetActive(shown.Length == 0);
    }

    /// <summary>Draws, while focused, the underline of the composition, the caret (blinking twice a second) and the mode button.</summary>
    public void Draw(IRenderer renderer, ITextMeasurer text, Rect rect)
    {
        if (!IsFocused || TextLabel is null)
        {
            return;
        }

        var labelRect = TextLabel.GameObject.WorldRect;
        var runs = TextLabel.RunsFor(labelRect, text);
        var size = TextLabel.FontSize;
        var shown = Shown;
        var caretAt = Math.Min(Caret + Composition.Length, shown.Length);
        var start = runs.Count > 0 ? runs[0].X : labelRect.X + (TextLabel.Alignment is TextAlign.Center or TextAlign.Top ? labelRect.Width / 2 : 0);
        var h = text.LineHeight(size);
        var y = labelRect.Y + ((labelRect.Height - h) / 2);
        var x = start + text.Measure(shown[..caretAt], size, TextLabel.Bold);
        if (Composition.Length > 0)
        {
            var from = start + text.Measure(shown[..Caret], size, TextLabel.Bold);
            renderer.FillRect(new Rect(from, y + h - 1, x - from, 2), TextLabel.Color);
        }

        if ((long)(Host.Clock.Time * 2) % 2 == 0)
        {
            renderer.FillRect(new Rect(x, y, 2, h), TextLabel.Color);
        }

        if (Composes)
        {
            var button = ModeButtonRect;
            renderer.FillRect(button, TextLabel.Color.WithAlpha(0.12f), button.Height / 4);
            var mark = Mode.Mark();
            var markSize = button.Height * 0.6f;
            var w = text.Measure(mark, markSize, true);
            renderer.DrawText(mark, new Vec2(button.X + ((button.Width - w) / 2), button.Y + ((button.Height - text.LineHeight(markSize)) / 2)), markSize, TextLabel.Color, true);
        }
    }
}

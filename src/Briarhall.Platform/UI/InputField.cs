using System.Globalization;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;

namespace Briarhall.Platform.UI;

/// <summary>
/// A one-line text field: a press focuses it, typed text (composed Korean and Japanese included) is
/// inserted at the caret, Backspace and Delete remove letters, Paste inserts the clipboard, Enter ends editing.
/// Its <see cref="TextLabel"/> shows the text, its <see cref="PlaceholderLabel"/> the hint while it is empty.
/// </summary>
public sealed class InputField : Selectable, IDrawable
{
    private readonly List<Action<string>> _changed = [];
    private readonly List<Action<string>> _endEdit = [];
    private string _text = "";

    public Label? TextLabel { get; set; }

    public Label? PlaceholderLabel { get; set; }

    /// <summary>Most letters the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    /// <summary>The caret's position in UTF-16 units.</summary>
    public int Caret { get; private set; }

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

    public void AddChangedListener(Action<string> action) => _changed.Add(action);

    public void AddEndEditListener(Action<string> action) => _endEdit.Add(action);

    protected internal override void Start() => RefreshLabels();

    public void Focus()
    {
        IsFocused = true;
        Caret = _text.Length;
        OwnHost.Events.Focused = this;
    }

    public void EndEdit()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        if (OwnHost.Events.Focused == this)
        {
            OwnHost.Events.Focused = null;
        }

        using (EnterScope())
        {
            foreach (var l in _endEdit.ToArray())
            {
                l(_text);
            }
        }
    }

    internal override void PointerClick()
    {
        OwnHost.Events.CurrentSelected = GameObject;
        if (IsUsable)
        {
            Focus();
        }
    }

    /// <summary>Types text at the caret, as the keyboard or an input method would.</summary>
    public void Type(string typed)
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
    }

    internal void HandleKey(Key key)
    {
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
                Type(OwnHost.System.GetClipboard().Replace("\r", "", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal));
                break;
            case Key.Submit:
                EndEdit();
                break;
        }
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
        if (TextLabel is not null)
        {
            TextLabel.Text = _text;
        }

        PlaceholderLabel?.GameObject.SetActive(_text.Length == 0);
    }

    /// <summary>Draws the caret while focused, blinking twice a second.</summary>
    public void Draw(IRenderer renderer, ITextMeasurer text, Rect rect)
    {
        if (!IsFocused || TextLabel is null || (long)(OwnHost.Clock.Time * 2) % 2 == 1)
        {
            return;
        }

        var labelRect = TextLabel.GameObject.WorldRect;
        var runs = TextLabel.RunsFor(labelRect, text);
        var size = TextLabel.FontSize;
        var before = text.Measure(_text[..Math.Min(Caret, _text.Length)], size, TextLabel.Bold);
        var x = runs.Count > 0 ? runs[0].X + before : labelRect.X + (TextLabel.Alignment is TextAlign.Center or TextAlign.Top ? labelRect.Width / 2 : 0);
        var h = text.LineHeight(size);
        var y = labelRect.Y + ((labelRect.Height - h) / 2);
        renderer.FillRect(new Rect(x, y, 2, h), TextLabel.Color);
    }
}

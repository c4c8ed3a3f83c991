using Briarhall.Platform.Backend;

namespace Briarhall.Platform.Driving;

/// <summary>A keyboard key with its modifiers, as a step file names it: "Escape", "F11", "3", "Ctrl+V", "Alt+Enter".</summary>
public sealed record KeyChord(string Name, bool Ctrl = false, bool Alt = false, bool Shift = false)
{
    private static readonly string[] Named =
        ["Escape", "Enter", "Space", "Tab", "Backspace", "Delete", "Left", "Right", "Up", "Down", "Home", "End", "PageUp", "PageDown", "Hangul"];

    /// <summary>Reads a chord; the key's name is matched without regard to case and kept in its usual spelling.</summary>
    public static KeyChord Parse(string text)
    {
        var parts = text.Split('+');
        bool ctrl = false, alt = false, shift = false;
        foreach (var modifier in parts[..^1])
        {
            switch (modifier.ToUpperInvariant())
            {
                case "CTRL" when !ctrl:
                    ctrl = true;
                    break;
                case "ALT" when !alt:
                    alt = true;
                    break;
                case "SHIFT" when !shift:
                    shift = true;
                    break;
                default:
                    throw new FormatException("not a modifier: " + modifier + " (Ctrl, Alt or Shift)");
            }
        }

        return new KeyChord(KeyName(parts[^1]) ?? throw new FormatException("not a key: " + parts[^1]), ctrl, alt, shift);
    }

    private static string? KeyName(string key)
    {
        if (Array.Find(Named, n => n.Equals(key, StringComparison.OrdinalIgnoreCase)) is { } named)
        {
            return named;
        }

        if (key.Length == 1 && char.IsAsciiLetterOrDigit(key[0]))
        {
            return key.ToUpperInvariant();
        }

        return key.Length is 2 or 3 && key[0] is 'F' or 'f' && int.TryParse(key.AsSpan(1), out var n) && n is >= 1 and <= 12 ? "F" + n : null;
    }

    /// <summary>The engine's key for this chord, or null for a key the game does not use (as on the keyboard).</summary>
    public Key? EngineKey => (Name, Ctrl, Alt) switch
    {
        ("Escape", false, false) => Key.Back,
        ("Enter", false, false) => Key.Submit,
        ("Space", false, false) => Key.Space,
        ("Backspace", false, false) => Key.Backspace,
        ("Delete", false, false) => Key.Delete,
        ("Left", false, false) => Key.Left,
        ("Right", false, false) => Key.Right,
        ("Up", false, false) => Key.Up,
        ("Down", false, false) => Key.Down,
        ("PageUp", false, false) => Key.PageUp,
        ("PageDown", false, false) => Key.PageDown,
        ("Home", false, false) => Key.Home,
        ("End", false, false) => Key.End,
        ("Tab", false, false) when Shift => Key.BackTab,
        ("Tab", false, false) => Key.Tab,
        ("1", false, false) => Key.Digit1,
        ("2", false, false) => Key.Digit2,
        ("3", false, false) => Key.Digit3,
        ("4", false, false) => Key.Digit4,
        ("5", false, false) => Key.Digit5,
        ("V", true, false) => Key.Paste,
        ("Hangul", false, false) => Key.Hangul,
        ({ Length: 1 } letter, false, false) => InputEvent.LetterKey(letter[0]),
        _ => null,
    };

    /// <summary>The text the key types with its modifiers: a letter (upper case with Shift), a space; else "".</summary>
    public string Text => (Name, Ctrl, Alt) switch
    {
        ("Space", false, false) => " ",
        ({ Length: 1 } c, false, false) => Shift ? c : c.ToLowerInvariant(),
        _ => "",
    };

    public override string ToString() => (Ctrl ? "Ctrl+" : "") + (Alt ? "Alt+" : "") + (Shift ? "Shift+" : "") + Name;
}

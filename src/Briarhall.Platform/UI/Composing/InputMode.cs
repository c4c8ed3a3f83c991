namespace Briarhall.Platform.UI.Composing;

/// <summary>What the letter keys type into a text field.</summary>
public enum InputMode
{
    /// <summary>The letters themselves.</summary>
    Latin,

    /// <summary>Korean syllables on the 2-beolsik layout.</summary>
    Hangul,

    /// <summary>Romaji to hiragana.</summary>
    Hiragana,

    /// <summary>Romaji to katakana.</summary>
    Katakana,
}

/// <summary>Turns letter keys into composed text, one piece at a time.</summary>
internal interface IComposer
{
    /// <summary>What is being composed now and not yet part of the text ("" when nothing is).</summary>
    string Composing { get; }

    /// <summary>Takes one letter key ('a'..'z', upper case with Shift); returns the text this finishes ("" when none).</summary>
    string Feed(char letter);

    /// <summary>Takes back the last piece of what is being composed; false when nothing is being composed.</summary>
    bool Back();

    /// <summary>Ends the composition and returns its text.</summary>
    string Commit();
}

public static class InputModes
{
    /// <summary>The mark of a mode on a field's mode button.</summary>
    public static string Mark(this InputMode mode) => mode switch
    {
        InputMode.Hangul => "한",
        InputMode.Hiragana => "あ",
        InputMode.Katakana => "ア",
        _ => "A",
    };

    /// <summary>The mode after this one on the mode button.</summary>
    public static InputMode Next(this InputMode mode) => mode switch
    {
        InputMode.Hangul => InputMode.Hiragana,
        InputMode.Hiragana => InputMode.Katakana,
        InputMode.Katakana => InputMode.Latin,
        _ => InputMode.Hangul,
    };

    internal static IComposer? NewComposer(this InputMode mode) => mode switch
    {
        InputMode.Hangul => new HangulComposer(),
        InputMode.Hiragana => new KanaComposer(katakana: false),
        InputMode.Katakana => new KanaComposer(katakana: true),
        _ => null,
    };
}

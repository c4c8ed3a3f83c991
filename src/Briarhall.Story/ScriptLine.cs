namespace Briarhall.Story;

/// <summary>What a script line is, by the first units it begins with.</summary>
public enum LineKind
{
    /// <summary>"[최도리]" and the player's own words.</summary>
    Player,

    /// <summary>"[" name "]" and the words; <see cref="ScriptLine.Speaker"/> is null when the bracket is never closed.</summary>
    Speaker,
    Character,
    Place,
    Background,

    /// <summary>"조연": the unit after the keyword (normally "@") is skipped.</summary>
    SupportingPicture,
    Picture,
    Effect,
    Sound,
    Music,
    Question,
    Answer,
    QuestionEnd,
    Illustration,
    Preview,
    Arrest,
    Costume,

    /// <summary>Any other line, the empty line too.</summary>
    Narration,
}

/// <summary>
/// One script line read the one way the game reads it. <see cref="Argument"/> is what the line gives
/// its kind: the words of a speaker or narration line (for an unclosed bracket, the whole line), or a
/// command's text from its fixed position in UTF-16 units.
/// </summary>
public readonly record struct ScriptLine(LineKind Kind, string Argument, string? Speaker, string Raw)
{
    /// <summary>The player's full-name placeholder; between brackets it marks the player's own lines.</summary>
    public const string PlayerName = "최도리";

    /// <summary>The name that shows nothing: a character line with it clears the stage, a still-picture line takes the still down.</summary>
    public const string Nothing = "99";

    private const string PlayerMark = "[" + PlayerName + "]";

    // Tested in this order against the first units of a line that does not begin with "["; the
    // argument starts at From.
    private static readonly (string Keyword, int From, LineKind Kind)[] Commands =
    [
        ("캐릭터@", 4, LineKind.Character),
        ("장소@", 3, LineKind.Place),
        ("배경@", 3, LineKind.Background),
        ("조연", 3, LineKind.SupportingPicture),
        ("이미지@", 4, LineKind.Picture),
        ("효과음@", 4, LineKind.Effect),
        ("사운드@", 4, LineKind.Sound),
        ("배경음악@", 5, LineKind.Music),
        ("질문@", 3, LineKind.Question),
        ("답@", 2, LineKind.Answer),
        ("질문끝@", 4, LineKind.QuestionEnd),
        ("일러스트@", 5, LineKind.Illustration),
        ("프리뷰@", 4, LineKind.Preview),
        ("체포@", 3, LineKind.Arrest),
        ("의상@", 3, LineKind.Costume),
    ];

    /// <summary>Whether the argument names a picture or sound the episode's bundles must hold.</summary>
    public bool NamesAsset => Argument.Length > 0 && !(Kind is LineKind.SupportingPicture or LineKind.Picture && Argument == Nothing);

    public static ScriptLine Parse(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (line.StartsWith(PlayerMark, StringComparison.Ordinal))
        {
            return new ScriptLine(LineKind.Player, line[PlayerMark.Length..], PlayerName, line);
        }

        if (line.StartsWith('['))
        {
            var close = line.IndexOf(']', StringComparison.Ordinal);
            return close < 0
                ? new ScriptLine(LineKind.Speaker, line, null, line)
                : new ScriptLine(LineKind.Speaker, line[(close + 1)..], line[1..close], line);
        }

        foreach (var (keyword, from, kind) in Commands)
        {
            if (line.StartsWith(keyword, StringComparison.Ordinal))
            {
                return new ScriptLine(kind, line.Length > from ? line[from..] : "", null, line);
            }
        }

        return new ScriptLine(LineKind.Narration, line, null, line);
    }

    /// <summary>True for the lines that end a picked answer's run: the next answer and the block's end.</summary>
    public static bool EndsAnswer(string line) => Parse(line).Kind is LineKind.Answer or LineKind.QuestionEnd;

    /// <summary>
    /// The slot letter and item of a character or costume argument ("B_3" is B and 3, "B_3_x" too);
    /// without "_" the whole argument is the letter and there is no item.
    /// </summary>
    public static (string Slot, string? Item) SplitSlot(string argument)
    {
        ArgumentNullException.ThrowIfNull(argument);
        var parts = argument.Split('_');
        return (parts[0], parts.Length > 1 ? parts[1] : null);
    }
}

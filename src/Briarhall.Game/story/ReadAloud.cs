using Briarhall.Game.Core;
using Briarhall.Game.Home;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Storage;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Story;

/// <summary>
/// Reads each line shown in the story aloud, speaker first, in the language of the story, when the
/// player turned it on in the settings and a speech engine is installed. It follows what the
/// interpreter records for the backlog and changes nothing the interpreter does. One utterance at a
/// time: a new line (or a picked answer) stops the one being spoken, and so does leaving the scene.
/// A line is spoken once it has stayed a moment, so lines passed over quickly (skipping, a fast
/// run of presses) start no engine at all.
/// </summary>
public sealed class ReadAloud : Component
{
    public const string PrefKey = PrefKeys.ReadAloud;
    public const string Caption = "읽어 주기";
    public const string SwitchLabel = "대사를 소리 내어 읽어요";
    public const string SwitchLabelWithoutEngine = "음성 엔진이 없어 쓸 수 없어요";

    /// <summary>How long a line stays before it is spoken, in seconds of game time.</summary>
    public const double Settle = 0.15;

    private BacklogEntry? _last;
    private BacklogEntry? _waiting;
    private double _due;

    public static bool IsOn(KeyValueStore prefs) => prefs.GetString(PrefKey) == "true";

    public static void Store(KeyValueStore prefs, bool on) => prefs.SetString(PrefKey, on ? "true" : "false");

    /// <summary>What is said for a line: the speaker's name, a pause, then the line without its markup.</summary>
    public static string Utterance(BacklogEntry line, int langNum)
    {
        var text = TextLayout.StripTags(line.Text);
        if (string.IsNullOrWhiteSpace(line.Speaker))
        {
            return text;
        }

        return TextLayout.StripTags(line.Speaker) + (langNum == 1 ? "。" : ". ") + text;
    }

    protected override void LateUpdate()
    {
        if (StoryBacklog.ins is { Entries: [.., var entry] } && !ReferenceEquals(entry, _last))
        {
            _last = entry;
            Host.Speech.Stop();
            _waiting = entry.IsAnswer || !IsOn(Host.Prefs) ? null : entry;
            _due = Host.Clock.Time + Settle;
        }

        if (_waiting is { } line && Host.Clock.Time >= _due)
        {
            _waiting = null;
            var lang = MainManager.LangNum;
            Host.Speech.Speak(Utterance(line, lang), lang == 1 ? "ja" : "ko");
        }
    }

    protected override void OnDisable()
    {
        _waiting = null;
        Host.Speech.Stop();
    }
}

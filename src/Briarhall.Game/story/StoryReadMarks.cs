using Briarhall.Game.Core;
using Briarhall.Platform.Engine;
using Timer = Briarhall.Platform.Engine.Timer;

namespace Briarhall.Game.Story;

/// <summary>
/// Read marks: each line the script shows is marked read in the data folder's record, and a line
/// read before may show in a softer tint. It listens to the script and changes nothing it does.
/// </summary>
public sealed class StoryReadMarks : Component
{
    /// <summary>The preference that turns the read-text tint on ("on", the default) or off ("off").</summary>
    public const string ReadTintKey = PrefKeys.ReadTint;

    /// <summary>A pale lilac beside the box's ivory: read lines stay easy to read, only calmer.</summary>
    public static readonly Color ReadTint = Color.FromBytes(0xD4, 0xCC, 0xE6);

    private const double ReadSaveDelay = 2.0;

    private readonly GetScript _script;
    private ISet<int>? _readLines;
    private Timer? _readSave;
    private Color? _unreadColor;

    public StoryReadMarks(GetScript script)
    {
        _script = script;
        script.ScriptLoaded += () => _readLines = ReadLines.Current.Lines(ReadLines.EpisodeKey("read"), script.tBuf);
        script.LineShown += (line, _, _) => See(line);
    }

    /// <summary>The line shown last had been read before it was shown now.</summary>
    public bool LastLineWasRead { get; private set; }

    public static bool ReadTintOn => GameHost.Current.Prefs.GetString(ReadTintKey, "on") != "off";

    private void See(int line)
    {
        var record = ReadLines.Current;
        LastLineWasRead = _readLines is { } lines && record.See(lines, line);
        var text = _script.ScriptText;
        _unreadColor ??= text.Color;
        text.Color = LastLineWasRead && ReadTintOn ? ReadTint : _unreadColor.Value;

        // Written a little later, so a run of presses makes one write; leaving the scene writes at once.
        if (record.Changed && _readSave is null)
        {
            _readSave = Host.Scheduler.Once(ReadSaveDelay, Save);
        }
    }

    private void Save()
    {
        _readSave?.Cancel();
        _readSave = null;
        ReadLines.Current.Save();
    }

    protected override void OnDestroy() => Save();
}

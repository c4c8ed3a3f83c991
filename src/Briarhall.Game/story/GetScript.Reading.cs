using Briarhall.Game.Core;
using Briarhall.Platform.Engine;
using Timer = Briarhall.Platform.Engine.Timer;

namespace Briarhall.Game.Story;

// Read tracking: each line shown is marked read in the data folder's record, and a line read
// before may show in a softer tint. Recording changes nothing the interpreter does.
public partial class GetScript
{
    /// <summary>The preference that turns the read-text tint on ("on", the default) or off ("off").</summary>
    public const string ReadTintKey = PrefKeys.ReadTint;

    /// <summary>A pale lilac beside the box's ivory: read lines stay easy to read, only calmer.</summary>
    public static readonly Color ReadTint = Color.FromBytes(0xD4, 0xCC, 0xE6);

    private const double ReadSaveDelay = 2.0;

    private ISet<int>? _readLines;
    private Timer? _readSave;
    private Color? _unreadColor;

    /// <summary>How many lines the steps of this visit have shown.</summary>
    public int LinesShown { get; private set; }

    /// <summary>How many times this visit has set the background (a new scene of the story).</summary>
    public int BackgroundsSet { get; private set; }

    /// <summary>The line shown last had been read before it was shown now.</summary>
    public bool LastLineWasRead { get; private set; }

    public static bool ReadTintOn => GameHost.Current.Prefs.GetString(ReadTintKey, "on") != "off";

    private void OpenReadRecord() => _readLines = ReadLines.Current.Lines(ReadLines.EpisodeKey("read"), tBuf);

    private void MarkRead(int line)
    {
        LinesShown++;
        var record = ReadLines.Current;
        LastLineWasRead = _readLines is { } lines && record.See(lines, line);
        _unreadColor ??= ScriptText.Color;
        ScriptText.Color = LastLineWasRead && ReadTintOn ? ReadTint : _unreadColor.Value;

        // Written a little later, so a run of presses makes one write; leaving the scene writes at once.
        if (record.Changed && _readSave is null)
        {
            _readSave = Host.Scheduler.Once(ReadSaveDelay, SaveReadLines);
        }
    }

    private void SaveReadLines()
    {
        _readSave?.Cancel();
        _readSave = null;
        ReadLines.Current.Save();
    }
}

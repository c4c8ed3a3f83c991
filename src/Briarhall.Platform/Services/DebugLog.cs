namespace Briarhall.Platform.Services;

/// <summary>
/// The developer log: one plain line per event, appended to "briarhall.log" in the data folder
/// (and to the console when verbose). Recent lines are kept in memory for tests and tools.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private const int Kept = 2000;
    private readonly Queue<string> _recent = new();
    private readonly bool _verbose;
    private readonly object _gate = new();
    private StreamWriter? _file;

    public DebugLog(string folder, bool verbose)
    {
        _verbose = verbose;
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(Path.Combine(folder, "briarhall.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (IOException)
        {
            _file = null;
        }
        catch (UnauthorizedAccessException)
        {
            _file = null;
        }
    }

    /// <summary>Every line written so far (the most recent ones).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return _recent.ToArray();
            }
        }
    }

    public void Write(string line)
    {
        lock (_gate)
        {
            _recent.Enqueue(line);
            while (_recent.Count > Kept)
            {
                _recent.Dequeue();
            }

            _file?.WriteLine(line);
        }

        if (_verbose)
        {
            Console.WriteLine(line);
        }
    }

    /// <summary>The error level, used only where a failure must stand out in the log.</summary>
    public void Error(string line) => Write("ERROR " + line);

    public bool Contains(string line) => Lines.Contains(line);

    /// <summary>An account id as the server logs it: its first characters and its length, never the whole id.</summary>
    public static string Secret(string? id) =>
        string.IsNullOrEmpty(id) ? "-" : id[..Math.Min(4, id.Length / 4)] + "…(" + id.Length + ")";

    /// <summary>A token or id shortened so that a log never holds it whole.</summary>
    public static string Shorten(string secret) =>
        secret.Length <= 8 ? new string('*', secret.Length) : secret[..4] + "…" + secret[^2..];

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}

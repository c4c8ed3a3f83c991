namespace Briarhall.Platform.Services;

/// <summary>How much a line of the log matters.</summary>
public enum LogLevel
{
    /// <summary>Developer chatter: what the game did.</summary>
    Debug,

    /// <summary>A fault the game recovered from (a damaged file read as empty, a missing resource).</summary>
    Warning,

    /// <summary>A fault that stopped something (an exception, a lost server).</summary>
    Error,
}

/// <summary>
/// The developer log: one plain line per event, with its time (UTC) and level, appended to
/// <see cref="FileName"/> in the state folder and kept to a size (older files NAME.1 to NAME.3).
/// Every line goes to the console when verbose; errors go to the error output always. Recent
/// lines are kept in memory, without time and level, for tests and tools.
/// </summary>
public sealed class DebugLog : IDisposable
{
    public const string FileName = "briarhall.log";

    private const int Kept = 2000;
    private readonly Queue<string> _recent = new();
    private readonly bool _verbose;
    private readonly object _gate = new();
    private readonly TimeProvider _time;
    private RotatingLogFile? _file;

    public DebugLog(string folder, bool verbose, long sizeLimit = RotatingLogFile.DefaultLimit, TimeProvider? time = null)
    {
        _verbose = verbose;
        _time = time ?? TimeProvider.System;
        try
        {
            _file = new RotatingLogFile(Path.Combine(folder, FileName), sizeLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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

    /// <summary>Developer chatter.</summary>
    public void Write(string line) => Write(LogLevel.Debug, line);

    /// <summary>A fault the game recovered from.</summary>
    public void Warn(string line) => Write(LogLevel.Warning, line);

    /// <summary>A fault that stopped something; kept in memory as "ERROR line".</summary>
    public void Error(string line) => Write(LogLevel.Error, line);

    public void Write(LogLevel level, string line)
    {
        var stamped = _time.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture) + " " + Label(level) + " " + line;
        lock (_gate)
        {
            _recent.Enqueue(level == LogLevel.Error ? "ERROR " + line : line);
            while (_recent.Count > Kept)
            {
                _recent.Dequeue();
            }

            _file?.WriteLine(stamped);
        }

        if (_verbose)
        {
            Console.WriteLine(stamped);
        }
        else if (level == LogLevel.Error)
        {
            Console.Error.WriteLine("briarhall: " + line);
        }
    }

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "DEBUG",
    };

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

using System.Text;

namespace Briarhall.Platform.Services;

/// <summary>
/// A log file that the game and its server append to (this file is compiled into both), kept to a size: once it passes
/// <see cref="Limit"/> bytes it becomes NAME.1 (NAME.1 becomes NAME.2, and so on; the oldest of
/// <see cref="Kept"/> goes) and a new file starts. A line is never split between two files.
/// Thread-safe. When the file cannot be opened or written the lines are dropped: a log never stops
/// the program that writes it.
/// </summary>
internal sealed class RotatingLogFile : TextWriter
{
    public const long DefaultLimit = 4 * 1024 * 1024;
    public const int DefaultKept = 3;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly object _gate = new();
    private readonly StringBuilder _line = new();
    private FileStream? _stream;

    public RotatingLogFile(string path, long limit = DefaultLimit, int kept = DefaultKept)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(kept, 1);
        Path = path;
        Limit = limit;
        Kept = kept;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _stream = Open();
        if (_stream is not null && _stream.Length >= Limit)
        {
            Rotate();
        }
    }

    public string Path { get; }

    /// <summary>False when the file could not be opened: lines are dropped.</summary>
    public bool IsOpen => _stream is not null;

    public long Limit { get; }

    public int Kept { get; }

    public override Encoding Encoding { get; } = new UTF8Encoding(false);

    /// <summary>The older files, newest first, as they are named.</summary>
    public string Older(int n) => Path + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override void Write(char value)
    {
        lock (_gate)
        {
            _line.Append(value);
            if (value == '\n')
            {
                FlushLine();
            }
        }
    }

    public override void Write(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return;
        }

        lock (_gate)
        {
            _line.Append(value);
            if (value.Contains('\n', StringComparison.Ordinal))
            {
                FlushLine();
            }
        }
    }

    public override void WriteLine(string? value)
    {
        lock (_gate)
        {
            _line.Append(value).Append('\n');
            FlushLine();
        }
    }

    public override void Flush()
    {
        lock (_gate)
        {
            FlushLine();
        }
    }

    // Everything up to the last line break goes out; a line not yet ended waits for its end.
    private void FlushLine()
    {
        var text = _line.ToString();
        var end = text.LastIndexOf('\n') + 1;
        if (end == 0)
        {
            return;
        }

        _line.Remove(0, end);
        if (_stream is null)
        {
            return;
        }

        try
        {
            var bytes = Encoding.GetBytes(text[..end]);
            _stream.Write(bytes);
            _stream.Flush();
            if (_stream.Length >= Limit)
            {
                Rotate();
            }
        }
        catch (IOException)
        {
            // A full disk drops lines, not the program.
        }
    }

    private FileStream? Open(FileMode mode = FileMode.Append)
    {
        try
        {
            // Its lines name the player's places and shortened ids: the owner's only, as the id file is.
            var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write, Share = FileShare.ReadWrite | FileShare.Delete };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = OwnerOnly;
            }

            var stream = new FileStream(Path, options);
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(Path) & ~OwnerOnly) != 0)
            {
                File.SetUnixFileMode(Path, OwnerOnly);
            }

            return stream;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Rotate()
    {
        _stream?.Dispose();
        try
        {
            File.Delete(Older(Kept));
            for (var n = Kept - 1; n >= 1; n--)
            {
                if (File.Exists(Older(n)))
                {
                    File.Move(Older(n), Older(n + 1), overwrite: true);
                }
            }

            File.Move(Path, Older(1), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another process may hold an older file; this one still starts afresh below.
        }

        _stream = Open();
        if (_stream is not null && _stream.Length >= Limit)
        {
            // The file could not be moved aside: start it again rather than let it grow.
            _stream.Dispose();
            _stream = Open(FileMode.Create);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            lock (_gate)
            {
                FlushLine();
                _stream?.Dispose();
                _stream = null;
            }
        }

        base.Dispose(disposing);
    }
}

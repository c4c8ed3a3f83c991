using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Briarhall.Platform.Services;

/// <summary>How the desktop's speech engine is run.</summary>
public sealed class SpeechOptions
{
    /// <summary>The engine's program: a name looked up on the PATH, or a path.</summary>
    public string Program { get; init; } = "espeak-ng";

    /// <summary>Write each utterance into a numbered WAV file here instead of the sound card (tests, checks).</summary>
    public string? WaveFolder { get; init; }
}

/// <summary>
/// Speaks a line through the desktop's speech engine (an espeak-ng compatible program), one
/// utterance at a time: a new one stops the one before. The program is started with an argument
/// list, never through a shell, and the text goes to its standard input, so no line of a script or
/// name can become an option. A missing or failing engine is written to the log once and the game
/// goes on without speech.
/// </summary>
public sealed class SpeechEngine : IDisposable
{
    private readonly SpeechOptions _options;
    private readonly DebugLog _log;
    private readonly Action<Action> _toMainThread;
    private readonly Lazy<string?> _program;
    private Utterance? _current;
    private bool _toldMissing;
    private bool _toldFailing;

    public SpeechEngine(SpeechOptions options, DebugLog log, Action<Action> toMainThread)
    {
        _options = options;
        _log = log;
        _toMainThread = toMainThread;
        _program = new Lazy<string?>(() => Find(options.Program));
    }

    /// <summary>An engine was found (it may still fail when asked to speak).</summary>
    public bool IsAvailable => _program.Value is not null && !_broken;

    /// <summary>Utterances started so far.</summary>
    public int Started { get; private set; }

    /// <summary>Whether an utterance is being spoken.</summary>
    public bool IsSpeaking => _current is { } u && !HasExited(u.Process);

    private bool _broken;

    /// <summary>Speaks a text in a voice ("ko", "ja"), stopping what was being said; false when nothing could be started.</summary>
    public bool Speak(string text, string voice)
    {
        Stop();
        text = Clean(text);
        if (text.Length == 0)
        {
            return false;
        }

        if (!IsAvailable)
        {
            if (!_toldMissing)
            {
                _toldMissing = true;
                _log.Write("read aloud: no speech engine (" + _options.Program + ") found");
            }

            return false;
        }

        var info = new ProcessStartInfo(_program.Value!)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = new System.Text.UTF8Encoding(false),
        };

        // The voice is one of ours; the text never appears among the arguments.
        info.ArgumentList.Add("-v");
        info.ArgumentList.Add(voice);
        info.ArgumentList.Add("-b");
        info.ArgumentList.Add("1");
        if (_options.WaveFolder is { } folder)
        {
            Directory.CreateDirectory(folder);
            info.ArgumentList.Add("-w");
            info.ArgumentList.Add(Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"utterance-{Started + 1:D4}.wav")));
        }

        info.ArgumentList.Add("--stdin");
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var utterance = new Utterance(process);
        var complaints = new List<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrWhiteSpace(e.Data))
            {
                lock (complaints)
                {
                    complaints.Add(e.Data.Trim());
                }
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.Exited += (_, _) => Finished(utterance, complaints);
        try
        {
            process.Start();
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            process.StandardInput.Write(text);
            process.StandardInput.Close();
        }
        catch (Exception e) when (e is Win32Exception or IOException or InvalidOperationException)
        {
            // A program that cannot be started will not start next time either.
            _broken = true;
            Failed(e.Message);
            process.Dispose();
            return false;
        }

        _current = utterance;
        Started++;
        return true;
    }

    /// <summary>Stops the utterance being spoken, if any.</summary>
    public void Stop()
    {
        if (_current is not { } u)
        {
            return;
        }

        _current = null;

        // Its exit handler then knows the end was ours, not the engine's fault.
        u.Stopped = true;
        try
        {
            if (!HasExited(u.Process))
            {
                u.Process.Kill();
            }
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception)
        {
            // It ended on its own meanwhile.
        }
    }

    private void Finished(Utterance utterance, List<string> complaints)
    {
        int code;
        try
        {
            // The last lines of its error output are read once it has exited.
            utterance.Process.WaitForExit();
            code = utterance.Process.ExitCode;
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception)
        {
            return;
        }
        finally
        {
            utterance.Process.Dispose();
        }

        if (utterance.Stopped)
        {
            return;
        }

        string? complaint;
        lock (complaints)
        {
            complaint = complaints.FirstOrDefault(l => l.Contains("error", StringComparison.OrdinalIgnoreCase)) ?? (code != 0 ? complaints.FirstOrDefault() ?? "" : null);
        }

        if (complaint is null)
        {
            return;
        }

        _toMainThread(() => Failed(string.Create(CultureInfo.InvariantCulture, $"exit {code}{(complaint.Length > 0 ? ": " + complaint : "")}")));
    }

    private void Failed(string why)
    {
        if (_toldFailing)
        {
            return;
        }

        _toldFailing = true;
        _log.Warn("read aloud: the speech engine failed (" + why + "); the game goes on without it");
    }

    private static bool HasExited(Process p)
    {
        try
        {
            return p.HasExited;
        }
        catch (InvalidOperationException)
        {
            return true;
        }
    }

    /// <summary>Line breaks and other control characters become spaces: one utterance is one line.</summary>
    internal static string Clean(string text)
    {
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]))
            {
                chars[i] = ' ';
            }
        }

        return new string(chars).Trim();
    }

    private static string? Find(string program)
    {
        if (program.Contains('/', StringComparison.Ordinal))
        {
            return IsExecutable(program) ? Path.GetFullPath(program) : null;
        }

        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (IsExecutable(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static bool IsExecutable(string path) =>
        File.Exists(path) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0);

    public void Dispose() => Stop();

    private sealed class Utterance(Process process)
    {
        public Process Process { get; } = process;

        public volatile bool Stopped;
    }
}

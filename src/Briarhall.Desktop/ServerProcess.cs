using System.Diagnostics;
using System.Runtime.InteropServices;
using Briarhall.Platform.Storage;
using Briarhall.Story;

namespace Briarhall.Desktop;

/// <summary>
/// The game server the game runs beside itself on this machine: a process of its own on a free
/// loopback port, as a player of a shipped game talks to a remote one, so the game's own memory is the
/// game's. Its lifetime is the game's: it is told to stop when the game closes, and it stops by itself
/// when its input pipe from the game ends, which the system closes however the game ends (a crash, a
/// kill). It writes its log to "server.log" in its data folder; what the runtime
/// itself writes there when the server fails (its error output) is added by the game. An end nobody asked for is
/// reported through <see cref="Lost"/>.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    private const long LogKeptBytes = 1024 * 1024;
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(10);

    private readonly Process _process;
    private readonly object _gate = new();
    private readonly TaskCompletionSource<string?> _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Queue<string> _lastErrors = new();
    private volatile bool _stopping;
    private Task _errors = Task.CompletedTask;

    private ServerProcess(Process process, string logFile)
    {
        _process = process;
        LogFile = logFile;
    }

    /// <summary>The server's process id.</summary>
    public int Id => _process.Id;

    /// <summary>The exit code once the process has ended, else null.</summary>
    public int? ExitCode => _process.HasExited ? _process.ExitCode : null;

    /// <summary>Scheme, host and port, once <see cref="WaitUntilReady"/> has answered null.</summary>
    public string BaseUrl { get; private set; } = "";

    public string LogFile { get; }

    /// <summary>Raised, on a thread of its own, with a message for the player when the server ends without being asked to.</summary>
    public event Action<string>? Lost;

    /// <summary>
    /// Starts the server on <paramref name="dataFolder"/> and the built content, on the loopback
    /// <paramref name="port"/> (0: a free one); it goes on starting while the caller works.
    /// </summary>
    public static ServerProcess Start(string dataFolder, string contentFolder, bool verbose, int port = 0)
    {
        Directory.CreateDirectory(dataFolder);
        OwnerOnly.Folder(dataFolder);
        var logFile = Path.Combine(Path.GetFullPath(dataFolder), "server.log");
        KeepLastLog(logFile);
        try
        {
            OwnerOnly.Create(logFile).Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The server says why when it opens the log itself.
        }

        string[] args = ["--urls", "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data", Path.GetFullPath(dataFolder), "--content", Path.GetFullPath(contentFolder), ServerLaunch.UntilInputEnds, ServerLaunch.LogFile, logFile];
        var info = StartInfo(verbose ? args : [.. args, "--quiet"]);
        info.RedirectStandardInput = true;
        var process = Process.Start(info) ?? throw new InvalidOperationException("the game server did not start");
        var server = new ServerProcess(process, logFile);
#pragma warning disable RS0030 // the server's log is dated in local time, as the game's own
        server.Write($"--- {DateTime.Now:yyyy-MM-dd HH:mm:ss} started by the game (process {Environment.ProcessId}) as process {process.Id}");
#pragma warning restore RS0030
        _ = Task.Run(server.ReadOutputAsync);
        server._errors = Task.Run(server.ReadErrorsAsync);
        return server;
    }

    /// <summary>
    /// Waits until the server listens; null then, else why it did not start (it is stopped). The caller
    /// blocks: the window's thread must not give up its context to an await.
    /// </summary>
#pragma warning disable RS0030 // the window's thread waits for its server before the first frame
    public string? WaitUntilReady()
    {
        if (!_ready.Task.Wait(StartLimit))
        {
            Stop();
            return $"the game server did not start within {StartLimit.TotalSeconds:0} s; its log: {LogFile}";
        }

        if (_ready.Task.Result is { } url)
        {
            BaseUrl = url;
            return null;
        }

        _process.WaitForExit(StopLimit);
        _errors.Wait(StopLimit);
        var code = _process.HasExited ? _process.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none";
        return $"the game server could not start (exit code {code}): {LastErrors()}; its log: {LogFile}";
    }
#pragma warning restore RS0030

    /// <summary>Tells the server to stop and waits for it; one that does not stop in time is killed.</summary>
    public void Stop()
    {
        if (_stopping)
        {
            return;
        }

        _stopping = true;
        try
        {
            if (!_process.HasExited)
            {
                _process.StandardInput.WriteLine("stop");
                _process.StandardInput.Close();
            }
        }
        catch (IOException)
        {
            // It is already going: its end of the pipe is closed.
        }

        if (!_process.WaitForExit(StopLimit))
        {
            Write("--- did not stop within " + StopLimit.TotalSeconds + " s: killed");
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        else
        {
            // The output readers finish once the process has gone.
            _process.WaitForExit();
        }

        Write("--- stopped, exit code " + _process.ExitCode);
    }

    public void Dispose()
    {
        Stop();
        _process.Dispose();
    }

    /// <summary>How to start the server program beside this one, with the runtime this program runs on.</summary>
    internal static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Briarhall.Server.dll"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        return info;
    }

    // Started through dotnet: this process's own host; through the game's program: the host of the
    // runtime it runs on (<root>/shared/Microsoft.NETCore.App/<version>/), else the one on the PATH.
    private static string DotnetHost()
    {
        if (Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) == "dotnet")
        {
            return path;
        }

        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var host = Path.Combine(root, "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }

    // A log grown large is kept beside the new one, once.
    private static void KeepLastLog(string file)
    {
        try
        {
            if (File.Exists(file) && new FileInfo(file).Length > LogKeptBytes)
            {
                File.Move(file, file + ".1", overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    // The server appends to the same file: each line is added at its end as it stands then, never from
    // a position kept open here.
    private void Write(string line)
    {
        lock (_gate)
        {
            try
            {
                File.AppendAllText(LogFile, line + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private async Task ReadOutputAsync()
    {
        string? line;
        while ((line = await _process.StandardOutput.ReadLineAsync()) is not null)
        {
            if (line.StartsWith(ServerLaunch.ReadyLine, StringComparison.Ordinal))
            {
                _ready.TrySetResult(line[ServerLaunch.ReadyLine.Length..].Split(' ')[0]);
            }
        }

        // The output ends when the process does.
        _ready.TrySetResult(null);
        await _process.WaitForExitAsync();
        if (!_stopping && await _ready.Task is not null)
        {
            var message = $"the game server stopped unexpectedly (exit code {_process.ExitCode}): starting it again; its log: {LogFile}";
            Write("--- " + message);
            Lost?.Invoke(message);
        }
    }

    private async Task ReadErrorsAsync()
    {
        string? line;
        while ((line = await _process.StandardError.ReadLineAsync()) is not null)
        {
            Write(line);
            lock (_lastErrors)
            {
                _lastErrors.Enqueue(line);
                if (_lastErrors.Count > 5)
                {
                    _lastErrors.Dequeue();
                }
            }
        }
    }

    // The server writes why it did not start to its log, not to its error output.
    private string? LastLogLine()
    {
        try
        {
            return File.ReadLines(LogFile).LastOrDefault(l => l.Length > 0 && !l.StartsWith("---", StringComparison.Ordinal));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private string LastErrors()
    {
        lock (_lastErrors)
        {
            return _lastErrors.Count > 0 ? string.Join(" / ", _lastErrors) : LastLogLine() ?? "it wrote no error";
        }
    }
}

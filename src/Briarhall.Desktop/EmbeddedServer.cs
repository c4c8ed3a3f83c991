using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Briarhall.Game.Core;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Net;
using Briarhall.Story;

namespace Briarhall.Desktop;

/// <summary>
/// The game server on this machine, kept serving for the game. It is started at launch; when it ends
/// unasked (a crash, a kill) it is started again on the same data and, when it is free, the same port
/// (else a new one, which the game's requests then follow), and requests wait meanwhile. A database
/// found damaged, at launch or at a start again, is told to the player in the shared popup, which
/// offers to put its last good copy back; a server that will not start is told with "다시 시도".
/// </summary>
internal sealed partial class EmbeddedServer : IDisposable
{
    // Losses this close together are a server that cannot stay up: the player is asked before the next start.
    private const int LossesBeforeAsking = 3;
    private static readonly TimeSpan LossWindow = TimeSpan.FromMinutes(1);

    private readonly string _data;
    private readonly string _content;
    private readonly bool _verbose;
    private readonly object _gate = new();
    private readonly Queue<DateTime> _losses = new();
    private ServerProcess _process;
    private GameHost? _host;
    private Action<string> _log = _ => { };
    private TaskCompletionSource? _waiting;
    private Problem _problem;
    private bool _disposed;
    private int _port;

    private EmbeddedServer(string data, string content, bool verbose)
    {
        _data = data;
        _content = content;
        _verbose = verbose;
        _process = ServerProcess.Start(data, content, verbose);
    }

    private enum Problem
    {
        None,
        Damaged,
        NotStarted,
    }

    /// <summary>Scheme, host and port the game reaches the server by.</summary>
    public string BaseUrl => "http://127.0.0.1:" + _port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private string Database => Path.Combine(_data, "briarhall.db");

    /// <summary>Starts the server on its data folder; it goes on starting while the caller opens the window.</summary>
    public static EmbeddedServer Start(string data, string content, bool verbose) => new(data, content, verbose);

    /// <summary>
    /// Blocks (the window's thread keeps its context) until the first start is known: null when the
    /// server listens, else what went wrong. The game runs either way: it tells the player once attached.
    /// </summary>
    public string? WaitUntilReady()
    {
        if (_process.WaitUntilReady() is not { } failed)
        {
            Adopt(_process);
            return null;
        }

        _problem = _process.ExitCode == ServerLaunch.DamagedDatabaseExit ? Problem.Damaged : Problem.NotStarted;
        _port = FreePort();
        return failed;
    }

    /// <summary>Connects the running game: a problem of the first start is told now, and its requests wait until the server serves.</summary>
    public void Attach(GameHost host)
    {
        _host = host;
        _log = host.Log.Write;
        if (_problem == Problem.None)
        {
            _log($"embedded server at {BaseUrl} (process {_process.Id}, log {_process.LogFile})");
        }
        else
        {
            _log("the embedded server did not start (" + _problem + "): the player is asked in the window");
            Hold(onPlayer: true);
            Tell(_problem);
        }
    }

    /// <summary>A fault done on purpose to the running server, for scripted play: kill, pause, resume, damage. Null when done.</summary>
    public string? Fault(string what)
    {
        var id = _process.Id;
        switch (what)
        {
            case "kill":
                Hold();
                KillAndWait(id);
                return null;
            case "pause" or "resume":
                return Signal(id, what == "pause" ? SigStop : SigCont) == 0 ? null : "the server could not be signalled";
            case "damage":
                // Overwritten in place while it runs, then ended as a crash would: the next start finds it.
                Hold();
                using (var file = new FileStream(Database, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
                {
                    file.Write(System.Text.Encoding.ASCII.GetBytes(new string('x', 8192)));
                }

                KillAndWait(id);
                return null;
            default:
                return "no such server fault: " + what;
        }
    }

    // Held before the kill, so that no request goes to the dead port before the loss is noticed.
    private static void KillAndWait(int id)
    {
        using var process = System.Diagnostics.Process.GetProcessById(id);
        process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
        }

        _waiting?.TrySetResult();
        _process.Dispose();
    }

    private void Adopt(ServerProcess process)
    {
        _process = process;
        _port = new Uri(process.BaseUrl).Port;
        process.Lost += message => Lost(process, message);
    }

    private void Lost(ServerProcess process, string message)
    {
        Console.Error.WriteLine(message);
        _log(message);
        bool ask;
        lock (_gate)
        {
            if (_disposed || !ReferenceEquals(process, _process))
            {
                return;
            }

#pragma warning disable RS0030 // crashes are counted over a span of real time, off the main thread
            var now = DateTime.UtcNow;
#pragma warning restore RS0030
            _losses.Enqueue(now);
            while (_losses.Peek() < now - LossWindow)
            {
                _losses.Dequeue();
            }

            ask = _losses.Count >= LossesBeforeAsking;
        }

        // A server that found its database damaged while serving stopped itself: the player is asked first.
        var damaged = process.ExitCode == ServerLaunch.DamagedDatabaseExit;
        Hold(onPlayer: ask || damaged);
        if (damaged)
        {
            Tell(Problem.Damaged);
        }
        else if (ask)
        {
            Tell(Problem.NotStarted);
        }
        else
        {
            _ = Task.Run(StartAgain);
        }
    }

    // Requests sent from now on wait until the server serves again (and, at launch, until the player has answered).
    private void Hold(bool onPlayer = false)
    {
        lock (_gate)
        {
            if (_waiting is { Task.IsCompleted: false })
            {
                return;
            }

            _waiting = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _host?.Http.HoldUntil(_waiting.Task, onPlayer);
        }
    }

    private void StartAgain()
    {
        var problem = TryStart();
        if (problem == Problem.None)
        {
            _log($"embedded server at {BaseUrl} (process {_process.Id}, log {_process.LogFile}): started again");
            lock (_gate)
            {
                _waiting?.TrySetResult();
            }
        }
        else
        {
            Tell(problem);
        }
    }

    private Problem TryStart()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return Problem.None;
            }
        }

        var process = ServerProcess.Start(_data, _content, _verbose, _port);
        var failed = process.WaitUntilReady();
        var code = process.ExitCode;
        if (failed is not null && code == ServerLaunch.StartFailedExit)
        {
            // Most likely its port was taken meanwhile: any free one serves, and the game's requests follow it.
            process.Dispose();
            process = ServerProcess.Start(_data, _content, _verbose);
            failed = process.WaitUntilReady();
            code = process.ExitCode;
            if (failed is null)
            {
                var old = BaseUrl;
                _host?.Http.Move(old, process.BaseUrl);
            }
        }

        if (failed is not null)
        {
            process.Dispose();
            Console.Error.WriteLine(failed);
            _log(failed);
            return code == ServerLaunch.DamagedDatabaseExit ? Problem.Damaged : Problem.NotStarted;
        }

        lock (_gate)
        {
            if (_disposed)
            {
                process.Dispose();
                return Problem.None;
            }

            var last = _process;
            Adopt(process);
            last.Dispose();
        }

        return Problem.None;
    }

    private void Tell(Problem problem) => _host?.Post(() =>
    {
        if (problem == Problem.Damaged)
        {
            LocalServer.ShowDamaged(DatabaseCopies.LastBackup(Database)?.LocalDateTime, () => Task.Run(Restore));
        }
        else
        {
            LocalServer.ShowUnavailable(() => Task.Run(StartAgain));
        }
    });

    // The server's own operator command sets the damaged file aside and puts its newest good copy back.
    private void Restore()
    {
        var said = "";
        if (OperatorCommand.Run(_data, ["restore"], output => said = output) is { } failed)
        {
            _log("the damaged database could not be set aside: " + failed);
            Tell(Problem.NotStarted);
            return;
        }

        _log(said);
        StartAgain();
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private const int SigStop = 19;
    private const int SigCont = 18;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Signal(int pid, int signal);
}

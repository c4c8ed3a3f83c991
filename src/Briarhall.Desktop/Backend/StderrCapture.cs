using System.Runtime.InteropServices;

namespace Briarhall.Desktop.Backend;

/// <summary>
/// Catches what native code writes to the process's standard error while it is open (the sound
/// library's many lines when there is no sound card), so that the console stays quiet; the lines
/// are read back when it closes. Where the descriptors cannot be moved it captures nothing.
/// </summary>
internal sealed partial class StderrCapture : IDisposable
{
    private const int StderrFd = 2;
    private readonly string? _file;
    private readonly int _saved = -1;
    private bool _closed;

    private StderrCapture(string file, int saved)
    {
        _file = file;
        _saved = saved;
    }

    private StderrCapture()
    {
    }

    /// <summary>The lines caught, once closed.</summary>
    public IReadOnlyList<string> Lines { get; private set; } = [];

    public static StderrCapture Open()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return new StderrCapture();
        }

        try
        {
            var file = Path.Combine(Path.GetTempPath(), "briarhall-stderr-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
            using var target = File.Open(file, FileMode.CreateNew, FileAccess.ReadWrite);
            Console.Error.Flush();
            var saved = Dup(StderrFd);
            if (saved < 0 || Dup2((int)target.SafeFileHandle.DangerousGetHandle(), StderrFd) < 0)
            {
                if (saved >= 0)
                {
                    Close(saved);
                }

                File.Delete(file);
                return new StderrCapture();
            }

            return new StderrCapture(file, saved);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return new StderrCapture();
        }
    }

    public void Dispose()
    {
        if (_closed || _file is null)
        {
            return;
        }

        _closed = true;
        Dup2(_saved, StderrFd);
        Close(_saved);
        try
        {
            Lines = File.ReadAllLines(_file);
            File.Delete(_file);
        }
        catch (IOException)
        {
            Lines = [];
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}

namespace Briarhall.Platform.Storage;

/// <summary>Files and folders that only their owner may read: the server's data and its log.</summary>
public static class OwnerOnly
{
    private const UnixFileMode FileBits = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode FolderBits = FileBits | UnixFileMode.UserExecute;

    /// <summary>Creates (or opens to append) a file that is the owner's from its first byte, and closes an existing one to others.</summary>
    public static FileStream Create(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite | FileShare.Delete };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FileBits;
        }

        var stream = new FileStream(path, options);
        File(path);
        return stream;
    }

    public static void File(string path)
    {
        if (!OperatingSystem.IsWindows() && System.IO.File.Exists(path) && (System.IO.File.GetUnixFileMode(path) & ~FileBits) != 0)
        {
            System.IO.File.SetUnixFileMode(path, FileBits);
        }
    }

    public static void Folder(string path)
    {
        if (!OperatingSystem.IsWindows() && Directory.Exists(path) && (System.IO.File.GetUnixFileMode(path) & ~FolderBits) != 0)
        {
            System.IO.File.SetUnixFileMode(path, FolderBits);
        }
    }
}

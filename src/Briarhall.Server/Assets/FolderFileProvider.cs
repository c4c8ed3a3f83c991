using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Primitives;

namespace Briarhall.Server.Assets;

/// <summary>
/// A physical folder that may not exist yet when the server starts (the content builder makes
/// it); until it does, every file is missing.
/// </summary>
internal sealed class FolderFileProvider(string root) : IFileProvider, IDisposable
{
    private readonly Lock gate = new();
    private PhysicalFileProvider? inner;

    public IDirectoryContents GetDirectoryContents(string subpath) =>
        Inner() is { } p ? p.GetDirectoryContents(subpath) : NotFoundDirectoryContents.Singleton;

    public IFileInfo GetFileInfo(string subpath) =>
        Inner() is { } p ? p.GetFileInfo(subpath) : new NotFoundFileInfo(subpath);

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    public void Dispose() => inner?.Dispose();

    private PhysicalFileProvider? Inner()
    {
        if (inner is not null)
        {
            return inner;
        }

        lock (gate)
        {
            if (inner is null && Directory.Exists(root))
            {
                inner = new PhysicalFileProvider(root);
            }

            return inner;
        }
    }
}

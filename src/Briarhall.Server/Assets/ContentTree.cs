using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace Briarhall.Server.Assets;

/// <summary>
/// A built content folder as the asset host serves it. A request names a file by plain segments:
/// no empty segment (a trailing "/", "//"), none that starts with a dot, no separators or control
/// characters. Each top folder is a tree of its own (the live and the test assets, the pictures);
/// a symbolic link is followed only when the file it ends at is a regular file inside the tree the
/// request named. A top folder may fall back on another for the files it has none of (the test
/// assets on the live ones). The folder may not exist yet when the server starts: until the content
/// builder makes it, every file is missing.
/// </summary>
internal sealed class ContentTree(string root, bool treePerFolder, IReadOnlyDictionary<string, string>? fallbacks = null) : IFileProvider
{
    private const int MaxLinks = 32;

    private readonly string root = Path.GetFullPath(root);

    public IDirectoryContents GetDirectoryContents(string subpath) => NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    public IFileInfo GetFileInfo(string subpath)
    {
        if (Segments(subpath) is not { } segments)
        {
            return new NotFoundFileInfo(subpath);
        }

        var found = Find(segments);
        if (found is null && segments.Length > 1 && fallbacks is not null && fallbacks.TryGetValue(segments[0], out var other))
        {
            segments[0] = other;
            found = Find(segments);
        }

        return found is null ? new NotFoundFileInfo(subpath) : new PhysicalFileInfo(new FileInfo(found));
    }

    /// <summary>The file a request names, or null when the request is not a plain path.</summary>
    public static string[]? Segments(string? subpath)
    {
        if (string.IsNullOrEmpty(subpath) || subpath[0] != '/')
        {
            return null;
        }

        var segments = subpath[1..].Split('/');
        return segments.All(IsPlainSegment) ? segments : null;
    }

    private static bool IsPlainSegment(string s) =>
        s.Length is > 0 and <= 255 && s[0] != '.' && !s.Any(c => char.IsControl(c) || c is '\\' or ':');

    private string? Find(string[] segments)
    {
        var tree = treePerFolder && segments.Length > 1 ? Path.Combine(root, segments[0]) : root;
        if (RealPath(tree, 0) is not { } realTree || RealPath(Path.Combine([root, .. segments]), 0) is not { } file)
        {
            return null;
        }

        var inside = file.StartsWith(realTree.EndsWith('/') ? realTree : realTree + "/", StringComparison.Ordinal);
        return inside && IsRegularFile(file) ? file : null;
    }

    /// <summary>The path with every symbolic link on it resolved; null when some part is missing.</summary>
    private static string? RealPath(string path, int depth)
    {
        if (depth > MaxLinks)
        {
            return null;
        }

        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full) ?? "/";
        foreach (var part in full[current.Length..].Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            if (!File.Exists(next) && !Directory.Exists(next))
            {
                return null;
            }

            if (new FileInfo(next).LinkTarget is { } target)
            {
                // current holds no links, so a relative target read against it is what the system reads.
                next = RealPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target), depth + 1);
                if (next is null)
                {
                    return null;
                }
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// .NET shows no file type beyond "directory", but pipes, sockets and devices all have length 0
    /// (opening a pipe would hold the request forever), and an empty file is no content either.
    /// </summary>
    private static bool IsRegularFile(string path)
    {
        var file = new FileInfo(path);
        return file.Exists && file.Length > 0;
    }
}

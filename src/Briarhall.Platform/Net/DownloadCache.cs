using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Briarhall.Platform.Net;

/// <summary>A copy of an earlier answer, with the tag its server gave it.</summary>
internal sealed record KeptCopy(string ETag, byte[] Bytes);

/// <summary>The first line of a kept file.</summary>
internal sealed record KeptHeader(string Kind, string Url, string ETag, long Length, string Sha256);

/// <summary>
/// Downloads kept between launches (asset bundles), one file each: a header line with the address,
/// the server's entity tag, the length and the SHA-256 of the body, then the body. A file whose body
/// does not match its header (cut short, damaged on disk) is thrown away. The oldest files go once
/// the folder passes its limit. Safe to use from any thread; a file that cannot be read or written
/// only means the download happens again.
/// </summary>
public sealed class DownloadCache
{
    public const long DefaultLimit = 1024L * 1024 * 1024;

    private const string Magic = "briarhall-kept 1";
    private readonly object _gate = new();

    public DownloadCache(string folder, long limit = DefaultLimit)
    {
        Folder = folder;
        Limit = limit;
    }

    public string Folder { get; }

    public long Limit { get; }

    /// <summary>
    /// The file an address is kept in. The embedded server listens on a port of the day, so a loopback
    /// address is known by its path alone; any other by its host and port too.
    /// </summary>
    public string FileOf(Uri uri)
    {
        var host = IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip) || uri.IsLoopback ? "loopback" : uri.Authority;
        var name = uri.Scheme + "://" + host + uri.PathAndQuery;
        return Path.Combine(Folder, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name)))[..32] + ".kept");
    }

    internal KeptCopy? Read(Uri uri)
    {
        var file = FileOf(uri);
        try
        {
            if (!File.Exists(file))
            {
                return null;
            }

            var bytes = File.ReadAllBytes(file);
            if (Parse(bytes) is { } kept)
            {
#pragma warning disable RS0030 // a file's times are wall-clock times: the newest use is kept longest
                File.SetLastWriteTimeUtc(file, DateTime.UtcNow);
#pragma warning restore RS0030
                return kept;
            }

            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Read again from the server.
        }

        return null;
    }

    private static KeptCopy? Parse(byte[] bytes)
    {
        var end = Array.IndexOf(bytes, (byte)'\n');
        if (end <= 0)
        {
            return null;
        }

        try
        {
            var header = JsonSerializer.Deserialize<KeptHeader>(bytes.AsSpan(0, end));
            var body = bytes[(end + 1)..];
            return header is { Kind: Magic, ETag.Length: > 0 } && header.Length == body.Length && header.Sha256 == Convert.ToHexStringLower(SHA256.HashData(body))
                ? new KeptCopy(header.ETag, body)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    internal void Keep(Uri uri, string etag, byte[] body)
    {
        var file = FileOf(uri);
        var header = JsonSerializer.SerializeToUtf8Bytes(new KeptHeader(Magic, uri.GetLeftPart(UriPartial.Path), etag, body.Length, Convert.ToHexStringLower(SHA256.HashData(body))));
        var temp = file + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(header);
                stream.WriteByte((byte)'\n');
                stream.Write(body);
            }

            File.Move(temp, file, overwrite: true);
            Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
        }
    }

    /// <summary>Throws away the copy of an address (one the game could not read).</summary>
    public void Forget(Uri uri) => TryDelete(FileOf(uri));

    // The least recently used files go first, until the folder is within its limit.
    private void Trim()
    {
        lock (_gate)
        {
            var files = new DirectoryInfo(Folder).GetFiles("*.kept").OrderByDescending(f => f.LastWriteTimeUtc).ToList();
            long total = 0;
            foreach (var f in files)
            {
                total += f.Length;
                if (total > Limit)
                {
                    TryDelete(f.FullName);
                }
            }
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next trim.
        }
    }
}

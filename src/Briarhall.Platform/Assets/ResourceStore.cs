using System.Collections.Concurrent;
using System.Text.Json;
using Briarhall.Platform.Services;

namespace Briarhall.Platform.Assets;

/// <summary>
/// Resources built into the app, addressed by a path without extension ("ui/panel", "motions/A/1").
/// Pictures are PNG files; a picture may have a "name.slice.json" beside it with nine-slice borders
/// {"left":..,"top":..,"right":..,"bottom":..}.
/// </summary>
public sealed class ResourceStore(string folder, DebugLog log)
{
    private readonly ConcurrentDictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, object?> _loaded = new(StringComparer.Ordinal);

    public string Folder { get; } = Path.GetFullPath(folder);

    /// <summary>The full path of a resource file, or null when the path would leave the resource folder.</summary>
    public string? Resolve(string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(Folder, relativePath));
        return full.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    public bool Exists(string relativePathWithExtension) => Resolve(relativePathWithExtension) is { } p && File.Exists(p);

    public byte[]? LoadBytes(string relativePathWithExtension)
    {
        var path = Resolve(relativePathWithExtension);
        try
        {
            return path is not null && File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (IOException e)
        {
            log.Warn("resource unreadable " + relativePathWithExtension + ": " + e.Message);
            return null;
        }
    }

    public string? LoadText(string relativePathWithExtension) =>
        LoadBytes(relativePathWithExtension) is { } b ? System.Text.Encoding.UTF8.GetString(b) : null;

    /// <summary>
    /// Something made from resources (a model, a motion clip), loaded once per store under its key;
    /// a load that gave nothing is remembered too.
    /// </summary>
    public T? Cached<T>(string key, Func<T?> load)
        where T : class => _loaded.GetOrAdd(typeof(T).Name + ":" + key, _ => load()) as T;

    /// <summary>A picture resource, cached; null when it is missing or not a picture.</summary>
    public Sprite? LoadSprite(string path) => _sprites.GetOrAdd(path, p =>
    {
        var bytes = LoadBytes(p + ".png");
        if (bytes is null)
        {
            log.Write("no resource " + p);
            return null;
        }

        // The sprite can give its pixels up once they are a texture and read its file again if they are
        // wanted back; the file's bytes are not kept beside the texture.
        var sprite = Sprite.DecodeRereadable(p, bytes, () => LoadBytes(p + ".png"));
        if (sprite is not null && LoadText(p + ".slice.json") is { } slice)
        {
            try
            {
                using var doc = JsonDocument.Parse(slice);
                var r = doc.RootElement;
                sprite.Border = (r.GetProperty("left").GetInt32(), r.GetProperty("top").GetInt32(), r.GetProperty("right").GetInt32(), r.GetProperty("bottom").GetInt32());
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                log.Warn("bad slice file for " + p);
            }
        }

        return sprite;
    });
}

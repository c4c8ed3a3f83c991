using Briarhall.Platform.Assets;
using Raylib_cs;

namespace Briarhall.Desktop.Backend;

/// <summary>
/// The textures of sprites, made on first draw and kept in <see cref="Sprite.BackendTexture"/>.
/// Pixels are uploaded premultiplied (sprites that already are, such as model atlases, as they are),
/// so every picture blends the same way and filtered edges show no dark fringe. A texture whose sprite
/// is gone, or has not been drawn for a while, is freed; one of the same size is reused for a new
/// sprite, so a picture replaced every frame (video) costs one upload and no allocation.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Frames a sprite may go undrawn before its texture may go to a new sprite of the same size.</summary>
    public const int ReuseAfterFrames = 2;

    /// <summary>Frames a sprite may go undrawn before its texture is freed (when the budget is exceeded).</summary>
    public const int EvictAfterFrames = 600;

    private readonly List<Entry> _entries = [];
    private readonly long _budgetBytes;
    private long _frame;

    public TextureCache(long budgetBytes = 256L * 1024 * 1024) => _budgetBytes = budgetBytes;

    public int Count => _entries.Count;

    public long Bytes { get; private set; }

    public int Uploads { get; private set; }

    public int Reuses { get; private set; }

    /// <summary>The texture for a sprite, uploading it if needed.</summary>
    public Texture2D Get(Sprite sprite, bool premultiplied = false)
    {
        if (sprite.BackendTexture is Entry e && e.Owner.TryGetTarget(out var owner) && ReferenceEquals(owner, sprite) && !e.Freed)
        {
            if (e.SourcePremultiplied != premultiplied)
            {
                Upload(e, sprite, premultiplied);
            }

            e.LastFrame = _frame;
            return e.Texture;
        }

        var reuse = FindReusable(sprite.Width, sprite.Height);
        if (reuse is not null)
        {
            if (reuse.Owner.TryGetTarget(out var old) && ReferenceEquals(old.BackendTexture, reuse))
            {
                old.BackendTexture = null;
            }

            reuse.Owner.SetTarget(sprite);
            Upload(reuse, sprite, premultiplied);
            Reuses++;
            reuse.LastFrame = _frame;
            sprite.BackendTexture = reuse;
            return reuse.Texture;
        }

        var entry = Create(sprite, premultiplied);
        entry.LastFrame = _frame;
        sprite.BackendTexture = entry;
        _entries.Add(entry);
        Bytes += entry.Bytes;
        return entry.Texture;
    }

    /// <summary>Ends a frame: frees textures whose sprites are gone, and old ones while over the budget.</summary>
    public void EndFrame()
    {
        _frame++;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            var gone = !e.Owner.TryGetTarget(out _);
            var stale = _frame - e.LastFrame > EvictAfterFrames && Bytes > _budgetBytes;
            if (gone || stale)
            {
                Free(i);
            }
        }

        if (Bytes > _budgetBytes)
        {
            // Still over: free the least recently drawn, keeping what the last frame drew.
            foreach (var e in _entries.Where(x => _frame - x.LastFrame > 1).OrderBy(x => x.LastFrame).ToList())
            {
                if (Bytes <= _budgetBytes)
                {
                    break;
                }

                Free(_entries.IndexOf(e));
            }
        }
    }

    private Entry? FindReusable(int w, int h)
    {
        foreach (var e in _entries)
        {
            if (e.Width == w && e.Height == h && (!e.Owner.TryGetTarget(out _) || _frame - e.LastFrame >= ReuseAfterFrames))
            {
                return e;
            }
        }

        return null;
    }

    private void Free(int index)
    {
        var e = _entries[index];
        if (e.Owner.TryGetTarget(out var s) && ReferenceEquals(s.BackendTexture, e))
        {
            s.BackendTexture = null;
        }

        Raylib.UnloadTexture(e.Texture);
        e.Freed = true;
        Bytes -= e.Bytes;
        _entries.RemoveAt(index);
    }

    private unsafe Entry Create(Sprite sprite, bool premultiplied)
    {
        var pixels = premultiplied ? sprite.Pixels : Premultiply(sprite.Pixels);
        Texture2D texture;
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Uploads++;
        return new Entry(new WeakReference<Sprite>(sprite), texture, sprite.Width, sprite.Height) { SourcePremultiplied = premultiplied };
    }

    private void Upload(Entry e, Sprite sprite, bool premultiplied)
    {
        Raylib.UpdateTexture(e.Texture, premultiplied ? sprite.Pixels : Premultiply(sprite.Pixels));
        e.SourcePremultiplied = premultiplied;
        Uploads++;
    }

    [ThreadStatic]
    private static byte[]? _scratch;

    /// <summary>Straight alpha to premultiplied, into a buffer reused between uploads.</summary>
    internal static byte[] Premultiply(byte[] straight)
    {
        var dst = _scratch is { } s && s.Length == straight.Length ? s : (_scratch = new byte[straight.Length]);
        for (var i = 0; i < straight.Length; i += 4)
        {
            var a = straight[i + 3];
            if (a == 255)
            {
                dst[i] = straight[i];
                dst[i + 1] = straight[i + 1];
                dst[i + 2] = straight[i + 2];
            }
            else
            {
                dst[i] = (byte)(((straight[i] * a) + 127) / 255);
                dst[i + 1] = (byte)(((straight[i + 1] * a) + 127) / 255);
                dst[i + 2] = (byte)(((straight[i + 2] * a) + 127) / 255);
            }

            dst[i + 3] = a;
        }

        return dst;
    }

    public void Dispose()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            Free(i);
        }
    }

    private sealed class Entry(WeakReference<Sprite> owner, Texture2D texture, int width, int height)
    {
        public WeakReference<Sprite> Owner { get; } = owner;

        public Texture2D Texture { get; } = texture;

        public int Width { get; } = width;

        public int Height { get; } = height;

        public long Bytes => (long)Width * Height * 4;

        public long LastFrame { get; set; }

        public bool SourcePremultiplied { get; set; }

        public bool Freed { get; set; }
    }
}

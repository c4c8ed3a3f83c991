using Briarhall.Platform.Assets;
using Raylib_cs;

namespace Briarhall.Desktop.Backend;

/// <summary>
/// The textures of sprites, made on first draw and kept in <see cref="Sprite.BackendTexture"/>.
/// Pixels are uploaded premultiplied (sprites that already are, such as model atlases, as they are),
/// so every picture blends the same way and filtered edges show no dark fringe. A texture whose sprite
/// is gone, or has not been drawn for a while, is freed; one of the same size is reused for a new
/// sprite, so a picture replaced every frame (video) costs one upload and no allocation. A sprite that
/// can decode its pixels again gives them up once they are uploaded: the texture is then the only copy.
/// A sprite that allows it (a character's atlas) is held block-compressed, in a quarter of the memory.
/// </summary>
public sealed class TextureCache : IDisposable
{
    /// <summary>Frames a sprite may go undrawn before its texture may go to a new sprite of the same size.</summary>
    public const int ReuseAfterFrames = 2;

    /// <summary>
    /// Drawn frames a sprite may go undrawn before its texture is freed: at once if the sprite can decode
    /// its pixels again (the texture is then made anew when it is drawn), else only over the budget.
    /// </summary>
    public const int EvictAfterFrames = 600;

    /// <summary>Drawn frames of a new scene after which the textures it has not drawn are freed (if their sprites can decode again).</summary>
    public const int SceneSettleFrames = 2;

    private readonly List<Entry> _entries = [];
    private readonly long _budgetBytes;
    private long _frame;
    private long _sceneFrame = -1;

    /// <summary>Frames the scratch buffer for pictures that keep their pixels may go unused before it is dropped.</summary>
    public const int ScratchKeepFrames = 120;

    private byte[]? _scratch;
    private long _scratchUsed;

    // Whether the GL takes block-compressed textures (assumed until one fails to load).
    private bool _compression = true;

    // A screen's pictures (backgrounds, up to three model atlases, the gallery's tiles) stay well under this.
    public TextureCache(long budgetBytes = 128L * 1024 * 1024) => _budgetBytes = budgetBytes;

    public int Count => _entries.Count;

    public long Bytes { get; private set; }

    public int Uploads { get; private set; }

    public int Reuses { get; private set; }

    /// <summary>The texture for a sprite, uploading it if needed.</summary>
    public Texture2D Get(Sprite sprite, bool premultiplied = false)
    {
        if (sprite.BackendTexture is Entry e && e.Owner.TryGetTarget(out var owner) && ReferenceEquals(owner, sprite) && !e.Freed)
        {
            if (e.SourcePremultiplied == premultiplied)
            {
                e.LastFrame = _frame;
                return e.Texture;
            }

            if (!e.Compressed)
            {
                Upload(e, sprite, premultiplied);
                e.LastFrame = _frame;
                return e.Texture;
            }

            // A compressed texture is made anew rather than updated.
            Free(_entries.IndexOf(e));
        }

        var reuse = sprite.CompressedTexture && _compression ? null : FindReusable(sprite.Width, sprite.Height);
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

    /// <summary>
    /// A new scene has replaced the last one: once it has drawn a few frames, the textures it did not draw
    /// (the last scene's backgrounds, stills and models) are freed where their sprites can decode again.
    /// </summary>
    public void SceneChanged() => _sceneFrame = _frame;

    /// <summary>Raised once the textures a new scene left unused have been freed (a moment to return memory).</summary>
    public event Action? SceneSettled;

    /// <summary>Ends a frame: frees textures whose sprites are gone, unused ones that can be made again, and old ones while over the budget.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_scratch is not null && _frame - _scratchUsed > ScratchKeepFrames)
        {
            _scratch = null;
        }

        var sceneSettled = _sceneFrame >= 0 && _frame - _sceneFrame >= SceneSettleFrames;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            var gone = !e.Owner.TryGetTarget(out var sprite);
            var remakeable = sprite is { CanReleasePixels: true };
            var unused = _frame - e.LastFrame > EvictAfterFrames && (remakeable || Bytes > _budgetBytes);
            var leftBehind = sceneSettled && remakeable && e.LastFrame < _sceneFrame;
            if (gone || unused || leftBehind)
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

        if (sceneSettled)
        {
            _sceneFrame = -1;
            SceneSettled?.Invoke();
        }
    }

    private Entry? FindReusable(int w, int h)
    {
        foreach (var e in _entries)
        {
            if (e.Width == w && e.Height == h && !e.Compressed && (!e.Owner.TryGetTarget(out _) || _frame - e.LastFrame >= ReuseAfterFrames))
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
        var ahead = sprite.CompressedTexture && _compression ? sprite.CompressedBlocks?.Invoke() : null;
        var pixels = ahead is null ? PixelsToUpload(sprite, premultiplied) : null;
        Texture2D texture = default;
        var compressed = false;
        if (sprite.CompressedTexture && _compression)
        {
            // The texture is whole blocks, so its size is rounded up to fours (the last row and column
            // repeated): the size the GL is told then matches the bytes given. Drawing scales texture
            // coordinates by the sprite's share of it. Blocks made by the content builder are used as
            // they are; otherwise the pixels are compressed now.
            var blocks = ahead ?? Compress(pixels!, sprite);
            fixed (byte* p = blocks)
            {
                var image = new Image { Data = p, Width = (sprite.Width + 3) & ~3, Height = (sprite.Height + 3) & ~3, Mipmaps = 1, Format = PixelFormat.CompressedDxt5Rgba };
                texture = Raylib.LoadTextureFromImage(image);
            }

            // A GL without the compressed formats makes no texture: plain ones from then on.
            compressed = texture.Id != 0;
            _compression = compressed;
        }

        if (!compressed)
        {
            pixels ??= PixelsToUpload(sprite, premultiplied);
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
            }
        }

        sprite.ReleasePixels();
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Uploads++;
        return new Entry(new WeakReference<Sprite>(sprite), texture, sprite.Width, sprite.Height) { SourcePremultiplied = premultiplied, Compressed = compressed };
    }

    /// <summary>How many pictures were block-compressed here (those compressed ahead of time are not).</summary>
    public int Compressions { get; private set; }

    private byte[] Compress(byte[] pixels, Sprite sprite)
    {
        Compressions++;
        return BlockCompression.Dxt5(pixels, sprite.Width, sprite.Height);
    }

    private void Upload(Entry e, Sprite sprite, bool premultiplied)
    {
        Raylib.UpdateTexture(e.Texture, PixelsToUpload(sprite, premultiplied));
        sprite.ReleasePixels();
        e.SourcePremultiplied = premultiplied;
        Uploads++;
    }

    // Premultiplied pixels as they are; a sprite that can decode again hands its own array over to be
    // premultiplied in place (it is dropped after the upload); any other goes through the scratch buffer.
    private byte[] PixelsToUpload(Sprite sprite, bool premultiplied)
    {
        if (premultiplied)
        {
            return sprite.Pixels;
        }

        if (sprite.TakePixels() is { } own)
        {
            return Premultiply(own, own);
        }

        _scratchUsed = _frame;
        var straight = sprite.Pixels;
        _scratch = _scratch is { } s && s.Length == straight.Length ? s : new byte[straight.Length];
        return Premultiply(straight, _scratch);
    }

    /// <summary>Straight alpha to premultiplied, into <paramref name="dst"/> (which may be the source itself).</summary>
    internal static byte[] Premultiply(byte[] straight, byte[] dst)
    {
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

        public long Bytes => Compressed ? BlockCompression.Dxt5Size(Width, Height) : (long)Width * Height * 4;

        /// <summary>Held block-compressed: never updated in place nor reused for another sprite.</summary>
        public bool Compressed { get; init; }

        public long LastFrame { get; set; }

        public bool SourcePremultiplied { get; set; }

        public bool Freed { get; set; }
    }
}

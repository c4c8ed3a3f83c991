using SkiaSharp;

namespace Briarhall.Platform.Assets;

/// <summary>
/// A picture in memory: straight-alpha RGBA pixels, row by row from the top. Backends upload it to
/// a texture the first time they draw it and keep the texture in <see cref="BackendTexture"/>.
/// A sprite decoded from a source it can go back to (a bundle's bytes, a resource file) may give its
/// pixels up once they are in a texture (<see cref="TakePixels"/>) and decodes them again only if the
/// texture has to be made anew, so a drawn picture is held once, not as both pixels and texture.
/// </summary>
public sealed class Sprite
{
    private readonly Func<byte[]?>? _reload;
    private byte[]? _pixels;

    public Sprite(string name, int width, int height, byte[] pixels)
        : this(name, width, height, pixels, null)
    {
    }

    /// <summary>A sprite whose pixels <paramref name="reload"/> can make again (null there: it cannot give them up).</summary>
    public Sprite(string name, int width, int height, byte[] pixels, Func<byte[]?>? reload)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException("pixel data does not match the size", nameof(pixels));
        }

        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
        _reload = reload;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels, decoded again from the source if they were given up.</summary>
    public byte[] Pixels => _pixels ??= Reload();

    /// <summary>True when the pixels can be given up and made again.</summary>
    public bool CanReleasePixels => _reload is not null;

    /// <summary>True while the pixels are held in memory.</summary>
    public bool PixelsResident => _pixels is not null;

    /// <summary>Times the pixels were decoded again after being given up.</summary>
    public int Reloads { get; private set; }

    /// <summary>Nine-slice borders in pixels (left, top, right, bottom); zero for a plain picture.</summary>
    public (int Left, int Top, int Right, int Bottom) Border { get; set; }

    public bool IsSliced => Border != default;

    /// <summary>
    /// True when the backend may hold this picture in a block-compressed texture (a quarter of the
    /// memory, a little loss in each 4 × 4 block): for large pictures drawn smaller than their texels,
    /// such as a character's atlas, where the loss does not show.
    /// </summary>
    public bool CompressedTexture { get; set; }

    /// <summary>
    /// Gives the picture block-compressed ahead of time (DXT5 of the premultiplied pixels, see
    /// <see cref="BlockCompression"/>), uploaded instead of compressing the pixels; it, or what it
    /// gives, is null when there is none.
    /// </summary>
    public Func<byte[]?>? CompressedBlocks { get; set; }

    /// <summary>The backend's texture for this sprite, made on first draw.</summary>
    public object? BackendTexture { get; set; }

    /// <summary>
    /// Hands the pixel array over to the caller (who may change it) and forgets it, so the next read
    /// decodes again; null when this sprite cannot make its pixels again.
    /// </summary>
    public byte[]? TakePixels()
    {
        if (_reload is null)
        {
            return null;
        }

        var pixels = Pixels;
        _pixels = null;
        return pixels;
    }

    /// <summary>Gives the pixels up when they can be made again.</summary>
    public void ReleasePixels()
    {
        if (_reload is not null)
        {
            _pixels = null;
        }
    }

    // A source that no longer decodes to this size (it cannot change under a bundle; a file might)
    // gives a transparent picture rather than a failure in the middle of drawing.
    private byte[] Reload()
    {
        Reloads++;
        var pixels = _reload?.Invoke();
        return pixels is not null && pixels.Length == Width * Height * 4 ? pixels : new byte[Width * Height * 4];
    }

    /// <summary>Decodes a PNG or JPEG; null when the bytes are not a picture. The sprite keeps its pixels.</summary>
    public static Sprite? Decode(string name, ReadOnlySpan<byte> encoded) =>
        DecodePixels(encoded) is { } d ? new Sprite(name, d.Width, d.Height, d.Pixels) : null;

    /// <summary>
    /// Decodes a PNG or JPEG that stays in memory (a bundle's bytes, a downloaded picture); the sprite may
    /// give up its pixels and decode them from <paramref name="encoded"/> again. The caller must not
    /// change those bytes afterwards.
    /// </summary>
    public static Sprite? DecodeReloadable(string name, ReadOnlyMemory<byte> encoded, Action<byte[]>? afterDecode = null)
    {
        if (DecodePixels(encoded.Span) is not { } first)
        {
            return null;
        }

        afterDecode?.Invoke(first.Pixels);
        return new Sprite(name, first.Width, first.Height, first.Pixels, () =>
        {
            if (DecodePixels(encoded.Span) is not { } again)
            {
                return null;
            }

            afterDecode?.Invoke(again.Pixels);
            return again.Pixels;
        });
    }

    /// <summary>
    /// Decodes a PNG or JPEG read from a source that can be read again (a file): the encoded bytes are
    /// not kept, and pixels given up are decoded from a fresh read of <paramref name="reread"/>.
    /// </summary>
    public static Sprite? DecodeRereadable(string name, ReadOnlySpan<byte> encoded, Func<byte[]?> reread)
    {
        if (DecodePixels(encoded) is not { } first)
        {
            return null;
        }

        return new Sprite(name, first.Width, first.Height, first.Pixels, () => reread() is { } again && DecodePixels(again) is { } d ? d.Pixels : null);
    }

    /// <summary>
    /// The size and straight-alpha RGBA pixels of a PNG or JPEG; null when it is not one. The pixels go
    /// into <paramref name="into"/> when it has the picture's size (a video reuses its frames' arrays).
    /// </summary>
    public static (int Width, int Height, byte[] Pixels)? DecodePixels(ReadOnlySpan<byte> encoded, byte[]? into = null)
    {
        if (encoded.IsEmpty)
        {
            return null;
        }

        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data);
        if (codec is null)
        {
            return null;
        }

        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        if (info.Width <= 0 || info.Height <= 0 || (long)info.Width * info.Height > 16_384L * 16_384L)
        {
            return null;
        }

        var pixels = into is not null && into.Length == info.Width * info.Height * 4 ? into : new byte[info.Width * info.Height * 4];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                var result = codec.GetPixels(info, (nint)p);
                if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
                {
                    return null;
                }
            }
        }

        return (info.Width, info.Height, pixels);
    }

    /// <summary>A sprite of one colour, for tests and flat panels.</summary>
    public static Sprite Solid(string name, int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }

        return new Sprite(name, width, height, pixels);
    }

    public override string ToString() => $"{Name} ({Width}×{Height})";
}

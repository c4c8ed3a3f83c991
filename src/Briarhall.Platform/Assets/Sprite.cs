using SkiaSharp;

namespace Briarhall.Platform.Assets;

/// <summary>
/// A picture in memory: straight-alpha RGBA pixels, row by row from the top. Backends upload it to
/// a texture the first time they draw it and keep the texture in <see cref="BackendTexture"/>.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] pixels)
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
        Pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Nine-slice borders in pixels (left, top, right, bottom); zero for a plain picture.</summary>
    public (int Left, int Top, int Right, int Bottom) Border { get; set; }

    public bool IsSliced => Border != default;

    /// <summary>The backend's texture for this sprite, made on first draw.</summary>
    public object? BackendTexture { get; set; }

    /// <summary>Decodes a PNG or JPEG; null when the bytes are not a picture.</summary>
    public static Sprite? Decode(string name, ReadOnlySpan<byte> encoded)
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

        var pixels = new byte[info.Width * info.Height * 4];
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

        return new Sprite(name, info.Width, info.Height, pixels);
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

using System.Collections.Concurrent;
using Briarhall.Content.Sources;
using SkiaSharp;
using Svg.Skia;

namespace Briarhall.Content.Pipeline;

/// <summary>
/// Pictures an artist hands in to take the place of painted ones: <c>art/&lt;kind&gt;/&lt;name&gt;.png</c>
/// or <c>.svg</c> in the content folder, where the kind says which painted picture of that name it
/// is (a background and a wardrobe thumbnail may share a name). A PNG must be the painted
/// picture's size; an SVG its shape, and it is drawn at the painted picture's size. Every file is
/// read when the sources are loaded, so a broken one stops the build before anything is painted;
/// a wrong size, a hole in a picture that fills the stage, or a file that names no painted
/// picture, stops it once the pictures are painted.
/// Every message names the file.
/// </summary>
public sealed class ArtistPictures
{
    public const string Folder = "art";

    /// <summary>The kinds, as folders under <see cref="Folder"/>, and what each replaces.</summary>
    public static readonly IReadOnlyDictionary<string, string> Kinds = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["background"] = "a background (배경@)",
        ["still"] = "a still picture (조연, 이미지@)",
        ["illust"] = "an illustration (일러스트@), in its bundles and the gallery",
        ["preview"] = "a preview (프리뷰@), in its bundles and the gallery",
        ["ui"] = "an interface skin picture (app/ui)",
        ["room"] = "a room background (b_0 in app/ui, the others in mymaid/bg)",
        ["mymaid"] = "a wardrobe thumbnail (mymaid)",
        ["banner"] = "a home-screen banner or its Japanese form (banner)",
        ["ads"] = "a house advertisement picture (ads)",
    };

    private readonly Dictionary<(string Kind, string Name), Picture> _pictures;
    private readonly ConcurrentDictionary<(string Kind, string Name), bool> _asked = new();

    private ArtistPictures(Dictionary<(string Kind, string Name), Picture> pictures) => _pictures = pictures;

    public static ArtistPictures None { get; } = new([]);

    public int Count => _pictures.Count;

    /// <summary>Reads every picture under the content folder's <see cref="Folder"/>.</summary>
    public static ArtistPictures Load(string sourceFolder)
    {
        var root = Path.Combine(sourceFolder, Folder);
        var pictures = new Dictionary<(string Kind, string Name), Picture>();
        if (!Directory.Exists(root))
        {
            return new(pictures);
        }

        foreach (var full in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(sourceFolder, full).Replace('\\', '/');
            var parts = Path.GetRelativePath(root, full).Replace('\\', '/').Split('/');
            if (parts.Any(p => p.StartsWith('.')))
            {
                continue;
            }

            var extension = Path.GetExtension(full).ToLowerInvariant();
            if (parts.Length != 2 || !Kinds.ContainsKey(parts[0]) || extension is not (".png" or ".svg"))
            {
                throw new ContentSourceException($"{relative}: a picture goes in {Folder}/<kind>/<name>.png or .svg, where kind is one of {string.Join(", ", Kinds.Keys)}");
            }

            var key = (parts[0], Path.GetFileNameWithoutExtension(full));
            var picture = extension == ".png" ? Png(relative, File.ReadAllBytes(full)) : Svg(relative, File.ReadAllBytes(full));
            if (!pictures.TryAdd(key, picture))
            {
                throw new ContentSourceException($"{relative}: {pictures[key].File} replaces the same picture");
            }
        }

        return new(pictures);
    }

    /// <summary>The picture to use: the artist's, when there is one (checked against the painted one's size), else the painted one.</summary>
    public byte[] Apply(string kind, string name, Func<byte[]> paint)
    {
        _asked[(kind, name)] = true;
        var painted = paint();
        if (!_pictures.TryGetValue((kind, name), out var picture))
        {
            return painted;
        }

        using var codec = SKCodec.Create(new SKMemoryStream(painted)) ?? throw new InvalidOperationException("a painted picture cannot be read back");
        using var bitmap = picture.Render(new SKSizeI(codec.Info.Width, codec.Info.Height));
        if (codec.Info.AlphaType != SKAlphaType.Opaque)
        {
            return Encode(bitmap);
        }

        // A picture that fills the stage is stored without an alpha channel, as the painted one is:
        // it must cover every pixel, and what antialiasing leaves just short of opaque is laid on black.
        if (Art.FullStage.Holes(bitmap) is { } holes)
        {
            throw new ContentSourceException($"{picture.File}: {holes}; a picture that fills the stage must cover every pixel");
        }

        using var flat = new SKBitmap(bitmap.Info.WithAlphaType(SKAlphaType.Opaque));
        using (var canvas = new SKCanvas(flat))
        {
            canvas.Clear(SKColors.Black);
            canvas.DrawBitmap(bitmap, 0, 0);
        }

        return Encode(flat);
    }

    /// <summary>Refuses files that replaced nothing: a misspelt name would otherwise be left out unseen.</summary>
    public void CheckAllUsed()
    {
        var unused = _pictures.Where(p => !_asked.ContainsKey(p.Key)).Select(p => p.Value.File).Order(StringComparer.Ordinal).ToList();
        if (unused.Count > 0)
        {
            throw new ContentSourceException(string.Join(Environment.NewLine, unused.Select(f =>
                $"{f}: no painted picture of that name and kind ({Kinds[f.Split('/')[1]]}) is built")));
        }
    }

    private static Picture Png(string file, byte[] bytes)
    {
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!bytes.AsSpan().StartsWith(signature))
        {
            throw new ContentSourceException($"{file}: not a PNG file");
        }

        using var codec = SKCodec.Create(new SKMemoryStream(bytes));
        if (codec is null || codec.EncodedFormat != SKEncodedImageFormat.Png)
        {
            throw new ContentSourceException($"{file}: a PNG that cannot be read");
        }

        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var bitmap = new SKBitmap(info);
        if (codec.GetPixels(info, bitmap.GetPixels()) != SKCodecResult.Success)
        {
            bitmap.Dispose();
            throw new ContentSourceException($"{file}: a PNG whose pixels cannot be read whole (cut short or damaged)");
        }

        return new Picture(file, size =>
        {
            if (size.Width != info.Width || size.Height != info.Height)
            {
                throw new ContentSourceException($"{file}: is {info.Width}×{info.Height}; the picture it replaces is {size.Width}×{size.Height}");
            }

            return bitmap.Copy();
        });
    }

    private static Picture Svg(string file, byte[] bytes)
    {
        var svg = new SKSvg();
        SKPicture? drawing;
        try
        {
            drawing = svg.Load(new MemoryStream(bytes));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ContentSourceException($"{file}: an SVG that cannot be read ({e.Message})");
        }

        var bounds = drawing?.CullRect ?? SKRect.Empty;
        if (drawing is null || bounds.Width <= 0 || bounds.Height <= 0)
        {
            throw new ContentSourceException($"{file}: an SVG that cannot be read, or with no width and height");
        }

        return new Picture(file, size =>
        {
            // An SVG has no pixels of its own: it is drawn at the size of the picture it replaces,
            // which must have its shape (to half a percent), or it would come out stretched.
            var wanted = size.Width / (double)size.Height;
            var given = bounds.Width / (double)bounds.Height;
            if (Math.Abs((given / wanted) - 1) > 0.005)
            {
                throw new ContentSourceException($"{file}: is {bounds.Width:0.#}×{bounds.Height:0.#}, not the shape of the {size.Width}×{size.Height} picture it replaces");
            }

            var bitmap = new SKBitmap(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(size.Width / bounds.Width, size.Height / bounds.Height);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(drawing);
            }

            GC.KeepAlive(svg);
            return bitmap;
        });
    }

    private static byte[] Encode(SKBitmap bitmap)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>One file and how to make the picture from it at the size of the one it replaces.</summary>
    private sealed record Picture(string File, Func<SKSizeI, SKBitmap> Render);
}

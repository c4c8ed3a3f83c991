using System.Collections.Concurrent;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Models;
using Briarhall.Story;
using SkiaSharp;

namespace Briarhall.Content.Models;

/// <summary>
/// The built models, made once per build and shared by the model files, the wardrobe tiles and the
/// contact sheets, so a tile is drawn from exactly the model the player sees.
/// </summary>
public static class ModelShots
{
    private static readonly ConcurrentDictionary<string, Lazy<(byte[] Model, byte[] Atlas)>> Built = new(StringComparer.Ordinal);

    // Loaded models to draw with, one per drawing thread at most: loading decodes the whole atlas.
    private static readonly ConcurrentDictionary<string, ConcurrentBag<CharacterModel>> Loaded = new(StringComparer.Ordinal);

    /// <summary>The model file and atlas of a slot ("A", "B", "C").</summary>
    public static (byte[] Model, byte[] Atlas) Files(string slot) =>
        Built.GetOrAdd(slot, s => new Lazy<(byte[], byte[])>(() => CharacterRig.Build(Look.All.Single(l => l.Slot == s)).Build())).Value;

    /// <summary>The square of the model's canvas a wardrobe tile shows for a kind of piece: the outfit, the hair or the face.</summary>
    public static SKRect Framing(string slot, PieceKind kind)
    {
        var look = Look.All.Single(l => l.Slot == slot);
        var (cy, size) = kind switch
        {
            PieceKind.Costume => (look.HeadY + 430, 880f),
            PieceKind.Hair => (look.HeadY - 90, 560f),
            _ => (look.HeadY + 30, 430f),
        };
        return new SKRect(500 - (size / 2), cy - (size / 2), 500 + (size / 2), cy + (size / 2));
    }

    /// <summary>
    /// Draws the slot's model at rest with the given parameters set, its canvas fitted into
    /// <paramref name="frame"/> (canvas units) scaled to a width × height picture.
    /// </summary>
    public static SKBitmap Render(string slot, IReadOnlyDictionary<string, float> parameters, int width, int height, SKRect? frame = null)
    {
        var pool = Loaded.GetOrAdd(slot, _ => []);
        if (!pool.TryTake(out var model))
        {
            var (file, atlas) = Files(slot);
            model = CharacterModel.Load(file, atlas);
        }

        try
        {
            return Draw(model, parameters, width, height, frame);
        }
        finally
        {
            pool.Add(model);
        }
    }

    private static SKBitmap Draw(CharacterModel model, IReadOnlyDictionary<string, float> parameters, int width, int height, SKRect? frame)
    {
        model.Reset();
        foreach (var (id, value) in parameters)
        {
            if (model.FindParameter(id) is { } p)
            {
                p.Value = value;
            }
        }

        var view = new ModelView { Model = model };
        var f = frame ?? new SKRect(0, 0, CharacterRig.Width, CharacterRig.Height);
        var scale = Math.Min(width / f.Width, height / f.Height);
        var rect = new Rect(
            ((width - (f.Width * scale)) / 2) - (f.Left * scale),
            ((height - (f.Height * scale)) / 2) - (f.Top * scale),
            CharacterRig.Width * scale,
            CharacterRig.Height * scale);
        using var preview = new ModelPreview(width, height, SKColors.Transparent);
        preview.Draw(view, rect);
        return preview.Bitmap.Copy();
    }
}

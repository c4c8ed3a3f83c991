/*
 * Turns a described character model into two byte arrays: a JSON model and a PNG atlas holding the
 * pictures of its parts. Callers fill a ModelAuthor with parameters, deformers, parts and physics,
 * then call Build, which packs the parts, paints them and writes the JSON in that order. Shapes
 * are described in canvas units at rest. For each combination of binding keys, the writer calls
 * the Move, Angle or Opacity function with a Pose and stores the result as a keyform, converting
 * positions to the space of the deformer above.
 */
using System.Buffers;
using System.Text.Json;
using SkiaSharp;

namespace Briarhall.Content.Models;

/// <summary>The parameter values of one keyform, by parameter id.</summary>
internal sealed class Pose(Dictionary<string, float> values)
{
    /// <summary>
    /// A parameter missing from the bindings reads as 0 and raises no error, so a function that
    /// uses a parameter must also have it in its bindings.
    /// </summary>
    public float this[string id] => values.TryGetValue(id, out var v) ? v : 0;
}

/// <summary>
/// The keys are the parameter values at which keyforms are sampled. Their order sets the order of
/// the keyforms.
/// </summary>
internal sealed record Binding(string Parameter, float[] Keys);

/// <summary>A deformer being authored. Keyforms are described in canvas units at rest and converted to the parent's space on writing.</summary>
internal abstract class DeformerDef(string id, DeformerDef? parent, Binding[] bindings)
{
    public string Id { get; } = id;

    public DeformerDef? Parent { get; } = parent;

    public Binding[] Bindings { get; } = bindings;

    /// <summary>A canvas point at rest in this deformer's own space.</summary>
    public abstract (float X, float Y) ToLocal(float x, float y);

    /// <summary>
    /// Only the direct parent is asked, without walking up the chain, because the input is always a
    /// canvas point at rest. Without a parent the point stays in canvas units.
    /// </summary>
    public (float X, float Y) ParentLocal(float x, float y) => Parent?.ToLocal(x, y) ?? (x, y);
}

internal sealed class WarpDef(string id, DeformerDef? parent, SKRect rect, int columns, int rows, Binding[] bindings, Func<Pose, float, float, (float X, float Y)> move)
    : DeformerDef(id, parent, bindings)
{
    public SKRect Rect { get; } = rect;

    public int Columns { get; } = columns;

    public int Rows { get; } = rows;

    public Func<Pose, float, float, (float X, float Y)> Move { get; } = move;

    /// <summary>
    /// Local space runs from 0 to 1 across the rectangle, and points outside it go beyond that
    /// range. Width and height must not be zero, since the JSON writer rejects infinite numbers.
    /// </summary>
    public override (float X, float Y) ToLocal(float x, float y) => ((x - Rect.Left) / Rect.Width, (y - Rect.Top) / Rect.Height);
}

internal sealed class RotationDef(string id, DeformerDef? parent, SKPoint origin, Binding[] bindings, Func<Pose, float> angle)
    : DeformerDef(id, parent, bindings)
{
    public SKPoint Origin { get; } = origin;

    public Func<Pose, float> Angle { get; } = angle;

    /// <summary>
    /// Local space is the offset from the pivot, still in canvas units.
    /// </summary>
    public override (float X, float Y) ToLocal(float x, float y) => (x - Origin.X, y - Origin.Y);
}

/// <summary>A picture piece: drawn in canvas units inside its box, meshed as a grid.</summary>
internal sealed class PartDef
{
    public required string Id { get; init; }

    public required DeformerDef? Deformer { get; init; }

    /// <summary>
    /// The box sets the picture's area in the atlas as well as the mesh laid over it, and paint
    /// outside it is cut off.
    /// </summary>
    public required SKRect Box { get; init; }

    public required Action<SKCanvas> Paint { get; init; }

    public Binding[] Bindings { get; init; } = [];

    /// <summary>Moves a rest point (canvas units) for a pose.</summary>
    public Func<Pose, float, float, (float X, float Y)>? Move { get; init; }

    /// <summary>
    /// Separate from Bindings: the Opacity function sees only the parameters listed here, and they
    /// are not written at all when Opacity is null.
    /// </summary>
    public Binding[] OpacityBindings { get; init; } = [];

    public Func<Pose, float>? Opacity { get; init; }

    public string[] ShownUnless { get; init; } = [];

    /// <summary>Mesh cell size in canvas units.</summary>
    public float Cell { get; init; } = 60;

    /// <summary>
    /// In atlas pixels, set by Pack. Painting and the texture coordinates both read it, so Pack has
    /// to run first.
    /// </summary>
    internal SKRectI AtlasRect { get; set; }
}

internal sealed record ParameterDef(string Id, float Min, float Max, float Default);

/// <summary>
/// Written to the model as given; the parameter names are not checked against Parameters.
/// </summary>
internal sealed record PendulumDef(string Output, (string Parameter, float Weight)[] Inputs, float Length, float Damping, float Scale);

/// <summary>Collects a model and writes its file and atlas, deterministically.</summary>
internal sealed class ModelAuthor(string name, float width, float height, float atlasScale)
{
    private const int AtlasWidth = 2048;

    public List<ParameterDef> Parameters { get; } = [];

    public List<DeformerDef> Deformers { get; } = [];

    public List<PartDef> Parts { get; } = [];

    public List<PendulumDef> Physics { get; } = [];

    public string[] Blink { get; set; } = [];

    public string? Breath { get; set; }

    public void Param(string id, float min, float max, float def = 0) => Parameters.Add(new ParameterDef(id, min, max, def));

    /// <summary>
    /// Returns the deformer with its own type, so it can be created, registered and then used as a
    /// parent. Adding does not check that the parent has been registered too.
    /// </summary>
    public T Add<T>(T d)
        where T : DeformerDef
    {
        Deformers.Add(d);
        return d;
    }

    public void Add(PartDef p) => Parts.Add(p);

    public (byte[] Model, byte[] Atlas) Build()
    {
        // The height comes first because the bitmap needs it and the vertical texture coordinates
        // are divided by it.
        var atlasHeight = Pack();
        var atlas = PaintAtlas(atlasHeight);
        return (WriteModel(atlasHeight), atlas);
    }

    private int Pack()
    {
        const int pad = 3;
        var x = pad;
        var y = pad;
        var rowHeight = 0;
        // Parts go in rows, tallest first, so the first part in a row sets its height. The id
        // breaks ties, which keeps the layout independent of the order of adding as long as ids
        // are unique. Sorting makes a new sequence and leaves Parts in its own order.
        foreach (var p in Parts.OrderByDescending(p => p.Box.Height).ThenBy(p => p.Id, StringComparer.Ordinal))
        {
            var w = (int)MathF.Ceiling(p.Box.Width * atlasScale);
            var h = (int)MathF.Ceiling(p.Box.Height * atlasScale);
            // Starts a new row when the part and its right-hand gap no longer fit. A part can be
            // at most 2042 pixels wide, which is 2048 less a gap on each side.
            if (x + w + pad > AtlasWidth)
            {
                x = pad;
                y += rowHeight + pad;
                rowHeight = 0;
            }

            p.AtlasRect = new SKRectI(x, y, x + w, y + h);
            x += w + pad;
            rowHeight = Math.Max(rowHeight, h);
        }

        // With no parts this gives 6, the two gaps, so the bitmap never has zero height.
        return y + rowHeight + pad;
    }

    private byte[] PaintAtlas(int height)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(AtlasWidth, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var p in Parts)
            {
                canvas.Save();
                // The clip is set in atlas pixels, before the transforms, and keeps a part from
                // painting into its neighbours.
                canvas.ClipRect(SKRect.Create(p.AtlasRect.Left, p.AtlasRect.Top, p.AtlasRect.Width, p.AtlasRect.Height));
                // Transforms apply to a point in reverse order: move the box's corner to zero,
                // scale, then move to the atlas slot. With scale 0.5, box corner (-150, -360) and
                // slot (3, 3), the point (0, -262) lands at (78, 52).
                canvas.Translate(p.AtlasRect.Left, p.AtlasRect.Top);
                canvas.Scale(atlasScale);
                canvas.Translate(-p.Box.Left, -p.Box.Top);
                p.Paint(canvas);
                canvas.Restore();
            }
        }

        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private byte[] WriteModel(int atlasHeight)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer must be disposed before the buffer is read, because disposing flushes what it
        // still holds.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteString("name", name);
            w.WriteStartObject("canvas");
            w.WriteNumber("width", width);
            w.WriteNumber("height", height);
            w.WriteEndObject();
            // Build returns only bytes, so the caller has to store the atlas under this name for
            // the reference to hold.
            w.WriteString("atlas", name + ".png");
            w.WriteStartArray("parameters");
            foreach (var p in Parameters)
            {
                w.WriteStartObject();
                w.WriteString("id", p.Id);
                w.WriteNumber("min", p.Min);
                w.WriteNumber("max", p.Max);
                w.WriteNumber("default", p.Default);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteStartArray("deformers");
            foreach (var d in Deformers)
            {
                WriteDeformer(w, d);
            }

            w.WriteEndArray();
            w.WriteStartArray("parts");
            foreach (var p in Parts)
            {
                WritePart(w, p, atlasHeight);
            }

            w.WriteEndArray();
            w.WriteStartObject("effects");
            w.WriteStartArray("blink");
            foreach (var b in Blink)
            {
                w.WriteStringValue(b);
            }

            w.WriteEndArray();
            // The breath entry is left out when unset, whereas blink is written even when its list
            // is empty.
            if (Breath is not null)
            {
                w.WriteString("breath", Breath);
            }

            w.WriteEndObject();
            w.WriteStartArray("physics");
            foreach (var ph in Physics)
            {
                w.WriteStartObject();
                w.WriteString("output", ph.Output);
                w.WriteStartArray("inputs");
                foreach (var (param, weight) in ph.Inputs)
                {
                    w.WriteStartObject();
                    w.WriteString("parameter", param);
                    w.WriteNumber("weight", weight);
                    w.WriteEndObject();
                }

                w.WriteEndArray();
                w.WriteNumber("length", ph.Length);
                w.WriteNumber("damping", ph.Damping);
                w.WriteNumber("scale", ph.Scale);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteDeformer(Utf8JsonWriter w, DeformerDef d)
    {
        w.WriteStartObject();
        w.WriteString("id", d.Id);
        if (d.Parent is not null)
        {
            w.WriteString("parent", d.Parent.Id);
        }

        WriteBindings(w, "bindings", d.Bindings);
        w.WriteStartArray("keyforms");
        // One keyform is written per pose, in the order Poses gives, which matches the bindings
        // written just before. Without bindings there is exactly one.
        foreach (var pose in Poses(d.Bindings))
        {
            w.WriteStartArray();
            if (d is WarpDef warp)
            {
                // There is one more point than cells in each direction, row by row from the top
                // left. A grid of 4 by 3 cells gives 20 points, or 40 numbers. Columns and Rows
                // must be at least 1.
                for (var j = 0; j <= warp.Rows; j++)
                {
                    for (var i = 0; i <= warp.Columns; i++)
                    {
                        var x = warp.Rect.Left + (warp.Rect.Width * i / warp.Columns);
                        var y = warp.Rect.Top + (warp.Rect.Height * j / warp.Rows);
                        // Move works on canvas points, and only its result is converted to the
                        // parent's space.
                        var (mx, my) = warp.Move(pose, x, y);
                        var (lx, ly) = d.ParentLocal(mx, my);
                        Num(w, lx);
                        Num(w, ly);
                    }
                }
            }
            else if (d is RotationDef rot)
            {
                // The pivot is written at its rest position in every keyform; only the angle
                // depends on the pose.
                var (ox, oy) = d.ParentLocal(rot.Origin.X, rot.Origin.Y);
                Num(w, ox);
                Num(w, oy);
                Num(w, rot.Angle(pose));
                Num(w, 1);
            }

            w.WriteEndArray();
        }

        w.WriteEndArray();
        if (d is WarpDef wd)
        {
            w.WriteString("type", "warp");
            w.WriteNumber("columns", wd.Columns);
            w.WriteNumber("rows", wd.Rows);
        }
        else
        {
            w.WriteString("type", "rotation");
        }

        w.WriteEndObject();
    }

    private void WritePart(Utf8JsonWriter w, PartDef p, int atlasHeight)
    {
        // The mesh has between 1 and 14 cells in each direction. A box of 300 by 200 with cells of
        // 60 gives 5 columns and 4 rows, so 30 points. Larger boxes get cells bigger than Cell
        // once they reach the limit.
        var cols = Math.Clamp((int)MathF.Ceiling(p.Box.Width / p.Cell), 1, 14);
        var rows = Math.Clamp((int)MathF.Ceiling(p.Box.Height / p.Cell), 1, 14);
        w.WriteStartObject();
        w.WriteString("id", p.Id);
        if (p.Deformer is not null)
        {
            w.WriteString("deformer", p.Deformer.Id);
        }

        w.WriteStartArray("uvs");
        for (var j = 0; j <= rows; j++)
        {
            for (var i = 0; i <= cols; i++)
            {
                // The cast to float avoids an integer division. The points follow the same order
                // as in the keyforms below, because the indices refer to both.
                Num(w, (p.AtlasRect.Left + (p.AtlasRect.Width * (float)i / cols)) / AtlasWidth, 6);
                Num(w, (p.AtlasRect.Top + (p.AtlasRect.Height * (float)j / rows)) / atlasHeight, 6);
            }
        }

        w.WriteEndArray();
        w.WriteStartArray("indices");
        for (var j = 0; j < rows; j++)
        {
            for (var i = 0; i < cols; i++)
            {
                // The cell's corners are a and b above, c and d below. With 5 columns the first
                // cell has 0, 1, 6 and 7 and is split into the triangles 0, 1, 6 and 1, 7, 6.
                var a = (j * (cols + 1)) + i;
                var b = a + 1;
                var c = a + cols + 1;
                var d = c + 1;
                foreach (var k in (ReadOnlySpan<int>)[a, b, c, b, d, c])
                {
                    w.WriteNumberValue(k);
                }
            }
        }

        w.WriteEndArray();
        WriteBindings(w, "bindings", p.Bindings);
        w.WriteStartArray("keyforms");
        foreach (var pose in Poses(p.Bindings))
        {
            w.WriteStartArray();
            for (var j = 0; j <= rows; j++)
            {
                for (var i = 0; i <= cols; i++)
                {
                    var x = p.Box.Left + (p.Box.Width * i / cols);
                    var y = p.Box.Top + (p.Box.Height * j / rows);
                    // Without a Move function the rest points are used unchanged, so the part
                    // moves only with its deformer.
                    var (mx, my) = p.Move is null ? (x, y) : p.Move(pose, x, y);
                    var (lx, ly) = p.Deformer?.ToLocal(mx, my) ?? (mx, my);
                    // Positions inside a warp are fractions of its rectangle and need more
                    // decimals: across a width of 400, a step of 0.00001 is 0.004 units. Other
                    // positions are in canvas units, where two decimals do.
                    Num(w, lx, p.Deformer is WarpDef ? 5 : 2);
                    Num(w, ly, p.Deformer is WarpDef ? 5 : 2);
                }
            }

            w.WriteEndArray();
        }

        w.WriteEndArray();
        if (p.Opacity is not null)
        {
            w.WriteStartObject("opacity");
            WriteBindings(w, "bindings", p.OpacityBindings);
            w.WriteStartArray("keyforms");
            foreach (var pose in Poses(p.OpacityBindings))
            {
                w.WriteStartArray();
                // Clamped, so an opacity function may overshoot 0 or 1.
                Num(w, Math.Clamp(p.Opacity(pose), 0, 1), 3);
                w.WriteEndArray();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        if (p.ShownUnless.Length > 0)
        {
            w.WriteStartArray("shownUnless");
            foreach (var s in p.ShownUnless)
            {
                w.WriteStringValue(s);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    private static void WriteBindings(Utf8JsonWriter w, string name, Binding[] bindings)
    {
        w.WriteStartArray(name);
        foreach (var b in bindings)
        {
            w.WriteStartObject();
            w.WriteString("parameter", b.Parameter);
            w.WriteStartArray("keys");
            foreach (var k in b.Keys)
            {
                // Poses uses the unrounded keys, so a key with more than three decimals would be
                // written with a value that differs from the one its keyform was sampled at.
                Num(w, k, 3);
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        w.WriteEndArray();
    }

    /// <summary>Every combination of key values, the first binding varying fastest.</summary>
    internal static IEnumerable<Pose> Poses(Binding[] bindings)
    {
        // The product starts at 1, so no bindings give one empty pose, while a binding without
        // keys gives none. The number of keyforms multiplies with each binding added.
        var count = bindings.Aggregate(1, (n, b) => n * b.Keys.Length);
        for (var k = 0; k < count; k++)
        {
            var values = new Dictionary<string, float>(StringComparer.Ordinal);
            var rest = k;
            foreach (var b in bindings)
            {
                // Reads k as a number whose digits pick the keys. With keys (-1, 0, 1) and then
                // (0, 1) there are six poses; k = 4 gives 4 % 3 = 1, so 0 for the first, and 4 / 3
                // = 1, so 1 for the second.
                values[b.Parameter] = b.Keys[rest % b.Keys.Length];
                rest /= b.Keys.Length;
            }

            yield return new Pose(values);
        }
    }

    /// <summary>
    /// Rounding as a double drops the extra digits a float picks up when widened, so 0.1f is
    /// written as 0.1. NaN and infinity make the writer throw.
    /// </summary>
    private static void Num(Utf8JsonWriter w, float v, int digits = 4) => w.WriteNumberValue(Math.Round((double)v, digits));
}

/*
 * Builds a CharacterModel from a JSON model file and an atlas picture, reporting damaged content
 * as ModelFormatException. Load parses the JSON, decodes the atlas and hands both to Read, which
 * goes through the sections in dependency order: parameters, deformers, parts, effects, physics.
 * Later sections find earlier ones by id through dictionaries that live only during the load.
 * Deformers and parts share ReadKeyforms for their animated values, and small accessors check the
 * kind and range of a JSON value before converting it. There is no static mutable state, so a load
 * depends only on its arguments.
 */
using System.Text.Json;
using Briarhall.Platform.Assets;

namespace Briarhall.Platform.Models;

/// <summary>Reads the model file format (see docs/model-format.md), checking every count and reference.</summary>
internal static class ModelLoader
{
    /// <summary>
    /// Compared for equality, so a file with a lower number is refused just as one with a higher
    /// number is.
    /// </summary>
    public const int Format = 1;

    public static CharacterModel Load(byte[] modelFile, byte[] atlasPng, Func<byte[]?>? atlasBlocks = null)
    {
        ArgumentNullException.ThrowIfNull(modelFile);
        ArgumentNullException.ThrowIfNull(atlasPng);
        JsonDocument doc;
        try
        {
            // Nesting deeper than 16 levels raises JsonException and is reported as invalid JSON.
            doc = JsonDocument.Parse(modelFile, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            throw new ModelFormatException("model file is not valid JSON: " + e.Message, e);
        }

        // The elements handed to Read are views into doc and stop working once it is disposed, so
        // the model must hold only copied strings, numbers and arrays.
        using (doc)
        {
            // The atlas may give its pixels up once uploaded; they are decoded and premultiplied again if needed.
            var atlas = Sprite.DecodeReloadable("model atlas", atlasPng, Premultiply) ?? throw new ModelFormatException("model atlas is not a picture");
            atlas.CompressedTexture = true;
            if (atlasBlocks is not null)
            {
                // Read when the atlas is uploaded, and again if it is uploaded again: nothing stays in memory.
                var (w, h) = (atlas.Width, atlas.Height);
                atlas.CompressedBlocks = () => AtlasBlocks.Read(atlasBlocks(), atlasPng, w, h);
            }
            try
            {
                // Accessors such as GetString throw InvalidOperationException on a value of the
                // wrong kind; the filter below turns that into ModelFormatException. One that is
                // already a ModelFormatException passes through unchanged, although it derives
                // from FormatException, and so keeps its precise message.
                return Read(doc.RootElement, atlas);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or ArgumentException && e is not ModelFormatException)
            {
                throw new ModelFormatException("model file is damaged: " + e.Message, e);
            }
        }
    }

    /// <summary>
    /// Scales the colour bytes in place by the alpha in each fourth byte. The length must be a
    /// multiple of 4, and the pixels must not be premultiplied yet, since a second pass would
    /// darken translucent ones again.
    /// </summary>
    internal static void Premultiply(byte[] px)
    {
        for (var i = 0; i < px.Length; i += 4)
        {
            var a = px[i + 3];
            if (a == 255)
            {
                continue;
            }

            // Adding 127 before the division rounds to the nearest value: colour 150 at alpha 100
            // gives 15127 / 255 = 59, where plain truncation would give 58.
            px[i] = (byte)(((px[i] * a) + 127) / 255);
            px[i + 1] = (byte)(((px[i + 1] * a) + 127) / 255);
            px[i + 2] = (byte)(((px[i + 2] * a) + 127) / 255);
        }
    }

    private static CharacterModel Read(JsonElement root, Sprite atlas)
    {
        Expect(root.ValueKind == JsonValueKind.Object, "model file is not a JSON object");
        // Checked ahead of the other members, so a file of another format is reported as such and
        // not as missing some member.
        var format = Int(root, "format");
        Expect(format == Format, $"model format {format} is not supported (expected {Format})");
        var name = Text(root, "name");
        var canvas = Member(root, "canvas");
        var width = Positive(canvas, "width");
        var height = Positive(canvas, "height");

        var parameters = new List<ModelParameter>();
        var byId = new Dictionary<string, ModelParameter>(StringComparer.Ordinal);
        foreach (var p in Array(root, "parameters"))
        {
            var id = Text(p, "id");
            var min = Number(p, "min");
            var max = Number(p, "max");
            var def = Number(p, "default");
            // ModelParameter clamps with Math.Clamp, which throws when the minimum exceeds the
            // maximum. Equal limits are allowed and give a constant parameter.
            Expect(min <= max && def >= min && def <= max, $"parameter {id}: default {def} is not within {min}..{max}");
            // The index is the parameter's position in the list, taken before the parameter is
            // added.
            var param = new ModelParameter(id, parameters.Count, min, max, def);
            Expect(byId.TryAdd(id, param), $"parameter {id} is defined twice");
            parameters.Add(param);
        }

        var deformers = new List<Deformer>();
        var deformerById = new Dictionary<string, Deformer>(StringComparer.Ordinal);
        foreach (var d in OptionalArray(root, "deformers"))
        {
            var id = Text(d, "id");
            // Resolved before this deformer is registered, so a parent must stand earlier in the
            // file. That rules out self-references and cycles, and keeps the list in an order
            // where parents come before their children, as Deformer.Update needs.
            var parent = Parent(d, deformerById, "deformer " + id);
            var type = Text(d, "type");
            Deformer deformer = type switch
            {
                "warp" => ReadWarp(d, id, parent, byId),
                "rotation" => new RotationDeformer(id, parent, ReadKeyforms(d, byId, 4, "deformer " + id)),
                _ => throw new ModelFormatException($"deformer {id}: unknown type \"{type}\""),
            };
            Expect(deformerById.TryAdd(id, deformer), $"deformer {id} is defined twice");
            deformers.Add(deformer);
        }

        var parts = new List<ModelPart>();
        var partIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in Array(root, "parts"))
        {
            var part = ReadPart(p, byId, deformerById);
            Expect(partIds.Add(part.Id), $"part {part.Id} is defined twice");
            parts.Add(part);
        }

        var blink = new List<ModelParameter>();
        ModelParameter? breath = null;
        var physics = new List<Pendulum>();
        // Effects that are missing or not an object are skipped, as is a breath that is not a
        // string. A blink entry naming an unknown parameter still fails the load.
        if (root.TryGetProperty("effects", out var effects) && effects.ValueKind == JsonValueKind.Object)
        {
            foreach (var b in OptionalArray(effects, "blink"))
            {
                blink.Add(Lookup(byId, b.GetString() ?? "", "blink"));
            }

            if (effects.TryGetProperty("breath", out var br) && br.ValueKind == JsonValueKind.String)
            {
                breath = Lookup(byId, br.GetString()!, "breath");
            }
        }

        foreach (var ph in OptionalArray(root, "physics"))
        {
            var inputs = Array(ph, "inputs").ToArray();
            var ins = new ModelParameter[inputs.Length];
            var weights = new float[inputs.Length];
            for (var i = 0; i < inputs.Length; i++)
            {
                ins[i] = Lookup(byId, Text(inputs[i], "parameter"), "physics input");
                weights[i] = Number(inputs[i], "weight");
            }

            var output = Lookup(byId, Text(ph, "output"), "physics output");
            // Only the length has to be above zero; damping and scale may be any finite number.
            physics.Add(new Pendulum(ins, weights, output, Positive(ph, "length"), Number(ph, "damping"), Number(ph, "scale")));
        }

        return new CharacterModel(name, width, height, [.. parameters], [.. deformers], [.. parts], atlas, [.. physics], [.. blink], breath);
    }

    private static WarpDeformer ReadWarp(JsonElement d, string id, Deformer? parent, Dictionary<string, ModelParameter> byId)
    {
        var cols = Int(d, "columns");
        var rows = Int(d, "rows");
        // WarpDeformer clamps the cell index to 0..columns - 1 and 0..rows - 1, so it needs at
        // least one cell each way.
        Expect(cols is >= 1 and <= 32 && rows is >= 1 and <= 32, $"deformer {id}: a grid of {cols} × {rows} cells");
        // A grid has one more point than cells in each direction, with x and y for each point: 2 ×
        // 3 cells need 3 × 4 × 2 = 24 values.
        var keyforms = ReadKeyforms(d, byId, (cols + 1) * (rows + 1) * 2, "deformer " + id);
        return new WarpDeformer(id, parent, keyforms, cols, rows);
    }

    private static ModelPart ReadPart(JsonElement p, Dictionary<string, ModelParameter> byId, Dictionary<string, Deformer> deformers)
    {
        var id = Text(p, "id");
        var what = "part " + id;
        var deformer = Parent(p, deformers, what, "deformer");
        var uvs = Floats(Member(p, "uvs"), what + " uvs");
        Expect(uvs.Length >= 6 && uvs.Length % 2 == 0, what + ": needs at least three vertices");
        // Indices are stored as ushort; with at most 65535 vertices the highest index is 65534, so
        // the cast below loses nothing.
        Expect(uvs.Length / 2 <= ushort.MaxValue, what + ": too many vertices");
        var indexElement = Member(p, "indices");
        Expect(indexElement.ValueKind == JsonValueKind.Array, what + ": indices is not an array");
        var indices = new ushort[indexElement.GetArrayLength()];
        Expect(indices.Length >= 3 && indices.Length % 3 == 0, what + ": indices must be whole triangles");
        var k = 0;
        foreach (var e in indexElement.EnumerateArray())
        {
            Expect(e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var ix) && ix >= 0 && ix < uvs.Length / 2, what + ": an index outside the vertices");
            indices[k++] = (ushort)e.GetInt32();
        }

        // Taking the length from the uvs gives each keyform one x, y pair per vertex.
        var vertices = ReadKeyforms(p, byId, uvs.Length, what);
        KeyformSet? opacity = null;
        // Opacity has bindings and keyforms of its own, one value each. An explicit null is not
        // treated as missing: it fails in ReadKeyforms.
        if (p.TryGetProperty("opacity", out var op))
        {
            opacity = ReadKeyforms(op, byId, 1, what + " opacity");
        }

        // ToArray runs the lookups now, while the document is open and Load can still wrap their
        // errors.
        var unless = OptionalArray(p, "shownUnless").Select(e => Lookup(byId, e.GetString() ?? "", what)).ToArray();
        return new ModelPart(id, deformer, vertices, uvs, indices, opacity, unless);
    }

    /// <summary>
    /// Reads the bindings and keyforms of an element into one flat array, with length values per
    /// keyform. Without bindings exactly one keyform is expected.
    /// </summary>
    private static KeyformSet ReadKeyforms(JsonElement e, Dictionary<string, ModelParameter> byId, int length, string what)
    {
        var bindings = new List<KeyBinding>();
        foreach (var b in OptionalArray(e, "bindings"))
        {
            var param = Lookup(byId, Text(b, "parameter"), what);
            var keys = Floats(Member(b, "keys"), what + " keys");
            Expect(keys.Length >= 1, what + ": a binding without keys");
            for (var i = 1; i < keys.Length; i++)
            {
                // KeyBinding.Locate searches upwards and divides by the gap between neighbouring
                // keys, so equal keys would make a segment of zero width.
                Expect(keys[i] > keys[i - 1], what + ": binding keys must increase");
            }

            bindings.Add(new KeyBinding(param, keys));
        }

        // KeyformSet keeps its per-binding scratch values in arrays of this size.
        Expect(bindings.Count <= KeyformSet.MaxBindings, $"{what}: more than {KeyformSet.MaxBindings} bindings");
        var forms = Member(e, "keyforms");
        Expect(forms.ValueKind == JsonValueKind.Array, what + ": keyforms is not an array");
        var count = 1;
        foreach (var b in bindings)
        {
            // One keyform per combination of keys: bindings of 3 and 2 keys need 6.
            count *= b.Keys.Length;
        }

        Expect(forms.GetArrayLength() == count, $"{what}: expected {count} keyforms, found {forms.GetArrayLength()}");
        var data = new float[count * length];
        var i2 = 0;
        foreach (var f in forms.EnumerateArray())
        {
            var values = Floats(f, what + " keyform");
            Expect(values.Length == length, $"{what}: a keyform of {values.Length} values, expected {length}");
            // File order is kept, and KeyformSet reads it with the first binding varying fastest.
            // With 3 and 2 keys, the form for key 2 of the first and key 1 of the second (from 0)
            // is number 2 + 1 × 3 = 5.
            values.CopyTo(data, i2 * length);
            i2++;
        }

        return new KeyformSet([.. bindings], length, data);
    }

    /// <summary>
    /// A missing or null member means no deformer, so points are in canvas units; an unknown id is
    /// an error.
    /// </summary>
    private static Deformer? Parent(JsonElement e, Dictionary<string, Deformer> known, string what, string member = "parent")
    {
        if (!e.TryGetProperty(member, out var p) || p.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        var id = p.GetString() ?? "";
        return known.TryGetValue(id, out var d) ? d : throw new ModelFormatException($"{what}: deformer \"{id}\" is not defined before it");
    }

    private static ModelParameter Lookup(Dictionary<string, ModelParameter> byId, string id, string what) =>
        byId.TryGetValue(id, out var p) ? p : throw new ModelFormatException($"{what}: no parameter \"{id}\"");

    private static JsonElement Member(JsonElement e, string name)
    {
        Expect(e.ValueKind == JsonValueKind.Object, $"expected an object holding \"{name}\"");
        return e.TryGetProperty(name, out var v) ? v : throw new ModelFormatException($"missing \"{name}\"");
    }

    /// <summary>
    /// Not an iterator, so the checks run at the call and not at the first enumeration.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement e, string name)
    {
        var a = Member(e, name);
        Expect(a.ValueKind == JsonValueKind.Array, $"\"{name}\" is not an array");
        return a.EnumerateArray();
    }

    /// <summary>
    /// Missing or null gives an empty sequence, but a value of another kind still fails in Array.
    /// </summary>
    private static IEnumerable<JsonElement> OptionalArray(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var a) && a.ValueKind != JsonValueKind.Null ? Array(e, name) : [];

    private static string Text(JsonElement e, string name)
    {
        var v = Member(e, name);
        Expect(v.ValueKind == JsonValueKind.String && v.GetString()!.Length > 0, $"\"{name}\" is not a text");
        return v.GetString()!;
    }

    private static int Int(JsonElement e, string name)
    {
        var v = Member(e, name);
        Expect(v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _), $"\"{name}\" is not a whole number");
        return v.GetInt32();
    }

    private static float Number(JsonElement e, string name) => ToFloat(Member(e, name), name);

    private static float Positive(JsonElement e, string name)
    {
        // Tested after the conversion to float, so a number too small for a float, which becomes
        // 0, is refused too.
        var v = Number(e, name);
        Expect(v > 0, $"\"{name}\" must be positive");
        return v;
    }

    private static float ToFloat(JsonElement v, string what)
    {
        Expect(v.ValueKind == JsonValueKind.Number, $"{what}: not a number");
        var f = (float)v.GetDouble();
        // A number that fits a double can overflow a float: 1e39 becomes infinity and is refused
        // here.
        Expect(float.IsFinite(f), $"{what}: not a finite number");
        return f;
    }

    private static float[] Floats(JsonElement a, string what)
    {
        Expect(a.ValueKind == JsonValueKind.Array, what + ": not an array");
        var result = new float[a.GetArrayLength()];
        var i = 0;
        foreach (var v in a.EnumerateArray())
        {
            result[i++] = ToFloat(v, what);
        }

        return result;
    }

    /// <summary>
    /// Callers build the message before the call, even when the condition holds, so its text must
    /// not depend on the check having failed.
    /// </summary>
    private static void Expect(bool condition, string message)
    {
        if (!condition)
        {
            throw new ModelFormatException(message);
        }
    }
}

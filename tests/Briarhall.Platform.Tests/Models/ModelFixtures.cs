/*
 * Supplies the model tests with a small character model, a matching atlas, ready-made clips and a
 * renderer that records mesh draws. ModelJson is the root of it: Model serialises it and loads it
 * with Atlas, while tests that need a variant edit the JSON tree first and then pass it through
 * Bytes. Its numbers are chosen so that expected positions and opacities can be worked out by
 * hand. Ramp and Hold build their clips through MotionClip.Parse, so they obey the same format
 * rules as real motion files.
 */
using System.Text.Json.Nodes;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Models;
using SkiaSharp;

namespace Briarhall.Platform.Tests.Models;

/// <summary>A small model: a warp grid moved by P, a rotation inside it turned by Q, and pieces bound to both.</summary>
internal static class ModelFixtures
{
    /// <summary>
    /// Each call parses a new tree that the caller may change. Tests address entries by position
    /// and rely on the numbers, so append rather than reorder. The warp spans x 0 to 100 at P = 0
    /// and 100 to 200 at P = 1, which puts the first vertex of "inWarp", at 0.5, on x = 50 or 150.
    /// "grid" has two keys of P times three of Q, hence six keyforms: x alternates between 0 and 10
    /// while y rises by 20 after every second form, so P runs fastest. The opacity of each outfit
    /// equals its own parameter.
    /// </summary>
    public static JsonObject ModelJson() => (JsonObject)JsonNode.Parse("""
        {
          "format": 1, "name": "probe", "canvas": { "width": 200, "height": 400 },
          "parameters": [
            { "id": "P", "min": 0, "max": 1, "default": 0 },
            { "id": "Q", "min": -1, "max": 1, "default": 0 },
            { "id": "Eye", "min": 0, "max": 1, "default": 1 },
            { "id": "Breath", "min": 0, "max": 1, "default": 0 },
            { "id": "X_1_p", "min": 0, "max": 1, "default": 0 },
            { "id": "X_2_p", "min": 0, "max": 1, "default": 0 }
          ],
          "deformers": [
            { "id": "w", "type": "warp", "columns": 1, "rows": 1,
              "bindings": [ { "parameter": "P", "keys": [0, 1] } ],
              "keyforms": [ [0,0, 100,0, 0,100, 100,100], [100,0, 200,0, 100,100, 200,100] ] },
            { "id": "r", "type": "rotation", "parent": "w",
              "bindings": [ { "parameter": "Q", "keys": [-1, 0, 1] } ],
              "keyforms": [ [0.5,0.5,-90,1], [0.5,0.5,0,1], [0.5,0.5,90,1] ] }
          ],
          "parts": [
            { "id": "inWarp", "deformer": "w", "uvs": [0,0, 1,0, 0,1], "indices": [0,1,2],
              "keyforms": [ [0.5,0.5, 1,0, 0,1] ] },
            { "id": "inRotation", "deformer": "r", "uvs": [0,0, 1,0, 0,1], "indices": [0,1,2],
              "keyforms": [ [10,0, 0,10, 10,10] ] },
            { "id": "grid", "uvs": [0,0, 1,0, 0,1], "indices": [0,1,2],
              "bindings": [ { "parameter": "P", "keys": [0, 1] }, { "parameter": "Q", "keys": [-1, 0, 1] } ],
              "keyforms": [ [0,0, 0,0, 0,0], [10,0, 0,0, 0,0], [0,20, 0,0, 0,0], [10,20, 0,0, 0,0], [0,40, 0,0, 0,0], [10,40, 0,0, 0,0] ] },
            { "id": "outfit1", "uvs": [0,0, 1,0, 0,1], "indices": [0,1,2], "keyforms": [ [0,0, 1,0, 0,1] ],
              "opacity": { "bindings": [ { "parameter": "X_1_p", "keys": [0, 1] } ], "keyforms": [[0], [1]] },
              "shownUnless": ["X_2_p"] },
            { "id": "outfit2", "uvs": [0,0, 1,0, 0,1], "indices": [0,1,2], "keyforms": [ [0,0, 1,0, 0,1] ],
              "opacity": { "bindings": [ { "parameter": "X_2_p", "keys": [0, 1] } ], "keyforms": [[0], [1]] } }
          ],
          "effects": { "blink": ["Eye"], "breath": "Breath" }
        }
        """)!;

    /// <summary>
    /// Encodes a 4 by 4 half-transparent bitmap to PNG in memory, so no image file is needed.
    /// ToArray copies the bytes out before the native image data is disposed.
    /// </summary>
    public static byte[] Atlas()
    {
        using var bitmap = new SKBitmap(4, 4);
        bitmap.Erase(new SKColor(200, 100, 50, 128));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Turns a tree, edited or not, into the UTF-8 bytes that CharacterModel.Load takes.
    /// </summary>
    public static byte[] Bytes(JsonNode n) => System.Text.Encoding.UTF8.GetBytes(n.ToJsonString());

    /// <summary>
    /// Loads anew on each call, so parameter values set by one test do not reach another.
    /// </summary>
    public static CharacterModel Model() => CharacterModel.Load(Bytes(ModelJson()), Atlas());

    /// <summary>
    /// Single throws when the id is missing or used twice, so a misspelt id fails here rather than
    /// in a later assertion.
    /// </summary>
    public static ModelPart Part(this CharacterModel m, string id) => m.Parts.Single(p => p.Id == id);

    /// <summary>
    /// The '!' only silences the compiler: should the lookup give null, the test fails where the
    /// result is first used.
    /// </summary>
    public static ModelParameter Param(this CharacterModel m, string id) => m.FindParameter(id)!;

    /// <summary>A clip animating P from 0 to 1 over a second (linear), with the given fades.</summary>
    public static MotionClip Ramp(string name = "ramp", string parameter = "P", double duration = 1, double fadeIn = 0, double fadeOut = 0, bool loop = false, float from = 0, float to = 1) =>
        MotionClip.Parse(name, $$"""
        { "format": 1, "duration": {{duration}}, "loop": {{(loop ? "true" : "false")}}, "fadeIn": {{fadeIn}}, "fadeOut": {{fadeOut}},
          "curves": [ { "parameter": "{{parameter}}", "points": [[0, {{from}}], [{{duration}}, {{to}}]], "segments": ["linear"] } ] }
        """);

    /// <summary>A clip holding a parameter at one value.</summary>
    public static MotionClip Hold(string parameter, float value, double duration = 10, double fadeIn = 0, double fadeOut = 0) =>
        MotionClip.Parse("hold", $$"""
        { "format": 1, "duration": {{duration}}, "fadeIn": {{fadeIn}}, "fadeOut": {{fadeOut}},
          "curves": [ { "parameter": "{{parameter}}", "points": [[0, {{value}}]] } ] }
        """);
}

/// <summary>Keeps every mesh draw call's tint.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    /// <summary>
    /// Grows by one entry for each DrawMesh call, in drawing order. BeginFrame does not clear it,
    /// so a test that draws several frames must clear it or count on.
    /// </summary>
    public List<(int Vertices, Color Tint, BlendMode Blend)> Meshes { get; } = [];

    /// <summary>
    /// Positions hold x and y in turn, so six floats are three vertices. Only the count is kept,
    /// because a span cannot be stored in a list and may not outlive the call.
    /// </summary>
    public void DrawMesh(Sprite texture, ReadOnlySpan<float> positions, ReadOnlySpan<float> uvs, ReadOnlySpan<ushort> indices, Color tint, BlendMode blend) =>
        Meshes.Add((positions.Length / 2, tint, blend));

    public void BeginFrame()
    {
    }

    /// <summary>
    /// This and the other empty methods only satisfy IRenderer; what they are asked to draw leaves
    /// no trace in Meshes.
    /// </summary>
    public void DrawSprite(Sprite sprite, Rect destination, Color tint)
    {
    }

    public void DrawSlicedSprite(Sprite sprite, Rect destination, Color tint)
    {
    }

    public void FillRect(Rect rect, Color color, float cornerRadius = 0)
    {
    }

    public void DrawText(string text, Vec2 position, float size, Color color, bool bold)
    {
    }

    public void PushClip(Rect rect)
    {
    }

    public void PopClip()
    {
    }

    public void EndFrame()
    {
    }
}

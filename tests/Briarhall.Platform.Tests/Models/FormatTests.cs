/*
 * Checks that broken model, atlas and motion data is refused with ModelFormatException, and that
 * sound motion data is read and sampled correctly. For models, each case names one small edit;
 * Damage applies it to a fresh copy of the fixture JSON and CharacterModel.Load gets the resulting
 * bytes with a good atlas, so the edit is the only difference from a model that loads. Motions are
 * parsed from inline JSON, or read through a ResourceStore over a temporary folder. Parse throws
 * on bad data, while LoadResource answers null for a missing or damaged file.
 */
using System.Text.Json.Nodes;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Models;
using Briarhall.Platform.Services;

namespace Briarhall.Platform.Tests.Models;

public sealed class FormatTests
{
    /// <summary>
    /// Each row pairs a description, shown when the message check fails, with an edit for Damage.
    /// The numbers in the paths are positions in the fixture's arrays: parts/0 is a triangle of
    /// three vertices, so index 7 points at nothing, and deformers/1 has three keys, so one keyform
    /// is too few. Reordering the fixture's arrays would silently change what these rows test.
    /// </summary>
    public static TheoryData<string, string> DamagedModels => new()
    {
        { "not json", "{ \"format\": 1, " },
        { "wrong format", "format=2" },
        { "index outside the vertices", "parts/0/indices=[0,1,7]" },
        { "partial triangle", "parts/0/indices=[0,1]" },
        { "too few keyforms", "deformers/1/keyforms=[[0.5,0.5,0,1]]" },
        { "keyform of the wrong size", "parts/1/keyforms=[[10,0,0,10]]" },
        { "unknown parent", "deformers/1/parent=\"nowhere\"" },
        { "unknown bound parameter", "deformers/0/bindings/0/parameter=\"Nope\"" },
        { "keys not increasing", "deformers/1/bindings/0/keys=[1,0,-1]" },
        { "default outside range", "parameters/0/default=4" },
        { "duplicate parameter", "parameters/1/id=\"P\"" },
        { "unknown deformer type", "deformers/0/type=\"twist\"" },
        { "text where a number belongs", "parts/0/uvs=[\"a\",0,1,0,0,1]" },
        { "parts missing", "parts=null" },
        { "canvas of no size", "canvas/width=0" },
        { "unknown piece parameter", "parts/3/shownUnless=[\"Z\"]" },
    };

    /// <summary>Applies "path=json" to the fixture, or returns the text itself when it has no '='.</summary>
    private static byte[] Damage(string edit)
    {
        // Text without '=' is the whole file rather than an edit, which is how the "not json" row
        // gets its unfinished object through.
        if (!edit.Contains('=', StringComparison.Ordinal))
        {
            return System.Text.Encoding.UTF8.GetBytes(edit);
        }

        // ModelJson parses a new tree on each call, so the edit below cannot leak into another
        // case.
        var root = ModelFixtures.ModelJson();
        // The split is at the first '=', so a value could itself contain one. For
        // "parts/0/indices=[0,1,7]" the path is "parts/0/indices" and the value is "[0,1,7]".
        var (path, value) = (edit[..edit.IndexOf('=', StringComparison.Ordinal)], edit[(edit.IndexOf('=', StringComparison.Ordinal) + 1)..]);
        var steps = path.Split('/');
        JsonNode node = root;
        // Walks down to the parent of the last step, since a node is replaced through its
        // container. A step that reads as a number indexes an array and any other names a
        // property; a one-step path such as "format" leaves the walk at the root.
        foreach (var s in steps[..^1])
        {
            node = int.TryParse(s, out var i) ? node[i]! : node[s]!;
        }

        var last = steps[^1];
        // The text "null" parses to a null reference, and assigning that stores a JSON null. The
        // "parts=null" row therefore keeps the property but gives it no array.
        var v = JsonNode.Parse(value);
        if (int.TryParse(last, out var k))
        {
            node[k] = v;
        }
        else
        {
            node[last] = v;
        }

        return ModelFixtures.Bytes(root);
    }

    [Theory]
    [MemberData(nameof(DamagedModels))]
    public void DamagedModelGivesAClearError(string what, string edit)
    {
        // Assert.Throws accepts this exact exception type only, so a JSON or index exception
        // escaping from the loader fails the case too.
        var e = Assert.Throws<ModelFormatException>(() => CharacterModel.Load(Damage(edit), ModelFixtures.Atlas()));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }

    [Fact]
    public void TruncatedModelAndBadAtlasGiveClearErrors()
    {
        var good = ModelFixtures.Bytes(ModelFixtures.ModelJson());
        // Cuts at 0, 97, 194 and so on, beginning with an empty file. The JSON is one object whose
        // closing brace is its last byte, so no shorter prefix is complete.
        for (var cut = 0; cut < good.Length; cut += 97)
        {
            Assert.Throws<ModelFormatException>(() => CharacterModel.Load(good[..cut], ModelFixtures.Atlas()));
        }

        // Here the model is good and the atlas is at fault: first four bytes that are no image,
        // then a PNG that starts correctly but stops halfway.
        Assert.Throws<ModelFormatException>(() => CharacterModel.Load(good, [1, 2, 3, 4]));
        var atlas = ModelFixtures.Atlas();
        Assert.Throws<ModelFormatException>(() => CharacterModel.Load(good, atlas[..(atlas.Length / 2)]));
    }

    /// <summary>
    /// After the unfinished and non-object texts come a missing duration, another format number and
    /// a negative duration. The curve cases are point times running backwards (1, then 0.5), an
    /// unknown segment name, a curved segment with two numbers instead of four, two points without
    /// the one segment they need, no points, text as a value, and two curves for the same
    /// parameter.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("""{ "format": 1, "curves": [] }""")]
    [InlineData("""{ "format": 2, "duration": 1, "curves": [] }""")]
    [InlineData("""{ "format": 1, "duration": -1, "curves": [] }""")]
    [InlineData("""{ "format": 1, "duration": 1, "curves": [ { "parameter": "P", "points": [[1, 0], [0.5, 1]] } ] }""")]
    [InlineData("""{ "format": 1, "duration": 1, "curves": [ { "parameter": "P", "points": [[0, 0], [1, 1]], "segments": ["wobble"] } ] }""")]
    [InlineData("""{ "format": 1, "duration": 1, "curves": [ { "parameter": "P", "points": [[0, 0], [1, 1]], "segments": [[0.3, 0]] } ] }""")]
    [InlineData("""{ "format": 1, "duration": 1, "curves": [ { "parameter": "P", "points": [[0, 0], [1, 1]], "segments": [] } ] }""")]
    [InlineData("""{ "format": 1, "duration": 1, "curves": [ { "parameter": "P", "points": [] } ] }""")]
    [InlineData("""{ "format": 1, "duration": 1, "curves": [ { "parameter": "P", "points": [[0, "x"]] } ] }""")]
    [InlineData("""{ "format": 1, "duration": 1, "curves": [ { "parameter": "P", "points": [[0, 1]] }, { "parameter": "P", "points": [[0, 2]] } ] }""")]
    public void DamagedMotionGivesAClearError(string json) =>
        Assert.Throws<ModelFormatException>(() => MotionClip.Parse("bad", json));

    [Fact]
    public void CurvesEvaluateLinearSteppedAndBezierSegments()
    {
        // Four points take three segments, one for each gap. The last is a cubic from (2, 20) to
        // (3, 0) whose four numbers are two control points, (2.333, 20) and (2.667, 0). Those
        // times are evenly spaced, so time runs almost linearly along the curve: at 2.5 the value
        // is 20 * (0.125 + 0.375) = 10, and at 2.1 it is about 20 * (0.729 + 0.243) = 19.4.
        var clip = MotionClip.Parse("c", """
            { "format": 1, "duration": 3, "loop": true, "fadeIn": 0.2, "fadeOut": 0.3,
              "curves": [ { "parameter": "P", "points": [[0, 0], [1, 10], [2, 20], [3, 0]],
                            "segments": ["linear", "step", [2.333, 20, 2.667, 0]] } ] }
            """);
        Assert.True(clip.Loop);
        Assert.Equal((3, 0.2, 0.3), (clip.Duration, clip.FadeIn, clip.FadeOut));
        Assert.Equal(5, clip.Sample("P", 0.5)!.Value, 3);
        // A stepped segment keeps its starting value right up to the next point, where 20 takes
        // over at exactly 2.
        Assert.Equal(10, clip.Sample("P", 1.99)!.Value, 3);
        Assert.Equal(20, clip.Sample("P", 2)!.Value, 3);
        Assert.Equal(10, clip.Sample("P", 2.5)!.Value, 1); // an ease: half way at the middle
        Assert.True(clip.Sample("P", 2.1) > 19); // and slow at its start
        // Time 9 lies past the last point and gives 0, the value at that point. A parameter
        // without a curve gives null instead, which keeps "not driven" distinct from a driven
        // zero.
        Assert.Equal(0, clip.Sample("P", 9)!.Value);
        Assert.Null(clip.Sample("Q", 1));
    }

    [Fact]
    public void MotionResourcesLoadByPathAndMissingOrDamagedOnesAreNull()
    {
        var folder = Directory.CreateTempSubdirectory("briarhall-motions-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "motions", "A"));
            File.WriteAllText(Path.Combine(folder, "motions", "A", "1.json"), """{ "format": 1, "duration": 2, "curves": [] }""");
            File.WriteAllText(Path.Combine(folder, "motions", "A", "2.json"), "{ broken");
            // Declared inside the try block, so the log is disposed before the finally block
            // deletes the folder that holds its file.
            using var log = new DebugLog(Path.Combine(folder, "log.txt"), false);
            var store = new ResourceStore(folder, log);
            // The name "A/1" stands for motions/A/1.json under the store's folder, and the clip
            // keeps that name without the extension.
            Assert.Equal("A/1", MotionClip.LoadResource(store, "A/1")!.Name);
            Assert.Null(MotionClip.LoadResource(store, "A/9"));
            Assert.Null(MotionClip.LoadResource(store, "A/2", log));
            // A name that climbs out of the motions folder gives null like a missing one, not an
            // exception.
            Assert.Null(MotionClip.LoadResource(store, "../../etc/passwd"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}

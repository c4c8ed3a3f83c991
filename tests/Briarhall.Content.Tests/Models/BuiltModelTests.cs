/*
 * Checks the character models as built, by loading the written files through the platform's own
 * CharacterModel, AtlasBlocks and MotionClip. BuiltModels builds them once for the whole test
 * class and deletes them at the end, so the tests share its folder and must only read it. Some
 * tests set wardrobe parameters, call Update and read the opacity of parts. Others draw a model to
 * a bitmap and measure its pixels, and the last builds everything again and compares bytes.
 */
using Briarhall.Content.Models;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Models;
using SkiaSharp;

namespace Briarhall.Content.Tests.Models;

/// <summary>Builds the models once into a temporary app folder.</summary>
public sealed class BuiltModels : IDisposable
{
    public BuiltModels()
    {
        Folder = Directory.CreateTempSubdirectory("briarhall-models-").FullName;
        ModelBuilder.BuildAll(Folder);
    }

    public string Folder { get; }

    /// <summary>
    /// Goes back to the files at each call, so a test can set parameters on a model it loaded for
    /// itself.
    /// </summary>
    public CharacterModel Load(string name) => CharacterModel.Load(
        File.ReadAllBytes(Path.Combine(Folder, "models", name + ".model.json")),
        File.ReadAllBytes(Path.Combine(Folder, "models", name + ".png")));

    public void Dispose() => Directory.Delete(Folder, true);
}

public sealed class BuiltModelTests(BuiltModels built) : IClassFixture<BuiltModels>
{
    [Theory]
    [InlineData("A", "tarrowin")]
    [InlineData("B", "quillbeck")]
    [InlineData("C", "fenmarsh")]
    public void EachModelLoadsWithEveryWardrobeParameterAndEveryMotionParses(string slot, string name)
    {
        var model = built.Load(name);
        Assert.Equal(name, model.Name);

        // Its atlas comes compressed ahead of time, from this very picture.
        var png = File.ReadAllBytes(Path.Combine(built.Folder, "models", name + ".png"));
        // Read is given the picture as well, since the blocks must belong to these very PNG bytes.
        // If it returns null, the length below is null too and the comparison fails.
        var blocks = AtlasBlocks.Read(File.ReadAllBytes(Path.Combine(built.Folder, "models", name + AtlasBlocks.Extension)), png, model.Atlas.Width, model.Atlas.Height);
        Assert.Equal(Platform.Assets.BlockCompression.Dxt5Size(model.Atlas.Width, model.Atlas.Height), blocks?.Length);
        var ids = new List<string>();
        // Fourteen wardrobe ids per slot: six ending in p, four in h and four in f, such as A_1_p
        // to A_6_p.
        ids.AddRange(Enumerable.Range(1, 6).Select(n => $"{slot}_{n}_p"));
        ids.AddRange(Enumerable.Range(1, 4).Select(n => $"{slot}_{n}_h"));
        ids.AddRange(Enumerable.Range(1, 4).Select(n => $"{slot}_{n}_f"));
        foreach (var id in ids)
        {
            var p = model.FindParameter(id);
            Assert.True(p is not null, id);
            // A default of 0 means that a freshly loaded model has no wardrobe piece switched on
            // by parameter.
            Assert.Equal((0f, 1f, 0f), (p.Minimum, p.Maximum, p.Default));
        }

        foreach (var id in (string[])["AngleX", "AngleY", "BodyAngleX", "EyeLOpen", "EyeROpen", "EyeBallX", "EyeBallY", "BrowLY", "MouthOpenY", "MouthForm", "Cheek", "Breath", "HairSwayFront"])
        {
            Assert.NotNull(model.FindParameter(id));
        }

        for (var n = 1; n <= ModelBuilder.MotionsPerSlot; n++)
        {
            var clip = MotionClip.Parse($"{slot}/{n}", File.ReadAllText(Path.Combine(built.Folder, "motions", slot, $"{n}.json")));
            Assert.True(clip.Duration > 0);
            // A clip that moves a parameter the model lacks would have nothing to act on, so the
            // names in the motion files must match the model's.
            Assert.All(clip.AnimatedParameters, id => Assert.NotNull(model.FindParameter(id)));

            // Every clip is played looping: it must end where it starts.
            Assert.All(clip.AnimatedParameters, id => Assert.Equal(clip.Sample(id, 0)!.Value, clip.Sample(id, clip.Duration)!.Value, 3));
        }
    }

    [Theory]
    [InlineData("A", "tarrowin")]
    [InlineData("C", "fenmarsh")]
    public void FreshModelShowsOnlyTheDefaultOutfitAndAnotherReplacesIt(string slot, string name)
    {
        var model = built.Load(name);
        model.Update();
        // The array holds the parts themselves, not their opacities, so the second comparison
        // below sees the values after the second Update.
        var outfits = Enumerable.Range(1, 6).Select(n => model.Parts.Single(p => p.Id == "Outfit" + n)).ToArray();
        // No wardrobe parameter is set yet, but Outfit1 shows: the first outfit is what the model
        // falls back on.
        Assert.Equal([1f, 0, 0, 0, 0, 0], outfits.Select(p => p.Opacity));
        Assert.All(model.Parts.Where(p => p.Id.StartsWith("Hair", StringComparison.Ordinal) && char.IsDigit(p.Id[^1])), p => Assert.Equal(0, p.Opacity));

        model.FindParameter($"{slot}_4_p")!.Value = 1;
        model.FindParameter($"{slot}_2_f")!.Value = 1;
        // Setting a parameter does not show in the parts until Update has run. Outfit4 then
        // replaces Outfit1 outright and does not lie over it.
        model.Update();
        Assert.Equal([0f, 0, 0, 1, 0, 0], outfits.Select(p => p.Opacity));
        Assert.Equal(1, model.Parts.Single(p => p.Id == "Face2").Opacity);
    }

    [Theory]
    [InlineData("tarrowin")]
    [InlineData("quillbeck")]
    [InlineData("fenmarsh")]
    public void ModelsDrawInsideTheirRectAndRunOffTheBottom(string name)
    {
        const int w = 700;
        // The height follows from the rig's own proportions, so the model fills the rectangle
        // without being stretched.
        var h = (int)(w * CharacterRig.Height / CharacterRig.Width);
        var view = new ModelView { Model = built.Load(name) };
        using var preview = new ModelPreview(w, h, SKColors.Transparent);
        preview.Draw(view, new Rect(0, 0, w, h));
        var bmp = preview.Bitmap;

        // The most opaque pixel across the middle of the body, row by row.
        int Row(int y)
        {
            // Looks at every fourth pixel from 200 to 496, the middle of the 700 wide canvas. One
            // opaque pixel is enough, so gaps between arms and body do not matter.
            var most = 0;
            for (var x = 200; x < 500; x += 4)
            {
                most = Math.Max(most, bmp.GetPixel(x, y).Alpha);
            }

            return most;
        }

        Assert.Equal(0, Enumerable.Range(0, 20).Max(y => Row(y))); // headroom above the hair
        Assert.Equal(255, Row(300)); // the face
        Assert.Equal(255, Row(760)); // the body

        // The skirt runs whole to the canvas's bottom edge (its last row is the mesh's antialiased rim):
        // no fade, no hem above the screen's bottom.
        Assert.All(Enumerable.Range(700, h - 1 - 700), y => Assert.Equal(255, Row(y)));
    }

    [Theory]
    [InlineData("tarrowin", -1)]
    [InlineData("quillbeck", 1)]
    [InlineData("fenmarsh", -1)]
    public void BodyStandsTurnedWithItsNearSideWider(string name, int nearSide)
    {
        var model = built.Load(name);
        var view = new ModelView { Model = model };
        using var preview = new ModelPreview(1000, 1570, SKColors.Transparent);
        preview.Draw(view, new Rect(0, 0, 1000, 1570));

        // Across the waist (some 400 units under the neck), the body, arms and all, reaches further out
        // on its near side than on its far.
        const int waist = 1080;
        // Columns where the waist row is nearly solid. The limit of 200 leaves out the soft rim.
        var opaque = Enumerable.Range(0, 1000).Where(x => preview.Bitmap.GetPixel(x, waist).Alpha > 200).ToList();
        // Both reaches are measured from the centre at 500. With near side -1 and solid columns
        // from 300 to 650, near is 200 and far is 150, and 200 > 150 + 30 passes.
        var (near, far) = nearSide < 0 ? (500 - opaque.Min(), opaque.Max() - 500) : (opaque.Max() - 500, 500 - opaque.Min());
        Assert.True(near > far + 30, $"near {near}, far {far}");
    }

    /// <summary>
    /// Each row lists the parameters set to 1, then the opacities expected of Watch, WatchInHand
    /// and Outfit1. With none set, the model still shows the uniform with the watch in its pocket.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 1f, 0f, 1f)]
    [InlineData(new[] { "A_1_p" }, 1f, 0f, 1f)]

    // Out of the pocket: the uniform stays on, whether the wardrobe chose it or not.
    [InlineData(new[] { "A_7_p" }, 0f, 0f, 1f)]
    [InlineData(new[] { "A_1_p", "A_7_p" }, 0f, 0f, 1f)]

    // In her hands: the uniform drawn holding it takes the plain uniform's place.
    [InlineData(new[] { "A_8_p" }, 0f, 1f, 0f)]

    // Another costume carries no watch.
    [InlineData(new[] { "A_4_p" }, 0f, 0f, 0f)]
    public void WatchRidesOnTheUniformUntilTheStoryTakesItOut(string[] shown, float inPocket, float inHands, float uniform)
    {
        var model = built.Load("tarrowin");
        foreach (var id in shown)
        {
            model.FindParameter(id)!.Value = 1;
        }

        model.Update();
        // Single throws when a part is missing or its id occurs twice, so a renamed part fails
        // here at once.
        float Opacity(string part) => model.Parts.Single(p => p.Id == part).Opacity;
        Assert.Equal((inPocket, inHands, uniform), (Opacity("Watch"), Opacity("WatchInHand"), Opacity("Outfit1")));
    }

    [Fact]
    public void OnlyTheHeadMaidHasTheWatchPieces()
    {
        foreach (var (name, slot) in new[] { ("quillbeck", "B"), ("fenmarsh", "C") })
        {
            // A null parameter means the model has no such piece at all, which is stricter than
            // finding it hidden.
            Assert.Null(built.Load(name).FindParameter(slot + "_7_p"));
            Assert.Null(built.Load(name).FindParameter(slot + "_8_p"));
        }
    }

    [Fact]
    public void BuildIsDeterministic()
    {
        var again = Directory.CreateTempSubdirectory("briarhall-models-").FullName;
        try
        {
            ModelBuilder.BuildAll(again);
            foreach (var f in Directory.GetFiles(built.Folder, "*", SearchOption.AllDirectories))
            {
                // The twin is looked up by its path relative to the folder. A file the second
                // build did not write makes the read throw, which also fails the test.
                var twin = Path.Combine(again, Path.GetRelativePath(built.Folder, f));
                Assert.True(File.ReadAllBytes(f).AsSpan().SequenceEqual(File.ReadAllBytes(twin)), f);
            }
        }
        finally
        {
            Directory.Delete(again, true);
        }
    }
}

using Briarhall.Platform.Models;

namespace Briarhall.Content.Models;

/// <summary>Builds the three character models and their motion clips into the app's resources.</summary>
public static class ModelBuilder
{
    /// <summary>The models' names by slot letter.</summary>
    public static IReadOnlyDictionary<string, string> Names { get; } = Look.All.ToDictionary(l => l.Slot, l => l.Name);

    public const int MotionsPerSlot = 7;

    /// <summary>Writes models/NAME.model.json with its atlas models/NAME.png, and motions/SLOT/N.json.</summary>
    public static void BuildAll(string appFolder)
    {
        var models = Path.Combine(appFolder, "models");
        Directory.CreateDirectory(models);
        Parallel.ForEach(Look.All, look =>
        {
            var (model, atlas) = ModelShots.Files(look.Slot);
            File.WriteAllBytes(Path.Combine(models, look.Name + ".model.json"), model);
            File.WriteAllBytes(Path.Combine(models, look.Name + ".png"), atlas);

            // Compressed once here rather than at every launch.
            File.WriteAllBytes(Path.Combine(models, look.Name + AtlasBlocks.Extension), AtlasBlocks.Make(atlas) ?? throw new InvalidOperationException(look.Name + ": the atlas is no picture"));
            var motions = Path.Combine(appFolder, "motions", look.Slot);
            Directory.CreateDirectory(motions);
            var clips = MotionSet.For(look);
            for (var n = 0; n < clips.Count; n++)
            {
                File.WriteAllBytes(Path.Combine(motions, (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ".json"), clips[n]);
            }
        });
    }
}

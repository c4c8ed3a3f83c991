/*
 * Builds the repository's real content once and checks that scripts, catalogue and output agree
 * with one another. RepositoryContent holds both sides: Sources, loaded from the content folder,
 * says what should exist, and Output holds what ContentBuilder wrote. The tests walk the sources,
 * derive the path or bundle each entry needs and look for it in the output, so a failure usually
 * points at a content file that needs editing. The tests only read this shared state.
 */
using System.Globalization;
using Briarhall.Content.Pipeline;
using Briarhall.Content.Sources;
using Briarhall.Platform.Assets;

namespace Briarhall.Content.Tests;

/// <summary>The repository's own content, built once into a temporary folder.</summary>
public sealed class RepositoryContent : IDisposable
{
    public RepositoryContent()
    {
        Output = Directory.CreateTempSubdirectory("briarhall-repo-content-").FullName;
        Sources = ContentSources.Load(SmallContent.RepoContent());
        // Sources is loaded separately from the build, so the expectations do not come from the
        // builder's own result.
        new ContentBuilder(SmallContent.RepoContent(), Output).Build();
    }

    public string Output { get; }

    public ContentSources Sources { get; }

    /// <summary>
    /// Inside this class the method hides the framework's Path class, hence the full name
    /// System.IO.Path.
    /// </summary>
    public string Path(string relative) => System.IO.Path.Combine(Output, relative);

    public void Dispose() => Directory.Delete(Output, recursive: true);
}

public sealed class RepositoryContentTests(RepositoryContent content) : IClassFixture<RepositoryContent>
{
    [Fact]
    public void EveryNamedAssetIsInItsBundleAndDecodes()
    {
        var bundles = new Dictionary<string, AssetBundle>();
        // Loads a bundle on first use and keeps it under the path it was really found at, so a
        // test folder that falls back to the live bundle shares the same entry.
        AssetBundle Open(string folder, string key, string suffix)
        {
            var path = $"host/{folder}/{key}/{key}{suffix}";
            if (folder == "assets_test" && !File.Exists(content.Path(path)))
            {
                // As the asset host serves it: the live bundle where the test folder has none of its own.
                path = $"host/assets/{key}/{key}{suffix}";
            }

            if (!bundles.TryGetValue(path, out var bundle))
            {
                bundle = AssetBundle.Load(key + suffix, File.ReadAllBytes(content.Path(path)));
                bundles[path] = bundle;
            }

            return bundle;
        }

        // Gaps are collected, not asserted one at a time, so a single run lists each missing name
        // with its script and line.
        var missing = new List<string>();
        foreach (var episode in content.Sources.Episodes)
        {
            foreach (var (lang, script) in new[] { ("ko", episode.ScriptKo), ("jp", episode.ScriptJp) })
            {
                foreach (var use in ScriptAssets.Find(script))
                {
                    var suffix = ScriptAssets.BundleSuffix(use.Use);
                    // A test episode is looked up only by way of assets_test; an ordinary one must
                    // resolve through both folders.
                    foreach (var folder in episode.Test ? ["assets_test"] : new[] { "assets", "assets_test" })
                    {
                        var bundle = Open(folder, episode.AssetKey, suffix);
                        // The suffix decides the loader: the two picture bundles must yield a
                        // sprite, the sound bundles an audio clip.
                        var ok = suffix is "-background" or "-subimg" ? bundle.LoadSprite(use.Name) is not null : bundle.LoadAudioClip(use.Name) is not null;
                        if (!ok)
                        {
                            missing.Add($"{folder}/{episode.AssetKey}{suffix}: {use.Name} ({lang}/{episode.Stem}.txt line {use.Line})");
                        }
                    }
                }
            }
        }

        Assert.Empty(missing);
    }

    [Fact]
    public void EveryGalleryNameHasItsPicture()
    {
        // Both languages count, since a picture may be named in only one of the scripts.
        var names = content.Sources.Episodes.SelectMany(e => ScriptAssets.Find(e.ScriptKo).Concat(ScriptAssets.Find(e.ScriptJp))).ToList();
        var wanted = names.Where(n => n.Use == AssetUse.Illustration).Select(n => $"host/illust/{n.Name}.png")
            .Concat(names.Where(n => n.Use == AssetUse.Preview).Select(n => $"host/preview/{n.Name}.png"))
            .Distinct();

        // Illustrations and previews are also needed as loose PNGs on the host, besides their
        // place in the bundles. An absent file throws, and one that does not decode gives null.
        Assert.All(wanted, path => Assert.NotNull(Sprite.Decode(path, File.ReadAllBytes(content.Path(path)))));
    }

    [Fact]
    public void FullStagePicturesAreJpegsInTheBundlesAndOpaquePngsOnTheHost()
    {
        var pngs = new List<string>();
        foreach (var bundle in Directory.EnumerateFiles(content.Path("host"), "*-background", SearchOption.AllDirectories))
        {
            var loaded = AssetBundle.Load(System.IO.Path.GetFileName(bundle), File.ReadAllBytes(bundle));
            // FF D8 FF opens a JPEG, so any asset whose bytes start otherwise is listed with its
            // bundle.
            pngs.AddRange(loaded.AssetNames.Where(n => !loaded.GetBytes(n)!.Value.Span.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])).Select(n => $"{bundle}: {n}"));
        }

        Assert.Empty(pngs);
        foreach (var file in new[] { "illust", "preview", "mymaid/bg" }.SelectMany(f => Directory.EnumerateFiles(content.Path("host/" + f), "*.png")))
        {
            // In a PNG the 8-byte signature is followed by the header chunk's length (4), type
            // (4), width (4), height (4) and bit depth (1), which puts the colour type at byte 25.
            var bytes = File.ReadAllBytes(file);
            // The names end in .png and the host says image/png: the bytes are a PNG, of colour type 2 (no alpha).
            Assert.True(bytes.AsSpan(0, 8).SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]) && bytes[25] == 2, file);
        }
    }

    [Fact]
    public void EveryCatalogueItemHasItsPictures()
    {
        foreach (var item in content.Sources.Catalogue)
        {
            Assert.True(File.Exists(content.Path($"host/mymaid/{item.Item}.png")), item.Item);
        }

        // The default room b_0 is left out because its full picture ships in app/ui, as checked
        // below; the other rooms are on the host.
        foreach (var room in content.Sources.Catalogue.Where(c => c.Category == "background" && c.Item != "b_0"))
        {
            Assert.True(File.Exists(content.Path($"host/mymaid/bg/{room.Item}.png")), room.Item);
        }

        Assert.NotNull(Sprite.Decode("b_0", File.ReadAllBytes(content.Path("app/ui/b_0.png"))));
        Assert.All(content.Sources.News, n => Assert.True(File.Exists(content.Path("banner/" + n.Banner)), n.Banner));
    }

    [Theory]
    [InlineData("1", "A")]
    [InlineData("2", "B")]
    [InlineData("3", "C")]
    public void EachCharacterHasSixCostumesAndEightAccessories(string ch, string letter)
    {
        var rows = content.Sources.Catalogue.Where(c => c.Ch == ch).ToList();
        var clothes = rows.Where(r => r.Category == "clothes").ToList();
        var accessories = rows.Where(r => r.Category == "accessory").Select(r => r.Item).ToList();

        // Compares sequences, so the order of rows in the catalogue matters as well as their
        // names: for letter A, A_1_p comes first and A_6_p last.
        Assert.Equal(Enumerable.Range(1, 6).Select(i => $"{letter}_{i}_p"), clothes.Select(c => c.Item));
        // The flags are text, not booleans. Costumes 5 and 6 are the ones that open a side story.
        Assert.Equal(["false", "false", "false", "false", "true", "true"], clothes.Select(c => c.IsStory));
        Assert.Equal(Enumerable.Range(1, 4).Select(i => $"{letter}_{i}_h").Concat(Enumerable.Range(1, 4).Select(i => $"{letter}_{i}_f")), accessories);
        // The first costume is exempt from the price range; the other rows of the character must
        // cost from 3 to 15, both included.
        Assert.All(rows.Where(r => r.Item != clothes[0].Item), r => Assert.InRange(int.Parse(r.Price, CultureInfo.InvariantCulture), 3, 15));
    }

    [Fact]
    public void RoomBackgroundsAreSharedWithTheDefaultFirst()
    {
        var rooms = content.Sources.Catalogue.Where(c => c.Category == "background").ToList();

        Assert.All(rooms, r => Assert.Equal("0", r.Ch));
        Assert.Equal("b_0", rooms[0].Item);
        Assert.True(rooms.Count >= 6);
        // The reverse of the check above: character "0" may own nothing but backgrounds.
        Assert.DoesNotContain(content.Sources.Catalogue, c => c.Ch == "0" && c.Category != "background");
    }

    [Fact]
    public void EverySideStoryCostumeOpensAWrittenSideStory()
    {
        foreach (var item in content.Sources.Catalogue.Where(c => c.IsStory == "true"))
        {
            // The middle part of the item name is the episode number: A_5_p gives "5", so
            // character 1 needs side episode 5.
            var episode = item.Item.Split('_')[1];
            var key = ContentSources.AssetKeyOf("side", item.Ch, episode);
            // A test episode does not count, because the costume must open a story outside the
            // test set.
            Assert.True(
                content.Sources.Episodes.Any(e => e.Story == "side" && e.Character == item.Ch && e.EpisodeNumber == episode && !e.Test),
                $"{item.Item} opens {key}, which has no episode");
            // The episode must also have been built into the live folder, not only listed in the
            // sources.
            Assert.True(File.Exists(content.Path($"host/assets/{key}/{key}-background")), key);
        }
    }
}

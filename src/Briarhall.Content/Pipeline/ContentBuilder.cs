/*
 * Turns a source folder into a finished output folder, or leaves the old output alone when its
 * stamp still matches. Build loads the sources, makes a BuildPlan, has Make fill a staging folder,
 * writes the stamp as the last file, and swaps the folder into place. Make works in two parallel
 * passes: the first renders pictures and sound into shared dictionaries and writes the files that
 * stand alone, the second packs the dictionaries' contents into bundles. The checks between the
 * passes need all of the first and can stop the build before the second.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Briarhall.Content.Art;
using Briarhall.Content.Bundles;
using Briarhall.Content.Models;
using Briarhall.Content.Seed;
using Briarhall.Content.Sound;
using Briarhall.Content.Sources;
using Briarhall.Platform.Assets;
using Briarhall.Story;

namespace Briarhall.Content.Pipeline;

/// <summary>
/// When Rebuilt is false the output was already current, and Files is 0.
/// </summary>
public sealed record BuildResult(bool Rebuilt, string Stamp, TimeSpan Elapsed, int Files);

/// <summary>
/// Builds the asset host tree, the app resources and the seed data from the content sources.
/// The output is made in a folder beside the target and moved into place only when complete, so a
/// failed build never leaves a half-written tree behind the stamp of a good one.
/// </summary>
public sealed class ContentBuilder(string sourceFolder, string outputFolder, TextWriter? log = null)
{
    private readonly TextWriter _log = log ?? TextWriter.Null;

    public string SourceFolder { get; } = Path.GetFullPath(sourceFolder);

    /// <summary>
    /// Kept absolute because the staging path is derived from it, and OutputTree compares full
    /// paths against that root.
    /// </summary>
    public string OutputFolder { get; } = Path.GetFullPath(outputFolder);

    /// <summary>
    /// Hashes all the sources on each call. Only the stamp is compared, not the other output files;
    /// a missing stamp reads as null and so counts as stale.
    /// </summary>
    public bool IsUpToDate() => BuildStamp.Read(OutputFolder) == BuildStamp.Compute(SourceFolder);

#pragma warning disable RS0030 // how long the build took is told to the writer, never written into the output
    public BuildResult Build(bool force = false)
    {
        var watch = Stopwatch.StartNew();
        // Taken before the sources are loaded: a source edited while the build runs leaves the
        // older stamp in the output, so the next build sees the change.
        var stamp = BuildStamp.Compute(SourceFolder);
        if (!force && BuildStamp.Read(OutputFolder) == stamp)
        {
            return new BuildResult(false, stamp, watch.Elapsed, 0);
        }

        var sources = ContentSources.Load(SourceFolder);
        var plan = BuildPlan.From(sources.Episodes);
        // Beside the output, so that Swap only has to rename a folder within one parent. The
        // process id keeps two builders running at once out of each other's staging.
        var staging = OutputFolder + ".building-" + Environment.ProcessId;
        if (Directory.Exists(staging))
        {
            Directory.Delete(staging, recursive: true);
        }

        Directory.CreateDirectory(staging);
        try
        {
            var output = new OutputTree(staging);
            Make(sources, plan, output);
            // Written only after Make has returned, so a stamp stands for a build whose every job
            // and check succeeded.
            output.Write(BuildStamp.FileName, System.Text.Encoding.UTF8.GetBytes(stamp + "\n"));
            Swap(staging);
            _log.WriteLine($"built {output.Count} files in {watch.Elapsed.TotalSeconds:0.0} s");
            return new BuildResult(true, stamp, watch.Elapsed, output.Count);
        }
        catch
        {
            // TryDelete swallows the usual file errors, so the build's own exception is the one
            // that reaches the caller.
            TryDelete(staging);
            throw;
        }
    }
#pragma warning restore RS0030

    private void Make(ContentSources sources, BuildPlan plan, OutputTree output)
    {
        // Filled by the first pass from many threads and only read in the second. Run throws if
        // any job failed, so when packing starts every planned key has its bytes.
        var pictures = new ConcurrentDictionary<(string Suffix, string Name), byte[]>();
        var music = new ConcurrentDictionary<string, byte[]>(StringComparer.Ordinal);
        var effects = new ConcurrentDictionary<string, byte[]>(StringComparer.Ordinal);

        // First everything that can be made on its own, longest first, so the slow jobs start early.
        var jobs = new List<(int Cost, string What, Action Run)>
        {
            (100, "models", () => ModelBuilder.BuildAll(output.PathOf("app"))),
            (90, "intro video", () => output.Write("app/video/intro.bvid", Video.IntroVideo.Build())),
            (1, "seed", () => output.Write("seed/seed.json", SeedBuilder.Build(sources))),
            (40, "interface skin", () => WriteSkin(output, sources.Art)),
            (1, "gallery index", () => output.Write(GalleryIndex.RelativePath, GalleryIndex.Build(plan))),
        };
        // A tune with weather under it ("calm_rain") shares the tune's one rendering.
        var tunes = new ConcurrentDictionary<string, Lazy<Mix>>(StringComparer.Ordinal);
        // GetOrAdd may call its factory twice when threads race, but it stores one Lazy, and that
        // renders once. Other threads asking for the same tune wait for its Value.
        Mix Tune(string tune) => tunes.GetOrAdd(tune, t => new Lazy<Mix>(() => Composer.RenderMix(t, Moods.ForName(t)))).Value;
        // Plain tunes cost 60 and those with weather 50, so a shared tune tends to be under way
        // before its weather versions ask for it.
        jobs.AddRange(plan.Music.Select(n => (Ambience.Split(n).Weather is null ? 60 : 50, "music " + n, (Action)(() => music[n] = Composer.Render(n, Tune)))));
        jobs.AddRange(plan.Effects.Select(n => (10, "effect " + n, (Action)(() => effects[n] = Effects.Render(n)))));
        var art = sources.Art;
        // The key includes the suffix, so one name under two suffixes is drawn twice, each time
        // for the use the plan gives it.
        jobs.AddRange(plan.Pictures.Select(p => (20, "picture " + p.Key.Name, (Action)(() => pictures[p.Key] = Draw(p.Value, p.Key.Name, art)))));
        // A repeated item would have two jobs writing the same file at once.
        foreach (var item in sources.Catalogue.DistinctBy(c => c.Item))
        {
            jobs.Add((5, "thumbnail " + item.Item, () => output.Write($"host/mymaid/{item.Item}.png", Thumbnail(item.Item, art))));
            if (item.Category == "background")
            {
                // The default room is built into the app and never downloaded.
                var path = item.Item == "b_0" ? "app/ui/b_0.png" : $"host/mymaid/bg/{item.Item}.png";
                jobs.Add((20, "room " + item.Item, () => output.Write(path, Room(item.Item, art))));
            }
        }

        foreach (var news in sources.News.DistinctBy(n => n.Banner))
        {
            jobs.Add((5, "banner " + news.Banner, () => output.Write("banner/" + news.Banner, Banner(news.Banner, japanese: false, art))));
            jobs.Add((5, "banner " + JapaneseForm.Of(news.Banner), () => output.Write("banner/" + JapaneseForm.Of(news.Banner), Banner(news.Banner, japanese: true, art))));
        }

        // Only the PNG files can be replaced by an artist's picture, looked up by name without
        // extension; other files are written as made.
        jobs.AddRange(Art.HouseAd.Files().Select(f => (2, "house ad " + f.File, (Action)(() => output.Write("host/ads/" + f.File,
            f.File.EndsWith(".png", StringComparison.Ordinal) ? art.Apply("ads", Path.GetFileNameWithoutExtension(f.File), f.Make) : f.Make())))));

        Run(jobs);
        // Has to follow Run, because it is the jobs that call art.Apply.
        art.CheckAllUsed();

        // The lookup needs the use as well as the name, since one name can stand under two
        // suffixes with different uses. Faults are gathered and thrown together, one to a line,
        // before anything is packed.
        var faults = ContentChecks.Find(SourceFolder, sources, plan, (use, name) => pictures.First(p => p.Key.Name == name && plan.Pictures[p.Key] == use).Value, _log);
        if (faults.Count > 0)
        {
            throw new ContentSourceException(string.Join(Environment.NewLine, faults));
        }

        // Several bundles may hold one picture: it is compressed once.
        var packed = new ConcurrentDictionary<(string Suffix, string Name), Lazy<byte[]>>();
        var packing = new List<(int Cost, string What, Action Run)>();
        foreach (var bundle in plan.Bundles)
        {
            // The cost is the number of assets, so the fullest bundles start first. A planned
            // bundle with no assets is still written.
            packing.Add((bundle.Assets.Count, bundle.RelativePath, () =>
            {
                var writer = new BundleWriter();
                foreach (var (use, name) in bundle.Assets)
                {
                    // The use here only tells sound from picture. How a picture was drawn follows
                    // plan.Pictures, so a name this bundle holds as a still may be the
                    // illustration of that name.
                    switch (use)
                    {
                        case AssetUse.Music:
                            writer.Add(name, AssetKind.Audio, music[name]);
                            break;
                        case AssetUse.Effect:
                            writer.Add(name, AssetKind.Audio, effects[name]);
                            break;
                        default:
                            writer.Add(name, AssetKind.Sprite, packed.GetOrAdd((bundle.Suffix, name), k => new Lazy<byte[]>(() => PictureCompression.ForBundle(pictures[k]))).Value);
                            break;
                    }
                }

                output.Write(bundle.RelativePath, writer.ToArray());
            }));
        }

        foreach (var name in plan.Illustrations)
        {
            if (IsFileName(name))
            {
                // The PNG as drawn, not the form compressed for bundles. The suffix must be the
                // one ScriptAssets.BundleSuffix gives illustrations, or the lookup throws.
                packing.Add((1, "illust " + name, () => output.Write($"host/illust/{name}.png", pictures[("-background", name)])));
            }
            else
            {
                // Only the gallery's copy is left out; the picture stays in its bundles and the
                // build goes on.
                _log.WriteLine($"warning: illustration \"{name}\" cannot be a file name; the gallery cannot show it");
            }
        }

        foreach (var name in plan.Previews)
        {
            if (IsFileName(name))
            {
                // As for illustrations, the literal suffix must agree with
                // ScriptAssets.BundleSuffix, here for previews.
                packing.Add((1, "preview " + name, () => output.Write($"host/preview/{name}.png", pictures[("-subimg", name)])));
            }
            else
            {
                _log.WriteLine($"warning: preview \"{name}\" cannot be a file name; the gallery cannot show it");
            }
        }

        Run(packing);
    }

    /// <summary>A script's picture, painted or, when an artist handed one in, the artist's.</summary>
    internal static byte[] Draw(AssetUse use, string name, ArtistPictures art) => use switch
    {
        AssetUse.Illustration => art.Apply("illust", name, () => Painter.Illustration(name)),
        AssetUse.Preview => art.Apply("preview", name, () => Painter.Preview(name)),
        AssetUse.StillPicture => art.Apply("still", name, () => Painter.StillPicture(name)),
        _ => art.Apply("background", name, () => Painter.Background(name)),
    };

    internal static byte[] Thumbnail(string item, ArtistPictures art) => art.Apply("mymaid", item, () => Painter.WardrobeThumb(item));

    internal static byte[] Room(string item, ArtistPictures art) => art.Apply("room", item, () => Painter.RoomBackground(item));

    /// <summary>A banner by its file name, or its Japanese form.</summary>
    internal static byte[] Banner(string file, bool japanese, ArtistPictures art)
    {
        // The painter is given the plain banner's stem in both cases; only the artist's picture is
        // looked up under the Japanese name.
        var stem = Path.GetFileNameWithoutExtension(file);
        return japanese
            ? art.Apply("banner", Path.GetFileNameWithoutExtension(JapaneseForm.Of(file)), () => Painter.JapaneseBanner(stem))
            : art.Apply("banner", stem, () => Painter.Banner(stem));
    }

    private static void WriteSkin(OutputTree output, ArtistPictures art)
    {
        foreach (var picture in Painter.InterfaceSkin())
        {
            output.Write($"app/ui/{picture.Name}.png", art.Apply("ui", picture.Name, () => picture.Png));
            // Only pictures with slice margins get the JSON file beside them.
            if (picture.Slice is { } s)
            {
                output.Write($"app/ui/{picture.Name}.slice.json", System.Text.Encoding.UTF8.GetBytes(
                    $"{{\"left\":{s.Left},\"top\":{s.Top},\"right\":{s.Right},\"bottom\":{s.Bottom}}}\n"));
            }
        }
    }

    /// <summary>
    /// Runs every job even after one fails, so a single build reports all the failures of its pass
    /// together.
    /// </summary>
    private static void Run(List<(int Cost, string What, Action Run)> jobs)
    {
        var failures = new ConcurrentQueue<Exception>();
        Parallel.ForEach(
            jobs.OrderByDescending(j => j.Cost),
            new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
            job =>
            {
                try
                {
                    job.Run();
                }
                catch (Exception e)
                {
                    // Puts the job's label before the message, since the inner exception need not
                    // say which asset it was making.
                    failures.Enqueue(new InvalidOperationException($"{job.What}: {e.Message}", e));
                }
            });
        if (!failures.IsEmpty)
        {
            throw new AggregateException("the content build failed", failures);
        }
    }

    /// <summary>
    /// The characters are listed here and not asked of the platform, so a name gets the same answer
    /// on every system: "a/b", " rain" and ".." are refused, "calm_rain" passes.
    /// </summary>
    internal static bool IsFileName(string name) =>
        name.Length > 0 && name.Trim() == name && name != "." && name != ".." &&
        name.IndexOfAny(['/', '\\', ':', '*', '?', '"', '<', '>', '|', '\0', '\r', '\n']) < 0;

    private void Swap(string staging)
    {
        var parent = Path.GetDirectoryName(OutputFolder);
        if (!string.IsNullOrEmpty(parent))
        {
            Directory.CreateDirectory(parent);
        }

        string? old = null;
        if (Directory.Exists(OutputFolder))
        {
            // Directory.Move cannot move onto an existing folder, so the present output steps
            // aside first, and any leftover under that name is cleared before it.
            old = OutputFolder + ".old-" + Environment.ProcessId;
            TryDelete(old);
            Directory.Move(OutputFolder, old);
        }

        Directory.Move(staging, OutputFolder);
        if (old is not null)
        {
            // The new output is already in place, so a failure to delete the old one does not fail
            // the build.
            TryDelete(old);
        }
    }

    /// <summary>
    /// For cleanup that may fail without harm: file and access errors are swallowed, and other
    /// exceptions still get through.
    /// </summary>
    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Writes files under the staging folder from any thread, refusing paths that would leave it.</summary>
    private sealed class OutputTree(string root)
    {
        /// <summary>
        /// Raised with Interlocked because jobs write from several threads. It counts finished
        /// Write calls; PathOf alone does not change it.
        /// </summary>
        private int _count;

        public int Count => _count;

        public string PathOf(string relative)
        {
            var full = Path.GetFullPath(Path.Combine(root, relative));
            // The separator matters: without it, root "/out" would accept "/out2/x". A relative
            // path of "../x" fails here, and so does an absolute path elsewhere, for which
            // Path.Combine drops the root.
            if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                throw new InvalidOperationException($"output path leaves the output folder: {relative}");
            }

            return full;
        }

        public void Write(string relative, byte[] bytes)
        {
            var full = PathOf(relative);
            // CreateDirectory does nothing when the folder exists, so jobs sharing a folder need
            // no order. PathOf has ensured the path lies below the root, so it has a parent.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            Interlocked.Increment(ref _count);
        }
    }
}

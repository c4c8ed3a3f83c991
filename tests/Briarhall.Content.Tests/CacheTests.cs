/*
 * Runs whole builds in a temporary folder to test when the builder works and what it leaves
 * behind. Build compares a stamp of the sources with the one kept in the output: if they match it
 * reports Rebuilt as false, otherwise it builds everything again. ContentSources.Load is tested on
 * its own with one damaged source file at a time.
 */
using Briarhall.Content.Pipeline;
using Briarhall.Content.Sources;

namespace Briarhall.Content.Tests;

/// <summary>The stamp, the rebuild on change, the untouched output after a failure, and same sources giving same bytes.</summary>
public sealed class CacheTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("briarhall-cache-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void UnchangedSourcesAreNotRebuiltAndAChangeIsNoticed()
    {
        var src = Path.Combine(_root, "content");
        SmallContent.Write(src);
        var builder = new ContentBuilder(src, Path.Combine(_root, "out"));
        // There is no output yet, which has to count as out of date and not as an error.
        Assert.False(builder.IsUpToDate());

        var first = builder.Build();
        Assert.True(first.Rebuilt);
        Assert.True(builder.IsUpToDate());
        var again = builder.Build();
        Assert.False(again.Rebuilt);
        Assert.Equal(first.Stamp, again.Stamp);

        // Adds a sound effect line to the script of main episode 1 of character 2. Main episodes
        // with the same number share a key, so the new sound must turn up in the m-1 bundle.
        File.AppendAllText(Path.Combine(src, "stories", "ko", "main-2-1.txt"), "효과음@bell\n");
        Assert.False(builder.IsUpToDate());
        Assert.True(builder.Build().Rebuilt);
        var bundle = Platform.Assets.AssetBundle.Load("m-1-effectsound", File.ReadAllBytes(Path.Combine(_root, "out", "host", "assets", "m-1", "m-1-effectsound")));
        Assert.Contains("bell", bundle.AssetNames);
    }

    [Fact]
    public void AFailedBuildLeavesThePreviousOutputWhole()
    {
        var src = Path.Combine(_root, "content");
        var output = Path.Combine(_root, "out");
        SmallContent.Write(src);
        var builder = new ContentBuilder(src, output);
        var good = builder.Build();

        // Removes a script that the episode list still names, so the build fails while reading its
        // sources, after a good output already exists.
        File.Delete(Path.Combine(src, "stories", "jp", "side-1-5.txt"));
        var e = Assert.Throws<ContentSourceException>(() => builder.Build());

        Assert.Contains("stories/jp/side-1-5.txt", e.Message, StringComparison.Ordinal);
        Assert.Equal(good.Stamp, BuildStamp.Read(output));
        // The episode whose script was deleted still has its bundle, so the old output was not
        // partly cleared.
        Assert.True(File.Exists(Path.Combine(output, "host", "assets", "s-1-5", "s-1-5-background")));
        // Nothing but the two expected folders may remain, so a failed build has to remove any
        // working folder it made beside the output.
        Assert.Equal(["content", "out"], Directory.GetDirectories(_root).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void SameSourcesGiveSameBytes()
    {
        var src = Path.Combine(_root, "content");
        SmallContent.Write(src);
        new ContentBuilder(src, Path.Combine(_root, "a")).Build();
        // A second output folder is needed: building into the first again would find the stamp
        // unchanged and do nothing.
        new ContentBuilder(src, Path.Combine(_root, "b")).Build();

        var a = Files(Path.Combine(_root, "a"));
        var b = Files(Path.Combine(_root, "b"));
        // The paths must agree before the loop looks each one up in b, where a missing path would
        // throw.
        Assert.Equal(a.Keys, b.Keys);
        foreach (var (path, bytes) in a)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(b[path]), path);
        }
    }

    /// <summary>
    /// Each row names a source file, the text that replaces it and a fragment the message must
    /// contain. The rows cover paths that climb out of their folder, a missing field, broken JSON,
    /// a price that is not a number, a link that is not a web address, and a banner name ending in
    /// _jp, which is kept for Japanese forms.
    /// </summary>
    public static TheoryData<string, string, string> BadSources => new()
    {
        { "stories/episodes.json", "[ { \"stem\": \"../x\", \"story\": \"main\", \"character\": \"1\", \"episode\": \"1\" } ]", "stem" },
        { "stories/episodes.json", "[ { \"stem\": \"a\", \"story\": \"main\", \"character\": \"1\", \"episode\": \"1\", \"asset\": \"../../etc\" } ]", "asset key" },
        { "stories/episodes.json", "[ { \"stem\": \"a\", \"story\": \"main\", \"episode\": \"1\" } ]", "\"character\" is missing" },
        { "stories/episodes.json", "{ not json", "stories/episodes.json" },
        { "catalogue.json", "{ \"items\": [ { \"ch\": \"1\", \"category\": \"clothes\", \"item\": \"../A\", \"price\": \"3\" } ] }", "item id" },
        { "catalogue.json", "{ \"items\": [ { \"ch\": \"1\", \"category\": \"clothes\", \"item\": \"A_1_p\", \"price\": \"three\" } ] }", "price" },
        { "notices.json", "{ \"news\": [ { \"order\": 1, \"banner\": \"../x.png\", \"link\": \"https://a.example\" } ] }", "banner" },
        { "notices.json", "{ \"news\": [ { \"order\": 1, \"banner\": \"x.png\", \"link\": \"javascript:alert(1)\" } ] }", "link" },
        { "notices.json", "{ \"news\": [ { \"order\": 1, \"banner\": \"x_jp.png\", \"link\": \"https://a.example\" } ] }", "Japanese form" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void BadSourcesAreReportedWithTheirFile(string file, string text, string reason)
    {
        var src = Path.Combine(_root, "content");
        // A full valid set is written first, so the file replaced next is the only thing wrong.
        SmallContent.Write(src);
        File.WriteAllText(Path.Combine(src, file), text);

        var e = Assert.Throws<ContentSourceException>(() => ContentSources.Load(src));

        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Keys are paths relative to the root, so that two outputs in different folders can be
    /// compared.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(root, f), File.ReadAllBytes);
}

/*
 * Checks DownloadCache in a real temporary folder: how a copy is found by its address, which copy
 * goes when the size limit is passed, and how a file that can't be used is treated. The last write
 * time of a file marks how recent its copy is, so the first test sets those times by hand instead
 * of waiting. xUnit builds a new instance for each test case, so cases don't share a folder.
 */
using Briarhall.Platform.Net;

namespace Briarhall.Platform.Tests.Net;

public sealed class DownloadCacheTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("bh-kept-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void Copies_are_known_by_address_the_loopback_port_aside_and_the_least_recently_used_go_past_the_limit()
    {
        // Two bodies of 1000 bytes fit within 2500; a third would bring them to 3000, so one copy
        // has to go.
        var cache = new DownloadCache(_folder, limit: 2500);
        Uri U(string s) => new(s);
        cache.Keep(U("http://127.0.0.1:4000/assets/a"), "\"a\"", new byte[1000]);

        // The embedded server's port changes from launch to launch; another host is another copy.
        Assert.Equal("\"a\"", cache.Read(U("http://127.0.0.1:5123/assets/a"))?.ETag);
        Assert.Null(cache.Read(U("http://assets.example:4000/assets/a")));

        // The address without a port leads to the file kept under port 4000; setting the time of a
        // missing file would throw.
        File.SetLastWriteTimeUtc(cache.FileOf(U("http://127.0.0.1/assets/a")), DateTime.UtcNow.AddMinutes(-10));
        cache.Keep(U("http://127.0.0.1/assets/b"), "\"b\"", new byte[1000]);
        File.SetLastWriteTimeUtc(cache.FileOf(U("http://127.0.0.1/assets/b")), DateTime.UtcNow.AddMinutes(-20));

        // Reading a copy makes it recent: "a" was read last, so "b" goes when "c" passes the limit.
        Assert.NotNull(cache.Read(U("http://127.0.0.1/assets/a")));
        cache.Keep(U("http://127.0.0.1/assets/c"), "\"c\"", new byte[1000]);
        Assert.NotNull(cache.Read(U("http://127.0.0.1/assets/a")));
        Assert.Null(cache.Read(U("http://127.0.0.1/assets/b")));
        Assert.NotNull(cache.Read(U("http://127.0.0.1/assets/c")));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));

        cache.Forget(U("http://127.0.0.1/assets/c"));
        Assert.Null(cache.Read(U("http://127.0.0.1/assets/c")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json\nbody")]
    [InlineData("{\"Kind\":\"something else\",\"Url\":\"u\",\"ETag\":\"\\\"a\\\"\",\"Length\":4,\"Sha256\":\"\"}\nbody")]
    public void A_file_that_is_no_kept_copy_is_thrown_away(string text)
    {
        var cache = new DownloadCache(_folder);
        var uri = new Uri("http://127.0.0.1/assets/x");
        // The text sits exactly where Read looks, so the null below comes from its content being
        // refused, not from a missing file.
        File.WriteAllText(cache.FileOf(uri), text);
        Assert.Null(cache.Read(uri));
        Assert.False(File.Exists(cache.FileOf(uri)));
    }
}

/*
 * Checks which files the asset URLs serve and which they must answer with 404. InitializeAsync
 * lays out a content folder with a live tree, a test tree, banners, hidden files, symbolic links
 * and a pipe, then lists admin-3 as an admin. Each file's text says where it came from, so a test
 * can tell from the body which tree answered. Ordinary requests go through the HTTP client, while
 * paths whose exact spelling matters go through RawGetAsync, which writes them to a socket
 * unchanged.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Briarhall.Server.Tests;

/// <summary>The built content tree and the banners, served as static files.</summary>
public sealed class AssetHostTests : IAsyncLifetime
{
    private static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3];
    private readonly LogCapture log = new();
    private TestServer s = null!;
    /// <summary>
    /// Assigned inside the prepareContent callback, so it is null until StartAsync has run that
    /// callback.
    /// </summary>
    private string outside = null!;

    public async Task InitializeAsync()
    {
        s = await TestServer.StartAsync(configure: c => c.LogProvider = log, prepareContent: content =>
        {
            // Beside the content folder, as any file of the machine would be.
            outside = Path.Combine(Path.GetDirectoryName(content)!, "outside");
            // The text root: is the marker the 404 test looks for, so a followed link shows up in
            // the body.
            Write(outside, "secret.txt", "root:x:0:0");
            Write(content, "host/assets/.git/config", "hidden");
            // This bundle has no counterpart under assets_test, which makes it the case for an
            // admin falling back to the live file.
            Write(content, "host/assets/m-2/m-2-background", "live only");
            // One link leads to a file outside the content folder and the next to a whole
            // directory, since a check on the last path segment alone would miss
            // outdir/secret.txt.
            Link(content, "host/assets/m-1/out", Path.Combine(outside, "secret.txt"));
            Link(content, "host/assets/m-1/outdir", outside);
            // A relative target is resolved from the link's own folder: host/assets/m-1 plus
            // ../../assets_test gives host/assets_test. The link stays within the content folder
            // but crosses from the live tree to the test tree, so it must not be served.
            Link(content, "host/assets/m-1/to-test", "../../assets_test/test-key/test-key-background");
            // The target is written a few lines further down, which works because a symbolic link
            // may be created before its target exists.
            Link(content, "host/assets/m-1/same", "m-1-background");
            Link(content, "banner/out.png", Path.Combine(outside, "secret.txt"));
            // mkfifo does not create parent folders, so this has to follow the Link calls that
            // made host/assets/m-1. Opening a pipe for reading waits for a writer, so a server
            // that tried to serve it could hang instead of answering 404.
            MakePipe(Path.Combine(content, "host/assets/m-1/pipe"));
            // The live and test trees hold the same relative path with different text, so the body
            // alone tells which one was served.
            Write(content, "host/assets/m-1/m-1-background", "live bundle");
            Write(content, "host/assets_test/m-1/m-1-background", "test bundle");
            Write(content, "host/assets_test/test-key/test-key-background", "unreleased");
            Write(content, "host/illust/il_1.png", Png);
            Write(content, "host/mymaid/bg/b_1.png", Png);
            Write(content, "host/.secret", "hidden");
            Write(content, "banner/news-1.png", Png);
            // Sits beside host rather than in it, as a target for the encoded climbs out of the
            // served folder.
            Write(content, "seed/private.txt", "not served");
        });
        await s.Store.AddToListAsync("admins", "admin-3");
    }

    public async Task DisposeAsync() => await s.DisposeAsync();

    [Theory]
    [InlineData("/moonletter/admin/briarhall/assets/m-1/m-1-background", "application/octet-stream")]
    [InlineData("/moonletter/admin/briarhall/illust/il_1.png", "image/png")]
    [InlineData("/moonletter/admin/briarhall/mymaid/bg/b_1.png", "image/png")]
    [InlineData("/moonletter/admin/plumgate/banner/news-1.png", "image/png")]
    public async Task Content_is_served_with_its_type_and_caching_headers(string path, string type)
    {
        using var response = await s.Root.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType!.MediaType);
        Assert.Contains("max-age", response.Headers.CacheControl!.ToString(), StringComparison.Ordinal);
        Assert.NotNull(response.Headers.ETag);

        // Sends the ETag back as If-None-Match. An unchanged file must then answer 304, so the tag
        // has to be the same for both requests.
        using var again = new HttpRequestMessage(HttpMethod.Get, path);
        again.Headers.IfNoneMatch.Add(response.Headers.ETag);
        using var notModified = await s.Root.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);
    }

    [Theory]
    [InlineData("/moonletter/admin/briarhall/../../../../etc/passwd")]
    [InlineData("/moonletter/admin/briarhall/%2e%2e/%2e%2e/seed/seed.json")]
    [InlineData("/moonletter/admin/briarhall/..%2f..%2fseed%2fprivate.txt")]
    [InlineData("/moonletter/admin/briarhall/assets_test/..%2f..%2fseed%2fseed.json")]
    [InlineData("/moonletter/admin/briarhall/.secret")]
    [InlineData("/moonletter/admin/briarhall/assets/")]
    [InlineData("/moonletter/admin/briarhall/assets/m-9/m-9-background")]
    [InlineData("/moonletter/admin/briarhall/assets/.git/config")]
    [InlineData("/moonletter/admin/briarhall/assets/%2egit/config")]
    [InlineData("/moonletter/admin/briarhall/assets/m-1/m-1-background/")]
    [InlineData("/moonletter/admin/briarhall/assets/m-1//m-1-background")]
    [InlineData("/moonletter/admin/briarhall/assets//m-1/m-1-background")]
    [InlineData("/moonletter/admin/briarhall/assets_test/m-1/m-1-background/?uid=admin-3")]
    [InlineData("/moonletter/admin/briarhall/assets_test/m-1/m-1-background/")]
    [InlineData("/moonletter/admin/plumgate/banner/news-1.png/")]
    [InlineData("/moonletter/admin/plumgate/banner//news-1.png")]
    [InlineData("/moonletter/admin/briarhall/assets/m-1/out")]
    [InlineData("/moonletter/admin/briarhall/assets/m-1/outdir/secret.txt")]
    [InlineData("/moonletter/admin/briarhall/assets/m-1/to-test")]
    [InlineData("/moonletter/admin/briarhall/assets/m-1/pipe")]
    [InlineData("/moonletter/admin/plumgate/banner/out.png")]
    [InlineData("/moonletter/admin/briarhall/assets_test/m-1/out?uid=admin-3")]
    [InlineData("/moonletter/admin/briarhall/assets_test/m-1/to-test?uid=admin-3")]
    [InlineData("/moonletter/admin/briarhall/assets_test/.git/config?uid=admin-3")]
    [InlineData("/moonletter/admin/briarhall/assets_test/m-2/m-2-background/?uid=admin-3")]
    public async Task Nothing_outside_the_tree_asked_from_and_no_hidden_file_odd_path_or_listing_is_served(string path)
    {
        // The HTTP client would collapse dot segments before sending, so the path goes out raw.
        var (status, body) = await RawGetAsync(path);
        Assert.Equal(404, status);
        // Each marker belongs to a file that must stay unread: hidden is the text of .secret and
        // .git/config, and unreleased that of the test-key bundle. The searched text includes the
        // response headers as well as the body.
        Assert.DoesNotContain("root:", body, StringComparison.Ordinal);
        Assert.DoesNotContain("format", body, StringComparison.Ordinal);
        Assert.DoesNotContain("hidden", body, StringComparison.Ordinal);
        Assert.DoesNotContain("unreleased", body, StringComparison.Ordinal);
        // Refusing a path must not write the server's folder to the log either.
        Assert.DoesNotContain(log.Lines, l => l.Contains(s.Folder, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_link_that_stays_inside_its_tree_is_served() =>
        Assert.Equal("live bundle", await s.Root.GetStringAsync("/moonletter/admin/briarhall/assets/m-1/same"));

    [Fact]
    public async Task The_test_folder_serves_test_content_only_to_an_admin_that_names_itself()
    {
        // The uid in the query decides the tree. With admin-3 this path gives the test bundle, and
        // the same path without a uid gives the live one below.
        Assert.Equal("test bundle", await s.Root.GetStringAsync("/moonletter/admin/briarhall/assets_test/m-1/m-1-background?uid=admin-3"));
        Assert.Equal("unreleased", await s.Root.GetStringAsync("/moonletter/admin/briarhall/assets_test/test-key/test-key-background?uid=admin-3"));

        Assert.Equal("live bundle", await s.Root.GetStringAsync("/moonletter/admin/briarhall/assets_test/m-1/m-1-background"));

        // Where the test folder has no file of its own, an admin gets the live one: nothing is stored twice.
        Assert.Equal("live only", await s.Root.GetStringAsync("/moonletter/admin/briarhall/assets_test/m-2/m-2-background?uid=admin-3"));
        // For a uid that is not on the admin list only the live tree counts, and test-key has no
        // live file, so the answer is 404 and does not reveal that a test file exists.
        using var other = await s.Root.GetAsync("/moonletter/admin/briarhall/assets_test/test-key/test-key-background?uid=somebody");
        Assert.Equal(HttpStatusCode.NotFound, other.StatusCode);
    }

    /// <summary>
    /// The cases vary doubled slashes, letter case, a percent-encoded underscore, a dot segment and
    /// the bare folder, all without a uid. The bundle exists only in the test tree, so a 200 from
    /// any of them would mean the admin check was bypassed.
    /// </summary>
    [Theory]
    [InlineData("/moonletter/admin/briarhall//assets_test/test-key/test-key-background")]
    [InlineData("/moonletter/admin/briarhall///assets_test/test-key/test-key-background")]
    [InlineData("/moonletter/admin/briarhall/ASSETS_TEST/test-key/test-key-background")]
    [InlineData("/MOONLETTER/admin/briarhall/assets_test/test-key/test-key-background")]
    [InlineData("/moonletter/admin/briarhall/assets%5Ftest/test-key/test-key-background")]
    [InlineData("/moonletter/admin/briarhall/assets/../assets_test/test-key/test-key-background")]
    [InlineData("/moonletter/admin/briarhall/assets_test")]
    public async Task No_spelling_of_the_test_folder_reaches_test_content_without_an_admin(string path)
    {
        var (status, body) = await RawGetAsync(path);
        Assert.Equal(404, status);
        Assert.DoesNotContain("unreleased", body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_server_started_before_the_content_is_built_serves_it_once_it_exists()
    {
        await using var early = await TestServer.StartAsync();
        // Asked for once before the file exists, so the second request also proves that the
        // earlier 404 was not remembered.
        using var before = await early.Root.GetAsync("/moonletter/admin/briarhall/illust/late.png");
        Assert.Equal(HttpStatusCode.NotFound, before.StatusCode);

        Write(early.Settings.ContentFolder, "host/illust/late.png", Png);
        Assert.Equal(Png, await early.Root.GetByteArrayAsync("/moonletter/admin/briarhall/illust/late.png"));
    }

    /// <summary>
    /// Stores the target exactly as given, so a relative one is resolved from the folder that holds
    /// the link, not from root. Missing parent folders are created first.
    /// </summary>
    private static void Link(string root, string relative, string target)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.CreateSymbolicLink(path, target);
    }

    /// <summary>
    /// Runs the Unix mkfifo program and waits for it to end, so the pipe exists before the set-up
    /// goes on. The parent folder must already be there.
    /// </summary>
    private static void MakePipe(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
    }

    private static void Write(string root, string relative, string text) => Write(root, relative, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing parent folders and replaces a file that already exists. The text overload
    /// above passes its UTF-8 bytes here.
    /// </summary>
    private static void Write(string root, string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Sends the path exactly as written, as a hostile client would, without the client library tidying it.</summary>
    private async Task<(int Status, string Body)> RawGetAsync(string path)
    {
        var uri = new Uri(s.Server.BaseUrl);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        await using var stream = tcp.GetStream();
        // The path is encoded as ASCII, so callers must percent-encode anything else. Connection:
        // close makes the server end the connection after its answer, which is what lets
        // ReadToEndAsync below return.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync();
        // The second word of the status line is the code: HTTP/1.1 404 Not Found gives 404. The
        // text returned with it is the whole response, headers included.
        var status = int.Parse(text.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        return (status, text);
    }
}

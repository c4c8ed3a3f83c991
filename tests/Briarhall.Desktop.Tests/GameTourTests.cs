using Briarhall.Game;
using Briarhall.Game.Core;
using Briarhall.Game.Scenes;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Server;
using SkiaSharp;

namespace Briarhall.Desktop.Tests;

/// <summary>
/// A new player's first minutes in the real window: the embedded server, the built content, sign-up,
/// the intro, the home screen and the first lines and choice of the prologue. Every stop is saved as
/// a screenshot in the test output's "tour" folder, to be looked at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameTourTests(WindowFixture window)
{
    private static string? ContentFolder
    {
        get
        {
            foreach (var start in new[] { AppContext.BaseDirectory, SourceFolder() })
            {
                for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                {
                    var content = Path.Combine(dir.FullName, "out", "content");
                    if (File.Exists(Path.Combine(dir.FullName, "Briarhall.slnx")))
                    {
                        return File.Exists(Path.Combine(content, "stamp")) ? content : null;
                    }
                }
            }

            return null;
        }
    }

    // The test's own source folder lies inside the repository wherever the build output goes.
    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string file = "") => Path.GetDirectoryName(file) ?? ".";

    [WindowFact]
    public async Task A_new_player_signs_up_reaches_home_and_reads_the_prologue()
    {
        if (ContentFolder is not { } content)
        {
            return; // the tour needs the built content (the test command builds it first)
        }

        var data = Directory.CreateTempSubdirectory("bh-tour-").FullName;
        await using var server = await GameServer.StartAsync(new ServerSettings
        {
            DataFolder = Path.Combine(data, "server"),
            ContentFolder = content,
            Urls = "http://127.0.0.1:0",
            Quiet = true,
        });
        LaunchState.Reset();
        GameConfig.Current = new GameConfig { ApiHost = server.BaseUrl, AssetHost = server.BaseUrl };
        window.Resize(450, 800);
        using var host = window.NewHost(data, Path.Combine(content, "app"));
        GameScenes.RegisterAll(host);
        var tour = new Tour(host, window);

        host.LoadScene(GameScenes.Boot);
        tour.Until(() => tour.Shown("Canvas/signup1"), "the agreements");
        tour.Shot("01-agreements");
        tour.Click("Canvas/signup1/Card/TermsCheck");
        tour.Click("Canvas/signup1/Card/PrivacyCheck");
        tour.Click("Canvas/signup1/Card/SubmitBtn");
        tour.Until(() => tour.Shown("Canvas/signup2"), "the names");
        foreach (var (field, text) in new[] { ("FirstName", "한"), ("LastName", "서윤"), ("HomeName", "장미"), ("GroupName", "한씨") })
        {
            var input = tour.Find("Canvas/signup2/Card/" + field).RequireComponent<InputField>();
            input.Focus();
            input.Type(text);
            input.EndEdit();
        }

        tour.Shot("02-names");
        tour.Click("Canvas/signup2/Card/Submit");
        tour.Until(() => tour.Shown("Canvas/IntroMovie"), "the intro");
        tour.Frames(150);
        tour.Shot("03-intro");
        tour.Until(() => host.ActiveScene?.Name == "Main", "home", frames: 900);
        Assert.Equal("한서윤", InitManager.userName);

        tour.Frames(30);
        tour.Shot("04-home-news");
        if (tour.Shown("Canvas/NewsBox"))
        {
            tour.Click("Canvas/NewsBox/Card/Close");
        }

        tour.Frames(10);
        var home = tour.Shot("05-home");
        Assert.True(home.CountUnlike(0, 0, home.Width, home.Height, (0, 0, 0)) > home.Width * home.Height / 2, "the home screen is drawn");

        tour.Click("Canvas/Menu/New");
        tour.Until(() => host.ActiveScene?.Name == "Story" && !tour.Shown("frontCanvas/LoadingUI"), "the prologue", frames: 900);
        tour.Frames(5);
        tour.Shot("06-story-start");
        var choice = false;
        for (var press = 0; press < 40 && !choice; press++)
        {
            tour.Click("frontCanvas/TouchButton");
            tour.Until(() => GetScript.ins!.TouchButton.Interactable || tour.Shown("frontCanvas/SelectBox"), "the line printed", frames: 600);
            tour.Frames(70);
            choice = tour.Shown("frontCanvas/SelectBox");
            if (press is 1 or 6)
            {
                tour.Shot("07-story-line-" + press);
            }
        }

        var shot = tour.Shot("08-choice");
        Assert.True(choice, "the prologue reaches its first question");
        Assert.Empty(host.Faults);
        Assert.True(shot.CountUnlike(0, 0, shot.Width, shot.Height, (0, 0, 0)) > shot.Width * shot.Height / 2);
    }

    private sealed class Tour(GameHost host, WindowFixture window)
    {
        private static readonly string Folder = Directory.CreateDirectory(Path.Combine(WindowFixture.OutputFolder, "tour")).FullName;

        public SceneObject Find(string path) =>
            host.ActiveScene?.Find(path) ?? host.PersistentScene.Find(path) ?? throw new InvalidOperationException("no object " + path);

        public bool Shown(string path) => (host.ActiveScene?.Find(path) ?? host.PersistentScene.Find(path))?.ActiveInHierarchy ?? false;

        public void Frames(int n)
        {
            // As in the window's loop, answers are handled inside frames, never before the first one.
            for (var i = 0; i < n; i++)
            {
                host.RunFrame();
                host.Settle(TimeSpan.FromSeconds(10));
            }
        }

        public void Until(Func<bool> condition, string what, int frames = 600)
        {
            for (var i = 0; i < frames; i++)
            {
                if (condition())
                {
                    return;
                }

                Frames(1);
            }

            throw new TimeoutException("not reached: " + what + "; the log ends: " + string.Join(" | ", host.Log.Lines.TakeLast(12)));
        }

        public void Click(string path)
        {
            var target = Find(path);
            var at = target.WorldRect.Center;
            var hit = host.Events.HandlerAt(at);
            Assert.True(hit is not null && hit.GameObject == target, $"click on {path} lands on {hit?.GameObject.Path ?? "nothing"}");
            host.Events.Click(at);
            Frames(1);
        }

        public Screenshot Shot(string name)
        {
            var shot = window.Capture(host);
            using var bitmap = new SKBitmap(new SKImageInfo(shot.Width, shot.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            System.Runtime.InteropServices.Marshal.Copy(shot.Pixels, 0, bitmap.GetPixels(), shot.Pixels.Length);
            using var image = SKImage.FromBitmap(bitmap);
            using var png = image.Encode(SKEncodedImageFormat.Png, 90);
            File.WriteAllBytes(Path.Combine(Folder, name + ".png"), png.ToArray());
            return shot;
        }
    }
}

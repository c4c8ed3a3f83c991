using System.Diagnostics;
using SkiaSharp;

namespace Briarhall.Desktop.Tests;

/// <summary>
/// A new player's first minutes in the real game: the window program, its embedded server and the
/// built content, played by its own scripted tour (sign-up, intro, home, the prologue's first lines
/// and question) in a process of its own. Every stop is saved in the test output's "tour" folder, to be
/// looked at; here each must be a drawn picture, not a blank one.
/// </summary>
public sealed class GameTourTests
{
    private static readonly string[] Stops = ["01-agreements", "02-names", "03-intro", "04-home-news", "05-home", "06-story-start", "07-story-line-1", "08-choice"];

    // The test's own source folder lies inside the repository wherever the build output goes.
    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string file = "") => Path.GetDirectoryName(file) ?? ".";

    internal static string? ContentFolder()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, SourceFolder() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Briarhall.slnx")))
                {
                    var content = Path.Combine(dir.FullName, "out", "content");
                    return File.Exists(Path.Combine(content, "stamp")) ? content : null;
                }
            }
        }

        return null;
    }

    [TourFact]
    public void A_new_player_signs_up_reaches_home_and_reads_the_prologue_in_the_window()
    {
        var folder = Path.Combine(WindowFixture.OutputFolder, "tour");
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }

        var data = Directory.CreateTempSubdirectory("bh-tour-").FullName;
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Briarhall.dll"), "--content", ContentFolder()!, "--data", data, "--no-audio", "--size", "450x800", "--tour", folder },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var game = Process.Start(start)!;
        var errors = game.StandardError.ReadToEndAsync();
        var output = game.StandardOutput.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the tour did not finish in four minutes");
        }

        Assert.True(game.ExitCode == 0, "the tour failed: " + errors.Result + output.Result);
        foreach (var stop in Stops)
        {
            var file = Path.Combine(folder, stop + ".png");
            Assert.True(File.Exists(file), stop + " was not saved");
            using var bitmap = SKBitmap.Decode(file);
            var drawn = 0;
            for (var y = 0; y < bitmap.Height; y += 4)
            {
                for (var x = 0; x < bitmap.Width; x += 4)
                {
                    var c = bitmap.GetPixel(x, y);
                    drawn += c.Red + c.Green + c.Blue > 60 ? 1 : 0;
                }
            }

            Assert.True(drawn > bitmap.Width * bitmap.Height / 16 / 3, stop + " is mostly blank");
        }

        Directory.Delete(data, true);
    }
}

/// <summary>The tour needs a display and the built content (the test command builds it before the tests).</summary>
public sealed class TourFactAttribute : FactAttribute
{
    public TourFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No display: run the tests under xvfb-run -a -s \"-screen 0 1280x1024x24\".";
        }
        else if (GameTourTests.ContentFolder() is null)
        {
            Skip = "The content is not built: dotnet run --project src/Briarhall.Content";
        }
    }
}

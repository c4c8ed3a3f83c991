/*
 * Runs the built Briarhall.Content.dll as a separate dotnet process and judges it by exit code and
 * standard output. One test copies the repository's content to a temporary folder, expects a clean
 * check, then spoils a script line and expects the fault by file and line. The other starts the
 * builder inside a foreign checkout and expects an answer about its own output folder. xUnit makes
 * a new instance for each test, so the temporary folder is not shared between them.
 */
using System.Diagnostics;

namespace Briarhall.Content.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly string _other = Directory.CreateTempSubdirectory("briarhall-other-checkout-").FullName;

    public void Dispose() => Directory.Delete(_other, recursive: true);

    private static (int Code, string Output) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Briarhall.Content.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Reading to the end comes before waiting: a child that fills the pipe blocks until it is
        // drained, so waiting first could hang.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    [Fact]
    public void The_check_lists_each_problem_of_the_stories_by_file_and_line_and_says_so_in_its_exit_code()
    {
        var content = Path.Combine(_other, "content");
        foreach (var file in new[] { "catalogue.json", "notices.json" })
        {
            Directory.CreateDirectory(content);
            File.Copy(Path.Combine(SmallContent.RepoContent(), file), Path.Combine(content, file));
        }

        CopyTree(Path.Combine(SmallContent.RepoContent(), "stories"), Path.Combine(content, "stories"));
        // The untouched copy has to pass, so that the failure further down can only come from the
        // one line changed.
        Assert.Equal(0, Run("--check", "--src", content).Code);

        var script = Path.Combine(content, "stories", "ko", "main-1-1.txt");
        var lines = File.ReadAllLines(script);
        // 배굥 is a misspelling of the command 배경. Index 2 is the third line, hence the ":3: "
        // expected in the output.
        lines[2] = "배굥@hall_day";
        File.WriteAllText(script, string.Join('\n', lines) + "\n");
        var (code, output) = Run("--check", "--src", content);
        Assert.Equal(1, code);
        Assert.Contains("stories/ko/main-1-1.txt:3: ", output, StringComparison.Ordinal);
        // A check only reports, so no out folder may appear beside the content folder.
        Assert.False(Directory.Exists(Path.Combine(_other, "out")));
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps subfolders such as ko, whose folder must exist before
            // File.Copy can write into it.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void Started_from_another_checkout_the_builder_answers_for_its_own()
    {
        // Another checkout: its own solution file, content and built output.
        File.WriteAllText(Path.Combine(_other, "Briarhall.slnx"), "<Solution />");
        Directory.CreateDirectory(Path.Combine(_other, "content"));
        Directory.CreateDirectory(Path.Combine(_other, "out", "content"));
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = _other, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Briarhall.Content.dll"));
        start.ArgumentList.Add("--up-to-date");

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();

        // The builder's own output lies beside the repository's content folder, so the expected
        // path is that folder's parent plus out/content.
        var own = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(SmallContent.RepoContent())!, "out", "content"));
        Assert.Contains($"content in {own} is ", output, StringComparison.Ordinal);
        Assert.DoesNotContain(_other, output, StringComparison.Ordinal);
    }
}

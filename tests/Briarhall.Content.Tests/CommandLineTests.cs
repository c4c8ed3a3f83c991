/*
 * Starts the built content tool as a separate dotnet process whose working directory is a made-up
 * checkout in a temporary folder, and reads from its output which content folder it reports on.
 */
using System.Diagnostics;

namespace Briarhall.Content.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly string _other = Directory.CreateTempSubdirectory("briarhall-other-checkout-").FullName;

    public void Dispose() => Directory.Delete(_other, recursive: true);

    [Fact]
    public void Started_from_another_checkout_the_builder_answers_for_its_own()
    {
        // Another checkout: its own solution file, content and built output.
        File.WriteAllText(Path.Combine(_other, "Briarhall.slnx"), "<Solution />");
        Directory.CreateDirectory(Path.Combine(_other, "content"));
        Directory.CreateDirectory(Path.Combine(_other, "out", "content"));
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = _other, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Briarhall.Content.dll"));
        start.ArgumentList.Add("--check");

        using var process = Process.Start(start)!;
        // Reading to the end before waiting keeps the child from blocking on a full standard
        // output pipe.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();

        // The expected folder is out/content beside the repository's own content folder.
        var own = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(SmallContent.RepoContent())!, "out", "content"));
        Assert.Contains($"content in {own} is ", output, StringComparison.Ordinal);
        Assert.DoesNotContain(_other, output, StringComparison.Ordinal);
    }
}

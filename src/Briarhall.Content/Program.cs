using Briarhall.Content.Pipeline;
using Briarhall.Content.Sources;

namespace Briarhall.Content;

/// <summary>
/// dotnet run --project src/Briarhall.Content -- [--src content] [--out out/content] [--check] [--up-to-date] [--force] [--sheets FOLDER]
/// --check lists every problem of every story script as "file:line: what" and builds nothing;
/// --up-to-date tells whether the built content is current; --sheets also writes contact sheets (PNG)
/// of every kind of picture into the folder.
/// Exit codes: 0 built, up to date or no problem; 1 problems found (--check) or out of date
/// (--up-to-date); 2 bad arguments or a failed build.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string? src = null, output = null, sheets = null;
        bool check = false, upToDate = false, force = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--src" when i + 1 < args.Length:
                    src = args[++i];
                    break;
                case "--out" when i + 1 < args.Length:
                    output = args[++i];
                    break;
                case "--check":
                    check = true;
                    break;
                case "--up-to-date":
                    upToDate = true;
                    break;
                case "--force":
                    force = true;
                    break;
                case "--sheets" when i + 1 < args.Length:
                    sheets = args[++i];
                    break;
                case "--help" or "-h":
                    Console.WriteLine("usage: Briarhall.Content [--src <content folder>] [--out <output folder>] [--check] [--up-to-date] [--force] [--sheets <folder>]");
                    return 0;
                default:
                    Console.Error.WriteLine($"unknown argument: {args[i]}");
                    return 2;
            }
        }

        var root = RepositoryRoot(AppContext.BaseDirectory) ?? RepositoryRoot(Environment.CurrentDirectory) ?? Environment.CurrentDirectory;
        src ??= Path.Combine(root, "content");
        output ??= Path.Combine(root, "out", "content");
        if (check)
        {
            var problems = StoryChecks.All(src);
            foreach (var problem in problems)
            {
                Console.WriteLine(problem);
            }

            Console.WriteLine(problems.Count == 0 ? $"the stories in {Path.GetFullPath(src)} have no problem" : $"{problems.Count} problems in the stories of {Path.GetFullPath(src)}");
            return problems.Count == 0 ? 0 : 1;
        }

        var builder = new ContentBuilder(src, output, Console.Out);
        try
        {
            if (upToDate)
            {
                var fresh = builder.IsUpToDate();
                Console.WriteLine(fresh ? $"content in {builder.OutputFolder} is up to date" : $"content in {builder.OutputFolder} is out of date");
                return fresh ? 0 : 1;
            }

            var result = builder.Build(force);
            Console.WriteLine(result.Rebuilt
                ? $"content built into {builder.OutputFolder} ({result.Files} files, {result.Elapsed.TotalSeconds:0.00} s)"
                : $"content in {builder.OutputFolder} is up to date ({result.Elapsed.TotalSeconds:0.00} s)");
            if (sheets is not null)
            {
                var files = ContactSheets.Write(ContentSources.Load(builder.SourceFolder), sheets);
                Console.WriteLine($"contact sheets written into {Path.GetFullPath(sheets)}: {string.Join(", ", files)}");
            }

            return 0;
        }
        catch (ContentSourceException e)
        {
            Console.Error.WriteLine("content error: " + e.Message);
            return 2;
        }
        catch (AggregateException e)
        {
            foreach (var inner in e.Flatten().InnerExceptions)
            {
                Console.Error.WriteLine("content build error: " + inner.Message);
            }

            return 2;
        }
    }

    /// <summary>
    /// The folder holding the solution file, searched upwards from a folder. The builder looks from its
    /// own folder first, so the defaults are its own checkout's content and output, whichever folder it
    /// is started from; a builder published outside any checkout looks from the working folder.
    /// </summary>
    private static string? RepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Briarhall.slnx")))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}

/*
 * Writes a miniature content tree, builds it and offers the result to tests as a shared fixture.
 * The constructor must write the source before it runs ContentBuilder, and both folders sit under
 * Root so that Dispose can remove them together. Stories and briefs are made up here, but the
 * catalogue and notices are copied from the repository, so changes to those files reach these
 * tests too.
 */
using Briarhall.Content.Pipeline;

namespace Briarhall.Content.Tests;

/// <summary>
/// A small content tree written to a temporary folder and built once for the test class: a prologue,
/// episode 1 of two routes (one asset key), a side story and an admin-only test episode.
/// </summary>
public sealed class SmallContent : IDisposable
{
    public SmallContent()
    {
        Root = Directory.CreateTempSubdirectory("briarhall-content-").FullName;
        Source = Path.Combine(Root, "content");
        Output = Path.Combine(Root, "out");
        Write(Source);
        Result = new ContentBuilder(Source, Output).Build();
    }

    public string Root { get; }

    public string Source { get; }

    public string Output { get; }

    public BuildResult Result { get; }

    /// <summary>
    /// Static and separate from the build, so a tree can be written without building it. The target
    /// must not yet hold catalogue.json or notices.json, since File.Copy refuses to overwrite.
    /// </summary>
    public static void Write(string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "stories", "ko"));
        Directory.CreateDirectory(Path.Combine(folder, "stories", "jp"));
        // test-1-1 has the same story, character and episode as main-1-1; only the stem and the
        // test flag tell them apart.
        File.WriteAllText(Path.Combine(folder, "stories", "episodes.json"), """
            [
              { "stem": "prologue", "story": "prologue", "character": "0", "episode": "0",
                "title": { "ko": "프롤로그", "jp": "プロローグ" }, "preview": { "ko": "시작", "jp": "始まり" }, "test": false },
              { "stem": "main-1-1", "story": "main", "character": "1", "episode": "1",
                "title": { "ko": "첫날", "jp": "初日" }, "preview": { "ko": "정원", "jp": "庭" }, "test": false },
              { "stem": "main-2-1", "story": "main", "character": "2", "episode": "1",
                "title": { "ko": "장미", "jp": "バラ" }, "preview": { "ko": "온실", "jp": "温室" }, "test": false },
              { "stem": "side-1-5", "story": "side", "character": "1", "episode": "5",
                "title": { "ko": "달빛", "jp": "月光" }, "preview": { "ko": "무도회", "jp": "舞踏会" }, "test": false },
              { "stem": "test-1-1", "story": "main", "character": "1", "episode": "1",
                "title": { "ko": "시험", "jp": "試験" }, "preview": { "ko": "t", "jp": "t" }, "test": true }
            ]
            """);
        // The Korean script ends its lines with CR LF and the Japanese one with LF, so both kinds
        // pass through the build. Only the Korean one names a preview.
        Script(folder, "prologue", "배경@gate_day\r\n배경음악@calm\r\n[최도리]안녕\r\n프리뷰@pre_gate\r\n", "배경@gate_day\n배경음악@calm\n[최도리]こんにちは\n");
        // The languages differ on purpose of coverage: letter, ill_hall and knock appear only in
        // Korean, key only in Japanese. The knock sound also sits inside a question's answer, not
        // on the main line of the story.
        Script(folder, "main-1-1", "배경@hall_day\n효과음@door\n조연@letter\n일러스트@ill_hall\n질문@\n답@네\n사운드@knock\n질문끝@\n끝", "배경@hall_day\n효과음@door\n이미지@key\n");
        Script(folder, "main-2-1", "배경@garden_day\n배경음악@happy\n", "배경@garden_day\n배경음악@happy\n");
        // The effect name has a space and Korean letters, so names cannot be assumed to be plain
        // ASCII.
        Script(folder, "side-1-5", "배경@ballroom_night\n배경음악@festive\n효과음@이상한 소리\n", "배경@ballroom_night\n");
        // secret_room and mystery are used by the test episode alone, which makes them easy to
        // trace in the output.
        Script(folder, "test-1-1", "배경@secret_room\n배경음악@mystery\n", "배경@secret_room\n");
        File.WriteAllText(Path.Combine(folder, "stories", "assets.md"), Briefs);
        // RepoContent gets its path from the compiler, which fills in the source file of the
        // caller. It then climbs two folders, so it finds the repository's content only when
        // called from a file directly in this test project's folder; a call from a subfolder such
        // as Models needs the path passed in.
        File.Copy(Path.Combine(RepoContent(), "catalogue.json"), Path.Combine(folder, "catalogue.json"));
        File.Copy(Path.Combine(RepoContent(), "notices.json"), Path.Combine(folder, "notices.json"));
    }

    /// <summary>A brief for every picture the small tree's scripts show.</summary>
    public const string Briefs = """
        ## Backgrounds
        - `gate_day`: the gate
        - `hall_day`: the hall
        - `garden_day`: the garden
        - `ballroom_night`: the ballroom
        - `secret_room`: a room for the test episode
        ## Still pictures
        - `letter`: a letter
        - `key`: a key
        ## Illustrations
        - `ill_hall`: the maids in the hall
        ## Previews
        - `pre_gate`: the gate
        """;

    /// <summary>The repository's content folder, found from this source file's own place, wherever the tests were built.</summary>
    public static string RepoContent([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "content"));

    public string OutPath(string relative) => Path.Combine(Output, relative);

    public void Dispose()
    {
        // Clean-up is best effort: an IOException, for instance from a file still in use, leaves
        // the folder behind and does not fail the tests. Other exceptions still get through.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Writes one stem in both languages. The ko and jp folders must already exist, which is why
    /// Write creates them first.
    /// </summary>
    private static void Script(string folder, string stem, string ko, string jp)
    {
        File.WriteAllText(Path.Combine(folder, "stories", "ko", stem + ".txt"), ko);
        File.WriteAllText(Path.Combine(folder, "stories", "jp", stem + ".txt"), jp);
    }
}

/*
 * Keeps the engine free of the layers above it by reading its source files as plain text and
 * failing on one that names UI, Net or Json.
 */
using System.Runtime.CompilerServices;

namespace Briarhall.Platform.Tests.Engine;

public sealed class EngineFloorTests
{
    /// <summary>
    /// The compiler fills in this source file's path, so the result doesn't depend on the working
    /// directory, but the sources must still lie where they were compiled. Three levels up from
    /// here is the folder that holds both tests and src.
    /// </summary>
    private static string EngineFolder([CallerFilePath] string file = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", "..", "..", "src", "Briarhall.Platform", "Engine"));

    [Fact]
    public void The_engine_names_no_user_interface_network_or_json_code()
    {
        var sources = Directory.GetFiles(EngineFolder(), "*.cs");
        // A wrong path to an empty folder would otherwise pass without checking a file.
        Assert.NotEmpty(sources);
        foreach (var file in sources)
        {
            var text = File.ReadAllText(file);
            foreach (var layer in new[] { "UI", "Net", "Json" })
            {
                Assert.False(
                    text.Contains("Briarhall.Platform." + layer, StringComparison.Ordinal) || text.Contains(" " + layer + ".", StringComparison.Ordinal),
                    Path.GetFileName(file) + " names " + layer);
            }
        }
    }
}

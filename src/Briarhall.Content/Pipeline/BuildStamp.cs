using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Briarhall.Content.Pipeline;

/// <summary>
/// The cache key of a build: a hash of every source file (path and bytes) and of the builder itself,
/// so that a changed source, a changed builder or a changed painter all make the output stale.
/// </summary>
public static class BuildStamp
{
    public const string FileName = "stamp";

    public static string Compute(string sourceFolder)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Append(hash, "briarhall-content 1");
        foreach (var assembly in BuilderAssemblies())
        {
            Append(hash, assembly.GetName().Name ?? "");
            var location = assembly.Location;
            if (!string.IsNullOrEmpty(location) && File.Exists(location))
            {
                hash.AppendData(SHA256.HashData(File.ReadAllBytes(location)));
            }
            else
            {
                Append(hash, assembly.ManifestModule.ModuleVersionId.ToString());
            }
        }

        var root = Path.GetFullPath(sourceFolder);
        var files = Directory.Exists(root)
            ? Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                .Select(f => (Full: f, Relative: Path.GetRelativePath(root, f).Replace('\\', '/')))
                .Where(f => !f.Relative.Split('/').Any(part => part.StartsWith('.')))
                .OrderBy(f => f.Relative, StringComparer.Ordinal)
            : Enumerable.Empty<(string Full, string Relative)>();
        foreach (var (full, relative) in files)
        {
            Append(hash, relative);
            var bytes = File.ReadAllBytes(full);
            Append(hash, bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
            hash.AppendData(bytes);
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>The stamp written by the last finished build in the output folder, or null.</summary>
    public static string? Read(string outputFolder)
    {
        var path = Path.Combine(outputFolder, FileName);
        try
        {
            return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>The builder's own code, and the library that draws the SVG pictures an artist hands in.</summary>
    private static IEnumerable<Assembly> BuilderAssemblies() =>
        new[] { typeof(BuildStamp).Assembly, typeof(Platform.Assets.AssetBundle).Assembly, typeof(Svg.Skia.SKSvg).Assembly }.Distinct();

    private static void Append(IncrementalHash hash, string text)
    {
        hash.AppendData(Encoding.UTF8.GetBytes(text));
        hash.AppendData([0]);
    }
}

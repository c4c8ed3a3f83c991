using System.Text.Json;

namespace Briarhall.Content.Pipeline;

/// <summary>
/// The app's list of every picture the gallery can hold, by tab, so it can say how many of them the
/// player has found. Only names the asset host serves are listed; sorted, so the build stays the same.
/// </summary>
public static class GalleryIndex
{
    public const string RelativePath = "app/gallery.json";

    public static byte[] Build(BuildPlan plan) => JsonSerializer.SerializeToUtf8Bytes(new
    {
        illust = Names(plan.Illustrations),
        preview = Names(plan.Previews),
    });

    private static string[] Names(IEnumerable<string> names) =>
        [.. names.Where(ContentBuilder.IsFileName).Distinct().Order(StringComparer.Ordinal)];
}

using Briarhall.Game.Core;
using Briarhall.Platform.Storage;

namespace Briarhall.Game.Settings;

/// <summary>
/// The reading-comfort choices kept in the data folder's preferences beside the settings: the
/// story text's size step and how opaque its text box is. A value edited by hand outside its range
/// reads as the nearest one allowed.
/// </summary>
public static class ReadingComfort
{
    public const string SizeKey = PrefKeys.ComfortTextSize;
    public const string OpacityKey = PrefKeys.ComfortBoxOpacity;

    /// <summary>Font sizes of the story text, by step; step 1 is the size the box was laid out for.</summary>
    public static readonly float[] Sizes = [26, 30, 34, 38];

    public static readonly string[] SizeNames = ["작게", "보통", "크게", "더 크게"];

    public const int DefaultSize = 1;

    /// <summary>Below this the box no longer separates the text from a bright background.</summary>
    public const float MinOpacity = 0.2f;

    public const float DefaultOpacity = 1f;

    public static int StoredSize(KeyValueStore prefs) => ClampSize(prefs.GetFloat(SizeKey, DefaultSize));

    public static float StoredOpacity(KeyValueStore prefs) => ClampOpacity(prefs.GetFloat(OpacityKey, DefaultOpacity));

    public static void Store(KeyValueStore prefs, int size, float opacity)
    {
        prefs.SetFloat(SizeKey, ClampSize(size));
        prefs.SetFloat(OpacityKey, ClampOpacity(opacity));
    }

    public static int ClampSize(float step) => float.IsFinite(step) ? (int)Math.Clamp(MathF.Round(step), 0, Sizes.Length - 1) : DefaultSize;

    public static float ClampOpacity(float opacity) => float.IsFinite(opacity) ? Math.Clamp(opacity, MinOpacity, 1f) : DefaultOpacity;
}

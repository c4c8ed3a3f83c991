using Briarhall.Game.Story;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Settings;

/// <summary>
/// Puts the stored reading-comfort choices on a text box: its text's size and the box's opacity.
/// Applied when the box starts and again whenever the settings are saved, to the line already shown.
/// </summary>
public sealed partial class TextBoxComfort : ViewedComponent<TextBoxComfortView>
{
    private Image? _box;
    private float _baseAlpha = 1;

    protected override void Awake()
    {
        _box = GetComponent<Image>();
        _baseAlpha = _box?.Alpha ?? 1;

        // A long line at a large size shrinks until it fits rather than running out of the box.
        Text.AutoShrink = true;
        Text.MinFontSize = Label.LegibleSize;
    }

    protected override void Start() => Apply();

    public void Apply()
    {
        var prefs = Host.Prefs;
        Text.FontSize = ReadingComfort.Sizes[ReadingComfort.StoredSize(prefs)];
        if (_box is not null)
        {
            _box.Alpha = _baseAlpha * ReadingComfort.StoredOpacity(prefs);
        }
    }

    /// <summary>The story's text box takes newly saved choices at once.</summary>
    public static void ApplyToStory()
    {
        if (GetScript.ins is { IsDestroyed: false } script)
        {
            script.ScriptBox.GetComponent<TextBoxComfort>()?.Apply();
        }
    }
}

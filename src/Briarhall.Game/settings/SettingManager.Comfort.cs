/*
 * Previews the text-size step and box opacity on the sample line and box while the chosen values
 * stay in fields. StartComfort loads both from the preferences at the end of Start, and
 * SetTextSize and BoxOpacitySlider then change only the fields and the preview. SaveComfort,
 * reached from SaveSetting, writes them to the preferences.
 */
using Briarhall.Platform.UI;

namespace Briarhall.Game.Settings;

/// <summary>
/// Reading comfort on the settings panel: the story text's size and the text box's opacity. Like
/// the other choices they stay on the panel until saved; the sample box shows them meanwhile.
/// </summary>
public partial class SettingManager
{
    private int textSize = ReadingComfort.DefaultSize;
    private float boxOpacity = ReadingComfort.DefaultOpacity;
    private float sampleBaseAlpha = 1;

    public int ChosenTextSize => textSize;

    public float ChosenBoxOpacity => boxOpacity;

    private void StartComfort()
    {
        var prefs = Host.Prefs;
        // Taken before ShowOpacity first changes the alpha, since each preview multiplies this
        // base: 0.8 at opacity 0.5 gives 0.4.
        sampleBaseAlpha = sampleBox?.Alpha ?? 1;
        SetTextSize(ReadingComfort.StoredSize(prefs));
        boxOpacity = ReadingComfort.StoredOpacity(prefs);
        boxOpacitySlider?.SetValueWithoutNotify(boxOpacity);
        ShowOpacity();
    }

    public void SetTextSize(int step)
    {
        textSize = ReadingComfort.ClampSize(step);
        for (var i = 0; i < sizeButtons.Count; i++)
        {
            Show(sizeButtons[i], i == textSize ? size_active : size_deactive);
        }

        if (sampleText is not null)
        {
            sampleText.FontSize = ReadingComfort.Sizes[textSize];
        }
    }

    public void BoxOpacitySlider(Slider slider)
    {
        boxOpacity = ReadingComfort.ClampOpacity(slider.Value);
        ShowOpacity();
    }

    private void ShowOpacity()
    {
        if (sampleBox is not null)
        {
            sampleBox.Alpha = sampleBaseAlpha * boxOpacity;
        }

        if (opacityValue is not null)
        {
            // Rounded before the cast, which alone would cut 55.9 down to 55.
            opacityValue.Text = ((int)MathF.Round(boxOpacity * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        }
    }

    private void SaveComfort()
    {
        // Stored first, because ApplyToStory reads the values back from the preferences.
        ReadingComfort.Store(Host.Prefs, textSize, boxOpacity);
        TextBoxComfort.ApplyToStory();
    }
}

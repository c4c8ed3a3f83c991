using Briarhall.Game.Story;

namespace Briarhall.Game.Settings;

// The read-aloud row: like the panel's other values it is chosen here and stored by SaveSetting.
// Where no speech engine is installed the row says so and cannot be turned on.
public partial class SettingManager
{
    private bool? readAloud;

    public void ReadAloudToggle(bool on) => readAloud = on;

    protected override void OnEnable()
    {
        if (readAloudToggle is not { } toggle)
        {
            return;
        }

        // Each opening shows what is stored; a choice left unsaved is dropped.
        readAloud = null;
        var available = Host.Speech.IsAvailable;
        toggle.SetIsOnWithoutNotify(available && ReadAloud.IsOn(Host.Prefs));
        toggle.Interactable = available;
        if (readAloudCaption is not null)
        {
            readAloudCaption.Text = available ? ReadAloud.SwitchLabel : ReadAloud.SwitchLabelWithoutEngine;
        }
    }

    private void SaveReadAloud()
    {
        if (readAloud is { } on)
        {
            ReadAloud.Store(Host.Prefs, on && Host.Speech.IsAvailable);
        }
    }
}

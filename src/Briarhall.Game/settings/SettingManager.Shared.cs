using Briarhall.Game.Core;
using Briarhall.Platform.Engine;

// What SettingManager keeps across scenes, per game (see GameState); Values holds a fresh launch's values.
namespace Briarhall.Game.Settings;

public partial class SettingManager : ViewedComponent<SettingManagerView>
{
    public static float BackVolume { get => V.BackVolume; set => V.BackVolume = value; }
    public static float EffectVolume { get => V.EffectVolume; set => V.EffectVolume = value; }
    public static string ScriptSpeed { get => V.ScriptSpeed; set => V.ScriptSpeed = value; }

    private static Values V => GameState.Of<Values>();

    private sealed class Values
    {
        public float BackVolume = 1.0f;
        public float EffectVolume = 1.0f;
        public string ScriptSpeed = "normal";
    }
}

using Briarhall.Game.Core;

namespace Briarhall.Game;

// Stage operations the interpreter calls: backgrounds, still pictures, sound and the model on stage.
public partial class GetScript
{
    public void GetBackground(string param) => ServerCall.Log("background: " + param);

    public void GetSubImg(string param) => ServerCall.Log("still picture: " + param);

    public void GetBacksound(string param) => ServerCall.Log("music: " + param);

    public void GetEffectsound(string param) => ServerCall.Log("effect: " + param);

    public void GetCharacterModel(string motionName, string motionFile) => ServerCall.Log("model: " + motionName + " " + motionFile);

    /// <summary>Puts the saved stage back after a resume.</summary>
    public void LoadSet() => ServerCall.Log("restore stage");
}

using Briarhall.Game.Home;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Scenes;

/// <summary>
/// An interface picture with words painted into it: with 日本語 chosen it shows the skin's Japanese
/// form ("_jp" after the name), back to the Korean one with 한국어; a missing Japanese form keeps the Korean.
/// </summary>
public sealed class LanguagePicture : Component
{
    public string Skin = "";

    private bool _japanese;

    protected override void LateUpdate()
    {
        var japanese = MainManager.LangNumOf(Host) == 1;
        if (japanese == _japanese || GameObject.GetComponent<Image>() is not { } image)
        {
            return;
        }

        _japanese = japanese;
        image.Sprite = (japanese ? Ui.Skin(JapaneseForm.Of(Skin)) : null) ?? Ui.Skin(Skin);
    }
}

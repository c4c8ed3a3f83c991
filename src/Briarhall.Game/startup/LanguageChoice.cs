using Briarhall.Game.Core;
using Briarhall.Game.Home;
using Briarhall.Platform.Engine;

namespace Briarhall.Game.Startup;

/// <summary>
/// The language buttons of the sign-up panel: the home screen's choice, offered before the first home
/// screen so that a new player reads the agreements and names her heroine in her own language.
/// </summary>
public sealed partial class LanguageChoice : ViewedComponent<LanguageChoiceView>
{
    protected override void OnEnable() => MainManager.TintLanguage(koObj, jpObj, MainManager.LangNum);

    public void SelectLanguage(int num)
    {
        MainManager.TintLanguage(koObj, jpObj, num);
        ServerCall.Log(num.ToString(System.Globalization.CultureInfo.InvariantCulture));
        MainManager.LangNum = num;
    }
}

using Briarhall.Game.Core;
using Briarhall.Story;

namespace Briarhall.Game.Startup;

/// <summary>Sign-up for a new account (two agreements, four names) and the sign-in that ends every boot.</summary>
public partial class InitManager
{
    public const int StartingCoins = 30;

    public bool isCheck;
    public bool isCheck2;

    public void showSignup()
    {
        ServerCall.Log("회원가입합시다");
        signup1.SetActive(true);
    }

    // Each change of a box flips its flag; the boxes start unticked, so flag and box agree.
    public void CheckboxToggle() => isCheck = !isCheck;

    public void CheckboxToggle2() => isCheck2 = !isCheck2;

    public void SubmitBtn()
    {
        if (isCheck && isCheck2)
        {
            signup1.SetActive(false);
            signup2.SetActive(true);
            return;
        }

        ShowPopup("회원가입", "체크박스에 동의 해주세요.");
    }

    public void SubmitBtn2()
    {
        // Names are taken as typed: a name of one space is a name.
        if (getFirstName.Text.Length == 0 || getLastName.Text.Length == 0 || getHomeName.Text.Length == 0 || getGroupName.Text.Length == 0)
        {
            ShowPopup("회원가입", "이름을 설정해주세요.");
            return;
        }

        RunInScene(() => SignUp(getFirstName.Text, getLastName.Text, getHomeName.Text, getGroupName.Text));
    }

    public async Task SignUp(string firstname, string lastname, string homename, string groupname)
    {
        Submit.Interactable = false;
        var result = await ServerCall.Post(
            ServerScripts.Signup,
            ("uid", ServerTool.GetUID()),
            ("service", ServerTool.Service),
            ("coin", StartingCoins.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("first_name", firstname),
            ("last_name", lastname),
            ("home_name", homename),
            ("group_name", groupname),
            ("version", ServerTool.Version));

        // A lost request leaves Submit disabled: the server may have made the account already.
        if (ServerCall.Failed(result))
        {
            return;
        }

        if (!Answer.IsFail(result.Text))
        {
            GetLastName(result.Text);
            return;
        }

        PopupManager.Show("오류", "회원가입오류ㅠㅠ 다시 시도해주세요.");
        Submit.Interactable = true;
    }

    /// <summary>Signs in with a user document: copies the names into the shared values and starts the intro.</summary>
    public void GetLastName(string parse)
    {
        var row = Answer.Rows(parse)[0];
        firstName = row["first_name"].Text;
        lastName = row["last_name"].Text;
        userName = firstName + lastName;
        homeName = row["home_name"].Text;
        groupName = row["group_name"].Text;
        ServerCall.Log(userName);
        IntroMovie.SetActive(true);
        Submit.Interactable = true;
    }

    /// <summary>The boot popup's own button.</summary>
    public void HidePopup() => Popup.SetActive(false);

    private void ShowPopup(string title, string message)
    {
        popupTitleText.Text = title;
        popupContentText.Text = message;
        Popup.SetActive(true);
    }
}

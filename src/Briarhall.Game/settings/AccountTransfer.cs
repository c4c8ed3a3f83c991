using Briarhall.Game.Core;
using Briarhall.Platform.Engine;
using Briarhall.Story;

namespace Briarhall.Game.Settings;

/// <summary>
/// The settings panel's "계정 이전": asks the server for a one-time code with which another device
/// takes this account over, and shows it once, grouped for reading aloud or typing, with a copy button.
/// </summary>
public sealed partial class AccountTransfer : ViewedComponent<AccountTransferView>
{
    public const string Caption = "계정 이전";
    public const string MakeWord = "이전 코드 만들기";
    public const string CodeTitle = "이전 코드";
    public const string Note = "다른 기기의 첫 화면에서 \"이전 코드로 이어하기\"를 누르고 입력하세요. 하루 동안 한 번 쓸 수 있고, 새로 만들면 이 코드는 쓸 수 없어요.";
    public const string Failed = "이전 코드를 만들지 못했어요.\n잠시 후 다시 시도해 주세요.";

    private string _code = "";

    /// <summary>The code as shown: groups of four letters.</summary>
    public static string Grouped(string code) => string.Join("-", code.Chunk(4).Select(c => new string(c)));

    public void ClickMake() => Run(MakeCode());

    public async Task MakeCode()
    {
        MakeBtn.Interactable = false;
        var result = await ServerCall.Post(ServerScripts.GetUser, ("mode", ServerModes.MakeTransferCode), ("uid", ServerTool.GetUID()), ("service", ServerTool.Service));
        MakeBtn.Interactable = true;
        var code = result.Ok ? Answer.Status(result.Text) : "";
        if (ServerCall.Failed(result) || code.Length == 0 || Answer.IsFail(code) || !code.All(char.IsAsciiLetterOrDigit))
        {
            PopupManager.Show(Caption, Failed);
            return;
        }

        _code = code;
        CodeText.Text = Grouped(code);
        Popup.SetActive(true);
    }

    public void ClickCopy()
    {
        Host.System.SetClipboard(Grouped(_code));
        PopupManager.Show("복사", "복사되었습니다.");
    }

    /// <summary>The code is shown once: closing forgets it.</summary>
    public void Close()
    {
        _code = "";
        CodeText.Text = "";
        Popup.SetActive(false);
    }
}

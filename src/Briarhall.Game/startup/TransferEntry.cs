using Briarhall.Game.Core;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Json;
using Briarhall.Story;

namespace Briarhall.Game.Startup;

/// <summary>
/// At sign-up, a player who has an account on another device types that device's transfer code, and
/// this device takes the account over: the server moves it to this device's own id and answers the
/// user document, with which the player signs in as at any boot.
/// </summary>
public sealed partial class TransferEntry : ViewedComponent<TransferEntryView>
{
    public const string Title = "이전 코드로 이어하기";
    public const string WrongCode = "코드가 맞지 않거나 기한이 지났어요.";
    public const string TooManyTries = "잘못된 코드를 여러 번 입력했어요.\n한 시간 뒤에 다시 시도해 주세요.";
    public const string MovedTitle = "계정 이전";
    public const string MovedMessage = "이 기기의 계정은 다른 기기로 옮겨졌어요.\n새로 시작하거나 이전 코드로 이어할 수 있어요.";

    public void Show()
    {
        Message.Text = "";
        Code.Text = "";
        Panel.SetActive(true);
        Code.Focus();
    }

    public void Hide()
    {
        Code.EndEdit();
        Panel.SetActive(false);
    }

    public void ClickContinue()
    {
        if (Code.Text.Trim().Length == 0)
        {
            Message.Text = WrongCode;
            return;
        }

        Run(UseCode(Code.Text));
    }

    public async Task UseCode(string code)
    {
        Continue.Interactable = false;
        Message.Text = "";
        var result = await ServerCall.Post(ServerScripts.GetUser, ("mode", ServerModes.UseTransferCode), ("uid", ServerTool.GetUID()), ("service", ServerTool.Service), ("code", code));
        Continue.Interactable = true;
        if (ServerCall.Failed(result))
        {
            Message.Text = InitManager.NetworkMessage;
            return;
        }

        switch (Answer.Status(result.Text))
        {
            case ServerWords.Fail:
                Message.Text = WrongCode;
                return;
            case ServerWords.TooMany:
                Message.Text = TooManyTries;
                return;
        }

        try
        {
            InitManager.ins?.GetLastName(result.Text);
        }
        catch (AnswerFormatException e)
        {
            ServerCall.Log("transfer answer format: " + e.Message);
            Message.Text = InitManager.NetworkMessage;
            return;
        }

        ServerCall.Log("account taken over with a transfer code");
        Hide();
        SignupPanel.SetActive(false);
    }
}

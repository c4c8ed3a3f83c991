using Briarhall.Game.Startup;

namespace Briarhall.Game.Core;

/// <summary>
/// What the player is told, in the shared popup, when the game server on this machine cannot serve:
/// its database file is damaged (with the copy it can be put back from), or it could not be started.
/// The window's launcher shows these and does what the button asks.
/// </summary>
public static class LocalServer
{
    public const string DamagedTitle = "데이터 손상";
    public const string DamagedMessage = "저장된 데이터가 손상되어 열 수 없어요.\n{0}의 사본으로 되돌릴 수 있어요.\n손상된 파일은 따로 보관돼요.";
    public const string RestoreWord = "사본으로 복구";
    public const string NoCopyMessage = "저장된 데이터가 손상되어 열 수 없어요.\n되돌릴 사본이 없어 새로 시작해요.\n손상된 파일은 따로 보관돼요.";
    public const string FreshWord = "새로 시작";
    public const string UnavailableTitle = "게임 서버";
    public const string UnavailableMessage = "게임 서버를 시작하지 못했어요.\n잠시 후 다시 시도해 주세요.";

    /// <summary>
    /// The database is damaged: offers the copy made at <paramref name="copyTime"/> (local time), or a
    /// new start when there is none. Only the button answers: a stray Escape or click beside the card is no consent.
    /// </summary>
    public static void ShowDamaged(DateTime? copyTime, Action restore)
    {
        if (copyTime is { } t)
        {
            PopupManager.Show(DamagedTitle, string.Format(System.Globalization.CultureInfo.InvariantCulture, DamagedMessage, t.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture)), RestoreWord, restore, onlyByItsButton: true);
        }
        else
        {
            PopupManager.Show(DamagedTitle, NoCopyMessage, FreshWord, restore, onlyByItsButton: true);
        }
    }

    /// <summary>The server did not start: the button tries again.</summary>
    public static void ShowUnavailable(Action retry) => PopupManager.Show(UnavailableTitle, UnavailableMessage, InitManager.RetryWord, retry);
}

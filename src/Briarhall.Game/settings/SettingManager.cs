/*
 * Holds the panel's volumes and text speed in fields: Start loads them from the preferences, the
 * slider and speed methods change them, and SaveSetting copies them to the shared values and the
 * preferences. The paid name change runs apart from that and does not wait for SaveSetting.
 * ChangeName opens the question, UsernamePopupOk starts CheckCoinInfo, and ConsumeCoin and
 * ChangeUserName follow, each started only when the step before succeeded. The coins are therefore
 * spent before the server is asked for the new name.
 */
using System.Globalization;
using Briarhall.Game.Core;
using Briarhall.Game.Startup;
using Briarhall.Platform.Assets;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Settings;

/// <summary>
/// The settings panel: music and effect volumes, text speed, the paid name change, the account id
/// with its copy button and the client version. Chosen values stay on the panel until
/// <see cref="SaveSetting"/> makes them shared and stores them.
/// </summary>
public partial class SettingManager
{
    public const int NameChangePrice = 12;

    private float backvol = 1.0f;
    private float effectvol = 1.0f;
    private string? s_speed;

    /// <summary>The speed chosen on this panel, null until one is chosen or read.</summary>
    public string? ChosenSpeed => s_speed;

    protected override void Awake()
    {
        // The first placeholder takes the last name and the second the first name; ChangeUserName
        // fills them in the same order.
        placeholder.Text = InitManager.lastName;
        placeholder2.Text = InitManager.firstName;
        uid.Text = ServerTool.GetUID();
        version.Text = ServerTool.Version;
    }

    // A panel closed with its name-change question up opens again without it.
    protected override void OnDisable() => username_popup.SetActive(false);

    protected override void Start()
    {
        var prefs = Host.Prefs;
        if (prefs.HasKey("backvol"))
        {
            // Without a stored key the field keeps its initial 1.0, so saving an untouched panel
            // writes full volume.
            backvol = prefs.GetFloat("backvol", 1.0f);
        }

        backvolslider.SetValueWithoutNotify(prefs.HasKey("backvol") ? backvol : 1.0f);
        if (prefs.HasKey("effectvol"))
        {
            effectvol = prefs.GetFloat("effectvol", 1.0f);
        }

        effectvolslider.SetValueWithoutNotify(prefs.HasKey("effectvol") ? effectvol : 1.0f);
        // Goes through SetSpeed so that the buttons' pictures and the chosen speed are set
        // together.
        SetSpeed(prefs.HasKey("scriptspeed") ? prefs.GetString("scriptspeed") : "normal");
        StartComfort();
    }

    public void BgmSlider(Slider slider) => backvol = slider.Value;

    public void EffectSlider(Slider slider) => effectvol = slider.Value;

    /// <summary>
    /// Marks the button of the given speed as chosen and the other two as idle. A word other than
    /// the three leaves the pictures as they were but still becomes the chosen speed, which
    /// SaveSetting would store.
    /// </summary>
    public void SetSpeed(string speed)
    {
        var pictures = speed switch
        {
            "fast" => (fast_active, normal_deactive, slow_deactive),
            "normal" => (fast_deactive, normal_active, slow_deactive),
            "slow" => (fast_deactive, normal_deactive, slow_active),
            _ => ((Sprite?, Sprite?, Sprite?)?)null,
        };
        // The tuple pattern does not match null, so an unknown speed skips the pictures.
        if (pictures is var (fast, normal, slow))
        {
            Show(fastbtn, fast);
            Show(normalbtn, normal);
            Show(slowbtn, slow);
        }

        s_speed = speed;
    }

    public void SaveSetting()
    {
        BackVolume = backvol;
        EffectVolume = effectvol;
        var prefs = Host.Prefs;
        // Start has normally set the speed already. If none was chosen or read, the stored one is
        // kept, and failing that the shared one, so saving does not reset it.
        s_speed ??= prefs.HasKey("scriptspeed") ? prefs.GetString("scriptspeed") : ScriptSpeed;
        ScriptSpeed = s_speed;
        ServerCall.Log("backvol is " + BackVolume.ToString(CultureInfo.InvariantCulture));
        ServerCall.Log("effect is " + EffectVolume.ToString(CultureInfo.InvariantCulture));
        ServerCall.Log("speed is " + ScriptSpeed);
        prefs.SetFloat("backvol", BackVolume);
        prefs.SetFloat("effectvol", EffectVolume);
        prefs.SetString("scriptspeed", ScriptSpeed);
        SaveComfort();
        SaveReadAloud();
    }

    public void ChangeName()
    {
        // Both names are needed, as both are sent to the server; one empty field stops here,
        // before the question and before coins are touched.
        if (Last_Username.Text.Length == 0 || First_Username.Text.Length == 0)
        {
            PopupManager.Show("이름변경", "변경할 이름을 작성해주세요.");
            return;
        }

        username_popup.SetActive(true);
    }

    public void UsernamePopupOk()
    {
        username_popup.SetActive(false);
        Run(CheckCoinInfo());
    }

    public void UsernamePopupCancel() => username_popup.SetActive(false);

    public void CopyText()
    {
        Host.System.SetClipboard(uid.Text);
        PopupManager.Show("복사", "복사되었습니다.");
    }

    /// <summary>
    /// Checks the balance before spending. No balance ends the name change without a popup here,
    /// while a balance that is too small shows the short-of-coins message.
    /// </summary>
    public async Task CheckCoinInfo()
    {
        if (await CoinWallet.CheckBalance() is not { } coins)
        {
            return;
        }

        // The same as at least the price: 12 coins go on, 11 do not.
        if (coins > NameChangePrice - 1)
        {
            ServerCall.Log("코인 충분");
            Run(ConsumeCoin());
            return;
        }

        ServerCall.Log("코인 부족");
        PopupManager.Show(CoinWallet.ShortTitle, CoinWallet.ShortMessage);
    }

    public async Task ConsumeCoin()
    {
        if (await CoinWallet.SpendAndLog(NameChangePrice))
        {
            // The coins are gone whatever the change answers: the display must not show them.
            CoinPurchase.ins?.RefreshCoin();
            // The fields are read after the spending is done, so the text in them at that moment
            // is what gets sent.
            Run(ChangeUserName(First_Username.Text, Last_Username.Text));
        }
    }

    public async Task ChangeUserName(string first_username, string last_username)
    {
        var result = await ServerCall.Post(ServerScripts.GetUser, ("mode", ServerModes.ChangeName), ("uid", ServerTool.GetUID()), ("service", ServerTool.Service), ("first_name", first_username), ("last_name", last_username));
        if (ServerCall.Failed(result))
        {
            return;
        }

        // The server answered but refused the change, so the shared names and the placeholders
        // stay as they were.
        if (Answer.IsFail(result.Text))
        {
            ServerCall.Log("error");
            PopupManager.Show("변경 실패", "고객센터로 기기아이디를 보내주세요.");
            return;
        }

        // The names are taken from the server's first row rather than from the fields, so the game
        // shows what the server answered.
        var row = Answer.Rows(result.Text)[0];
        InitManager.firstName = row["first_name"].Text;
        InitManager.lastName = row["last_name"].Text;
        // Rebuilt by hand, since setting the two parts does not update it. They are joined without
        // a space: "ab" and "cd" give "abcd".
        InitManager.userName = InitManager.firstName + InitManager.lastName;
        placeholder.Text = InitManager.lastName;
        placeholder2.Text = InitManager.firstName;
        // Emptied, so the fields show the new names as their placeholders.
        First_Username.Text = Last_Username.Text = "";
        PopupManager.Show("변경 완료", "이름이 변경되었습니다.");
    }

    /// <summary>
    /// Sets the picture on the object's Image; an object without one is left alone.
    /// </summary>
    private static void Show(SceneObject button, Sprite? picture)
    {
        if (button.GetComponent<Image>() is { } image)
        {
            image.Sprite = picture;
        }
    }
}

using Briarhall.Game.Core;
using Briarhall.Platform.Json;
using Briarhall.Platform.Net;
using Briarhall.Story;

namespace Briarhall.Game.Startup;

/// <summary>
/// The boot scene's controller: the blocked and admin lists, the asset base URL, the connectivity
/// check, the account lookup and the version update, then sign-in or sign-up.
/// </summary>
public partial class InitManager
{
    public static InitManager? ins { get => Registry.Get<InitManager>(); set => Registry.Set(value); }

    public List<string> adminArr = [];
    public List<string> BlackUserArr = [];

    // Set when the account turns out to be blocked: every boot task still waiting for an answer
    // ends without doing anything when it resumes.
    private bool stopped;

    /// <summary>True once the blocked-account check has stopped every boot task.</summary>
    public bool IsStopped => stopped;

    public const string NetworkTitle = "네트워크";
    public const string NetworkMessage = "네트워크가 원할하지 않습니다.";
    public const string RetryWord = "다시 시도";

    protected override void Awake()
    {
        ins = this;
        StartBoot();
    }

    private void StartBoot()
    {
        Run(GetBlackUser());
        Run(GetTestuid());
        Run(GetConfig());
    }

    /// <summary>
    /// The boot could not go on (no server, an HTTP error, an answer of the wrong form): the
    /// network popup offers to start the boot again instead of leaving the loading display up forever.
    /// </summary>
    private void Stalled(string why)
    {
        ServerCall.Log(why);
        PopupManager.Show(NetworkTitle, NetworkMessage, RetryWord, ClickRetry);
    }

    /// <summary>Whether a boot step goes on with its answer: not once the boot was stopped, nor after a failed call, which stalls it.</summary>
    private bool GoesOn(HttpResult result)
    {
        if (stopped)
        {
            return false;
        }

        if (!result.Ok)
        {
            Stalled(result.Error);
            return false;
        }

        return true;
    }

    /// <summary>Starts the boot again from the blocked-account check, with the loading display up.</summary>
    public void ClickRetry()
    {
        if (stopped || IsDestroyed)
        {
            return;
        }

        ServerCall.Log("boot again");
        BlackUserArr.Clear();
        adminArr.Clear();
        loading.SetActive(true);
        StartBoot();
    }

    /// <summary>Runs an answer's handling; an answer of the wrong form stalls the boot as a lost one does.</summary>
    private void Handle(Action handle)
    {
        try
        {
            handle();
        }
        catch (AnswerFormatException e)
        {
            Stalled("answer format: " + e.Message);
        }
    }

    protected override void Start()
    {
        loading.SetActive(true);
        signup1.SetActive(false);
        IntroMovie.SetActive(false);
        signup2.SetActive(false);
    }

    public async Task GetBlackUser()
    {
        var result = await ServerCall.Get(ServerScripts.GetScriptTest, ("mode", ServerModes.BlockedList), ("uid", ServerTool.GetUID()));
        if (!GoesOn(result))
        {
            return;
        }

        Handle(() =>
        {
            BlackUserArr.AddRange(ListPieces(result.Text));
            if (BlackUserArr.Contains(ServerTool.GetUID()))
            {
                PopupManager.Show("이용 불가", "이용이 불가한 계정입니다.\n 문의 바랍니다.");
                stopped = true;
                return;
            }

            Run(CheckNetwork());
        });
    }

    public async Task CheckNetwork()
    {
        loading.SetActive(true);
        var result = await Host.Http.Get(ServerTool.DataURL);
        if (stopped)
        {
            return;
        }

        if (!result.Ok)
        {
            ServerCall.Log(result.Error);
            Stalled("네크워크가 원할하지 않습니다.");
            return;
        }

        Run(GetUser());
    }

    public async Task GetUser()
    {
        var result = await ServerCall.Get(ServerScripts.GetUser, ("uid", ServerTool.GetUID()), ("service", ServerTool.Service));
        if (!GoesOn(result))
        {
            return;
        }

        Handle(() =>
        {
            if (Answer.IsFail(result.Text))
            {
                ServerCall.Log("신규가입 ㄱㄱ");
                showSignup();
            }
            else if (Answer.Status(result.Text) == ServerWords.Moved)
            {
                // The account went to another device with a transfer code: this one starts anew or takes one over.
                ServerCall.Log("account moved to another device");
                ShowPopup(TransferEntry.MovedTitle, TransferEntry.MovedMessage);
                showSignup();
            }
            else
            {
                ServerCall.Log("기존 회원이다 세팅하라");
                var version = Answer.Rows(result.Text)[0]["version"].Text;
                if (version != ServerTool.Version)
                {
                    Run(UpdateVersion());
                }
                else
                {
                    GetLastName(result.Text);
                }
            }

            loading.SetActive(false);
        });
    }

    public async Task UpdateVersion()
    {
        var result = await ServerCall.Post(ServerScripts.GetUser, ("uid", ServerTool.GetUID()), ("mode", ServerModes.UpdateVersion), ("service", ServerTool.Service), ("version", ServerTool.Version));
        if (!GoesOn(result))
        {
            return;
        }

        if (!Answer.IsFail(result.Text))
        {
            Handle(() => GetLastName(result.Text));
        }
    }

    public async Task GetTestuid()
    {
        var result = await ServerCall.Get(ServerScripts.GetScriptTest, ("mode", ServerModes.AdminList), ("uid", ServerTool.GetUID()));
        if (stopped || ServerCall.Failed(result))
        {
            return;
        }

        adminArr.AddRange(ListPieces(result.Text));
        isAdmin = adminArr.Contains(ServerTool.GetUID());
        if (isAdmin)
        {
            ServerCall.Log("관리자입니다");
        }
    }

    public async Task GetConfig()
    {
        var result = await ServerCall.Get(ServerScripts.GetConfig);
        if (stopped)
        {
            return;
        }

        if (!result.Ok)
        {
            ServerCall.Log(result.Error);
            assetUrl = GameConfig.Current.DefaultAssetBaseUrl;
            return;
        }

        assetUrl = Answer.Rows(result.Text, "config")[0]["asset_url"].Text;
        ServerCall.Log(assetUrl);
    }

    /// <summary>
    /// Row 0's "content" split at every line feed; a carriage return stays in its piece and empty
    /// pieces stay, so an id matches only a whole line of the list.
    /// </summary>
    private static string[] ListPieces(string body) => Answer.Rows(body)[0]["content"].Text.Split('\n');
}

using Briarhall.Game.Core;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Net;
using Briarhall.Platform.Push;
using Briarhall.Platform.UI;
using Briarhall.Story;

namespace Briarhall.Game.Services;

/// <summary>
/// Registers the device for push messages and reports every token it is given to the game server;
/// a message is logged and shown for a moment as a small notice over whatever scene is open.
/// Lives on "KeepGoingObject", so it listens for the rest of the launch once the home screen has opened.
/// </summary>
public sealed class PushManager : Component
{
    public const double NoticeSeconds = 6;

    public SceneObject notice = null!;
    public Label noticeText = null!;

    /// <summary>The scene whose first showing starts the listening: the home screen, once the player is signed in.</summary>
    public string ListenFrom = "Main";

    private PushClient? client;
    private Platform.Engine.Timer? hideNotice;

    protected override void Start() => notice.SetActive(false);

    protected override void Update()
    {
        if (client is null && Host.ActiveScene?.Name == ListenFrom)
        {
            Listen();
        }
    }

    private void Listen()
    {
        // The push stream follows the game's server, like its other requests, if it comes back on another port.
        client = new PushClient(GameConfig.Current.PushServiceUrl, ServerTool.Service) { Follow = Host.Http.Moved };
        client.TokenReceived += OnTokenReceived;
        client.MessageReceived += OnMessageReceived;
        Run(CheckDependencies(client, Host.Log));
        client.Start();
    }

    // The check completes off the main thread; it only writes to the log.
    private static async Task CheckDependencies(PushClient check, Platform.Services.DebugLog log)
    {
        var status = await check.CheckDependencies().ConfigureAwait(false);
        if (status != PushAvailability.Available)
        {
            log.Error("Could not resolve all push dependencies: " + status);
        }
    }

    protected override void OnDestroy() => client?.Dispose();

    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token)
    {
        ServerCall.Log("Received Registration Token: " + Secrets.Short(token.Token));
        Run(UpdatePushToken(token.Token));
    }

    /// <summary>Reports the token; the answer is not read (the next token is reported again anyway).</summary>
    public async Task UpdatePushToken(string tokenValue) =>
        await ServerCall.Get(ServerScripts.GetUser, ("mode", ServerModes.SetToken), ("service", ServerTool.Service), ("uid", ServerTool.GetUID()), ("token", tokenValue));

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        var message = e.Message;
        ServerCall.Log("Received a new message from: " + message.From);
        foreach (var (key, value) in message.Data)
        {
            ServerCall.Log(key + ": " + value);
        }

        var text = message.Title.Length > 0 ? message.Title + "\n" + message.Body : message.Body;
        if (text.Length > 0)
        {
            ShowNotice(text);
        }
    }

    public void HideNotice() => notice.SetActive(false);

    private void ShowNotice(string text)
    {
        noticeText.Text = text;
        notice.SetActive(true);
        hideNotice?.Cancel();
        hideNotice = Host.Scheduler.Once(NoticeSeconds, HideNotice);
    }
}

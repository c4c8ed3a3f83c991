using Briarhall.Platform.Backend;

namespace Briarhall.Platform.Services;

/// <summary>The clipboard, the system browser and quitting, as the game may use them.</summary>
public sealed class SystemServices(ISystemBackend backend, DebugLog log, Action<Action> toMainThread)
{
    /// <summary>Raised on the main thread, with the address, when no browser took an address.</summary>
    public event Action<string>? BrowserUnavailable;

    public string GetClipboard() => backend.GetClipboard();

    public void SetClipboard(string text) => backend.SetClipboard(text);

    /// <summary>Opens an http or https address in the system browser; anything else is refused and logged.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Write("not opened (only http and https): " + url);
            return false;
        }

        var address = uri.AbsoluteUri;
        backend.OpenUrl(address).ContinueWith(
            t =>
            {
#pragma warning disable RS0030 // read once it has completed, so it never blocks
                if (t.IsCompletedSuccessfully && t.Result)
#pragma warning restore RS0030
                {
                    return;
                }

                toMainThread(() =>
                {
                    log.Write("no browser opened " + address);
                    BrowserUnavailable?.Invoke(address);
                });
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return true;
    }

    /// <summary>True when the desktop knows an application with this id.</summary>
    public bool IsAppInstalled(string appId) => backend.IsAppInstalled(appId);

    public void Quit()
    {
        log.Write("quit");
        backend.Quit();
    }
}

using System.Diagnostics;
using Briarhall.Platform.Backend;
using Raylib_cs;

namespace Briarhall.Desktop.Backend;

/// <summary>The desktop around the window: clipboard, the system browser, installed applications, closing.</summary>
public sealed class RaylibSystem(Action<string> log) : ISystemBackend
{
    public bool QuitRequested { get; private set; }

    /// <summary>Starts the browser; replaced in tests.</summary>
    public Func<ProcessStartInfo, bool> Launcher { get; set; } = static info =>
    {
        using var p = Process.Start(info);
        return p is not null;
    };

    public string GetClipboard()
    {
        try
        {
            return Raylib.GetClipboardText_() ?? "";
        }
        catch (Exception e) when (e is ArgumentException or NullReferenceException)
        {
            return "";
        }
    }

    public void SetClipboard(string text) => Raylib.SetClipboardText(text ?? "");

    public void OpenUrl(string url)
    {
        if (BrowserCommand(url) is not { } info)
        {
            log("not opened (only http and https): " + url);
            return;
        }

        try
        {
            Launcher(info);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            log("could not start the browser: " + e.Message);
        }
    }

    /// <summary>
    /// The browser command for an address: the address is one argument of xdg-open, never passed
    /// through a shell; null for anything but an absolute http or https address.
    /// </summary>
    public static ProcessStartInfo? BrowserCommand(string url)
    {
        if (!Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return null;
        }

        var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    /// <summary>The desktop's applications; read from the environment when the window opens.</summary>
    public Platform.Services.DesktopApps Apps { get; set; } = Platform.Services.DesktopApps.FromEnvironment();

    public bool IsAppInstalled(string appId) => Apps.IsInstalled(appId);

    public void Quit() => QuitRequested = true;
}

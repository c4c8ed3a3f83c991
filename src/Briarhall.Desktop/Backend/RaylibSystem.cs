using System.Diagnostics;
using Briarhall.Platform.Backend;
using Raylib_cs;

namespace Briarhall.Desktop.Backend;

/// <summary>The desktop around the window: clipboard, the system browser, installed applications, closing.</summary>
public sealed class RaylibSystem(Action<string> log) : ISystemBackend
{
    public bool QuitRequested { get; private set; }

    /// <summary>Starts the browser and tells whether it took the address; replaced in tests.</summary>
    public Func<ProcessStartInfo, Task<bool>> Launcher { get; set; } = static async info =>
    {
        // xdg-open answers with a failing exit code when it finds no browser to hand the address to.
        using var p = Process.Start(info);
        if (p is null)
        {
            return false;
        }

        await p.WaitForExitAsync().ConfigureAwait(false);
        return p.ExitCode == 0;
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

    public Task<bool> OpenUrl(string url)
    {
        if (BrowserCommand(url) is not { } info)
        {
            log("not opened (only http and https): " + url);
            return Task.FromResult(false);
        }

        try
        {
            return Launcher(info);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            log("could not start the browser: " + e.Message);
            return Task.FromResult(false);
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

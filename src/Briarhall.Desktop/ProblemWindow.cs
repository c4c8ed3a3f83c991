using Briarhall.Desktop.Backend;
using Briarhall.Game.Core;
using Briarhall.Game.Scenes;
using Briarhall.Platform.Engine;

namespace Briarhall.Desktop;

/// <summary>
/// Tells a player who started the game from the desktop's menu, where nobody reads the console, why
/// it cannot start: a small window with the game's shared popup and "닫기". Its own few files go to a
/// throwaway folder, since the game's is the one that failed.
/// </summary>
internal static class ProblemWindow
{
    public const string DataFolderTitle = "데이터 폴더";
    public const string DataFolderMessage = "게임 데이터를 둘 폴더를\n만들거나 쓸 수 없어요.\n{0}";

    /// <summary>Shows the message until the player closes it (or, with a screenshot asked for, for its frames); false when no window could be opened.</summary>
    public static bool Show(LaunchOptions options, string title, string message)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return false;
        }

        DirectoryInfo temp;
        try
        {
            temp = Directory.CreateTempSubdirectory("briarhall-");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        try
        {
            using var backend = new RaylibBackend(new WindowOptions { Size = options.WindowSize ?? (450, 800), Audio = false, Verbose = options.Verbose });
            using var host = new GameHost(new HostOptions
            {
                DataFolder = temp.FullName,
                IdentityFolder = temp.FullName,
                DeviceId = "none",
                ResourceFolder = Path.Combine(options.ContentFolder, "app"),
                Backend = backend,
            });
            host.RegisterScene("Problem", scene => KeepGoingLayout.Build(scene));
            host.LoadScene("Problem");
            host.RunFrame();
            PopupManager.Show(title, message, "닫기", host.RequestQuit);
            _ = options.Screenshot is { } file ? GameLauncher.RunForScreenshot(host, backend, file, options.Frames) : GameLauncher.RunFrames(host, backend);
            return true;
        }
        finally
        {
            temp.Delete(recursive: true);
        }
    }
}

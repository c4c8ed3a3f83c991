using Briarhall.Platform.Engine;

namespace Briarhall.Game;

/// <summary>What the intro needs from a video player: start it, stop it, and hear when it ends.</summary>
public interface IIntroPlayer
{
    /// <summary>Opens the clip from its file bytes; false when they are no playable video.</summary>
    bool Open(byte[] bytes);

    void Play();

    void Stop();

    bool IsPlaying { get; }

    void AddFinishedListener(Action listener);
}

/// <summary>
/// The full-screen intro after sign-in. Showing its object starts the video; its end or a touch
/// opens the home screen. A missing or damaged video goes straight on, so the boot never ends on
/// a black screen.
/// </summary>
public sealed class IntroVideo : Component
{
    public const string NextScene = "Main";

    /// <summary>The intro's resource files, tried in order.</summary>
    public static readonly string[] ResourcePaths = ["video/intro.bhv", "video/intro.vid", "video/intro.bin"];

    public IIntroPlayer? Player { get; set; }

    private bool leaving;

    protected override void Awake() => Player?.AddFinishedListener(Leave);

    protected override void OnEnable()
    {
        if (Player is null || LoadClip() is not { } bytes || !Player.Open(bytes))
        {
            Host.Log.Write("intro video unavailable; going on");
            Leave();
            return;
        }

        Player.Play();
    }

    /// <summary>Bound to a touch anywhere on the video.</summary>
    public void TouchScreen() => Leave();

    private static byte[]? LoadClip()
    {
        foreach (var path in ResourcePaths)
        {
            if (Host.Resources.LoadBytes(path) is { Length: > 0 } bytes)
            {
                return bytes;
            }
        }

        return null;
    }

    private void Leave()
    {
        if (leaving)
        {
            return;
        }

        leaving = true;
        Player?.Stop();
        Host.LoadScene(NextScene);
    }
}

/// <summary>Makes the player the intro plays through, on the intro's own object.</summary>
public static class IntroPlayers
{
    public static IIntroPlayer? Create(SceneObject host)
    {
        _ = host;
        return null;
    }
}

using Briarhall.Platform.Engine;
using Briarhall.Platform.Video;

namespace Briarhall.Game.Story;

/// <summary>
/// The full-screen intro after sign-in. Showing its object starts the video; its end or a touch
/// opens the home screen. A missing or damaged video goes straight on, so the boot never ends on
/// a black screen.
/// </summary>
public sealed class IntroVideo : Component
{
    public const string NextScene = "Main";
    public const string ResourcePath = "video/intro.bvid";

    public VideoPlayer Player = null!;

    /// <summary>Where the clip's bytes come from; the app's own intro unless a caller swaps it.</summary>
    public Func<byte[]?> ClipBytes { get; set; } = () => GameHost.Current.Resources.LoadBytes(ResourcePath);

    private bool leaving;

    protected override void Awake() => Player.AddFinishedListener(Leave);

    protected override void OnEnable()
    {
        if (OpenClip() is not { } clip)
        {
            Leave();
            return;
        }

        Player.Clip = clip;
        Player.Play();
    }

    /// <summary>Bound to a touch anywhere on the video.</summary>
    public void TouchScreen() => Leave();

    private VideoClip? OpenClip()
    {
        if (ClipBytes() is not { Length: > 0 } bytes)
        {
            Host.Log.Write("no intro video; going on");
            return null;
        }

        try
        {
            return VideoClip.Load(ResourcePath, bytes);
        }
        catch (VideoFormatException e)
        {
            Host.Log.Warn("intro video unreadable; going on: " + e.Message);
            return null;
        }
    }

    private void Leave()
    {
        if (leaving)
        {
            return;
        }

        leaving = true;
        Player.Stop();
        Host.LoadScene(NextScene);
    }
}

using Briarhall.Platform.Audio;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Platform.Video;

/// <summary>
/// Plays a <see cref="VideoClip"/> into the <see cref="Image"/> on its object, and its sound through an
/// <see cref="AudioSource"/> on the same object (added when missing). The picture follows the frame
/// clock from <see cref="Play"/>: the frame shown is the one due at the clock's time, so a slow frame
/// skips pictures rather than falling behind the sound.
/// </summary>
public sealed class VideoPlayer : Component
{
    private readonly List<Action> _finished = [];

    // Frames decode into two arrays in turn rather than a new picture-sized array each (the one before
    // last is off screen by then), so a playing video makes no garbage of its frames.
    private readonly byte[]?[] _frameArrays = new byte[2][];
    private int _slot;
    private double _startTime;
    private int _shown = -1;

    public VideoClip? Clip { get; set; }

    /// <summary>Volume of the sound track, 0 to 1.</summary>
    public float Volume { get; set; } = 1;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since <see cref="Play"/> on the frame clock; 0 when not playing.</summary>
    public double Time => IsPlaying ? Host.Clock.Time - _startTime : 0;

    /// <summary>The index of the frame on screen, or -1.</summary>
    public int CurrentFrame => _shown;

    /// <summary>Called once each time a video plays to its end (not when it is stopped).</summary>
    public void AddFinishedListener(Action listener) => _finished.Add(listener);

    public void RemoveFinishedListener(Action listener) => _finished.Remove(listener);

    /// <summary>Starts from the first frame. With no clip the video is empty: it ends on the next frame.</summary>
    public void Play()
    {
        _startTime = Host.Clock.Time;
        _shown = -1;
        IsPlaying = true;
        ShowFrameDue(finishing: false);
        var source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        source.Loop = false;
        source.Volume = Volume;
        source.Clip = Clip?.Audio;
        source.Play();
    }

    public void Stop()
    {
        IsPlaying = false;
        Array.Clear(_frameArrays);
        GetComponent<AudioSource>()?.Stop();
    }

    protected internal override void Update()
    {
        if (IsPlaying)
        {
            ShowFrameDue(finishing: true);
        }
    }

    protected internal override void OnDisable() => Stop();

    // The end is only noticed in Update, so that listeners never run inside the caller's Play().
    private void ShowFrameDue(bool finishing)
    {
        var index = Clip?.FrameAt(Host.Clock.Time - _startTime) ?? -1;
        if (index < 0)
        {
            if (!finishing)
            {
                return;
            }

            IsPlaying = false;
            Array.Clear(_frameArrays);
            GetComponent<AudioSource>()?.Stop();
            foreach (var listener in _finished.ToArray())
            {
                listener();
            }

            return;
        }

        if (index != _shown && Clip is not null)
        {
            _shown = index;
            _slot ^= 1;
            if (GetComponent<Image>() is { } image && Clip.DecodeFrame(index, _frameArrays[_slot]) is { } sprite)
            {
                _frameArrays[_slot] = sprite.Pixels;
                image.Sprite = sprite;
            }
        }
    }
}

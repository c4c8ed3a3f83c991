/*
 * Plays generated clips on the engine fixture and checks picture, sound and the finished
 * notification frame by frame. The constructor loads a scene whose one object carries both an
 * Image and a VideoPlayer; the player puts its pictures into that Image. Time moves only when
 * Frames is called, at 60 frames a second, so the tests can say exactly on which frame something
 * happens. Shown turns the picture's colour back into a frame index.
 */
using Briarhall.Platform.Audio;
using Briarhall.Platform.Tests.Engine;
using Briarhall.Platform.UI;
using Briarhall.Platform.Video;

namespace Briarhall.Platform.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private VideoPlayer _player = null!;
    private Image _image = null!;

    public VideoPlayerTests()
    {
        _engine.Host.RegisterScene("Boot", scene =>
        {
            var o = scene.CreateRoot("IntroVideo");
            _image = o.AddComponent<Image>();
            _player = o.AddComponent<VideoPlayer>();
        });
        _engine.Host.LoadScene("Boot");
        _engine.Frames(3);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Undoes the colouring of VideoBytes, where red is the index times 10. It needs a sprite, so
    /// it can be read only once a clip has been played.
    /// </summary>
    private int Shown => _image.Sprite!.Pixels[0] / 10;

    [Fact]
    public void PictureFollowsTheFrameClockAndSoundStaysInStep()
    {
        // 5 frames at 10 per second on a 60-frames-a-second clock: a new picture every 6 game frames.
        _player.Clip = VideoClip.Load("intro", VideoBytes.Build(5, 10, VideoBytes.HalfSecond()));
        _player.Play();

        Assert.True(_player.IsPlaying);
        // No frame has run since Play, so the first picture must be set by Play itself.
        Assert.Equal(0, Shown);
        // The scene adds no AudioSource, so the player has to provide one on its own object.
        var sound = _player.GetComponent<AudioSource>()!;
        Assert.Same(_player.Clip.Audio, sound.Clip);
        var seen = new List<int>();
        for (var i = 0; i < 29; i++)
        {
            _engine.Frames(1);
            seen.Add(Shown);
            Assert.Equal(_player.Time, sound.Time, 6);
        }

        // The list starts with five zeros, not six, because the first reading is taken after one
        // frame has passed. The sixth reading, at 0.1 s, is the first to show picture 1.
        Assert.Equal([0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2, 3, 3, 3, 3, 3, 3, 4, 4, 4, 4, 4, 4], seen);
        Assert.True(_player.IsPlaying);
    }

    [Fact]
    public void FramesDecodeIntoTwoArraysInTurn()
    {
        _player.Clip = VideoClip.Load("intro", VideoBytes.Build(5, 10, VideoBytes.HalfSecond()));
        _player.Play();
        var arrays = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
        var sprites = new HashSet<object>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < 29; i++)
        {
            _engine.Frames(1);
            arrays.Add(_image.Sprite!.Pixels);
            sprites.Add(_image.Sprite);
        }

        // Each frame is a picture of its own (so a renderer sees the change) over one of two arrays.
        Assert.Equal(5, sprites.Count);
        // The arrays are reused in turn, so code that holds on to Pixels sees them overwritten two
        // pictures later.
        Assert.Equal(2, arrays.Count);
        Assert.Equal(4, Shown);
    }

    [Fact]
    public void FinishedFiresOnceAtTheEnd()
    {
        var finished = 0;
        _player.AddFinishedListener(() => finished++);
        _player.Clip = VideoClip.Load("intro", VideoBytes.Build(5, 10, VideoBytes.HalfSecond()));
        _player.Play();

        // The clip lasts 0.5 s, which is 30 frames: after 29 it is still playing, and the
        // thirtieth ends it.
        _engine.Frames(29);
        Assert.Equal(0, finished);
        _engine.Frames(1);
        Assert.Equal(1, finished);
        Assert.False(_player.IsPlaying);
        Assert.False(_player.GetComponent<AudioSource>()!.IsPlaying);
        _engine.Frames(60);
        Assert.Equal(1, finished);
        // The last picture stays up after the end; the player does not clear the Image.
        Assert.Equal(4, Shown);
    }

    [Fact]
    public void StopDoesNotCountAsFinishing()
    {
        var finished = 0;
        _player.AddFinishedListener(() => finished++);
        _player.Clip = VideoClip.Load("intro", VideoBytes.Build(5, 10, VideoBytes.HalfSecond()));
        _player.Play();
        _engine.Frames(10);

        _player.Stop();
        _engine.Frames(60);

        Assert.Equal(0, finished);
        Assert.False(_player.IsPlaying);
        // Ten frames are about 0.17 s, inside picture 1. Stop freezes that picture, and the 60
        // frames after it neither move it on nor raise the notification.
        Assert.Equal(1, Shown);
    }

    [Fact]
    public void PlayingAgainRestartsFromTheFirstFrame()
    {
        var finished = 0;
        _player.AddFinishedListener(() => finished++);
        _player.Clip = VideoClip.Load("intro", VideoBytes.Build(5, 10, null));
        _player.Play();
        // Forty frames are more than the 30 the clip needs, so the first run has ended before Play
        // is called again. The listener stays registered and counts both runs.
        _engine.Frames(40);

        _player.Play();
        Assert.Equal(0, Shown);
        _engine.Frames(40);

        Assert.Equal(2, finished);
    }

    [Fact]
    public void WithoutAClipThePlayerEndsOnTheNextFrame()
    {
        var finished = 0;
        _player.AddFinishedListener(() => finished++);

        // Even with nothing to play, the listener is not called from inside Play but on the next
        // frame. Code that waits for the end of the video therefore still goes on.
        _player.Play();
        Assert.Equal(0, finished);
        _engine.Frames(1);

        Assert.Equal(1, finished);
        Assert.Null(_image.Sprite);
    }

    [Fact]
    public void AListenerMayLoadAnotherScene()
    {
        _engine.Host.RegisterScene("Main", scene => scene.CreateRoot("home"));
        _player.AddFinishedListener(() => _engine.Host.LoadScene("Main"));
        _player.Clip = VideoClip.Load("intro", VideoBytes.Build(2, 10, null));
        _player.Play();

        // Two pictures at 10 a second last 12 frames; the thirteenth gives the scene change time
        // to happen.
        _engine.Frames(13);

        Assert.Equal("Main", _engine.Host.ActiveScene!.Name);
        // The listener replaces the scene that owns the player while the player is still reporting
        // its end, and this must not raise an error in the host.
        Assert.Empty(_engine.Host.Faults);
    }
}

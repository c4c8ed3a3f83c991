/*
 * Plays clips through Raylib streams, one per voice, refilled from the game loop. Update calls
 * Feed on each voice, which pushes a new block from its SampleFeeder whenever the stream has used
 * one up. Playing state and position come from the game clock and not from the stream, so Pause
 * and Resume must keep the start time in step. A voice stays in the device's list until it is
 * disposed.
 */
using Briarhall.Platform.Audio;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Raylib_cs;

namespace Briarhall.Desktop.Audio;

/// <summary>
/// The sound card: every voice is a stream fed from its clip's samples each frame, which gives
/// seamless loops and per-voice volume. Made only when the device opened; otherwise the window
/// uses the silent device.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Frames per stream buffer: about 90 ms, enough to ride out a slow frame.</summary>
    public const int BlockFrames = 4096;

    private readonly List<StreamVoice> _voices = [];

    public bool IsAvailable => true;

    /// <summary>Opens the sound card; null when there is none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            return null;
        }

        // Applies to streams loaded afterwards, so it comes before any voice exists; Push hands
        // over blocks of this same size.
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        return new RaylibAudioDevice();
    }

    public IAudioVoice CreateVoice()
    {
        var v = new StreamVoice(this);
        _voices.Add(v);
        return v;
    }

    public void Update()
    {
        foreach (var v in _voices.ToArray())
        {
            v.Feed();
        }
    }

    internal void Remove(StreamVoice v) => _voices.Remove(v);

    public void Dispose()
    {
        // Disposing a voice removes it from the list, so the loop walks a copy. Streams are
        // unloaded while the device is still open.
        foreach (var v in _voices.ToArray())
        {
            v.Dispose();
        }

        Raylib.CloseAudioDevice();
    }

    internal sealed class StreamVoice(RaylibAudioDevice device) : IAudioVoice
    {
        private AudioStream _stream;
        private bool _hasStream;
        private (int Rate, int Channels) _format;
        private SampleFeeder? _feeder;
        private float[] _block = [];
        private float _volume = 1;
        /// <summary>
        /// Clock time at which the clip would have started had it never been paused.
        /// </summary>
        private double _startedAt;
        /// <summary>
        /// Clock time of the pause; negative while not paused.
        /// </summary>
        private double _pausedAt = -1;

        private static double Now => GameHost.Current.Clock.Time;

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0, 1);
                if (_hasStream)
                {
                    Raylib.SetAudioStreamVolume(_stream, _volume);
                }
            }
        }

        public bool IsPlaying => _feeder is not null && _pausedAt < 0 && (_feeder.Loop || Now - _startedAt < _feeder.Clip.Length);

        public double Position
        {
            get
            {
                if (_feeder is null)
                {
                    return 0;
                }

                // A paused voice measures to the moment of the pause. Started at 10 and read at
                // 19, a 4-second clip gives 1 when looping (9 % 4) and 4 when not. The length
                // check keeps an empty loop from yielding NaN.
                var p = (_pausedAt >= 0 ? _pausedAt : Now) - _startedAt;
                var length = _feeder.Clip.Length;
                return _feeder.Loop && length > 0 ? p % length : Math.Min(p, length);
            }
        }

        public void Play(AudioClip clip, bool loop)
        {
            EnsureStream(clip.SampleRate, clip.Channels);
            // A reused stream may still be playing the previous clip.
            Raylib.StopAudioStream(_stream);
            _feeder = new SampleFeeder(clip, loop);
            _startedAt = Now;
            _pausedAt = -1;

            // Both buffers are filled before playing so the start is clean.
            Push();
            Push();
            // The stream may be newly loaded, and the setter skips Raylib while there is none.
            Raylib.SetAudioStreamVolume(_stream, _volume);
            Raylib.PlayAudioStream(_stream);
        }

        public void Stop()
        {
            // The stream stays loaded, so the next Play in the same format can reuse it.
            _feeder = null;
            if (_hasStream)
            {
                Raylib.StopAudioStream(_stream);
            }
        }

        public void Pause()
        {
            if (_feeder is not null && _pausedAt < 0)
            {
                _pausedAt = Now;
                Raylib.PauseAudioStream(_stream);
            }
        }

        public void Resume()
        {
            if (_feeder is not null && _pausedAt >= 0)
            {
                // Moves the start by the time spent paused: started at 10, paused at 12, resumed
                // at 15 gives 13, so the position is still 2.
                _startedAt += Now - _pausedAt;
                _pausedAt = -1;
                Raylib.ResumeAudioStream(_stream);
            }
        }

        internal void Feed()
        {
            if (_feeder is null || !_hasStream || _pausedAt >= 0)
            {
                return;
            }

            // The feeder finishes once the last samples are handed over, which is before they are
            // heard; waiting for the clock as well keeps the tail from being cut off.
            if (!_feeder.Loop && _feeder.Finished && Now - _startedAt >= _feeder.Clip.Length)
            {
                Stop();
                return;
            }

            // After a slow frame more than one buffer may need filling.
            while (Raylib.IsAudioStreamProcessed(_stream))
            {
                Push();
            }
        }

        private unsafe void Push()
        {
            // Needs a feeder and a loaded stream, which Play and Feed ensure.
            _feeder!.Fill(_block);
            fixed (float* p = _block)
            {
                Raylib.UpdateAudioStream(_stream, p, BlockFrames);
            }
        }

        private void EnsureStream(int rate, int channels)
        {
            // A stream's format is fixed when it is loaded, so another rate or channel count needs
            // a new one.
            if (_hasStream && _format == (rate, channels))
            {
                return;
            }

            if (_hasStream)
            {
                Raylib.UnloadAudioStream(_stream);
            }

            _stream = Raylib.LoadAudioStream((uint)rate, 32, (uint)channels);
            _hasStream = true;
            _format = (rate, channels);
            // Samples are interleaved, so a stereo block holds 4096 × 2 = 8192 floats.
            _block = new float[BlockFrames * channels];
        }

        public void Dispose()
        {
            _feeder = null;
            if (_hasStream)
            {
                Raylib.UnloadAudioStream(_stream);
                _hasStream = false;
            }

            device.Remove(this);
        }
    }
}

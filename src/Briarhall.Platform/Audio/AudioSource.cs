using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;

namespace Briarhall.Platform.Audio;

/// <summary>A sound player on a scene object: one clip at a time, a volume and a loop flag.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private float _volume = 1;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0, 1);
            if (_voice is not null)
            {
                _voice.Volume = _volume;
            }
        }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    public double Time => _voice?.Position ?? 0;

    /// <summary>Plays <see cref="Clip"/> from the beginning; a clip that was playing is replaced. No clip: silence.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            _voice?.Stop();
            return;
        }

        _voice ??= Host.Backend.Audio.CreateVoice();
        _voice.Volume = _volume;
        _voice.Play(Clip, Loop);
    }

    public void Stop() => _voice?.Stop();

    public void Pause() => _voice?.Pause();

    public void Resume() => _voice?.Resume();

    protected internal override void OnDisable() => _voice?.Stop();

    protected internal override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }
}

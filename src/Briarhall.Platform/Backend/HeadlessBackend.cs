using Briarhall.Platform.Assets;
using Briarhall.Platform.Audio;
using Briarhall.Platform.Engine;

namespace Briarhall.Platform.Backend;

/// <summary>
/// A backend with no window and no sound card: draw calls are counted, text is measured with fixed
/// advances, voices keep their state on the frame clock, and input is whatever the test queues.
/// </summary>
public sealed class HeadlessBackend : IBackend, IRenderer, ITextMeasurer, ISystemBackend
{
    private InputFrame _next = new();

    public IRenderer Renderer => this;

    public ITextMeasurer Text => this;

    public IAudioDevice Audio { get; } = new SilentAudioDevice();

    public ISystemBackend System => this;

    public bool ShouldClose { get; set; }

    /// <summary>Texts drawn in the last frame, in drawing order.</summary>
    public List<string> DrawnText { get; } = [];

    public int DrawCalls { get; private set; }

    public string Clipboard { get; set; } = "";

    public List<string> OpenedUrls { get; } = [];

    public bool QuitCalled { get; private set; }

    /// <summary>The applications this desktop knows (none unless a test points it at folders).</summary>
    public Services.DesktopApps Apps { get; set; } = Services.DesktopApps.None;

    /// <summary>Queues input for the next frame.</summary>
    public InputFrame Queue => _next;

    public InputFrame PollInput()
    {
        var frame = _next;
        _next = new InputFrame();
        return frame;
    }

    public void BeginFrame()
    {
        DrawCalls = 0;
        DrawnText.Clear();
    }

    public void DrawSprite(Sprite sprite, Rect destination, Color tint) => DrawCalls++;

    public void DrawSlicedSprite(Sprite sprite, Rect destination, Color tint) => DrawCalls++;

    public void FillRect(Rect rect, Color color, float cornerRadius = 0) => DrawCalls++;

    public void DrawText(string text, Vec2 position, float size, Color color, bool bold)
    {
        DrawCalls++;
        DrawnText.Add(text);
    }

    public void DrawMesh(Sprite texture, ReadOnlySpan<float> positions, ReadOnlySpan<float> uvs, ReadOnlySpan<ushort> indices, Color tint, BlendMode blend) => DrawCalls++;

    public void PushClip(Rect rect)
    {
    }

    public void PopClip()
    {
    }

    public void EndFrame()
    {
    }

    // Latin letters half an em, everything else (Hangul, kana, kanji) a full em.
    public float Measure(string text, float size, bool bold)
    {
        float w = 0;
        foreach (var ch in text)
        {
            w += ch < 0x1100 ? size * 0.5f : size;
        }

        return w;
    }

    public float LineHeight(float size) => size * 1.25f;

    public string GetClipboard() => Clipboard;

    public void SetClipboard(string text) => Clipboard = text;

    /// <summary>As on a desktop with no browser: every address is refused.</summary>
    public bool NoBrowser { get; set; }

    public Task<bool> OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return Task.FromResult(!NoBrowser);
    }

    public bool IsAppInstalled(string appId) => Apps.IsInstalled(appId);

    public void Quit() => QuitCalled = true;

    public void Dispose()
    {
    }
}

/// <summary>No sound card: voices track play position on the frame clock and make no sound.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;

    public IAudioVoice CreateVoice() => new SilentVoice();

    public void Update()
    {
    }

    private sealed class SilentVoice : IAudioVoice
    {
        private AudioClip? _clip;
        private bool _loop;
        private double _startedAt;
        private double _pausedAt = -1;

        private static double Now => GameHost.Current.Clock.Time;

        public float Volume { get; set; } = 1;

        public bool IsPlaying => _clip is not null && _pausedAt < 0 && (_loop || Now - _startedAt < _clip.Length);

        public double Position
        {
            get
            {
                if (_clip is null)
                {
                    return 0;
                }

                var p = (_pausedAt >= 0 ? _pausedAt : Now) - _startedAt;
                return _loop && _clip.Length > 0 ? p % _clip.Length : Math.Min(p, _clip.Length);
            }
        }

        public void Play(AudioClip clip, bool loop)
        {
            _clip = clip;
            _loop = loop;
            _startedAt = Now;
            _pausedAt = -1;
        }

        public void Stop() => _clip = null;

        public void Pause()
        {
            if (_pausedAt < 0)
            {
                _pausedAt = Now;
            }
        }

        public void Resume()
        {
            if (_pausedAt >= 0)
            {
                _startedAt += Now - _pausedAt;
                _pausedAt = -1;
            }
        }

        public void Dispose() => _clip = null;
    }
}

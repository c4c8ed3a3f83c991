using Briarhall.Platform.Audio;

namespace Briarhall.Desktop.Audio;

/// <summary>
/// Reads a clip's samples in blocks for a stream: a looping clip wraps from its last frame to its
/// first inside a block, so the loop has no gap; a finished clip is followed by silence.
/// </summary>
public sealed class SampleFeeder(AudioClip clip, bool loop)
{
    private long _cursor;

    public AudioClip Clip { get; } = clip;

    public bool Loop { get; } = loop;

    /// <summary>Frames handed out so far (counting every pass of a loop).</summary>
    public long FramesFed { get; private set; }

    /// <summary>All of a non-looping clip has been handed out.</summary>
    public bool Finished => !Loop && _cursor >= Clip.FrameCount;

    /// <summary>Fills <paramref name="block"/> (whole frames of interleaved samples).</summary>
    public void Fill(Span<float> block)
    {
        var channels = Clip.Channels;
        var samples = Clip.Samples;
        var total = Clip.FrameCount;
        var frames = block.Length / channels;
        var written = 0;
        while (written < frames)
        {
            if (_cursor >= total)
            {
                if (!Loop || total == 0)
                {
                    block[(written * channels)..].Clear();
                    _cursor = total;
                    break;
                }

                _cursor = 0;
            }

            var n = (int)Math.Min(frames - written, total - _cursor);
            samples.AsSpan((int)(_cursor * channels), n * channels).CopyTo(block[(written * channels)..]);
            _cursor += n;
            written += n;
        }

        FramesFed += frames;
    }
}

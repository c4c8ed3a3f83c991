using Briarhall.Platform.Audio;

namespace Briarhall.Desktop.Audio;

/// <summary>
/// Reads a clip in blocks for a stream, decoding as it goes: a looping clip wraps from its last
/// frame to its first inside a block, so the loop has no gap; a finished clip is followed by silence.
/// </summary>
public sealed class SampleFeeder(AudioClip clip, bool loop)
{
    private readonly ClipReader _reader = clip.OpenReader();

    public AudioClip Clip { get; } = clip;

    public bool Loop { get; } = loop;

    /// <summary>Frames handed out so far (counting every pass of a loop).</summary>
    public long FramesFed { get; private set; }

    /// <summary>All of a non-looping clip has been handed out.</summary>
    public bool Finished { get; private set; }

    /// <summary>Fills <paramref name="block"/> (whole frames of interleaved samples).</summary>
    public void Fill(Span<float> block)
    {
        var channels = Clip.Channels;
        var frames = block.Length / channels;
        var written = 0;
        var emptyPasses = 0;
        while (written < frames && !Finished)
        {
            var n = _reader.Read(block[(written * channels)..(frames * channels)]);
            written += n;
            if (written == frames)
            {
                break;
            }

            // The reader ran dry: the end of the clip (or a clip that yields nothing at all).
            emptyPasses = n == 0 ? emptyPasses + 1 : 0;
            if (!Loop || emptyPasses > 1)
            {
                Finished = !Loop;
                break;
            }

            _reader.Rewind();
        }

        block[(written * channels)..].Clear();
        FramesFed += frames;
    }
}

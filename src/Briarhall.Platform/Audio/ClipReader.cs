namespace Briarhall.Platform.Audio;

/// <summary>Hands out a clip's samples in order, whole interleaved frames at a time.</summary>
public abstract class ClipReader
{
    /// <summary>Fills the start of <paramref name="block"/>; returns the frames written, fewer only at the end of the clip.</summary>
    public abstract int Read(Span<float> block);

    /// <summary>Goes back to the first frame.</summary>
    public abstract void Rewind();
}

/// <summary>Reads samples already decoded into memory.</summary>
internal sealed class SampleReader(float[] samples, int channels) : ClipReader
{
    private int _cursor;

    public override int Read(Span<float> block)
    {
        var n = Math.Min(block.Length / channels, (samples.Length / channels) - _cursor);
        samples.AsSpan(_cursor * channels, n * channels).CopyTo(block);
        _cursor += n;
        return n;
    }

    public override void Rewind() => _cursor = 0;
}

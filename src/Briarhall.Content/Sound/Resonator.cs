namespace Briarhall.Content.Sound;

/// <summary>A two-pole band-pass filter (state-variable form).</summary>
internal sealed class Resonator
{
    private float _f;
    private float _damp;
    private float _low;
    private float _band;

    public Resonator(float centre, float q) => Tune(centre, q);

    /// <summary>The low-pass output of the last sample processed.</summary>
    public float Low => _low;

    public void Tune(float centre, float q)
    {
        _f = 2 * MathF.Sin(MathF.PI * Math.Min(centre, Mix.Rate / 6f) / Mix.Rate);
        _damp = 1 / q;
    }

    public float Process(float x)
    {
        _low += _f * _band;
        var high = x - _low - (_damp * _band);
        _band += _f * high;
        return _band;
    }
}

namespace Briarhall.Content.Sound;

/// <summary>
/// Integrated loudness in LUFS, measured the broadcast way: each channel K-weighted (a high shelf
/// for the head's presence and a high-pass for what is felt more than heard), the mean square taken
/// in 400 ms blocks overlapping by three quarters, blocks below -70 LUFS and then those 10 LU under
/// the average left out, so the quiet break of a piece does not pull its figure down.
/// </summary>
public static class Loudness
{
    public static double Integrated(ReadOnlySpan<float> interleaved, int channels, int rate)
    {
        var frames = interleaved.Length / channels;
        var power = new double[frames];
        for (var c = 0; c < channels; c++)
        {
            var shelf = Biquad.HighShelf(rate, 1681.974450955533, 3.999843853973347, 0.7071752369554196);
            var pass = Biquad.HighPass(rate, 38.13547087602444, 0.5003270373238773);
            for (var i = 0; i < frames; i++)
            {
                var y = pass.Process(shelf.Process(interleaved[(i * channels) + c]));
                power[i] += y * y;
            }
        }

        var block = rate * 4 / 10;
        var hop = block / 4;
        var blocks = new List<double>();
        for (var start = 0; start + block <= frames; start += hop)
        {
            double sum = 0;
            for (var i = start; i < start + block; i++)
            {
                sum += power[i];
            }

            blocks.Add(sum / block);
        }

        var loud = blocks.Where(p => Lufs(p) > -70).ToList();
        if (loud.Count == 0)
        {
            return double.NegativeInfinity;
        }

        var gate = Lufs(loud.Average()) - 10;
        return Lufs(loud.Where(p => Lufs(p) > gate).Average());
    }

    /// <summary>
    /// Scales the samples to <paramref name="target"/> LUFS, or as near as the peak allows: a piece is
    /// never made so loud that its highest sample passes <paramref name="peak"/>.
    /// </summary>
    public static void Scale(float[] interleaved, int channels, double target, float peak)
    {
        var measured = Integrated(interleaved, channels, Mix.Rate);
        if (double.IsInfinity(measured))
        {
            return;
        }

        var gain = (float)Math.Min(Math.Pow(10, (target - measured) / 20), peak / Math.Max(1e-9, interleaved.Max(MathF.Abs)));
        for (var i = 0; i < interleaved.Length; i++)
        {
            interleaved[i] *= gain;
        }
    }

    private static double Lufs(double meanSquare) => -0.691 + (10 * Math.Log10(meanSquare));

    /// <summary>A second-order filter (direct form I) from the usual bilinear-transform recipes.</summary>
    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1, _x2, _y1, _y2;

        public static Biquad HighShelf(int rate, double hz, double gainDb, double q)
        {
            var k = Math.Tan(Math.PI * hz / rate);
            var vh = Math.Pow(10, gainDb / 20);
            var vb = Math.Pow(vh, 0.4996667741545416);
            var a0 = 1 + (k / q) + (k * k);
            return new((vh + (vb * k / q) + (k * k)) / a0, 2 * ((k * k) - vh) / a0, (vh - (vb * k / q) + (k * k)) / a0, 2 * ((k * k) - 1) / a0, (1 - (k / q) + (k * k)) / a0);
        }

        public static Biquad HighPass(int rate, double hz, double q)
        {
            var k = Math.Tan(Math.PI * hz / rate);
            var a0 = 1 + (k / q) + (k * k);
            return new(1, -2, 1, 2 * ((k * k) - 1) / a0, (1 - (k / q) + (k * k)) / a0);
        }

        public double Process(double x)
        {
            var y = (b0 * x) + (b1 * _x1) + (b2 * _x2) - (a1 * _y1) - (a2 * _y2);
            (_x2, _x1, _y2, _y1) = (_x1, x, _y1, y);
            return y;
        }
    }
}

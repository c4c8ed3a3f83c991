namespace Briarhall.Content.Sound;

/// <summary>
/// A gentle room reverb: eight damped comb filters and four all-pass filters per channel, the
/// right channel's delays slightly longer for width. On a looping mix the reverb runs over the loop
/// twice and keeps the second pass, so the tail of the end rings on into the start.
/// </summary>
public static class Reverb
{
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTuning = [556, 441, 341, 225];
    private const int Spread = 23;

    public static void Apply(Mix mix, float wet, float roomSize = 0.84f, float damping = 0.3f)
    {
        var dry = new float[mix.Frames];
        for (var i = 0; i < mix.Frames; i++)
        {
            dry[i] = (mix.Left[i] + mix.Right[i]) * 0.015f;
        }

        // The channels share only their input, so they are rendered side by side.
        Parallel.Invoke(
            () => Render(mix.Left, dry, new Channel(0, roomSize, damping), wet, mix.Loop),
            () => Render(mix.Right, dry, new Channel(Spread, roomSize, damping), wet, mix.Loop));
    }

    private static void Render(float[] output, float[] input, Channel channel, float wet, bool loop)
    {
        var passes = loop ? 2 : 1;
        for (var pass = 0; pass < passes - 1; pass++)
        {
            for (var i = 0; i < input.Length; i++)
            {
                channel.Process(input[i]);
            }
        }

        for (var i = 0; i < input.Length; i++)
        {
            output[i] += wet * channel.Process(input[i]);
        }
    }

    private sealed class Channel
    {
        private readonly float[][] _combs;
        private readonly float[] _combStore;
        private readonly int[] _combPos;
        private readonly float[][] _allPasses;
        private readonly int[] _allPassPos;
        private readonly float _feedback;
        private readonly float _damp;

        public Channel(int spread, float roomSize, float damping)
        {
            var scale = Mix.Rate / 44100.0;
            _combs = CombTuning.Select(t => new float[Math.Max(1, (int)((t + spread) * scale))]).ToArray();
            _combStore = new float[_combs.Length];
            _combPos = new int[_combs.Length];
            _allPasses = AllPassTuning.Select(t => new float[Math.Max(1, (int)((t + spread) * scale))]).ToArray();
            _allPassPos = new int[_allPasses.Length];
            _feedback = roomSize;
            _damp = damping;
        }

        public float Process(float input)
        {
            var output = 0f;
            for (var c = 0; c < _combs.Length; c++)
            {
                var buffer = _combs[c];
                var pos = _combPos[c];
                var y = buffer[pos];
                _combStore[c] = (y * (1 - _damp)) + (_combStore[c] * _damp);
                buffer[pos] = input + (_combStore[c] * _feedback);
                _combPos[c] = (pos + 1) % buffer.Length;
                output += y;
            }

            for (var a = 0; a < _allPasses.Length; a++)
            {
                var buffer = _allPasses[a];
                var pos = _allPassPos[a];
                var stored = buffer[pos];
                var y = stored - output;
                buffer[pos] = output + (stored * 0.5f);
                _allPassPos[a] = (pos + 1) % buffer.Length;
                output = y;
            }

            return output;
        }
    }
}

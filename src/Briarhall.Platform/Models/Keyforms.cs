namespace Briarhall.Platform.Models;

/// <summary>One parameter a set of keyforms is bound to, with the parameter values of its keys.</summary>
internal sealed class KeyBinding(ModelParameter parameter, float[] keys)
{
    public ModelParameter Parameter { get; } = parameter;

    public float[] Keys { get; } = keys;

    /// <summary>The key segment holding the parameter's value and the position in it (0 at the lower key).</summary>
    public void Locate(out int index, out float t)
    {
        var v = Parameter.Value;
        var k = Keys;
        if (k.Length == 1 || v <= k[0])
        {
            index = 0;
            t = 0;
            return;
        }

        var last = k.Length - 1;
        if (v >= k[last])
        {
            index = last;
            t = 0;
            return;
        }

        var i = 0;
        while (v >= k[i + 1])
        {
            i++;
        }

        index = i;
        t = (v - k[i]) / (k[i + 1] - k[i]);
    }
}

/// <summary>
/// Values (vertex positions, deformer poses, opacities) given at the key points of a grid of bound
/// parameters and interpolated multilinearly between them. With no binding there is one keyform.
/// Keyform i holds <see cref="Length"/> floats; the first binding varies fastest.
/// </summary>
internal sealed class KeyformSet
{
    public const int MaxBindings = 4;

    private readonly KeyBinding[] _bindings;
    private readonly float[] _data;
    private readonly int[] _strides;
    private readonly int[] _segment = new int[MaxBindings];
    private readonly float[] _t = new float[MaxBindings];

    public KeyformSet(KeyBinding[] bindings, int length, float[] data)
    {
        _bindings = bindings;
        Length = length;
        _data = data;
        _strides = new int[bindings.Length];
        var stride = 1;
        for (var i = 0; i < bindings.Length; i++)
        {
            _strides[i] = stride;
            stride *= bindings[i].Keys.Length;
        }

        Count = stride;
        if (data.Length != stride * length)
        {
            throw new ModelFormatException($"expected {stride} keyforms of {length} values, found {data.Length} values");
        }
    }

    public int Length { get; }

    public int Count { get; }

    /// <summary>Writes the interpolated keyform for the current parameter values into <paramref name="output"/>.</summary>
    public void Evaluate(Span<float> output)
    {
        var n = _bindings.Length;
        if (n == 0)
        {
            _data.AsSpan(0, Length).CopyTo(output);
            return;
        }

        for (var b = 0; b < n; b++)
        {
            _bindings[b].Locate(out _segment[b], out _t[b]);
        }

        output[..Length].Clear();
        var corners = 1 << n;
        for (var mask = 0; mask < corners; mask++)
        {
            var w = 1f;
            var index = 0;
            for (var b = 0; b < n; b++)
            {
                var high = (mask >> b & 1) != 0;
                var t = _t[b];
                w *= high ? t : 1 - t;
                index += (_segment[b] + (high ? 1 : 0)) * _strides[b];
            }

            if (w <= 0)
            {
                continue;
            }

            var src = _data.AsSpan(index * Length, Length);
            for (var i = 0; i < src.Length; i++)
            {
                output[i] += src[i] * w;
            }
        }
    }
}

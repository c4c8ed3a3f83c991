namespace Briarhall.Platform.Models;

public enum ParameterBlend
{
    /// <summary>Moves the value towards the target by the weight (weight 1: the target).</summary>
    Override,

    /// <summary>Adds value × weight.</summary>
    Additive,

    /// <summary>Multiplies by 1 + (value − 1) × weight.</summary>
    Multiply,
}

/// <summary>
/// One named input of a model. It has a base value, kept until set again, and a frame value: each
/// animation step starts the frame value from the base, then motions, idle effects and physics act on
/// the frame value, code after the animation step may blend it further, and the model is drawn from
/// the frame value of that frame.
/// </summary>
public sealed class ModelParameter
{
    private float _base;
    private float _current;
    private bool _animated;

    internal ModelParameter(string id, int index, float minimum, float maximum, float @default)
    {
        Id = id;
        Index = index;
        Minimum = minimum;
        Maximum = maximum;
        Default = @default;
        _base = @default;
        _current = @default;
    }

    public string Id { get; }

    public float Minimum { get; }

    public float Maximum { get; }

    public float Default { get; }

    internal int Index { get; }

    /// <summary>The value this frame. Setting it sets the base value too, so it lasts until something else sets it.</summary>
    public float Value
    {
        get => _current;
        set
        {
            var v = Clamp(value);
            _base = v;
            _current = v;
        }
    }

    /// <summary>The value each animation step starts from.</summary>
    public float BaseValue => _base;

    /// <summary>True when a motion drove this parameter in the current frame.</summary>
    public bool IsAnimated => _animated;

    /// <summary>
    /// Blends the frame value. A full override (weight 1) of a parameter that no motion drives this
    /// frame also becomes its base value, so a piece shown or hidden that way stays so until changed;
    /// every other blend lasts for this frame only, and the next animation step starts again from the
    /// motion's values.
    /// </summary>
    public void BlendToValue(ParameterBlend mode, float value, float weight = 1)
    {
        BlendFrame(mode, value, weight);
        if (mode == ParameterBlend.Override && weight >= 1 && !_animated && float.IsFinite(value))
        {
            _base = _current;
        }
    }

    /// <summary>A blend of the frame value only (motions, idle effects, physics).</summary>
    internal void BlendFrame(ParameterBlend mode, float value, float weight = 1, bool byMotion = false)
    {
        _animated |= byMotion;
        if (!float.IsFinite(value) || !float.IsFinite(weight))
        {
            return;
        }

        weight = Math.Clamp(weight, 0, 1);
        var v = mode switch
        {
            ParameterBlend.Additive => _current + (value * weight),
            ParameterBlend.Multiply => _current * (1 + ((value - 1) * weight)),
            _ => _current + ((value - _current) * weight),
        };
        _current = Clamp(v);
    }

    internal void BeginFrame()
    {
        _current = _base;
        _animated = false;
    }

    internal void ResetToDefault()
    {
        _base = Default;
        _current = Default;
    }

    private float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, Minimum, Maximum) : _current;

    public override string ToString() => $"{Id}={_current}";
}

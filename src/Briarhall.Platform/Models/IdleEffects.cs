namespace Briarhall.Platform.Models;

/// <summary>
/// Automatic blinking and breathing. Each gives way, parameter by parameter, to a motion that animates
/// the same parameter: a clip that moves the eyes suppresses blinking while it has weight.
/// </summary>
public sealed class IdleEffects
{
    private const double CloseTime = 0.07;
    private const double ClosedTime = 0.05;
    private const double OpenTime = 0.12;

    private uint _seed = 0x9E3779B9u;
    private double _untilBlink = 2.2;
    private double _blinkTime = -1;
    private double _breathTime;

    public bool Blink { get; set; } = true;

    public bool Breath { get; set; } = true;

    /// <summary>Seconds of one breath.</summary>
    public double BreathPeriod { get; set; } = 3.6;

    /// <summary>The openness automatic blinking gives the eyes this frame (1 open, 0 closed).</summary>
    public float EyeOpenness { get; private set; } = 1;

    internal void Step(CharacterModel model, MotionController motion, double dt)
    {
        if (dt > 0)
        {
            AdvanceBlink(dt);
            _breathTime = (_breathTime + dt) % BreathPeriod;
        }

        if (Blink && EyeOpenness < 1)
        {
            foreach (var p in model.BlinkParameters)
            {
                if (!motion.Animates(p))
                {
                    p.BlendFrame(ParameterBlend.Multiply, EyeOpenness);
                }
            }
        }

        if (Breath && model.BreathParameter is { } b && !motion.Animates(b))
        {
            var phase = _breathTime / BreathPeriod;
            var v = (float)(0.5 - (0.5 * Math.Cos(phase * 2 * Math.PI)));
            b.BlendFrame(ParameterBlend.Override, b.Minimum + ((b.Maximum - b.Minimum) * v));
        }
    }

    private void AdvanceBlink(double dt)
    {
        if (_blinkTime < 0)
        {
            _untilBlink -= dt;
            if (_untilBlink <= 0)
            {
                _blinkTime = 0;
            }

            EyeOpenness = 1;
            return;
        }

        _blinkTime += dt;
        var t = _blinkTime;
        if (t < CloseTime)
        {
            EyeOpenness = (float)(1 - (t / CloseTime));
        }
        else if (t < CloseTime + ClosedTime)
        {
            EyeOpenness = 0;
        }
        else if (t < CloseTime + ClosedTime + OpenTime)
        {
            EyeOpenness = (float)((t - CloseTime - ClosedTime) / OpenTime);
        }
        else
        {
            EyeOpenness = 1;
            _blinkTime = -1;
            _untilBlink = 2.0 + (NextRandom() * 3.5);
        }
    }

    // A fixed sequence, so that a run on the manual clock blinks the same way every time.
    private double NextRandom()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (double)0x1000000;
    }
}

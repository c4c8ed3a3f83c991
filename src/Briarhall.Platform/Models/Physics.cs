/*
 * Simulates a damped pendulum whose pivot is the weighted sum of the input parameters. Step
 * derives the pivot's acceleration from its movement since the previous call, integrates the angle
 * in substeps and writes it to the output. Angle, speed and pivot history carry over between calls
 * until Reset.
 */
namespace Briarhall.Platform.Models;

/// <summary>
/// A pendulum hanging from a pivot that the input parameters push sideways (hair, ribbons): the
/// output parameter follows the swing angle in degrees, times a scale.
/// </summary>
internal sealed class Pendulum(ModelParameter[] inputs, float[] weights, ModelParameter output, float length, float damping, float scale)
{
    private const float Gravity = 2400f;
    private const double MaxStep = 1.0 / 120;

    private float _theta;
    private float _omega;
    private float _lastX;
    private float _lastV;
    private bool _started;

    public void Step(double deltaTime)
    {
        var x = 0f;
        for (var i = 0; i < inputs.Length; i++)
        {
            x += inputs[i].Value * weights[i];
        }

        // Taking the current pivot as the previous one keeps a non-zero starting input from giving
        // a jolt.
        if (!_started)
        {
            _lastX = x;
            _started = true;
        }

        if (deltaTime > 0)
        {
            var dt = (float)Math.Min(deltaTime, 0.1);
            var v = (x - _lastX) / dt;
            var a = Math.Clamp((v - _lastV) / dt, -40000f, 40000f);
            _lastX = x;
            _lastV = v;
            // A frame of 0.02 s gives 2.4, rounded up to 3 substeps.
            var n = Math.Clamp((int)Math.Ceiling(dt / MaxStep), 1, 12);
            var h = dt / n;
            for (var s = 0; s < n; s++)
            {
                var alpha = (-(Gravity / length) * MathF.Sin(_theta)) - (a / length * MathF.Cos(_theta)) - (damping * _omega);
                _omega += alpha * h;
                // Uses the speed just updated; with the old speed the swing would tend to gain
                // energy.
                _theta = Math.Clamp(_theta + (_omega * h), -1.2f, 1.2f);
            }
        }

        output.BlendFrame(ParameterBlend.Override, _theta * (180f / MathF.PI) * scale);
    }

    public void Reset()
    {
        _theta = 0;
        _omega = 0;
        _started = false;
        _lastV = 0;
    }
}

/*
 * Pulses the alpha of the Image found at Awake, following a cosine of the time since the last
 * enable.
 */
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Story;

/// <summary>The "line complete" marker's pulse: bright when it appears, then a slow breath.</summary>
public sealed class BlinkMarker : Component
{
    private const double Period = 1.1;
    private double _time;
    private Image? _image;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void OnEnable() => _time = 0;

    protected override void Update()
    {
        if (_image is null)
        {
            return;
        }

        _time += Host.Clock.DeltaTime;
        // Time 0 gives alpha 1; half a period on, at 0.55, wave is 0 and alpha bottoms out at 0.3.
        var wave = 0.5 + (0.5 * Math.Cos(2 * Math.PI * _time / Period));
        _image.Alpha = (float)(0.3 + (0.7 * wave));
    }
}

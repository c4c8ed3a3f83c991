/*
 * Fades an image by changing its alpha in Update, one fade at a time. The two start methods only
 * set up the state: isPlaying, a direction and that direction's counter. Update then moves the
 * counter each frame and writes the alpha until the fade ends. A start request made while a fade
 * is running is dropped, not queued.
 */
using Briarhall.Game.Core;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Story;

/// <summary>Fades an image in (transparent to opaque) or out over <see cref="animTime"/> seconds.</summary>
public sealed class FadeAni : Component
{
    public static FadeAni? ins { get => Registry.Get<FadeAni>(); set => Registry.Set(value); }

    public float animTime = 1.0f;
    public Image fadeImage = null!;
    public SceneObject fadeobj = null!;
    public float start;
    public float end = 1.0f;
    public float time;
    public float time2 = 1.0f;
    public bool isPlaying;

    private int _direction;

    protected override void Awake()
    {
        ins = this;
        fadeImage ??= GetComponent<Image>()!;
        fadeobj ??= GameObject;
    }

    public void StartFadeAnim()
    {
        if (isPlaying)
        {
            return;
        }

        isPlaying = true;
        time = 0;
        _direction = 1;
    }

    public void StartFadeOutAnim()
    {
        if (isPlaying)
        {
            return;
        }

        isPlaying = true;
        // A finished fade-out leaves the object inactive, so it must be switched on again before
        // the next one.
        fadeobj.SetActive(true);
        time2 = 1;
        _direction = -1;
    }

    protected override void Update()
    {
        if (!isPlaying)
        {
            return;
        }

        // The share of the fade this frame covers: with animTime 2, a frame of 0.5 s gives 0.25,
        // so four such frames complete it.
        var step = (float)(Host.Clock.DeltaTime / animTime);
        if (_direction > 0)
        {
            time += step;
            var alpha = start + ((end - start) * Math.Clamp(time, 0, 1));
            fadeImage.Color = fadeImage.Color.WithAlpha(alpha);
            if (alpha >= 1.0f)
            {
                isPlaying = false;
            }
        }
        else
        {
            time2 -= step;
            // time2 runs from 1 down to 0, so the same formula moves from end back to start.
            var alpha = start + ((end - start) * Math.Clamp(time2, 0, 1));
            fadeImage.Color = fadeImage.Color.WithAlpha(alpha);
            if (alpha <= 0)
            {
                isPlaying = false;
                fadeobj.SetActive(false);
            }
        }
    }
}

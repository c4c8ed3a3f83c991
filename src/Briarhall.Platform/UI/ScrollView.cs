using Briarhall.Platform.Engine;

namespace Briarhall.Platform.UI;

/// <summary>
/// A vertical scroll area: its children are the content, moved up by the scroll position and cut
/// off at the view's edges. The mouse wheel and dragging scroll it.
/// </summary>
public sealed class ScrollView : Component, IRaycastTarget, IContentOffset
{
    private float _scroll;

    public bool BlocksRaycast => true;

    /// <summary>How far the content is scrolled, from 0 (top) to <see cref="MaxScroll"/>.</summary>
    public float Scroll
    {
        get => _scroll;
        set => _scroll = Math.Clamp(value, 0, MaxScroll);
    }

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 60;

    /// <summary>The bottom of the lowest child, below the view's top.</summary>
    public float ContentHeight
    {
        get
        {
            float bottom = 0;
            foreach (var c in GameObject.Children)
            {
                if (c.ActiveSelf)
                {
                    bottom = Math.Max(bottom, c.Rect.Bottom);
                }
            }

            return bottom;
        }
    }

    public float MaxScroll => Math.Max(0, ContentHeight - GameObject.Rect.Height);

    public Vec2 ContentOffset => new(0, -_scroll);

    protected internal override void Awake() => GameObject.ClipChildren = true;

    public void ScrollToTop() => _scroll = 0;
}

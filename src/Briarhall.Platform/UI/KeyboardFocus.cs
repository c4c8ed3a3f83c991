using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;

namespace Briarhall.Platform.UI;

/// <summary>
/// Play without a pointer: Tab and Shift+Tab move a focus ring through the controls in layout
/// order, the arrows to the nearest control that way, Enter and Space press the control it is on
/// (a field starts editing, a slider moves by Left and Right). While an overlay is open the ring
/// stays inside the top one and comes to its first control by itself, and back where it was when the
/// overlay closes; a pointer press puts it away.
/// Only controls a press could reach now are visited (shown, usable, not covered); a control inside
/// a scroll list is scrolled into view when the ring comes to it.
/// </summary>
public sealed class KeyboardFocus(GameHost host, EventSystem events)
{
    private const float RingWidth = 4;

    private readonly List<Selectable> _candidates = [];
    private readonly List<SceneObject> _roots = [];
    private bool _byKeys;

    // Where the ring was when an overlay opened over it, to come back to when the overlays close.
    private string? _returnTo;

    /// <summary>The control the ring is on, or null.</summary>
    public Selectable? Current { get; private set; }

    /// <summary>The ring's colour (the game gives its own).</summary>
    public Color RingColor { get; set; } = new(1f, 0.82f, 0.45f, 1f);

    /// <summary>Where the ring is drawn this frame, or null while none shows.</summary>
    public Rect? Ring => _byKeys && Current is { IsUsable: true } c && Reachable(c) ? c.GameObject.WorldRect : null;

    /// <summary>Puts the ring away (a pointer press).</summary>
    public void Clear()
    {
        _byKeys = false;
        Current = null;
        _returnTo = null;
    }

    /// <summary>Puts the ring on a control, as the keys would.</summary>
    public void MoveTo(Selectable control)
    {
        _byKeys = true;
        Focus(control);
    }

    /// <summary>The controls the ring can visit now, in layout order.</summary>
    public IReadOnlyList<Selectable> Candidates()
    {
        _candidates.Clear();
        var scope = host.Overlays.Top?.GameObject;
        var roots = SceneRenderer.OrderedRoots(host, _roots);
        for (var i = 0; i < roots.Count; i++)
        {
            Collect(roots[i], scope);
        }

        roots.Clear();
        return _candidates;
    }

    private void Collect(SceneObject o, SceneObject? scope)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        if ((scope is null || o.IsSelfOrDescendantOf(scope)) && o.GetComponent<Selectable>() is { Focusable: true, IsUsable: true } s && Reachable(s))
        {
            _candidates.Add(s);
        }

        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], scope);
        }
    }

    /// <summary>A key of the frame (no field has the keyboard); true when it was used here.</summary>
    internal bool Handle(Key key)
    {
        switch (key)
        {
            case Key.Tab when host.ActiveScene?.KeepsTab != true:
                Step(forward: true);
                return true;
            case Key.BackTab when host.ActiveScene?.KeepsTab != true:
                Step(forward: false);
                return true;
            case Key.Left or Key.Right when _byKeys && Current is Slider { IsUsable: true } slider && Reachable(slider):
                var step = (slider.MaxValue - slider.MinValue) / 20;
                slider.Value += key == Key.Right ? step : -step;
                return true;
            case Key.Up or Key.Down or Key.Left or Key.Right:
                Toward(key);
                return true;
            case Key.Submit or Key.Space when _byKeys && Current is { IsUsable: true } c && Reachable(c):
                Press(c);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// At the end of each frame while the keys lead: a ring whose control went away (it opened a panel,
    /// the panel closed) comes to the first control of the top overlay; when the last overlay closes
    /// it goes back to the control it came from (found by its path, so a list built again still has
    /// it), or away.
    /// </summary>
    internal void Follow()
    {
        if (!_byKeys || (Current is { IsUsable: true } c && Reachable(c) && InScope(c)))
        {
            return;
        }

        if (host.Overlays.Top is not null)
        {
            if (Current is { } from && !InScope(from))
            {
                _returnTo ??= from.GameObject.Path;
            }

            if (Candidates() is [var first, ..])
            {
                Focus(first);
            }

            return;
        }

        Current = null;
        if (_returnTo is { } path)
        {
            _returnTo = null;
            var back = host.ActiveScene?.Find(path) ?? host.PersistentScene.Find(path);
            if (back?.GetComponent<Selectable>() is { IsUsable: true } s && Reachable(s))
            {
                Focus(s);
            }
        }
    }

    /// <summary>Moves from a focused field to the next control (Tab, Shift+Tab, Up, Down).</summary>
    internal void LeaveField(InputField field, Key key)
    {
        Current = field;
        _byKeys = true;
        if (key is Key.Tab or Key.BackTab)
        {
            Step(key == Key.Tab);
        }
        else
        {
            Toward(key);
        }
    }

    private void Step(bool forward)
    {
        _byKeys = true;
        var all = Candidates();
        if (all.Count == 0)
        {
            return;
        }

        var at = Current is null ? -1 : IndexOf(all, Current);
        var next = at < 0 ? (forward ? 0 : all.Count - 1) : (at + (forward ? 1 : all.Count - 1)) % all.Count;
        Focus(all[next]);
    }

    private void Toward(Key key)
    {
        _byKeys = true;
        var all = Candidates();
        if (all.Count == 0)
        {
            return;
        }

        if (Current is null || IndexOf(all, Current) < 0)
        {
            Focus(all[0]);
            return;
        }

        var from = Current.GameObject.WorldRect.Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in all)
        {
            if (s == Current)
            {
                continue;
            }

            var to = s.GameObject.WorldRect.Center;
            var (along, across) = key switch
            {
                Key.Up => (from.Y - to.Y, Math.Abs(to.X - from.X)),
                Key.Down => (to.Y - from.Y, Math.Abs(to.X - from.X)),
                Key.Left => (from.X - to.X, Math.Abs(to.Y - from.Y)),
                _ => (to.X - from.X, Math.Abs(to.Y - from.Y)),
            };

            // Ahead that way, the nearest first; one far off to the side counts as further.
            var score = along + (2 * across);
            if (along > 1 && score < bestScore)
            {
                best = s;
                bestScore = score;
            }
        }

        if (best is not null)
        {
            Focus(best);
        }
    }

    private void Focus(Selectable control)
    {
        if (events.Focused is { } field && field != control)
        {
            field.EndEdit();
        }

        Current = control;
        ScrollIntoView(control);
        if (control is InputField { IsFocused: false } f)
        {
            f.Focus();
        }
    }

    private static void Press(Selectable control)
    {
        if (control is InputField field)
        {
            if (!field.IsFocused)
            {
                field.Focus();
            }

            return;
        }

        control.PointerClick();
    }

    private bool InScope(Selectable c) => host.Overlays.Top is not { } top || c.GameObject.IsSelfOrDescendantOf(top.GameObject);

    /// <summary>A press at the control's centre would reach it, or it lies in a scroll list that nothing covers.</summary>
    private bool Reachable(Selectable s)
    {
        var center = s.GameObject.WorldRect.Center;
        if (events.HandlerAt(center) == s)
        {
            return true;
        }

        if (ListOf(s) is not { } list)
        {
            return false;
        }

        var view = list.GameObject.WorldRect;
        return events.Raycast(view.Center) is { } top && top.IsSelfOrDescendantOf(list.GameObject);
    }

    private static ScrollView? ListOf(Selectable s)
    {
        for (var o = s.GameObject.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is { } sv)
            {
                return sv;
            }
        }

        return null;
    }

    private static void ScrollIntoView(Selectable s)
    {
        if (ListOf(s) is not { } list)
        {
            return;
        }

        var view = list.GameObject.WorldRect;
        var r = s.GameObject.WorldRect;
        if (r.Y < view.Y)
        {
            list.Scroll -= view.Y - r.Y;
        }
        else if (r.Bottom > view.Bottom)
        {
            list.Scroll += Math.Min(r.Bottom - view.Bottom, r.Y - view.Y);
        }
    }

    private static int IndexOf(IReadOnlyList<Selectable> all, Selectable s)
    {
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] == s)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Draws the ring, a frame around the control just outside its edges.</summary>
    internal void Draw(IRenderer renderer)
    {
        if (Ring is not { } r)
        {
            return;
        }

        var o = new Rect(r.X - RingWidth - 2, r.Y - RingWidth - 2, r.Width + (2 * (RingWidth + 2)), r.Height + (2 * (RingWidth + 2)));
        renderer.FillRect(new Rect(o.X, o.Y, o.Width, RingWidth), RingColor);
        renderer.FillRect(new Rect(o.X, o.Bottom - RingWidth, o.Width, RingWidth), RingColor);
        renderer.FillRect(new Rect(o.X, o.Y + RingWidth, RingWidth, o.Height - (2 * RingWidth)), RingColor);
        renderer.FillRect(new Rect(o.Right - RingWidth, o.Y + RingWidth, RingWidth, o.Height - (2 * RingWidth)), RingColor);
    }
}

using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;

namespace Briarhall.Platform.UI;

public enum SelectionState
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}

/// <summary>The base of pressable controls: an interactable flag and the tint of each state.</summary>
public abstract class Selectable : Component, IRaycastTarget
{
    public bool Interactable { get; set; } = true;

    public Color NormalTint { get; set; } = Color.White;

    public Color HoverTint { get; set; } = new(1.06f, 1.06f, 1.06f);

    public Color PressedTint { get; set; } = new(0.82f, 0.82f, 0.85f);

    public Color DisabledTint { get; set; } = new(0.65f, 0.65f, 0.65f, 0.7f);

    public SelectionState State
    {
        get
        {
            if (!Interactable)
            {
                return SelectionState.Disabled;
            }

            var events = Host.Events;
            if (events.Pressed == this)
            {
                return SelectionState.Pressed;
            }

            return events.Hovered == this ? SelectionState.Hovered : SelectionState.Normal;
        }
    }

    /// <summary>The tint the object's image takes for the current state.</summary>
    public Color StateTint => State switch
    {
        SelectionState.Disabled => DisabledTint,
        SelectionState.Pressed => PressedTint,
        SelectionState.Hovered => HoverTint,
        _ => NormalTint,
    };

    public bool BlocksRaycast => true;

    /// <summary>Whether the keyboard's focus ring visits it (a backdrop or a full-screen touch area is pressed otherwise).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>
    /// Listeners run in the scope of the control's scene, so the tasks, waits and timers they start
    /// belong to that scene and are dropped with it, whoever triggered the control.
    /// </summary>
    protected TaskScope.Entered EnterScope() => GameObject.Scene.Scope.Enter();

    /// <summary>
    /// Calls one listener; a listener that throws is logged as a fault of the game, and the frame,
    /// the other listeners and the game go on.
    /// </summary>
    protected void Notify(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Host.Fault(e);
        }
    }

    /// <summary>Whether a press can act on it now: shown and interactable.</summary>
    public bool IsUsable => Interactable && GameObject.ActiveInHierarchy && !IsDestroyed;

    internal virtual void PointerDown(Vec2 position)
    {
    }

    internal virtual void PointerDrag(Vec2 position)
    {
    }

    internal virtual void PointerClick()
    {
    }
}

/// <summary>A button: pressing it calls its listeners in the order they were added.</summary>
public sealed class Button : Selectable, ICloneableComponent
{
    private readonly List<Action> _listeners = [];

    /// <summary>Keys that press this button while it is usable (the topmost such button wins).</summary>
    public List<Key> Shortcuts { get; } = [];

    public void AddListener(Action action) => _listeners.Add(action);

    public void RemoveAllListeners() => _listeners.Clear();

    public int ListenerCount => _listeners.Count;

    /// <summary>Calls the listeners as a press would, whatever the button's state.</summary>
    public void Invoke()
    {
        Host.Events.CurrentSelected = GameObject;
        using (EnterScope())
        {
            foreach (var l in _listeners.ToArray())
            {
                Notify(l);
            }
        }
    }

    internal override void PointerClick() => Invoke();

    public Component CloneComponent()
    {
        var b = new Button { Interactable = Interactable, NormalTint = NormalTint, HoverTint = HoverTint, PressedTint = PressedTint, DisabledTint = DisabledTint };
        b.Shortcuts.AddRange(Shortcuts);
        return b;
    }
}

/// <summary>An on/off switch. Any change of state, by a tap or by code, notifies the listeners.</summary>
public sealed class Toggle : Selectable
{
    private readonly List<Action<bool>> _listeners = [];
    private bool _isOn;

    /// <summary>Shown while the toggle is on (a check mark), if set.</summary>
    public SceneObject? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            _isOn = value;
            Checkmark?.SetActive(value);
            using (EnterScope())
            {
                foreach (var l in _listeners.ToArray())
                {
                    Notify(() => l(value));
                }
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Checkmark?.SetActive(value);
    }

    public void AddListener(Action<bool> action) => _listeners.Add(action);

    internal override void PointerClick()
    {
        Host.Events.CurrentSelected = GameObject;
        IsOn = !IsOn;
    }
}

/// <summary>A horizontal slider with a range, a value and a change event; dragging sets the value.</summary>
public sealed class Slider : Selectable
{
    private readonly List<Action<float>> _listeners = [];
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1;

    public bool WholeNumbers { get; set; }

    /// <summary>The bar drawn up to the value, if set.</summary>
    public Image? Fill { get; set; }

    /// <summary>The knob moved along the bar, if set.</summary>
    public SceneObject? Handle { get; set; }

    public float Value
    {
        get => _value;
        set
        {
            var v = Clamp(value);
            if (v == _value)
            {
                Refresh();
                return;
            }

            _value = v;
            Refresh();
            using (EnterScope())
            {
                foreach (var l in _listeners.ToArray())
                {
                    Notify(() => l(v));
                }
            }
        }
    }

    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0;

    public void SetValueWithoutNotify(float value)
    {
        _value = Clamp(value);
        Refresh();
    }

    public void AddListener(Action<float> action) => _listeners.Add(action);

    private float Clamp(float v)
    {
        v = Math.Clamp(v, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        return WholeNumbers ? MathF.Round(v) : v;
    }

    internal void Refresh()
    {
        if (Fill is not null)
        {
            Fill.FillAmount = NormalizedValue;
        }

        if (Handle is { } h)
        {
            var width = GameObject.Rect.Width;
            h.Rect = h.Rect with { X = (width * NormalizedValue) - (h.Rect.Width / 2) };
        }
    }

    internal override void PointerDown(Vec2 position) => PointerDrag(position);

    internal override void PointerDrag(Vec2 position)
    {
        var r = GameObject.WorldRect;
        if (r.Width <= 0)
        {
            return;
        }

        var t = Math.Clamp((position.X - r.X) / r.Width, 0, 1);
        Value = MinValue + (t * (MaxValue - MinValue));
    }
}

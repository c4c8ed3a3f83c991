using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Platform.Driving;

/// <summary>A step a driver could not take: the object is missing or covered, the condition never held.</summary>
public sealed class DriverException(string message) : Exception(message);

/// <summary>What a driver must know of the game it drives.</summary>
public sealed record SceneDriverOptions
{
    /// <summary>The path of the control one press of which moves the story on (its touch area).</summary>
    public string? AdvanceControl { get; init; }

    /// <summary>The path of the object whose showing means the story waits for a choice.</summary>
    public string? ChoiceBox { get; init; }

    /// <summary>How long (wall time) to wait between frames for the answers of requests in flight.</summary>
    public TimeSpan SettleLimit { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>
    /// For a game whose frames do not wait for the display: the wall clock, and a switch that makes
    /// them wait again. A wait whose game time is up then goes on at the display's pace until as many
    /// seconds have passed on the wall clock too, so that what runs outside the game (its server, an
    /// operator's command) has the time the wait gives it.
    /// </summary>
    public WallPace? Wall { get; init; }
}

/// <summary>The wall clock's seconds, and a switch for frames to wait for the display (true) or not.</summary>
public sealed record WallPace(Func<double> Seconds, Action<bool> WaitForDisplay);

/// <summary>
/// Plays a running game as a player would: finds objects by path or by the text they show, presses
/// controls (a press fails when something covers the control), types, presses keys, moves the story
/// on, and runs frames until a condition holds within a limit of game time. The game tests, the
/// window's scripted play and the benchmarks drive the game through it.
/// </summary>
public sealed class SceneDriver(GameHost host, SceneDriverOptions? options = null)
{
    private readonly SceneDriverOptions _options = options ?? new SceneDriverOptions();

    public GameHost Host => host;

    /// <summary>An object of the active scene or of the persistent root, by path from a root.</summary>
    public SceneObject? TryFind(string path) => host.ActiveScene?.Find(path) ?? host.PersistentScene.Find(path);

    public SceneObject Find(string path) => TryFind(path) ?? throw new DriverException("no object " + path);

    public bool IsShown(string path) => TryFind(path)?.ActiveInHierarchy ?? false;

    /// <summary>The text a label shows: its text in the language shown, without rich-text tags.</summary>
    public static string ShownText(Label label) => label.RichText ? TextLayout.StripTags(label.ShownText) : label.ShownText;

    /// <summary>The labels a player can see now: shown, not transparent, not empty, inside the canvas and their clips.</summary>
    public IEnumerable<Label> VisibleLabels()
    {
        foreach (var root in SceneRenderer.OrderedRoots(host))
        {
            foreach (var label in VisibleLabels(root, new Rect(0, 0, Canvas.Width, Canvas.Height)))
            {
                yield return label;
            }
        }
    }

    private static IEnumerable<Label> VisibleLabels(SceneObject o, Rect clip)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            yield break;
        }

        var rect = o.WorldRect;
        if (o.GetComponent<Label>() is { } label && label.Text.Length > 0 && label.Color.A > 0.01f && Overlaps(rect, clip))
        {
            yield return label;
        }

        var inner = o.ClipChildren ? clip.Intersect(rect) : clip;
        foreach (var child in o.Children.ToArray())
        {
            foreach (var l in VisibleLabels(child, inner))
            {
                yield return l;
            }
        }
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>Whether the keyboard's focus ring shows on a control whose label (its own or one inside it) contains the text.</summary>
    public bool FocusShows(string text)
    {
        // An answer handled between frames may have opened a panel that the ring goes to as the frame ends.
        host.Events.Keyboard.Follow();
        if (host.Events.Keyboard.Ring is null || host.Events.Keyboard.Current is not { } focused)
        {
            return false;
        }

        foreach (var label in focused.GameObject.GetComponentsInChildren<Label>())
        {
            if (ShownText(label).Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return focused is InputField { PlaceholderLabel: { } hint } && ShownText(hint).Contains(text, StringComparison.Ordinal);
    }

    /// <summary>Whether a visible label contains the text.</summary>
    public bool Shows(string text) => VisibleLabels().Any(l => ShownText(l).Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// The visible control that shows the text, its own label's or a label inside it. A control whose
    /// whole text is the text wins over one that only contains it; an uncovered one over a covered one.
    /// </summary>
    public Selectable FindControl(string text)
    {
        var found = new List<(Selectable Control, bool Exact)>();
        foreach (var label in VisibleLabels())
        {
            var shown = ShownText(label);
            if (!shown.Contains(text, StringComparison.Ordinal) || ControlOf(label.GameObject) is not { } control)
            {
                continue;
            }

            if (!found.Exists(f => f.Control == control))
            {
                found.Add((control, shown.Trim() == text));
            }
        }

        if (found.Count == 0)
        {
            throw new DriverException("no visible control shows this text");
        }

        return found.OrderByDescending(f => f.Exact).ThenByDescending(f => Covering(f.Control) is null).First().Control;
    }

    private static Selectable? ControlOf(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
        {
            if (x.GetComponent<Selectable>() is { } s)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>What a press at the control's centre would land on instead of it, or null when it lands on it.</summary>
    private string? Covering(Selectable control)
    {
        var at = control.GameObject.WorldRect.Center;
        return host.Events.HandlerAt(at) == control ? null : host.Events.Raycast(at)?.Path ?? "nothing";
    }

    /// <summary>Presses and releases at the centre of the control at the path; fails when something else is on top of it there.</summary>
    public void Press(string path)
    {
        var target = Find(path);
        var control = target.GetComponent<Selectable>() ?? throw new DriverException(path + " is not a control");
        Press(control);
    }

    /// <summary>Presses the visible control that shows the text (see <see cref="FindControl"/>).</summary>
    public void PressText(string text) => Press(FindControl(text));

    /// <summary>A press on a locked control does nothing, as for a player.</summary>
    public void Press(Selectable control)
    {
        if (Covering(control) is { } other)
        {
            throw new DriverException("the press lands on " + other);
        }

        host.Events.Click(control.GameObject.WorldRect.Center);
    }

    /// <summary>
    /// Turns the mouse wheel over the scroll list at the path, as far as it goes towards the
    /// distance (canvas units; positive moves further down the list); handled in the next frame.
    /// </summary>
    public void Scroll(string path, float distance)
    {
        var view = Find(path).GetComponent<ScrollView>() ?? throw new DriverException(path + " is not a scroll list");
        var at = view.GameObject.WorldRect.Center;
        var top = host.Events.Raycast(at);
        var under = top;
        while (under is not null && under.GetComponent<ScrollView>() is null)
        {
            under = under.Parent;
        }

        if (under != view.GameObject)
        {
            throw new DriverException("the wheel turns over " + (top?.Path ?? "nothing"));
        }

        host.Input.Injected.PointerPosition = at;
        host.Input.Injected.Wheel -= distance / view.WheelStep;
        Frame();
    }

    /// <summary>Typing, as the keyboard sends it, into the focused field; handled in the next frame.</summary>
    public void Type(string text)
    {
        if (host.Events.Focused is not { IsUsable: true })
        {
            throw new DriverException("no input field has the focus");
        }

        host.Input.Injected.AddText(text);
        Frame();
    }

    /// <summary>A key press, as the keyboard sends it (with the text it types, if any), handled in the next frame.</summary>
    public void PressKey(Key key, bool shift = false, string text = "")
    {
        host.Input.Injected.AddKey(key, shift, text);
        Frame();
    }

    /// <summary>
    /// Types on the keyboard key by key, one frame each: a letter is its letter key (Shift for
    /// upper case), a space the space bar, anything else comes as typed text.
    /// </summary>
    public void PressKeys(string text)
    {
        foreach (var c in text)
        {
            if (InputEvent.LetterKey(c) is { } letter)
            {
                PressKey(letter, char.IsUpper(c), c.ToString());
            }
            else if (c == ' ')
            {
                PressKey(Key.Space, false, " ");
            }
            else
            {
                host.Input.Injected.AddText(c.ToString());
                Frame();
            }
        }
    }

    /// <summary>Whether the story waits for a choice.</summary>
    public bool ChoiceOpen => _options.ChoiceBox is { } box && IsShown(box);

    /// <summary>Waits until the story's touch area can be pressed, then presses it once.</summary>
    public void Advance(double seconds = 30)
    {
        var control = AdvanceControl();
        AwaitTouch(control, seconds);
        if (!Ready(control))
        {
            throw new DriverException("a choice is open");
        }

        Press(control);
        Frame();
    }

    /// <summary>
    /// Moves the story on until a visible label shows the text or a choice opens, pressing the touch
    /// area at most <paramref name="maxPresses"/> times. Each press, and the end, waits for the line to be printed whole.
    /// </summary>
    public void AdvanceUntil(string text, int maxPresses = 500, double secondsPerPress = 30)
    {
        // Already there (the episode's end panel, which hides the story): nothing to press.
        if (Shows(text))
        {
            return;
        }

        var control = AdvanceControl();
        for (var presses = 0; ; presses++)
        {
            // The text may come with the story hidden (the end of an episode brings its panel over it).
            AwaitTouch(control, secondsPerPress, () => !control.GameObject.ActiveInHierarchy && Shows(text));
            if (Shows(text) || ChoiceOpen)
            {
                return;
            }

            if (presses == maxPresses)
            {
                throw new DriverException("not shown after " + maxPresses + " presses");
            }

            Press(control);
            Frame();
        }
    }

    private void AwaitTouch(Selectable control, double seconds, Func<bool>? orUntil = null)
    {
        if (!WaitFor(() => Ready(control) || ChoiceOpen || (orUntil?.Invoke() ?? false), seconds))
        {
            var why = !control.IsUsable ? "locked" : "covered by " + Covering(control);
            throw new DriverException(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"the story's touch area stayed {why} for {seconds:0.##} s"));
        }
    }

    // Free to press and not covered (by the loading display, a panel).
    private bool Ready(Selectable control) => control.IsUsable && Covering(control) is null;

    private Selectable AdvanceControl()
    {
        var path = _options.AdvanceControl ?? throw new DriverException("this game has no touch area to go on with");
        if (TryFind(path)?.GetComponent<Selectable>() is not { } control || !control.GameObject.ActiveInHierarchy)
        {
            throw new DriverException("no story is showing");
        }

        return control;
    }

    /// <summary>Runs frames without waiting for answers: they are handled in whatever frame they arrive for.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame();
        }
    }

    /// <summary>One frame, then the answers that came for it.</summary>
    public void Frame()
    {
        host.RunFrame();
        host.Settle(_options.SettleLimit);
    }

    /// <summary>Waits for every request in flight and runs its continuation, without moving game time.</summary>
    public void Settle()
    {
        if (!host.Settle(_options.SettleLimit))
        {
            throw new DriverException(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"requests still in flight after {_options.SettleLimit.TotalSeconds:0.#} s"));
        }
    }

    /// <summary>
    /// Settles and runs frames until the condition holds; fails after <paramref name="seconds"/> of game
    /// time. With a <paramref name="settle"/> time, each frame waits at most that long for answers
    /// (a test that holds one back).
    /// </summary>
    public void RunUntil(Func<bool> condition, double seconds, string? what = null, TimeSpan? settle = null)
    {
        if (!WaitFor(condition, seconds, settle))
        {
            throw new DriverException(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"not within {seconds:0.##} s: {what ?? "(unnamed)"}"));
        }
    }

    /// <summary>As <see cref="RunUntil"/>, but answers whether the condition came to hold in time.</summary>
    public bool WaitFor(Func<bool> condition, double seconds, TimeSpan? settle = null)
    {
        var end = host.Clock.Time + seconds - 1e-9;
        var wall = _options.Wall;
        var wallEnd = wall is null ? 0 : wall.Seconds() + seconds;
        try
        {
            while (true)
            {
                if (settle is { } limit)
                {
                    host.Settle(limit);
                }
                else
                {
                    Settle();
                }

                if (condition())
                {
                    return true;
                }

                if (host.Clock.Time >= end)
                {
                    if (wall is null || wall.Seconds() >= wallEnd)
                    {
                        return false;
                    }

                    wall.WaitForDisplay(true);
                }

                host.RunFrame();
            }
        }
        finally
        {
            wall?.WaitForDisplay(false);
        }
    }

    /// <summary>Lets game time pass, handling the answers that come meanwhile frame by frame.</summary>
    public void Pass(double seconds)
    {
        var end = host.Clock.Time + seconds - 1e-9;
        while (host.Clock.Time < end)
        {
            Frame();
        }
    }
}

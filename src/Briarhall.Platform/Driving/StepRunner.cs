using System.Globalization;
using Briarhall.Platform.UI;

namespace Briarhall.Platform.Driving;

/// <summary>
/// Plays a step file on a running game through a driver. Prints "ok N: step" or
/// "FAIL N: step: why" for each step, stops at the first failure and saves a screenshot of it.
/// </summary>
public sealed class StepRunner(SceneDriver driver, TextWriter output)
{
    /// <summary>Saves a screenshot under the name and returns its file, or null when none was saved. Without it, shots are skipped.</summary>
    public Func<string, string?>? Shoot { get; init; }

    /// <summary>Runs an operator command against the game's server; the reason it failed, or null. Without it, operator steps fail.</summary>
    public Func<IReadOnlyList<string>, string?>? Operator { get; init; }

    /// <summary>
    /// Does a fault to the game's own server (kill, pause, resume, damage its database); the reason it
    /// could not, or null. Without it, server steps fail.
    /// </summary>
    public Func<string, string?>? Server { get; init; }

    /// <summary>Takes a key the window itself acts on (fullscreen); false leaves it to the game.</summary>
    public Func<KeyChord, bool>? WindowKey { get; init; }

    /// <summary>
    /// The values remember steps kept and type $NAME types, by name; given ones (./play --let NAME=VALUE)
    /// carry a value from one play to another.
    /// </summary>
    public Dictionary<string, string> Values { get; init; } = new(StringComparer.Ordinal);

    // What a step found, printed after its ok line (a remembered value).
    private string? _found;

    /// <summary>Runs the steps in order; true when every one passed.</summary>
    public bool Run(IReadOnlyList<Step> steps)
    {
        foreach (var step in steps)
        {
            var faults = driver.Host.Faults.Count;
            string? failure;
            _found = null;
            try
            {
                failure = Take(step);
            }
            catch (DriverException e)
            {
                failure = e.Message;
            }
            catch (Exception e)
            {
                // A handler that throws out of a press must fail its step, not end the play.
                failure = Raised(e);
            }

            if (failure is null && driver.Host.Faults.Count > faults)
            {
                failure = Raised(driver.Host.Faults[faults]);
            }

            if (failure is null)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ok {step.Line}: {step.Source}{(_found is null ? "" : ": " + _found)}"));
                continue;
            }

            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"FAIL {step.Line}: {step.Source}: {failure}"));
            if (Shoot?.Invoke(string.Create(CultureInfo.InvariantCulture, $"fail-{step.Line}")) is { } file)
            {
                output.WriteLine("  screenshot: " + file);
            }

            foreach (var line in driver.Host.Log.Lines.TakeLast(6))
            {
                // An exception's entry carries its stack; its first line is enough here.
                output.WriteLine("  log: " + line.ReplaceLineEndings("\n").Split('\n')[0]);
            }

            return false;
        }

        return true;
    }

    private static string Raised(Exception e) => "the game raised " + e.GetType().Name + ": " + e.Message;

    /// <summary>Takes one step; the reason it failed, or null.</summary>
    private string? Take(Step step)
    {
        switch (step.Kind)
        {
            case StepKind.ClickText:
                return PressUsable(driver.FindControl(step.Text));
            case StepKind.ClickPath:
                return driver.Find(step.Text).GetComponent<UI.Selectable>() is { } control ? PressUsable(control) : "not a control";
            case StepKind.Type or StepKind.Keys when step.Name is { } name && !Values.ContainsKey(name):
                return "nothing is remembered as " + name + " (a remember step before, or --let " + name + "=VALUE)";
            case StepKind.Type:
                driver.Type(step.Name is { } typed ? Values[typed] : step.Text);
                return null;
            case StepKind.Keys:
                driver.PressKeys(step.Name is { } pressed ? Values[pressed] : step.Text);
                return null;
            case StepKind.Remember:
                return Remember(step.Name!, step.Text);
            case StepKind.Key:
                var chord = step.Key!;
                if (WindowKey?.Invoke(chord) ?? false)
                {
                    driver.Frame();
                }
                else if (chord.EngineKey is { } key)
                {
                    driver.PressKey(key, chord.Shift, chord.Text);
                }
                else if (chord.Text.Length > 0)
                {
                    // A digit key types its digit.
                    driver.PressKeys(chord.Text);
                }
                else
                {
                    // A key the game has no use for does nothing, as on the keyboard.
                    driver.Frame();
                }

                return null;
            case StepKind.Advance:
                driver.Advance();
                return null;
            case StepKind.AdvanceUntil:
                driver.AdvanceUntil(step.Text, step.Count);
                return null;
            case StepKind.WaitText:
                return Until(() => driver.Shows(step.Text), step.Seconds, "no visible label shows this text");
            case StepKind.WaitPath:
                return Until(() => driver.IsShown(step.Text), step.Seconds, "not shown");
            case StepKind.WaitNoText:
                return Until(() => !driver.Shows(step.Text), step.Seconds, "a visible label still shows this text");
            case StepKind.WaitNoPath:
                return Until(() => !driver.IsShown(step.Text), step.Seconds, "still shown");
            case StepKind.WaitScene:
                return Until(() => driver.Host.ActiveScene?.Name == step.Text, step.Seconds, "the scene is " + (driver.Host.ActiveScene?.Name ?? "none"));
            case StepKind.Expect:
                driver.Settle();
                return driver.Shows(step.Text) ? null : "no visible label shows this text";
            case StepKind.ExpectNo:
                driver.Settle();
                return driver.VisibleLabels().FirstOrDefault(l => SceneDriver.ShownText(l).Contains(step.Text, StringComparison.Ordinal)) is { } shown
                    ? "it shows in " + shown.GameObject.Path
                    : null;
            case StepKind.ExpectPath:
                driver.Settle();
                return driver.IsShown(step.Text) ? null : driver.TryFind(step.Text) is null ? "no such object" : "not shown";
            case StepKind.ExpectFocus:
                driver.Settle();
                return driver.FocusShows(step.Text) ? null : "the focus ring is " + (driver.Host.Events.Keyboard.Ring is null ? "not shown" : "on " + driver.Host.Events.Keyboard.Current!.GameObject.Path);
            case StepKind.ExpectNoPath:
                driver.Settle();
                return driver.IsShown(step.Text) ? "it is shown" : null;
            case StepKind.Shot:
                return Shoot is null || Shoot(step.Text) is not null ? null : "the screenshot was not saved";
            case StepKind.Scroll:
                driver.Scroll(step.Text, (float)step.Seconds);
                return null;
            case StepKind.Sleep:
                driver.Pass(step.Seconds);
                return null;
            case StepKind.Operator:
                return Operator is null ? "no operator command line here" : Operator(step.Words ?? []);
            case StepKind.Server:
                return Server is null ? "no server of the game's own here" : Server(step.Text);
            default:
                return "unknown step";
        }
    }

    private string? Remember(string name, string path)
    {
        driver.Settle();
        if (!driver.IsShown(path))
        {
            return driver.TryFind(path) is null ? "no such object" : "not shown";
        }

        if (driver.Find(path).GetComponent<UI.Label>() is not { } label)
        {
            return "not a label";
        }

        var text = SceneDriver.ShownText(label);
        if (text.Length == 0)
        {
            return "the label shows nothing";
        }

        Values[name] = text;
        _found = "\"" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
        return null;
    }

    private string? PressUsable(UI.Selectable control)
    {
        if (!control.GameObject.ActiveInHierarchy)
        {
            // What is drawn in its place may look the same (the next-story panel's own menu button).
            var there = driver.Host.Events.HandlerAt(control.GameObject.WorldRect.Center);
            return control.GameObject.Path + " is hidden" + (there is null ? "" : "; " + there.GameObject.Path + " is there");
        }

        if (!control.IsUsable)
        {
            return control.GameObject.Path + " cannot be pressed now";
        }

        driver.Press(control);
        driver.Frame();
        return null;
    }

    private string? Until(Func<bool> condition, double seconds, string otherwise) =>
        driver.WaitFor(condition, seconds) ? null : string.Create(CultureInfo.InvariantCulture, $"{otherwise} after {seconds:0.##} s");
}

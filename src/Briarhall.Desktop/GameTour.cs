/*
 * Walks the running game along a fixed path of screens: it finds scene objects by path, clicks
 * them through the host's event handling and runs frames until the next screen shows. Run calls
 * Play, whose steps depend on their order, since each screen is reached from the clicks and waits
 * before it. Waits are limited by a number of frames, and a step that cannot be done throws a
 * TourException, which Run turns into a "failed" picture and exit code 1.
 */
using Briarhall.Desktop.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;
using Raylib_cs;

namespace Briarhall.Desktop;

/// <summary>
/// A new player's first minutes, played by script in the real window: sign-up, the intro, the home
/// screen, the prologue's first lines and its first question. Each stop is saved as a PNG in the
/// folder, so that a person (or a test) can look at what the game shows. Exit code 0 when every
/// stop was reached without a fault.
/// </summary>
internal sealed class GameTour(GameHost host, RaylibBackend backend, string folder)
{
    public int Run()
    {
        Directory.CreateDirectory(folder);
        try
        {
            Play();
            // Faults do not stop the tour; they are looked at once Play has ended, and make the
            // exit code 1 even when each stop was reached.
            if (host.Faults.Count > 0)
            {
                Console.Error.WriteLine("tour: faults: " + string.Join("; ", host.Faults));
                return 1;
            }

            Console.WriteLine("tour saved in " + folder);
            return 0;
        }
        catch (TourException e)
        {
            Console.Error.WriteLine("tour: " + e.Message);
            Shot("failed");
            return 1;
        }
    }

    private void Play()
    {
        Until(() => Shown("Canvas/signup1"), "the agreements");
        Shot("01-agreements");
        Click("Canvas/signup1/Card/TermsCheck");
        Click("Canvas/signup1/Card/PrivacyCheck");
        Click("Canvas/signup1/Card/SubmitBtn");
        Until(() => Shown("Canvas/signup2"), "the names");
        foreach (var (field, text) in new[] { ("FirstName", "한"), ("LastName", "서윤"), ("HomeName", "장미"), ("GroupName", "한씨") })
        {
            var input = Find("Canvas/signup2/Card/" + field).GetComponent<InputField>() ?? throw new TourException(field + " is no input");
            input.Focus();
            input.Type(text);
            input.EndEdit();
        }

        Shot("02-names");
        Click("Canvas/signup2/Card/Submit");
        Until(() => Shown("Canvas/IntroMovie"), "the intro");
        Frames(150);
        Shot("03-intro");
        // Nothing is clicked here: the wait lasts until the game itself moves on to the home
        // screen, with 900 frames instead of the usual 600.
        Until(() => host.ActiveScene?.Name == "Main", "the home screen", frames: 900);
        Frames(30);
        Shot("04-home-news");
        if (Shown("Canvas/NewsBox"))
        {
            Click("Canvas/NewsBox/Card/Close");
        }

        Frames(10);
        Shot("05-home");

        Click("Canvas/Menu/New");
        // The scene can be active while its loading cover still shows, so both are tested.
        Until(() => host.ActiveScene?.Name == "Story" && !Shown("frontCanvas/LoadingUI"), "the prologue", frames: 900);
        Frames(5);
        Shot("06-story-start");
        for (var press = 0; press < 60; press++)
        {
            Click("frontCanvas/TouchButton");
            Until(() => (Find("frontCanvas/TouchButton").GetComponent<Button>()?.Interactable ?? false) || Shown("frontCanvas/SelectBox"), "a printed line", frames: 900);
            // A question may appear shortly after the button is usable again; these frames let it
            // show before the next click.
            Frames(60);
            if (Shown("frontCanvas/SelectBox"))
            {
                Shot("08-choice");
                return;
            }

            // Presses count from 0, so these are the pictures after the second and seventh click.
            if (press is 1 or 6)
            {
                Shot("07-story-line-" + press);
            }
        }

        throw new TourException("the prologue's first question was not reached");
    }

    private SceneObject Find(string path) =>
        host.ActiveScene?.Find(path) ?? host.PersistentScene.Find(path) ?? throw new TourException("no object " + path);

    /// <summary>
    /// A missing object counts as not shown, where Find would throw, so a screen can be polled
    /// before it exists.
    /// </summary>
    private bool Shown(string path) => (host.ActiveScene?.Find(path) ?? host.PersistentScene.Find(path))?.ActiveInHierarchy ?? false;

    // As in the play loop, answers are handled inside frames; the tour waits for them between frames.
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            host.RunFrame();
            host.Settle(TimeSpan.FromSeconds(10));
        }
    }

    private void Until(Func<bool> condition, string what, int frames = 600)
    {
        // The condition is tested before each frame, so one that already holds costs no frame.
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return;
            }

            Frames(1);
        }

        throw new TourException("not reached: " + what + "; the log ends: " + string.Join(" | ", host.Log.Lines.TakeLast(8)));
    }

    private void Click(string path)
    {
        var target = Find(path);
        var at = target.WorldRect.Center;
        // The handler at the target's centre must belong to the target itself; a covered button
        // fails the tour instead of passing the click to something else.
        var hit = host.Events.HandlerAt(at);
        if (hit is null || hit.GameObject != target)
        {
            throw new TourException($"a click on {path} lands on {hit?.GameObject.Path ?? "nothing"}");
        }

        host.Events.Click(at);
        Frames(1);
    }

    private void Shot(string name)
    {
        var file = Path.Combine(folder, name + ".png");
        backend.Window.OnNextFrameCaptured = image => Raylib.ExportImage(image, file);
        host.RunFrame();
    }

    private sealed class TourException(string message) : Exception(message);
}

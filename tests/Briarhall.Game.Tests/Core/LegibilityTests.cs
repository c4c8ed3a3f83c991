/*
 * Loads each scene layout that reflection finds, once per language, and examines the labels in it
 * and in the persistent scene. Check adds a line to a shared list for each fault instead of
 * failing, so one run reports them together at the end.
 */
using Briarhall.Game.Home;
using Briarhall.Game.Scenes;
using Briarhall.Game.Tests.Harness;
using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Tests.Core;

/// <summary>Every label of every scene, shown or hidden: drawn at a legible size, and inside its button.</summary>
public sealed class LegibilityTests : GameTest, IAsyncLifetime
{
    private ScriptedServer _server = null!;
    private TestGame _game = null!;

    public async Task InitializeAsync()
    {
        _server = await ScriptedServer.StartAsync();
        _server.Boot("fail");

        // A notice far longer than its bar.
        _server.On("get_script_test.php?getNotice", BootScript.List(string.Concat(Enumerable.Repeat("오늘 밤 열두 시부터 새벽 두 시까지 서버 점검이 있어요. ", 4))));
        _game = new TestGame(_server.BaseUrl, resourceFolder: TestGame.ResourceFolder);
    }

    public async Task DisposeAsync()
    {
        _game.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Instantiates each concrete layout that has a public parameterless constructor just to read
    /// its name, so a new scene is covered without being listed here. Ordinal sorting keeps the
    /// order the same on every machine.
    /// </summary>
    internal static IEnumerable<string> SceneNames() =>
        typeof(GameScenes).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(ISceneLayout).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => ((ISceneLayout)Activator.CreateInstance(t)!).Name)
            .Order(StringComparer.Ordinal);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_label_of_every_scene_is_at_least_the_legible_size_and_fits_the_button_it_labels(int language)
    {
        MainManager.LangNum = language;
        var faults = new List<string>();
        var names = SceneNames().ToList();
        // Guards against a search that finds nothing, in which case the loop would check no label
        // and the test would pass.
        Assert.Contains(GameScenes.Boot, names);
        foreach (var name in names)
        {
            _game.Load(name);
            _game.Step();
            _game.Settle();
            _game.Step();
            var objects = _game.Host.ActiveScene!.AllObjects().Concat(_game.Host.PersistentScene.AllObjects());
            foreach (var o in objects)
            {
                if (o.GetComponent<Label>() is { } label)
                {
                    Check(name, o, label, faults);
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join('\n', faults.Distinct()));
    }

    private void Check(string scene, SceneObject o, Label label, List<string> faults)
    {
        var where = scene + ": " + Path(o) + " \"" + label.ShownText + "\"";
        // For a label that may shrink, the smallest size it may reach counts as well: set to 30
        // with a minimum of 8, it is judged and reported by the 8.
        if (label.FontSize < Label.LegibleSize || (label.AutoShrink && label.MinFontSize < Label.LegibleSize))
        {
            faults.Add(where + " is set to " + Math.Min(label.FontSize, label.AutoShrink ? label.MinFontSize : label.FontSize) + " px");
        }

        // Lays the text out in the label's real rectangle to get the sizes actually drawn. A label
        // without text can give no runs, and Min would throw on an empty list, hence the count
        // checks.
        var runs = label.RunsFor(o.WorldRect, _game.Host.Backend.Text);
        if (runs.Count > 0 && runs.Min(r => r.Size) < Label.LegibleSize)
        {
            faults.Add(where + " is drawn at " + runs.Min(r => r.Size) + " px");
        }

        // A button's caption stays inside the button.
        if (o.Parent?.GetComponent<Button>() is not null && runs.Count > 0)
        {
            var box = o.Parent.WorldRect;
            var m = _game.Host.Backend.Text;
            // Compares the outer edges of the drawn runs, not the label's rectangle, with the
            // button. Half a pixel is allowed for rounding. Only a label directly under the button
            // counts as its caption.
            if (runs.Min(r => r.X) < box.X - 0.5f || runs.Max(r => r.X + m.Measure(r.Text, r.Size, r.Bold)) > box.Right + 0.5f
                || runs.Min(r => r.Y) < box.Y - 0.5f || runs.Max(r => r.Y + m.LineHeight(r.Size)) > box.Bottom + 0.5f)
            {
                faults.Add(where + " runs out of its button");
            }
        }
    }

    private static string Path(SceneObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;
}

using Briarhall.Game.Core;
using Briarhall.Game.Progress;
using Briarhall.Platform.Engine;
using Briarhall.Story;

namespace Briarhall.Game.Story;

/// <summary>
/// While a writer's preview runs with watching on, a saved change to its script is checked and the
/// story opens again at the line on screen; a version the checks refuse is shown with its file and
/// line numbers in the shared popup, and the story keeps its last good version.
/// </summary>
public sealed class PreviewWatch : Component
{
    private FileSystemWatcher? _watcher;

    // Set by the watcher's thread, read by the frame.
    private volatile bool _changed;

    /// <summary>Saves often come as several writes: the file is read once it has been quiet this long.</summary>
    public double QuietSeconds { get; set; } = 0.25;

    private double _changedAt = double.NaN;

    // A reload shows the line again as soon as the stage is back, without a press: the writer is
    // looking at the window for the change just saved.
    private bool _showWhenBack;

    protected override void Start()
    {
        if (WriterPreview.Current is not { } preview)
        {
            return;
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(preview.ScriptFile))!;
        _watcher = new FileSystemWatcher(folder, Path.GetFileName(preview.ScriptFile))
        {
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.FileName,
        };

        // Editors save in place or write a new file and rename it over the old one.
        _watcher.Changed += (_, _) => _changed = true;
        _watcher.Created += (_, _) => _changed = true;
        _watcher.Renamed += (_, _) => _changed = true;
        _watcher.EnableRaisingEvents = true;
        ServerCall.Log("watching " + preview.ShownName);
    }

    protected override void Update()
    {
        if (_showWhenBack && !StoryManager.isload && GetScript.ins is { } script && script.GameObject.Scene == Host.ActiveScene && script.TouchButton.IsUsable)
        {
            _showWhenBack = false;
            script.TouchButton.Invoke();
        }

        if (_changed)
        {
            _changed = false;
            _changedAt = Host.Clock.Time;
        }

        if (double.IsNaN(_changedAt) || Host.Clock.Time - _changedAt < QuietSeconds)
        {
            return;
        }

        _changedAt = double.NaN;
        Reload();
    }

    /// <summary>Checks the file and, when it passes, opens the story again at the line on screen.</summary>
    public void Reload()
    {
        if (WriterPreview.Current is not { } preview)
        {
            return;
        }

        var problems = preview.Load();
        if (problems.Count > 0)
        {
            ServerCall.Log("script refused: " + problems[0]);
            PopupManager.Show(WriterPreview.ProblemTitle, string.Join("\n", problems.Take(3)) + (problems.Count > 3 ? "\n…" : ""));
            return;
        }

        // Pictures and sounds the new version names that the episode's bundles lack are built first.
        if (preview.BuildContent is { } build && preview.MissingAssets() is { Count: > 0 } missing)
        {
            ServerCall.Log("building " + string.Join(", ", missing));
            PopupManager.Show(WriterPreview.BuildingTitle, string.Format(System.Globalization.CultureInfo.InvariantCulture, WriterPreview.BuildingMessage, string.Join(", ", missing.Take(3))));
            Run(BuildThenReload(build));
            return;
        }

        ReloadAtLine();
    }

    private bool _building;

    private async Task BuildThenReload(Func<Task<string?>> build)
    {
        if (_building)
        {
            return;
        }

        _building = true;
        var failed = await build();
        _building = false;
        if (failed is not null)
        {
            ServerCall.Log("content build failed: " + failed);
            PopupManager.Show(WriterPreview.BuildingTitle, WriterPreview.BuildFailed + "\n" + failed);
            return;
        }

        // The episode's bundles are asked for again; the host answers the new ones.
        WriterPreview.DropBundles();
        HideOwnPopup(WriterPreview.BuildingTitle);

        ReloadAtLine();
    }

    private void ReloadAtLine()
    {
        if (WriterPreview.Current is not { } preview)
        {
            return;
        }

        // After a press the position points past the line shown.
        var line = Math.Max(0, GetScript.touchCount - 1);
        ServerCall.Log("script reloaded at line " + line);
        HideOwnPopup(WriterPreview.ProblemTitle);

        WriterPreview.Replay(Script.Lines(preview.Text), line);
        _showWhenBack = true;
        Host.LoadScene("Story");
    }

    /// <summary>Takes down the shared popup when it still shows one of the preview's own messages, and no other.</summary>
    private static void HideOwnPopup(string title)
    {
        if (PopupManager.ins is { } popup && popup.PopupTitle.Text == title)
        {
            popup.Popup.SetActive(false);
        }
    }

    protected override void OnDestroy() => _watcher?.Dispose();
}

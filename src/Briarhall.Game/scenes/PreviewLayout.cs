using Briarhall.Game.Core;
using Briarhall.Game.Story;
using Briarhall.Platform.Engine;

namespace Briarhall.Game.Scenes;

/// <summary>
/// The first scene of a writer's preview, in place of the boot: the persistent objects the story
/// needs, then the story scene at the preview's line (and, with watching on, the script's watcher).
/// </summary>
public sealed class PreviewLayout : ISceneLayout
{
    public const string SceneName = "Preview";

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        if (GameHost.Current.PersistentScene.Find("KeepGoingObject") is not { } keep)
        {
            keep = KeepGoingLayout.Build(scene);
            PushNoticeLayout.Build(keep);
        }

        if (WriterPreview.Current is { Watch: true } && keep.GetComponent<PreviewWatch>() is null)
        {
            keep.AddComponent<PreviewWatch>();
        }

        scene.CreateRoot("PreviewStart").AddComponent<PreviewStart>();
    }
}

/// <summary>Opens the story at the preview's first line.</summary>
public sealed class PreviewStart : Component
{
    /// <summary>The line the preview opens at.</summary>
    public static int StartLine { get => V.StartLine; set => V.StartLine = value; }

    private static Values V => GameState.Of<Values>();

    protected override void Start()
    {
        if (WriterPreview.Current is not { } preview)
        {
            Host.LoadScene(GameScenes.Boot);
            return;
        }

        preview.Enter(StartLine);
        Host.LoadScene("Story");
    }

    private sealed class Values
    {
        public int StartLine;
    }
}

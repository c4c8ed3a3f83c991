using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;

namespace Briarhall.Platform.UI;

/// <summary>A component that draws something for its object.</summary>
public interface IDrawable
{
    void Draw(IRenderer renderer, ITextMeasurer text, Rect rect);
}

/// <summary>A component that catches the pointer over its object's rectangle.</summary>
public interface IRaycastTarget
{
    bool BlocksRaycast { get; }
}

/// <summary>The host's drawing step: the scene renderer on the backend's renderer.</summary>
internal sealed class SceneDrawing(GameHost host) : IFrameSystem
{
    public void Draw() => SceneRenderer.Render(host, host.Backend.Renderer);
}

/// <summary>Draws the loaded scenes: roots by sorting order (the scene's before the persistent ones at equal order), then each object before its children.</summary>
public static class SceneRenderer
{
    public static void Render(GameHost host, IRenderer renderer)
    {
        renderer.BeginFrame();
        foreach (var root in OrderedRoots(host))
        {
            Draw(root, renderer, host.Backend.Text);
        }

        renderer.EndFrame();
    }

    internal static IEnumerable<SceneObject> OrderedRoots(GameHost host) =>
        host.LoadedScenes().SelectMany(s => s.Roots.ToArray()).OrderBy(r => r.SortingOrder);

    private static void Draw(SceneObject o, IRenderer renderer, ITextMeasurer text)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        var rect = o.WorldRect;
        foreach (var c in o.Components)
        {
            if (c is IDrawable d)
            {
                d.Draw(renderer, text, rect);
            }
        }

        if (o.Children.Count == 0)
        {
            return;
        }

        if (o.ClipChildren)
        {
            renderer.PushClip(rect);
        }

        foreach (var child in o.Children.ToArray())
        {
            Draw(child, renderer, text);
        }

        if (o.ClipChildren)
        {
            renderer.PopClip();
        }
    }
}

using System.Buffers;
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
    // Frame to frame the renderer and the pointer's hit test reuse their lists: a screen at rest
    // allocates nothing for them, so the collector has nothing to do and no fresh memory to touch.
    [ThreadStatic]
    private static List<SceneObject>? t_roots;

    public static void Render(GameHost host, IRenderer renderer)
    {
        renderer.BeginFrame();
        var roots = OrderedRoots(host, t_roots ??= []);
        for (var i = 0; i < roots.Count; i++)
        {
            Draw(roots[i], renderer, host.Backend.Text);
        }

        roots.Clear();
        host.Events.Keyboard.Draw(renderer);
        renderer.EndFrame();
    }

    internal static IEnumerable<SceneObject> OrderedRoots(GameHost host) => OrderedRoots(host, []);

    /// <summary>
    /// The roots of the loaded scenes (<see cref="GameHost.LoadedScenes"/>, read here without an
    /// iterator) by sorting order into <paramref name="into"/> (emptied first): at equal order the
    /// active scene's before the persistent ones, each scene's in their own order.
    /// </summary>
    internal static List<SceneObject> OrderedRoots(GameHost host, List<SceneObject> into)
    {
        into.Clear();
        if (host.ActiveScene is { } scene)
        {
            into.AddRange(scene.Roots);
        }

        into.AddRange(host.PersistentScene.Roots);

        // An insertion sort keeps equal orders as they came; there are only a few roots.
        for (var i = 1; i < into.Count; i++)
        {
            var r = into[i];
            var j = i - 1;
            for (; j >= 0 && into[j].SortingOrder > r.SortingOrder; j--)
            {
                into[j + 1] = into[j];
            }

            into[j + 1] = r;
        }

        return into;
    }

    private static void Draw(SceneObject o, IRenderer renderer, ITextMeasurer text)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }

        var rect = o.WorldRect;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IDrawable d)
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

        // Drawn from a copy, as drawing may change what the object holds; the copy is borrowed.
        var children = o.Children;
        var count = children.Count;
        var copy = ArrayPool<SceneObject>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                copy[i] = children[i];
            }

            for (var i = 0; i < count; i++)
            {
                Draw(copy[i], renderer, text);
            }
        }
        finally
        {
            ArrayPool<SceneObject>.Shared.Return(copy, clearArray: true);
        }

        if (o.ClipChildren)
        {
            renderer.PopClip();
        }
    }
}

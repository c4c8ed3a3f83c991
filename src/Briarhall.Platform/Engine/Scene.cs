namespace Briarhall.Platform.Engine;

/// <summary>A loaded scene: its root objects and the scope its tasks run in.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, GameHost? host, TaskScope scope)
    {
        Name = name;
        Host = host;
        Scope = scope;
    }

    public string Name { get; }

    internal GameHost? Host { get; }

    public TaskScope Scope { get; }

    /// <summary>True while the scene's layout is being built; Awake waits until the whole tree exists.</summary>
    internal bool IsBuilding { get; set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>What the back key does in this scene while no overlay is open (the layout sets it; null: nothing).</summary>
    public Action? Back { get; set; }

    /// <summary>The scene uses Tab itself (the story skips with it): Tab does not move the keyboard's focus ring here.</summary>
    public bool KeepsTab { get; set; }

    /// <summary>Creates a root object of this scene covering the whole canvas unless told otherwise.</summary>
    public SceneObject CreateRoot(string name, Rect? rect = null, int sortingOrder = 0)
    {
        var o = new SceneObject(name, this) { Rect = rect ?? new Rect(0, 0, Canvas.Width, Canvas.Height), SortingOrder = sortingOrder };
        _roots.Add(o);
        return o;
    }

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o))
        {
            _roots.Add(o);
        }
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    public IEnumerable<SceneObject> AllObjects() => _roots.ToArray().SelectMany(r => r.SelfAndDescendants());

    /// <summary>Finds an object of this scene by a path from a root ("Canvas/Panel/Button"), hidden ones included.</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName)
            {
                continue;
            }

            if (slash < 0)
            {
                return root;
            }

            if (root.Find(path[(slash + 1)..]) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}

/// <summary>The fixed portrait canvas everything is laid out on.</summary>
public static class Canvas
{
    public const float Width = 720;
    public const float Height = 1280;
}

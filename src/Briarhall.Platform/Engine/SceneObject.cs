namespace Briarhall.Platform.Engine;

/// <summary>
/// A node of the scene graph: a name, a parent, ordered children, an active flag, a rectangle on the
/// 720 × 1280 portrait canvas (relative to its parent's top-left corner) and components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];

    internal SceneObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
    }

    public string Name { get; set; }

    public Scene Scene { get; internal set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and every ancestor is active.</summary>
    public bool ActiveInHierarchy => ActiveSelf && (Parent?.ActiveInHierarchy ?? true) && !IsDestroyed;

    public bool IsDestroyed { get; private set; }

    /// <summary>Position and size relative to the parent's top-left corner, in canvas units.</summary>
    public Rect Rect { get; set; }

    /// <summary>Roots draw in ascending order of this value; children follow their parent.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Whether children outside this object's rectangle are cut off when drawn.</summary>
    public bool ClipChildren { get; set; }

    /// <summary>The rectangle in canvas coordinates.</summary>
    public Rect WorldRect
    {
        get
        {
            var r = Rect;
            if (Parent is null)
            {
                return r;
            }

            var p = Parent.WorldRect;
            var offset = Parent.GetComponent<IContentOffset>()?.ContentOffset ?? default;
            return new Rect(p.X + r.X + offset.X, p.Y + r.Y + offset.Y, r.Width, r.Height);
        }
    }

    /// <summary>Creates a child object (active) at the end of this object's children.</summary>
    public SceneObject CreateChild(string name, Rect rect = default)
    {
        var child = new SceneObject(name, Scene) { Rect = rect };
        child.Parent = this;
        _children.Add(child);
        return child;
    }

    /// <summary>Creates a child that fills this object.</summary>
    public SceneObject CreateFill(string name) => CreateChild(name, new Rect(0, 0, Rect.Width, Rect.Height));

    /// <summary>Moves this object under another parent, keeping its local rectangle.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (Parent == parent)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        Parent?._children.Remove(this);
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }

        Parent = parent;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
            Scene = parent.Scene;
            foreach (var d in Descendants())
            {
                d.Scene = parent.Scene;
            }
        }

        Scene.Host?.OnActiveChanged(this, wasActive);
    }

    /// <summary>Moves this object to the end of its parent's children, so it draws on top.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is { } p)
        {
            p._children.Remove(this);
            p._children.Add(this);
        }
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is { } p)
        {
            p._children.Remove(this);
            p._children.Insert(Math.Clamp(index, 0, p._children.Count), this);
        }
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>Shows or hides the object; components are created, enabled and disabled as the flag changes.</summary>
    public void SetActive(bool active)
    {
        if (ActiveSelf == active || IsDestroyed)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        ActiveSelf = active;
        Scene.Host?.OnActiveChanged(this, wasActive);
    }

    public void Show() => SetActive(true);

    public void Hide() => SetActive(false);

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        component.GameObject = this;
        _components.Add(component);
        Scene.Host?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public T RequireComponent<T>()
        where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Path}' has no {typeof(T).Name}");

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if ((includeInactive || ActiveInHierarchy) && GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in _children)
        {
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in o._components)
            {
                if (c is T t)
                {
                    list.Add(t);
                }
            }
        }

        return list;
    }

    /// <summary>Finds a descendant by a name or a "/"-separated path of names; hidden objects are found too.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            var next = current._children.Find(c => c.Name == part && !c.IsDestroyed);
            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Finds a descendant at any depth by its name, hidden ones included.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var d in Descendants())
        {
            if (d.Name == name)
            {
                return d;
            }
        }

        return null;
    }

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var d in Descendants())
        {
            yield return d;
        }
    }

    public IEnumerable<SceneObject> Descendants()
    {
        foreach (var child in _children.ToArray())
        {
            yield return child;
            foreach (var d in child.Descendants())
            {
                yield return d;
            }
        }
    }

    /// <summary>Whether this is <paramref name="ancestor"/> or lies anywhere under it.</summary>
    public bool IsSelfOrDescendantOf(SceneObject ancestor)
    {
        for (var x = this; x is not null; x = x.Parent)
        {
            if (x == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The names from the root down to this object, joined with "/".</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>
    /// Finds an active object by name among the loaded scenes' objects, the persistent ones included,
    /// as the game's controllers look up shared objects.
    /// </summary>
    public static SceneObject? FindActive(string name) => GameHost.Current.FindActive(name);

    /// <summary>Makes a copy of this object and its subtree under the given parent (components are copied through <see cref="ICloneableComponent"/>).</summary>
    public SceneObject Instantiate(SceneObject parent, string? name = null)
    {
        var copy = parent.CreateChild(name ?? Name, Rect);
        CopyInto(copy);
        return copy;
    }

    private void CopyInto(SceneObject copy)
    {
        copy.ActiveSelf = ActiveSelf;
        copy.SortingOrder = SortingOrder;
        copy.ClipChildren = ClipChildren;
        foreach (var child in _children)
        {
            var c = copy.CreateChild(child.Name, child.Rect);
            child.CopyInto(c);
        }

        foreach (var component in _components)
        {
            if (component is ICloneableComponent cloneable)
            {
                copy.AddComponent(cloneable.CloneComponent());
            }
        }
    }

    /// <summary>Destroys this object and its subtree now.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        Scene.Host?.DestroyObject(this);
        Parent?._children.Remove(this);
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in _components)
        {
            c.IsDestroyed = true;
        }
    }

    /// <summary>Marks the object (which must be a root) to survive every later scene load.</summary>
    public void DontDestroyOnLoad() => (Scene.Host ?? GameHost.Current).MakePersistent(this);

    public override string ToString() => Path;
}

/// <summary>A component that can be copied when its object is instantiated from a template.</summary>
public interface ICloneableComponent
{
    Component CloneComponent();
}

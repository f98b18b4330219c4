namespace Bluelight.Host.Core;

/// <summary>
/// An object of the loaded scene: a name, a tag, a transform, a place in the hierarchy and a list of
/// components. A hidden object hides all its descendants. Create objects with
/// <see cref="Engine.CreateObject"/>; remove them with <see cref="Engine.Destroy(SceneObject)"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private bool shownSelf = true;

    // Shown in the hierarchy, kept up to date by every change of the own flag, the parent or
    // destruction: lookups ask it of thousands of objects a frame.
    private bool shownInTree = true;

    internal SceneObject(Engine engine, string name, bool prototype = false)
    {
        Engine = engine;
        Name = name;
        IsPrototype = prototype;
        Transform = new Transform(this);
    }

    /// <summary>Part of a template's own object tree (<see cref="Template.Prototype"/>): never in a scene, never live.</summary>
    public bool IsPrototype { get; }

    /// <summary>The engine the object belongs to.</summary>
    public Engine Engine { get; }

    /// <summary>The object's name, for finding it and in the log; not unique.</summary>
    public string Name { get; set; }

    /// <summary>An exact, case-sensitive label ("Player", "Finish", ...). Empty when untagged.</summary>
    public string Tag
    {
        get => tag;
        set
        {
            if (!string.Equals(tag, value, StringComparison.Ordinal))
            {
                Engine.OnRetagged(this, tag, value);
                tag = value;
                Engine.OnTreeChanged();
            }
        }
    }

    private string tag = "";

    /// <summary>Where the object is, relative to its parent.</summary>
    public Transform Transform { get; }

    /// <summary>The object it hangs under, or null at the root of the scene.</summary>
    public SceneObject? Parent { get; private set; }

    /// <summary>The objects directly below this one, in the order they were added.</summary>
    public ReadOnlyItems<SceneObject> Children => new(children);

    /// <summary>The components on this object, in the order they were added, destroyed ones included until the frame ends.</summary>
    public ReadOnlyItems<Component> Components => new(components);

    /// <summary>True once the object has been destroyed; a destroyed object is never shown again.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Survives single-scene loads (and so does everything below it).</summary>
    public bool SurvivesSceneLoads { get; private set; }

    /// <summary>The object's own shown flag.</summary>
    public bool ShownSelf => shownSelf;

    /// <summary>Shown, and every ancestor is shown too.</summary>
    public bool Shown => shownInTree;

    /// <summary>Sets the object's own shown flag (see <see cref="SetShown"/>).</summary>
    public void Show() => SetShown(true);

    /// <summary>Clears the object's own shown flag (see <see cref="SetShown"/>).</summary>
    public void Hide() => SetShown(false);

    /// <summary>Sets the object's own shown flag; the components of it and of everything below it that become shown or hidden get OnEnabled or OnDisabled. A destroyed object stays as it is.</summary>
    public void SetShown(bool shown)
    {
        if (shownSelf == shown || IsDestroyed)
        {
            return;
        }

        bool before = Shown;
        shownSelf = shown;
        RefreshShown();
        if (before != Shown)
        {
            Engine.OnShownChanged(this, Shown);
        }
    }

    private void RefreshShown()
    {
        bool now = !IsDestroyed && shownSelf && (Parent is null || Parent.shownInTree);
        if (now == shownInTree)
        {
            // Nothing below depends on more than this flag and its own.
            return;
        }

        shownInTree = now;
        Engine.OnTreeChanged();
        foreach (SceneObject child in children)
        {
            child.RefreshShown();
        }
    }

    /// <summary>Keeps this object (it must be a root) across single-scene loads.</summary>
    public void KeepAcrossSceneLoads()
    {
        if (Parent is not null)
        {
            // Only whole trees survive; the root carries the mark.
            Root.KeepAcrossSceneLoads();
            return;
        }

        SurvivesSceneLoads = true;
    }

    /// <summary>The topmost ancestor, or this object at the root.</summary>
    public SceneObject Root => Parent is null ? this : Parent.Root;

    /// <summary>Re-parents the object; with <paramref name="keepWorldPose"/> its world pose stays where it is.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent || IsDestroyed)
        {
            return;
        }

        if (parent is not null && parent.IsPrototype != IsPrototype)
        {
            throw new InvalidOperationException($"'{Name}' and '{parent.Name}' cannot be joined: a template's own objects and the scene's do not mix");
        }

        for (SceneObject? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
            }
        }

        System.Numerics.Vector3 pos = Transform.Position;
        System.Numerics.Quaternion rot = Transform.Rotation;
        bool before = Shown;
        Parent?.children.Remove(this);
        Engine.OnTreeChanged();
        Engine.OnParentChanging(this, parent);
        Parent = parent;
        parent?.children.Add(this);
        RefreshShown();
        Transform.Changed();
        if (keepWorldPose)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
        }

        if (before != Shown)
        {
            Engine.OnShownChanged(this, Shown);
        }
    }

    /// <summary>Creates a component of type <typeparamref name="T"/> and attaches it.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component built by the caller (fields already set).</summary>
    public Component AddComponent(Component component)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        component.Attach(this);
        components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Like <see cref="GetComponent{T}"/>, for a pattern with out.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The live components of type <typeparamref name="T"/> on this object, in the order they were added.</summary>
    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                yield return t;
            }
        }
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        if (!includeHidden && !Shown)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (SceneObject child in children)
        {
            if (child.GetComponentInChildren<T>(includeHidden) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The live components of type <typeparamref name="T"/> on this object and below it, depth first; hidden objects are skipped unless <paramref name="includeHidden"/>.</summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeHidden = false) where T : class
    {
        if (!includeHidden && !Shown)
        {
            yield break;
        }

        foreach (T own in GetComponents<T>())
        {
            yield return own;
        }

        foreach (SceneObject child in children.ToArray())
        {
            foreach (T t in child.GetComponentsInChildren<T>(includeHidden))
            {
                yield return t;
            }
        }
    }

    /// <summary>The first component of type T on this object or one of its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class => GetComponent<T>() ?? Parent?.GetComponentInParent<T>();

    /// <summary>A direct or deeper child by name, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (SceneObject child in children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        foreach (SceneObject child in children)
        {
            if (child.Find(name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>True when the tag is exactly <paramref name="tag"/> (case-sensitive).</summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <inheritdoc/>
    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    internal void MarkDestroyed()
    {
        // The tag list lets go of it: a gone object kept there would keep its whole scene in memory.
        Engine.OnRetagged(this, tag, null);
        IsDestroyed = true;
        Engine.OnTreeChanged();
        Parent?.children.Remove(this);
        Parent = null;
        RefreshShown();
        Transform.Invalidate();
    }

    internal List<SceneObject> ChildList => children;
}

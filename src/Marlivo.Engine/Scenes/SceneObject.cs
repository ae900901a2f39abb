/*
 * Keeps both ends of the parent-child link in step: a child's Parent and its place in the parent's
 * child list. AddChild, CreateChild and Instantiate all attach through SetParent, which relinks
 * first and then reports the move to the runtime. Activity and path are worked out from the parent
 * chain on each read, so nothing is cached that a move could make stale. Changes of activity,
 * components and destruction reach the runtime only while the object is live; a detached tree just
 * changes its own lists and flags.
 */
namespace Marlivo.Engine;

/// <summary>
/// A node of the scene tree: a name, an active flag, a rect transform, components and children.
/// An object built outside the scene is detached; its components' steps start when it is added to the scene.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new RectTransform(this);
    }

    public string Name { get; set; }
    public RectTransform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    /// <summary>The runtime whose scene holds this object; null while detached.</summary>
    public Runtime? Runtime { get; internal set; }
    public bool IsLive => Runtime is not null;
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Makes a repeated Destroy return early, before it could queue the object again.
    /// </summary>
    internal bool DestroyPending { get; set; }
    /// <summary>Survives scene changes (only meaningful on a root object).</summary>
    public bool Persistent { get; internal set; }
    public string? Tag { get; set; }

    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// The chain ends at a root, which counts as active only when live. A detached tree is
    /// therefore inactive throughout, even with every flag on.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && (Parent?.ActiveInHierarchy ?? IsLive);

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Runtime?.RootIndex(this) ?? 0;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        // Under an inactive parent the flag flips but the effective state stays false, so the
        // runtime hears nothing. When the two states differ, !wasActive is the new one.
        if (Runtime is { } rt && wasActive != ActiveInHierarchy) rt.OnActiveChanged(this, !wasActive);
    }

    public SceneObject AddChild(SceneObject child)
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Creates a child object (live at once when this object is live).</summary>
    public SceneObject CreateChild(string name) => AddChild(new SceneObject(name));

    public void SetParent(SceneObject? parent, int index = -1)
    {
        if (parent == this) throw new InvalidOperationException("an object cannot be its own parent");
        // Walks up from the new parent before anything is changed, so a refused move leaves the
        // tree as it was and no cycle can form.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot be put under its own descendant");
        // Activity and runtime must be read before unlinking, because activity depends on Parent.
        var wasActive = ActiveInHierarchy;
        var oldRuntime = Runtime;
        if (Parent is not null) Parent._children.Remove(this);
        else oldRuntime?.RemoveRoot(this);
        Parent = parent;
        if (parent is not null)
        {
            // The object has already left its old list, so the index counts the siblings without
            // it: in A, B, C, moving A to index 2 of the same parent gives B, C, A. A negative or
            // too large index appends.
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
        }
        var newRuntime = parent?.Runtime;
        if (parent is null && oldRuntime is not null)
        {
            // Moved to the root of the same scene.
            oldRuntime.AddRootInternal(this);
            newRuntime = oldRuntime;
        }
        // Comes last so that the runtime sees the finished links, along with the state from before
        // the move.
        Marlivo.Engine.Runtime.Reparented(this, oldRuntime, newRuntime, wasActive);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        // Clamped after the removal, so int.MaxValue becomes the shortened count and lands at the
        // end.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Object is not null) throw new InvalidOperationException("component already attached");
        // The owner is set before the runtime is told, so the component can already reach its
        // object.
        component.Object = this;
        _components.Add(component);
        Runtime?.ComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component and configures it before its creation step runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var component = new T();
        component.Object = this;
        // The component knows its object here but is not yet in the list, so GetComponent cannot
        // find it; if configure throws, it never joins.
        configure(component);
        _components.Add(component);
        Runtime?.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponentInternal(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Detached objects are never active in the hierarchy, so IsLive is tested too; otherwise a
        // search of a detached tree would skip every object's own components.
        if (includeInactive || ActiveInHierarchy || !IsLive)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in _children)
        {
            if (!includeInactive && !child.ActiveSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> into, bool all)
        {
            // An object switched off hides its whole subtree. Only flags from the starting object
            // down are tested, not those of its ancestors.
            if (!all && !o.ActiveSelf) return;
            foreach (var c in o._components)
                if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in o._children) Collect(child, into, all);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
            if (o.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names, e.g. "Panel/Buttons/Play".</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        // Empty parts are dropped, so "/Panel//Play" equals "Panel/Play" and an empty path returns
        // this object. The first match at each level is final: a second sibling of the same name
        // is not tried.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
                if (child.Name == part && !child.IsDestroyed) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search for a descendant with this name.</summary>
    public SceneObject? FindDeep(string name)
    {
        // Each child is tested before its own descendants, and an earlier branch is searched fully
        // before the next sibling.
        foreach (var child in _children)
        {
            if (child.Name == name && !child.IsDestroyed) return child;
            if (child.FindDeep(name) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// Includes the root's name, whereas Find starts below the object it is called on.
    /// </summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>Destroys the object at the end of the frame (at once when it is detached).</summary>
    public void Destroy()
    {
        if (IsDestroyed || DestroyPending) return;
        if (Runtime is { } rt) rt.QueueDestroy(this);
        else
        {
            Parent?._children.Remove(this);
            Parent = null;
            MarkDestroyed(this);
        }
    }

    internal void SetParentDetachedForDestroy(SceneObject parent)
    {
        // Unlinks without the Reparented call that SetParent would make.
        parent._children.Remove(this);
        Parent = null;
    }

    internal static void MarkDestroyed(SceneObject o)
    {
        // Only sets flags, down the whole subtree; the lists stay filled, which is why lookups
        // test IsDestroyed.
        o.IsDestroyed = true;
        foreach (var c in o._components) c.IsDestroyed = true;
        foreach (var child in o._children) MarkDestroyed(child);
    }

    /// <summary>Makes a deep copy from a template (a detached object tree).</summary>
    public static SceneObject Instantiate(ObjectTemplate template, SceneObject? parent)
    {
        var instance = template.Build();
        if (parent is not null) parent.AddChild(instance);
        return instance;
    }

    public override string ToString() => $"SceneObject({Path})";
}

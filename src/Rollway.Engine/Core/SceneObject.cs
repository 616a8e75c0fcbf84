namespace Rollway.Engine;

/// <summary>
/// A node of the scene: a name, a tag, a transform, components, children, and an active flag.
/// An object made with <c>new SceneObject(name)</c> is detached: it belongs to no runtime and takes no hooks,
/// which is what templates are. Live objects come from <see cref="Runtime.CreateObject"/> or <see cref="Runtime.Instantiate(SceneObject, Transform?)"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    internal bool isActiveInHierarchy;
    internal bool created;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>The runtime this object lives in, or null for a detached template.</summary>
    public Runtime? Runtime { get; internal set; }

    public bool IsDetached => Runtime == null;
    public bool IsDestroyed { get; internal set; }
    public bool IsKept { get; internal set; }
    internal bool destroyPending;

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active in itself and in all its ancestors, and alive in a runtime.</summary>
    public bool ActiveInHierarchy => isActiveInHierarchy;

    public bool CompareTag(string tag) => Tag == tag;

    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (Transform? t = Transform; t != null; t = t.Parent) parts.Add(t.SceneObject.Name);
            parts.Reverse();
            return string.Join("/", parts);
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        if (Runtime != null) Runtime.RefreshActivation(this);
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (Runtime == null || IsDestroyed || !activeSelf) return false;
        Transform? p = Transform.Parent;
        return p == null || p.SceneObject.isActiveInHierarchy;
    }

    internal void OnParentChanged()
    {
        if (Runtime != null) Runtime.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a component type.");
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.SceneObject = this;
        components.Add(c);
        ReportListeners.Learn(c.GetType());
        Runtime?.OnComponentAdded(c);
    }

    internal void AttachWithoutHooks(Component c)
    {
        c.SceneObject = this;
        components.Add(c);
        ReportListeners.Learn(c.GetType());
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) into.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !isActiveInHierarchy && Runtime != null) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        foreach (Transform child in Transform.Children)
        {
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !isActiveInHierarchy && Runtime != null) return;
        GetComponents(into);
        // By index: a foreach over the read-only view boxes an enumerator for each object with children, and the
        // physics world walks a body's children in play (a ball change that moves its centre of mass).
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(into, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>First component of type T on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public override string ToString() => $"SceneObject({Name})";
}

namespace TalonRidge.Platform.Engine;

/// <summary>A named object in a scene: a transform, a tag, a layer, an active flag and components.</summary>
public sealed class SceneObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;

    internal bool destroyRequested;
    internal bool destroyed;
    internal bool survivesLoads;
    internal int sceneHandle; // the scene load it belongs to; survivors are moved to 0

    internal SceneObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>The runtime this object lives in.</summary>
    public Runtime Runtime { get; }

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>A free tag, compared as a string ("Player", "Untagged").</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer number 0..31, used by physics masks.</summary>
    public int Layer { get; set; }

    /// <summary>The object's transform.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    /// <summary>False once destroyed or once destruction was requested.</summary>
    public bool IsAlive => !destroyRequested && !destroyed;

    /// <summary>True when the reference points to a live object.</summary>
    public static bool Live(SceneObject? o) => o != null && o.IsAlive;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Activates or deactivates the object; components get OnEnable/OnDisable.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Runtime.RefreshHierarchyActive(this);
    }

    /// <summary>Adds a component; outside a build its Awake and OnEnable run at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds an already constructed component.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    void Attach(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object '{Name}'.");
        c.SceneObject = this;
        components.Add(c);
        Runtime.OnComponentAdded(c);
    }

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    /// <summary>First component assignable to T, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    /// <summary>Finds T on this object or its descendants (depth first), or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Finds T on this object or its ancestors, or null.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Appends every T on this object and its descendants to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Compares the tag with ordinal equality.</summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <inheritdoc/>
    public override string ToString() => Name;
}

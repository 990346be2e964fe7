namespace Engine;

/// <summary>
/// A scene object: a name, a layer, an active flag, a transform and a list of components.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    /// <summary>Creates an object in the current world (or dormant, for templates).</summary>
    public GameObject(string name = "GameObject") : this(name, ui: false, World.Current) { }

    internal GameObject(string name, bool ui, World? world)
    {
        Name = name;
        World = world;
        Transform = ui ? new Engine.RectTransform() : new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        world?.Register(this);
    }

    /// <summary>Creates a UI object whose transform is a <see cref="RectTransform"/>.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null)
    {
        var go = new GameObject(name, ui: true, World.Current);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>The world this object lives in; null for a dormant template.</summary>
    internal World? World { get; set; }

    /// <summary>Where the object is: position, rotation, scale and place in the hierarchy.</summary>
    public Transform Transform { get; private set; }

    /// <summary>The transform as a rect transform, for UI objects; null for others.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The layer, 0 to 31, for physics filters and ray masks; another value throws <see cref="ArgumentOutOfRangeException"/>.</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
    }

    /// <summary>A tag to find or tell objects apart by ("MainCamera" marks the main camera).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Whether the object itself is switched on (its parents may still hide it).</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its parents are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return World is not null;
        }
    }

    internal List<Component> ComponentList => components;

    /// <summary>Switches the object on or off; behaviours below it get their enable or disable hooks.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) World?.OnActiveInHierarchyChanged(this, nowActive);
    }

    internal void SetActiveSilently(bool value) => activeSelf = value;

    /// <summary>Adds a component of type T and runs its creation hook now if the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of that type and runs its creation hook now if the object is active.</summary>
    public Component AddComponent(Type type)
    {
        if (type == typeof(Transform) || type == typeof(RectTransform))
        {
            if (type == typeof(RectTransform) && Transform is not Engine.RectTransform) ReplaceTransform(new Engine.RectTransform());
            return Transform;
        }
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        World?.OnComponentAdded(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        if (c is Behaviour b) BehaviourHooks |= b.Hooks;
    }

    /// <summary>Every hook some behaviour on this object overrides: callback dispatch skips objects nothing on listens.</summary>
    internal HookFlags BehaviourHooks { get; private set; }

    internal void ReplaceTransform(Transform replacement)
    {
        var old = Transform;
        replacement.Attach(this);
        replacement.CopyTransformFrom(old);
        components[components.IndexOf(old)] = replacement;
        Transform = replacement;
    }

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        if (c is not Behaviour) return;
        var hooks = HookFlags.None;
        foreach (var k in components)
            if (k is Behaviour b) hooks |= b.Hooks;
        BehaviourHooks = hooks;
    }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The first component of that type on this object, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Whether this object has a component of type T; it is returned in <paramref name="component"/>.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component of type T on this object.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>The first component of type T on this object or below it (active objects only unless asked), or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => Transform.FindInChildren<T>(includeInactive);

    /// <summary>Every component of type T on this object and below it (active objects only unless asked).</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Transform.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Searches this object and then its parents.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Whether the object's tag is <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>An active object with this name, or none. A path "A/B" looks below root A.</summary>
    public static GameObject? Find(string name) => World.Current.FindActive(name);

    /// <inheritdoc/>
    public override string ToString() => $"{Name} (GameObject)";
}

namespace Engine;

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component is not attached");

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The world this component lives in, or the current one for a dormant template.</summary>
    internal World OwnerWorld => GameObject.World ?? World.Current;

    internal virtual void Attach(GameObject owner)
    {
        gameObject = owner;
        Name = owner.Name;
    }

    /// <summary>The first component of type T on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>The first component of that type on the same object, or null.</summary>
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);

    /// <summary>Every component of type T on the same object.</summary>
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    /// <summary>The first component of type T on the object or below it (active objects only unless asked), or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Every component of type T on the object and below it (active objects only unless asked).</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>The first component of type T on the object or above it (active objects only unless asked), or null.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Whether the same object has a component of type T; it is returned in <paramref name="component"/>.</summary>
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    /// <inheritdoc/>
    public override string ToString() => $"{gameObject?.Name} ({GetType().Name})";
}

namespace Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null,
/// so code that holds a stale reference sees "none" instead of a dead object.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    /// <summary>The object's name (objects are found by it).</summary>
    public string Name { get; set; } = "";

    /// <summary>A number unique to this object for the life of the process.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref nextId);

    /// <summary>True once the end-of-frame destruction (or an immediate one) has run.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was requested this frame; the object still works until the frame ends.</summary>
    internal bool DestroyPending { get; set; }

    /// <summary>Its destruction has begun (its hooks are running); destroying it again is a no-op.</summary>
    internal bool Destroying { get; set; }

    private static int destroyedAssets;

    /// <summary>How many assets (objects that are neither scene objects nor components) have been destroyed
    /// in this process; caches of derived data compare it to sweep out what was destroyed.</summary>
    public static int DestroyedAssetCount => Volatile.Read(ref destroyedAssets);

    /// <summary>Called when an asset is destroyed: lets go of what it holds (pixels, for a texture).</summary>
    internal virtual void ReleaseContents() { }

    internal static void CountAssetDestroyed() => Interlocked.Increment(ref destroyedAssets);

    /// <summary>Whether <paramref name="o"/> is there and not destroyed.</summary>
    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>True for an object that is there and not destroyed: a destroyed object counts as none.</summary>
    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    /// <summary>Equal when both are the same object, or both count as none (null or destroyed).</summary>
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aliveA = IsAlive(a), aliveB = IsAlive(b);
        if (!aliveA || !aliveB) return aliveA == aliveB;
        return ReferenceEquals(a, b);
    }

    /// <summary>Not equal unless both are the same object or both count as none.</summary>
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && !IsAlive(this);

    /// <inheritdoc/>
    public override int GetHashCode() => InstanceId;

    /// <inheritdoc/>
    public override string ToString() => Name;

    /// <summary>Schedules destruction at the end of the frame.</summary>
    public static void Destroy(EngineObject? o) => World.Current.Destroy(o, 0f);

    /// <summary>Schedules destruction after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? o, float delay) => World.Current.Destroy(o, delay);

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? o) => World.Current.Scenes.KeepAcrossLoads(o);

    /// <summary>A copy of <paramref name="template"/> (an object with its children and components, or a component's object) under <paramref name="parent"/>.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null) where T : EngineObject
        => World.Current.Instantiate(template, parent);

    /// <summary>A copy of <paramref name="template"/> placed at a world position and rotation, under <paramref name="parent"/>;
    /// its creation and first-enable hooks already see that pose.</summary>
    public static T Instantiate<T>(T template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => World.Current.Instantiate(template, parent, (position, rotation));

    /// <summary>First live component of type <typeparamref name="T"/> on an active object, in creation order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
        => World.Current.FindObjectOfType<T>(includeInactive);

    /// <summary>Every component of type T in the current world (on active objects unless asked), in creation order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
        => World.Current.FindObjectsOfType<T>(includeInactive);
}

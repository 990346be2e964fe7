namespace Engine;

internal enum PairPhase { Enter, Stay, Exit }

/// <summary>
/// Two colliders that meet, and the objects of their rigid bodies (their hooks hear the pair
/// too); pooled by the physics world. Each kind says which hooks it calls and with what.
/// </summary>
internal abstract class PhysicsPair(HookFlags hook)
{
    public readonly HookFlags Hook = hook;
    public Collider A = null!;
    public Collider B = null!;
    public GameObject? BodyObjectA;
    public GameObject? BodyObjectB;
    public bool Entered;
    public bool Removed;

    /// <summary>Calls this pair's hook for <paramref name="phase"/> on a behaviour of side A or side B.</summary>
    public abstract void Call(Behaviour b, PairPhase phase, bool sideA);

    public void Begin(Collider a, Collider b)
    {
        A = a;
        B = b;
        BodyObjectA = a.Attached?.GameObject;
        BodyObjectB = b.Attached?.GameObject;
        Entered = false;
        Removed = false;
    }

    /// <summary>Drops the references before the pair goes back to its pool.</summary>
    public void Clear()
    {
        A = B = null!;
        BodyObjectA = BodyObjectB = null;
    }

    public bool Involves(Collider c) => ReferenceEquals(A, c) || ReferenceEquals(B, c);
}

using Jitter2.Dynamics;

namespace Engine;

/// <summary>Two solid colliders whose shapes touch (one Jitter2 arbiter); pooled.</summary>
internal sealed class ContactPair
{
    public readonly Collision ForA = new();
    public readonly Collision ForB = new();
    public PhysicsWorld Owner = null!;
    public Collider A = null!;
    public Collider B = null!;
    public GameObject? BodyObjectA;
    public GameObject? BodyObjectB;
    public ArbiterKey Key;
    public bool Entered;
    public bool Touching;
    public bool Removed;
}

/// <summary>A trigger volume and another collider that overlap; pooled.</summary>
internal sealed class TriggerPair
{
    public Collider A = null!;
    public Collider B = null!;
    public GameObject? BodyObjectA;
    public GameObject? BodyObjectB;
    public long Key;
    public int SeenStep;
    public bool Entered;
    public bool Removed;
}

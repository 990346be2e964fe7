/*
 * Turns a pair of colliders and a phase into the matching callback on one behaviour. A contact
 * passes that side's reused Collision, a trigger the bare other collider. PhysicsWorld pools and
 * keys both kinds and reaches them through Call.
 */
using Jitter2.Dynamics;

namespace Engine;

/// <summary>Two solid colliders whose shapes touch (one Jitter2 arbiter); pooled.</summary>
internal sealed class ContactPair() : PhysicsPair(HookFlags.Collision)
{
    /// <summary>
    /// One view per side, since normal and relative velocity are opposite for A and B.
    /// </summary>
    public readonly Collision ForA = new();
    public readonly Collision ForB = new();
    public PhysicsWorld Owner = null!;
    public ArbiterKey Key;
    public bool Touching;

    public override void Call(Behaviour b, PairPhase phase, bool sideA)
    {
        var collision = sideA ? ForA : ForB;
        switch (phase)
        {
            case PairPhase.Enter: b.OnCollisionEnter(collision); break;
            case PairPhase.Stay: b.OnCollisionStay(collision); break;
            default: b.OnCollisionExit(collision); break;
        }
    }
}

/// <summary>A trigger volume and another collider that overlap; pooled.</summary>
internal sealed class TriggerPair() : PhysicsPair(HookFlags.Trigger)
{
    public long Key;
    /// <summary>
    /// The step that last found the overlap; dispatch ends the pair once this falls behind.
    /// </summary>
    public int SeenStep;

    public override void Call(Behaviour b, PairPhase phase, bool sideA)
    {
        var other = sideA ? B : A;
        switch (phase)
        {
            case PairPhase.Enter: b.OnTriggerEnter(other); break;
            case PairPhase.Stay: b.OnTriggerStay(other); break;
            default: b.OnTriggerExit(other); break;
        }
    }
}

using System.Numerics;

namespace Engine;

/// <summary>
/// What a collision callback receives about the other side. The engine reuses one instance per
/// touching pair and side; copy what you need instead of keeping it past the callback.
/// </summary>
public sealed class Collision
{
    private ContactPoint contact;
    private int contactStep = -1;
    private ContactPair? pair;
    private bool sideA;

    /// <summary>The other collider.</summary>
    public Collider? Collider { get; private set; }

    /// <summary>The other collider's object.</summary>
    public GameObject? GameObject => Collider?.GameObject;

    /// <summary>The other collider's rigid body, if it belongs to one.</summary>
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The other rigid body's transform, else the other collider's.</summary>
    public Transform? Transform => Rigidbody?.Transform ?? Collider?.Transform;

    /// <summary>Velocity of the other side as seen from this one, at the time of the callback.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The deepest point where the two touch, as of the current physics step.</summary>
    public ContactPoint ContactPoint
    {
        get
        {
            if (pair is not null && contactStep != pair.Owner.StepIndex)
            {
                if (pair.Owner.TryReadContact(pair, sideA, out var fresh)) contact = fresh;
                contactStep = pair.Owner.StepIndex;
            }
            return contact;
        }
    }

    internal void Bind(ContactPair owner, bool isSideA, Collider other, in ContactPoint first, int step)
    {
        pair = owner;
        sideA = isSideA;
        Collider = other;
        contact = first;
        contactStep = step;
    }

    internal void Release()
    {
        pair = null;
        Collider = null;
    }
}

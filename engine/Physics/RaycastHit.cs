using System.Numerics;

namespace Engine;

/// <summary>What a ray or line cast hit first.</summary>
public struct RaycastHit
{
    /// <summary>The collider hit.</summary>
    public Collider? Collider { get; internal set; }

    /// <summary>The hit point in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The surface normal at the hit point.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Distance from the cast's origin to <see cref="Point"/>.</summary>
    public float Distance { get; internal set; }

    /// <summary>The rigid body the hit collider belongs to, if any.</summary>
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The rigid body's transform when the collider belongs to one, else the collider's.</summary>
    public Transform? Transform => Rigidbody?.Transform ?? Collider?.Transform;
}

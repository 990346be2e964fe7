using System.Numerics;

namespace Engine;

/// <summary>One point where two colliders touch.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider? thisCollider, Collider? otherCollider)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    /// <summary>The contact point in world space, midway between the two surfaces.</summary>
    public Vector3 Point { get; }

    /// <summary>Points away from the other collider, towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>Negative while the shapes overlap.</summary>
    public float Separation { get; }

    /// <summary>The collider on the receiving side.</summary>
    public Collider? ThisCollider { get; }

    /// <summary>The collider on the other side.</summary>
    public Collider? OtherCollider { get; }
}

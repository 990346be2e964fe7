using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A sphere; its radius scales with the largest axis of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private float radius = 0.5f;

    /// <summary>The radius in the object's local space, before scaling.</summary>
    public float Radius
    {
        get => radius;
        set { radius = value; MarkShapeDirty(); }
    }

    internal override Vector3 ScaledDims(Vector3 s) => new(SafeSize(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z))), 0f, 0f);

    internal override RigidBodyShape CreateShape(Vector3 dims) => new ColliderSphereShape(this, dims.X);

    internal override void ResizeShape(RigidBodyShape shape, Vector3 dims) => ((SphereShape)shape).Radius = dims.X;
}

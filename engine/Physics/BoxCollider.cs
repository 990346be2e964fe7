using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A box; its size scales with the transform's scale on each axis.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 size = Vector3.One;

    /// <summary>Full edge lengths in the object's local space.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; MarkShapeDirty(); }
    }

    internal override Vector3 ScaledDims(Vector3 s) => new(SafeSize(size.X * s.X), SafeSize(size.Y * s.Y), SafeSize(size.Z * s.Z));

    internal override RigidBodyShape CreateShape(Vector3 dims) => new ColliderBoxShape(this, dims);

    internal override void ResizeShape(RigidBodyShape shape, Vector3 dims) => ((BoxShape)shape).Size = dims;
}

using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A capsule along one local axis (<see cref="Direction"/>: 0 = X, 1 = Y, 2 = Z). <see cref="Height"/>
/// is the full length including both caps; the radius scales with the larger of the other two axes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private float radius = 0.5f;
    [SerializeField] private float height = 2f;
    [SerializeField] private int direction = 1;

    /// <summary>The radius of the caps and the shaft in local space, before scaling.</summary>
    public float Radius
    {
        get => radius;
        set { radius = value; MarkShapeDirty(); }
    }

    /// <summary>The full length along <see cref="Direction"/>, caps included, before scaling.</summary>
    public float Height
    {
        get => height;
        set { height = value; MarkShapeDirty(); }
    }

    /// <summary>The local axis the capsule lies along: 0 = X, 1 = Y, 2 = Z; other values are logged and ignored.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) { Log.Error($"CapsuleCollider.Direction must be 0, 1 or 2, not {value}"); return; }
            direction = value;
            MarkShapeDirty();
        }
    }

    internal override Quaternion AxisRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override Vector3 ScaledDims(Vector3 s)
    {
        float axis = direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = SafeSize(radius * across);
        float length = MathF.Max(0f, height * axis - 2f * r);
        return new Vector3(r, float.IsFinite(length) ? length : 0f, 0f);
    }

    internal override RigidBodyShape CreateShape(Vector3 dims) => new ColliderCapsuleShape(this, dims.X, dims.Y);

    internal override void ResizeShape(RigidBodyShape shape, Vector3 dims)
    {
        var c = (CapsuleShape)shape;
        c.Radius = dims.X;
        c.Length = dims.Y;
    }
}

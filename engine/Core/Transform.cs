using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent; ordered children.
/// Axes: +X right, +Y up, +Z forward. Angles are in degrees.
/// </summary>
public class Transform : Component
{
    [SerializeField] private Vector3 localPosition;
    [SerializeField] private Quaternion localRotation = Quaternion.Identity;
    [SerializeField] private Vector3 localScale = Vector3.One;
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private bool worldDirty = true;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches notice moves.</summary>
    public int Version { get; private set; }

    /// <summary>The parent transform; null for a root object. Setting it keeps the world pose.</summary>
    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost transform above this one (itself for a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    /// <summary>How many children this transform has.</summary>
    public int ChildCount => children.Count;

    /// <summary>The child at <paramref name="index"/>, in sibling order.</summary>
    public Transform GetChild(int index) => children[index];

    internal List<Transform> Children => children;

    /// <summary>Position relative to the parent; a non-finite value is refused with a log line.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (!MathUtil.IsFinite(value)) { Refuse(nameof(LocalPosition), value); return; }
            localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent; a non-finite or zero rotation is refused with a log line.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (!MathUtil.IsFinite(q)) { Refuse(nameof(LocalRotation), value); return; }
            localRotation = q;
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent; a non-finite value is refused with a log line.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (!MathUtil.IsFinite(value)) { Refuse(nameof(LocalScale), value); return; }
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary><see cref="LocalRotation"/> as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    /// <summary>Local space to world space, parents included.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                worldMatrix = parent is null ? local : local * parent.LocalToWorldMatrix;
                worldDirty = false;
            }
            return worldMatrix;
        }
    }

    /// <summary>World space to local space (the inverse of <see cref="LocalToWorldMatrix"/>).</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            if (parent is null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, parent.WorldToLocalMatrix);
        }
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        get => parent is null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary><see cref="Rotation"/> as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>Scale in world space, ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    /// <summary>The object's +Z axis in world space; setting it turns the object to face that way.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The object's +X axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's +Y axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>As setting <see cref="Position"/> and <see cref="Rotation"/>, with one change notice
    /// for the subtree instead of two (the physics writes every moving body this way each step).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var p = parent is null ? position : Vector3.Transform(position, parent.WorldToLocalMatrix);
        var q = Quaternion.Normalize(parent is null ? rotation : Quaternion.Inverse(parent.Rotation) * rotation);
        if (!MathUtil.IsFinite(p) || !MathUtil.IsFinite(q)) { Refuse(nameof(SetPositionAndRotation), (position, rotation)); return; }
        localPosition = p;
        localRotation = q;
        MarkDirty();
    }

    // A NaN or a zero rotation would spread to every child, renderer and body below; keep the old pose.
    private void Refuse(string what, object value) =>
        Log.Error($"Transform of '{Name}': {what} must be finite (and a rotation non-zero), not {value}; the old value stays");

    /// <summary>Moves the object by <paramref name="delta"/> in world space.</summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns the object by Euler angles (degrees) about its own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.FromEuler(eulerDegrees);

    /// <summary>Rotates about a world axis through the object's position.</summary>
    public void RotateAround(Vector3 axis, float degrees) =>
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathUtil.Deg2Rad * degrees) * Rotation;

    /// <summary>Turns the object so its +Z axis points at <paramref name="target"/>, +Y kept up.</summary>
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Turns the object so its +Z axis points at <paramref name="point"/>, +Y kept up.</summary>
    public void LookAt(Vector3 point) => LookAt(point, Vector3.UnitY);

    /// <summary>Turns the object so its +Z axis points at <paramref name="point"/> with <paramref name="worldUp"/> as up.</summary>
    public void LookAt(Vector3 point, Vector3 worldUp)
    {
        var dir = point - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, worldUp);
    }

    /// <summary>A point from this object's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);

    /// <summary>A point from world space to this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);

    /// <summary>A direction from local space to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    /// <summary>A direction from world space to local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Moves the transform under <paramref name="newParent"/> (null: to the root), keeping its world pose unless told not to. Parenting under itself or its own child throws <see cref="ArgumentException"/>.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // By reference: a destroyed transform compares equal to null and to every other destroyed one.
        if (ReferenceEquals(newParent, this)) throw new ArgumentException("an object cannot be its own parent");
        for (var p = newParent; p is not null; p = p.parent)
            if (ReferenceEquals(p, this)) throw new ArgumentException("cannot parent an object under its own child");
        if (ReferenceEquals(parent, newParent)) return;

        var go = GameObject;
        bool wasActive = go.ActiveInHierarchy;
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;

        parent?.children.Remove(this);
        bool wasRoot = parent is null;
        parent = newParent;
        newParent?.children.Add(this);
        go.World?.OnParentChanged(go, wasRoot);

        if (worldPositionStays)
        {
            localPosition = newParent is null ? pos : Vector3.Transform(pos, newParent.WorldToLocalMatrix);
            localRotation = newParent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();

        bool nowActive = go.ActiveInHierarchy;
        if (wasActive != nowActive) go.World?.OnActiveInHierarchyChanged(go, nowActive);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Index among the parent's children (or among the world's roots).</summary>
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? GameObject.World?.RootIndex(GameObject) ?? 0;

    /// <summary>Moves the transform to <paramref name="index"/> among its siblings (clamped), which sets its draw and hit order in UI.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        parent.MarkDirty();
    }

    /// <summary>Makes the transform the last of its siblings (drawn on top in UI).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Makes the transform the first of its siblings (drawn at the back in UI).</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.children)
                if (c.GameObject.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Whether <paramref name="other"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    internal T? FindInChildren<T>(bool includeInactive) where T : class
    {
        if (!includeInactive && !GameObject.ActiveInHierarchy) return null;
        var own = GameObject.GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in children)
        {
            var found = c.FindInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !GameObject.ActiveInHierarchy) return;
        foreach (var comp in GameObject.ComponentList)
            if (comp is T t && !comp.IsDestroyed) into.Add(t);
        foreach (var c in children) c.CollectInChildren(into, includeInactive);
    }

    internal void CopyTransformFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        parent = other.parent;
        if (parent is not null) parent.children[parent.children.IndexOf(other)] = this;
        children.AddRange(other.children);
        foreach (var c in children) c.parent = this;
        other.children.Clear();
        MarkDirty();
    }

    internal void DetachFromParentForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    /// <summary>Marks this transform's cached matrices (and its children's) out of date.</summary>
    protected void MarkDirty()
    {
        worldDirty = true;
        Version++;
        foreach (var c in children) c.MarkDirty();
        OnTransformChanged();
    }

    /// <summary>Called after this transform or an ancestor moved.</summary>
    protected virtual void OnTransformChanged() { }
}

/*
 * Supplies the value-specific half of a tween, while `TweenHandle` keeps the time, delay and
 * phase. `Begin` runs once when the delay is over and captures the start value, so it must come
 * before `Apply`, which blends from there. `ApplyEnd` writes the end value itself, free of
 * rounding from the blend. A tween of zero duration goes from `Begin` straight to `ApplyEnd`.
 */
using System.Numerics;

namespace Engine;

internal sealed class PositionTween(Transform target, Vector3 end, float seconds, bool local) : TweenHandle(seconds)
{
    private Vector3 start;

    internal override EngineObject Target => target;

    private protected override void Begin() => start = local ? target.LocalPosition : target.Position;

    /// <summary>
    /// Unclamped, so back eases can leave the segment: `InBack` at half time gives about -0.088,
    /// which puts a move from 0 to 10 at -0.88.
    /// </summary>
    private protected override void Apply(float t) => Set(start + (end - start) * t);

    private protected override void ApplyEnd() => Set(end);

    private void Set(Vector3 v)
    {
        if (local) target.LocalPosition = v;
        else target.Position = v;
    }
}

internal sealed class RotationTween : TweenHandle
{
    private readonly Transform target;
    private readonly Vector3 lookPoint, up;
    private readonly bool lookAt;
    /// <summary>
    /// `end` is set by the constructor for a fixed rotation, but only in `Begin` for a look-at
    /// turn.
    /// </summary>
    private Quaternion start, end;

    public RotationTween(Transform target, Quaternion end, float seconds) : base(seconds)
    {
        this.target = target;
        this.end = end;
    }

    public RotationTween(Transform target, Vector3 lookPoint, Vector3 up, float seconds) : base(seconds)
    {
        this.target = target;
        this.lookPoint = lookPoint;
        this.up = up;
        lookAt = true;
    }

    internal override EngineObject Target => target;

    private protected override void Begin()
    {
        start = target.Rotation;
        if (!lookAt) return;
        // The end rotation faces the point from where the object is when the turn starts.
        var dir = lookPoint - target.Position;
        // Within a millionth of a unit (1e-6 squared is 1e-12) there is no usable direction, so
        // the rotation is held.
        end = dir.LengthSquared() < 1e-12f ? start : MathUtil.LookRotation(dir, up);
    }

    private protected override void Apply(float t) => target.Rotation = Quaternion.Slerp(start, end, t);

    private protected override void ApplyEnd() => target.Rotation = end;
}

internal sealed class ScaleTween(Transform target, Vector3 end, float seconds) : TweenHandle(seconds)
{
    private Vector3 start;

    internal override EngineObject Target => target;

    private protected override void Begin() => start = target.LocalScale;

    private protected override void Apply(float t) => target.LocalScale = start + (end - start) * t;

    private protected override void ApplyEnd() => target.LocalScale = end;
}

internal sealed class VolumeTween(AudioSource target, float end, float seconds) : TweenHandle(seconds)
{
    private float start;

    internal override EngineObject Target => target;

    private protected override void Begin() => start = target.Volume;

    private protected override void Apply(float t) => target.Volume = start + (end - start) * t;

    private protected override void ApplyEnd() => target.Volume = end;
}

/// <summary>
/// With a null `Target`, no object's death ends this tween and `KillAll` never matches it; `setter`
/// is null only in the already killed handle that `Tween.Refused` returns.
/// </summary>
internal sealed class FloatTween(float from, float to, float seconds, Action<float>? setter) : TweenHandle(seconds)
{
    internal override EngineObject? Target => null;

    private protected override void Begin() { }

    private protected override void Apply(float t) => setter?.Invoke(from + (to - from) * t);

    private protected override void ApplyEnd() => setter?.Invoke(to);
}

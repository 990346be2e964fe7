using System.Numerics;

namespace Engine;

/// <summary>
/// Starts tweens in the current world. A tween moves from the value its target has when it starts
/// to the given end value over game seconds, ends at exactly that value, then runs its completion
/// callbacks once. A tween whose target is destroyed ends silently.
/// </summary>
public static class Tween
{
    /// <summary>World position to <paramref name="target"/>.</summary>
    public static TweenHandle Move(Transform transform, Vector3 target, float seconds)
        => transform is null ? Refused(nameof(Move)) : Start(new PositionTween(transform, target, seconds, local: false));

    /// <summary>Local position to <paramref name="target"/>.</summary>
    public static TweenHandle LocalMove(Transform transform, Vector3 target, float seconds)
        => transform is null ? Refused(nameof(LocalMove)) : Start(new PositionTween(transform, target, seconds, local: true));

    /// <summary>Turns until the forward axis faces <paramref name="point"/> (seen from where the turn starts), world up as up.</summary>
    public static TweenHandle LookAt(Transform transform, Vector3 point, float seconds)
        => LookAt(transform, point, seconds, Vector3.UnitY);

    /// <summary>Turns until the forward axis faces <paramref name="point"/>, with <paramref name="up"/> as up.</summary>
    public static TweenHandle LookAt(Transform transform, Vector3 point, float seconds, Vector3 up)
        => transform is null ? Refused(nameof(LookAt)) : Start(new RotationTween(transform, point, up, seconds));

    /// <summary>World rotation to the Euler angles <paramref name="eulerAngles"/> (degrees), the short way round.</summary>
    public static TweenHandle Rotate(Transform transform, Vector3 eulerAngles, float seconds)
        => Rotate(transform, MathUtil.FromEuler(eulerAngles), seconds);

    /// <summary>World rotation to <paramref name="target"/>, the short way round.</summary>
    public static TweenHandle Rotate(Transform transform, Quaternion target, float seconds)
        => transform is null ? Refused(nameof(Rotate)) : Start(new RotationTween(transform, target, seconds));

    /// <summary>Local scale to <paramref name="target"/>.</summary>
    public static TweenHandle Scale(Transform transform, Vector3 target, float seconds)
        => transform is null ? Refused(nameof(Scale)) : Start(new ScaleTween(transform, target, seconds));

    /// <summary>Local scale to <paramref name="uniform"/> on every axis.</summary>
    public static TweenHandle Scale(Transform transform, float uniform, float seconds)
        => Scale(transform, new Vector3(uniform), seconds);

    /// <summary>The source's volume to <paramref name="target"/>.</summary>
    public static TweenHandle Volume(AudioSource source, float target, float seconds)
        => source is null ? Refused(nameof(Volume)) : Start(new VolumeTween(source, target, seconds));

    /// <summary>Calls <paramref name="setter"/> every frame with a value going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static TweenHandle Float(float from, float to, float seconds, Action<float> setter)
        => setter is null ? Refused(nameof(Float)) : Start(new FloatTween(from, to, seconds, setter));

    /// <summary>Kills every tween of <paramref name="target"/>; with <paramref name="complete"/> they jump to their end values first.</summary>
    public static void KillAll(EngineObject target, bool complete = false)
    {
        if (target is not null) World.Current.Tweens.KillAll(target, complete);
    }

    private static TweenHandle Start(TweenHandle tween) => World.Current.Tweens.Add(tween);

    private static TweenHandle Refused(string what)
    {
        Log.Error("Tween." + what + ": no target given");
        var dead = new FloatTween(0f, 0f, 0f, null);
        dead.Kill();
        return dead;
    }
}

namespace Engine;

/// <summary>The pose of a clip at a point of its cycle: <paramref name="phase"/> runs from 0 to 1.</summary>
public delegate CharacterPose CharacterPoseCurve(float phase);

/// <summary>
/// The clips a character animator can play, registered by the game at start-up: a name, the
/// seconds of one cycle, whether it repeats, and the pose over the cycle. Main thread only.
/// </summary>
public static class CharacterClips
{
    private readonly record struct Clip(float Length, bool Loops, CharacterPoseCurve Pose);

    private static readonly Dictionary<string, Clip> Clips = new(StringComparer.Ordinal);
    private static readonly List<string> Order = new();
    private static string? fallback;

    /// <summary>Every registered clip name, in the order of registration.</summary>
    public static IReadOnlyList<string> Names => Order;

    /// <summary>
    /// Adds (or replaces) a clip. A length that is not a positive number, an empty name or a
    /// missing pose is refused with a log line.
    /// </summary>
    public static void Register(string name, float length, bool loops, CharacterPoseCurve pose)
    {
        if (string.IsNullOrEmpty(name) || pose is null || !(length > 0f) || !float.IsFinite(length))
        {
            Log.Error($"CharacterClips: clip \"{name}\" needs a name, a pose and a positive length (got {length}); not registered");
            return;
        }
        if (!Clips.ContainsKey(name)) Order.Add(name);
        Clips[name] = new Clip(length, loops, pose);
    }

    /// <summary>The clip whose pose stands in for a state no clip was registered for (none: the neutral pose).</summary>
    public static string? Fallback
    {
        get => fallback;
        set => fallback = value;
    }

    /// <summary>Whether a clip of that name is registered.</summary>
    public static bool Contains(string name) => name is not null && Clips.ContainsKey(name);

    /// <summary>Seconds of one cycle of a clip (1 for names not registered).</summary>
    public static float Length(string state) => state is not null && Clips.TryGetValue(state, out var c) ? c.Length : 1f;

    /// <summary>Whether a clip repeats; one that does not holds its last pose. Unregistered names repeat.</summary>
    public static bool Loops(string state) => state is null || !Clips.TryGetValue(state, out var c) || c.Loops;

    /// <summary>The pose of a state <paramref name="seconds"/> into it. Allocates nothing.</summary>
    public static CharacterPose Sample(string state, float seconds)
    {
        if (state is null || !Clips.TryGetValue(state, out var clip))
        {
            if (fallback is null || !Clips.TryGetValue(fallback, out clip)) return default;
        }
        float phase = clip.Loops ? (seconds / clip.Length) % 1f : MathUtil.Clamp01(seconds / clip.Length);
        if (phase < 0f) phase += 1f;
        return clip.Pose(phase);
    }

    /// <summary>The pose an animator shows now, cross-fades included; no animator shows the fallback at its start.</summary>
    public static CharacterPose Sample(Animator? animator)
    {
        if (animator is null) return fallback is null ? default : Sample(fallback, 0f);
        var pose = Sample(animator.CurrentStateName, animator.StateTime);
        var prev = animator.PreviousStateName;
        if (prev is null) return pose;
        var from = Sample(prev, animator.PreviousStateTime);
        return CharacterPose.Lerp(from, pose, animator.BlendWeight);
    }
}

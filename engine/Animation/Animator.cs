namespace Engine;

/// <summary>
/// Plays named states. <see cref="Play"/> switches at once, <see cref="CrossFade"/> blends
/// from the state that was showing; parameters are stored for whoever reads them.
/// Characters (<see cref="SkinnedMeshRenderer"/>) on this object or below are posed by it.
/// </summary>
public sealed class Animator : Behaviour
{
    [SerializeField] private string[]? states;
    [SerializeField] private string defaultState = "Idle";
    [SerializeField] private float speed = 1f;

    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, int> integers = new();
    private readonly Dictionary<string, bool> bools = new();
    private readonly HashSet<string> triggers = new();
    private HashSet<string>? warnedUnknown;
    private string? current;
    private float time;
    private string? previous;
    private float previousTime;
    private float fadeTime;
    private float fadeDuration;

    /// <summary>The states this animator knows; unset means every registered <see cref="CharacterClips"/> clip.</summary>
    public IReadOnlyList<string> States => states ?? CharacterClips.Names;

    /// <summary>Replaces the known states (null: every character state).</summary>
    public void SetStates(params string[]? names) => states = names;

    public string CurrentStateName => current ??= defaultState;

    /// <summary>Time in the current state in cycles of its clip: 0.5 is halfway, 2.0 two loops done.</summary>
    public float NormalizedTime => time / CharacterClips.Length(CurrentStateName);

    /// <summary>Seconds spent in the current state (scaled by <see cref="Speed"/>).</summary>
    public float StateTime => time;

    /// <summary>The state being faded out, while a cross-fade runs; otherwise none.</summary>
    public string? PreviousStateName => previous;

    internal float PreviousStateTime => previousTime;

    /// <summary>Weight of the current state, 0 at the start of a cross-fade to 1 when done.</summary>
    public float BlendWeight => previous is null || fadeDuration <= 0f ? 1f : MathUtil.Clamp01(fadeTime / fadeDuration);

    public bool IsInTransition => previous is not null;

    /// <summary>Playback rate; 0 holds the pose.</summary>
    public float Speed { get => speed; set => speed = value; }

    public bool HasState(string stateName)
    {
        if (string.IsNullOrEmpty(stateName)) return false;
        var list = States;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == stateName) return true;
        return false;
    }

    /// <summary>
    /// Starts <paramref name="stateName"/> at once. Playing the current state again keeps it
    /// going unless a start time (in cycles) is given. An unknown state is logged and ignored.
    /// </summary>
    public void Play(string stateName, float normalizedTime = float.NegativeInfinity)
    {
        if (!Known(stateName)) return;
        bool restart = !float.IsNegativeInfinity(normalizedTime);
        if (stateName == CurrentStateName && !restart) return;
        current = stateName;
        time = restart ? Math.Max(0f, normalizedTime) * CharacterClips.Length(stateName) : 0f;
        previous = null;
    }

    /// <summary>Blends from what is showing to <paramref name="stateName"/> over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        if (!Known(stateName)) return;
        if (stateName == CurrentStateName) return;
        if (seconds <= 0f) { Play(stateName); return; }
        previous = CurrentStateName;
        previousTime = time;
        current = stateName;
        time = 0f;
        fadeTime = 0f;
        fadeDuration = seconds;
    }

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetInteger(string name, int value) => integers[name] = value;

    public int GetInteger(string name) => integers.TryGetValue(name, out var v) ? v : 0;

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    /// <summary>Raises a trigger; it stays set until read with <see cref="ConsumeTrigger"/> or reset.</summary>
    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>True once per raised trigger.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    /// <summary>Advances the states by <paramref name="seconds"/> of game time.</summary>
    internal void Advance(float seconds)
    {
        float dt = seconds * speed;
        time += dt;
        if (previous is null) return;
        previousTime += dt;
        fadeTime += seconds;
        if (fadeTime >= fadeDuration) previous = null;
    }

    protected internal override void Update() => Advance(Time.DeltaTime);

    private bool Known(string stateName)
    {
        if (HasState(stateName)) return true;
        warnedUnknown ??= new HashSet<string>();
        if (warnedUnknown.Add(stateName ?? ""))
            Log.Warning($"Animator on {GameObject.Name}: no state \"{stateName}\"; keeping \"{CurrentStateName}\"");
        return false;
    }
}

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

    /// <summary>The state playing now (the default state until another is played).</summary>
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

    /// <summary>Whether a cross-fade is still blending from the previous state.</summary>
    public bool IsInTransition => previous is not null;

    /// <summary>Playback rate; 0 holds the pose.</summary>
    public float Speed { get => speed; set => speed = value; }

    /// <summary>Whether <paramref name="stateName"/> is one of the states this animator knows.</summary>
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
        // A start time that is not a number starts the clip from its beginning, not from nowhere.
        time = restart && float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) * CharacterClips.Length(stateName) : 0f;
        previous = null;
    }

    /// <summary>Blends from what is showing to <paramref name="stateName"/> over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        if (!Known(stateName)) return;
        if (stateName == CurrentStateName) return;
        if (!(seconds > 0f) || !float.IsFinite(seconds)) { Play(stateName); return; } // a fade that never ends would never show the state
        previous = CurrentStateName;
        previousTime = time;
        current = stateName;
        time = 0f;
        fadeTime = 0f;
        fadeDuration = seconds;
    }

    /// <summary>Stores a float parameter.</summary>
    public void SetFloat(string name, float value) { if (ParameterNamed(name)) floats[name] = value; }

    /// <summary>A float parameter, or 0 if it was never set.</summary>
    public float GetFloat(string name) => ParameterNamed(name) && floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Stores an integer parameter.</summary>
    public void SetInteger(string name, int value) { if (ParameterNamed(name)) integers[name] = value; }

    /// <summary>An integer parameter, or 0 if it was never set.</summary>
    public int GetInteger(string name) => ParameterNamed(name) && integers.TryGetValue(name, out var v) ? v : 0;

    /// <summary>Stores a bool parameter.</summary>
    public void SetBool(string name, bool value) { if (ParameterNamed(name)) bools[name] = value; }

    /// <summary>A bool parameter, or false if it was never set.</summary>
    public bool GetBool(string name) => ParameterNamed(name) && bools.TryGetValue(name, out var v) && v;

    /// <summary>Raises a trigger; it stays set until read with <see cref="ConsumeTrigger"/> or reset.</summary>
    public void SetTrigger(string name) { if (ParameterNamed(name)) triggers.Add(name); }

    /// <summary>Clears a trigger without consuming it.</summary>
    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>Whether a trigger is raised and not yet consumed.</summary>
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

    /// <inheritdoc/>
    protected internal override void Update() => Advance(Time.DeltaTime);

    private bool ParameterNamed(string? name)
    {
        if (name is not null) return true;
        Log.Error($"Animator on {GameObject.Name}: a parameter needs a name; ignored");
        return false;
    }

    private bool Known(string stateName)
    {
        if (HasState(stateName)) return true;
        warnedUnknown ??= new HashSet<string>();
        if (warnedUnknown.Add(stateName ?? ""))
            Log.Warning($"Animator on {GameObject.Name}: no state \"{stateName}\"; keeping \"{CurrentStateName}\"");
        return false;
    }
}

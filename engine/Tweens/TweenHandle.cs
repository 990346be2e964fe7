namespace Engine;

/// <summary>
/// One running tween. Settings return the handle so they chain:
/// <c>Tween.Move(t, p, 2f).SetEase(Ease.OutQuad).OnComplete(Done)</c>.
/// </summary>
public abstract class TweenHandle
{
    private enum Phase { Running, Completed, Killed }

    private Phase phase;
    private Action? onComplete;
    private float delay;
    private float elapsed;
    private bool begun;

    private protected TweenHandle(float seconds)
    {
        Duration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
    }

    /// <summary>Seconds from start (after the delay) to the end value.</summary>
    public float Duration { get; }

    /// <summary>How progress maps onto the value (linear unless set).</summary>
    public Ease Ease { get; private set; }

    /// <summary>Runs on unscaled time (keeps going while the game is paused by time scale).</summary>
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>True until the tween completes, is killed, or its target is destroyed (also while delayed).</summary>
    public bool IsPlaying => phase == Phase.Running;

    /// <summary>True once the end value was reached (naturally or by <c>Kill(true)</c>) and the callbacks ran.</summary>
    public bool IsComplete => phase == Phase.Completed;

    /// <summary>The object whose death ends the tween silently; null for tweens without one.</summary>
    internal abstract EngineObject? Target { get; }

    /// <summary>Adds a callback run once, when the end value is reached; never when killed without completing or when the target dies.</summary>
    public TweenHandle OnComplete(Action action)
    {
        if (phase == Phase.Running) onComplete += action;
        return this;
    }

    /// <summary>Sets the ease; returns this tween for chaining.</summary>
    public TweenHandle SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before starting; the start value is read when the delay is over.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (!begun) delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Runs the tween on unscaled time (or back on game time); returns this tween.</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoreTimeScale = ignore;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/>, jumps to the end value and runs the callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (phase != Phase.Running) return;
        if (!complete || !TargetAlive())
        {
            phase = Phase.Killed;
            onComplete = null;
            return;
        }
        if (!begun) { begun = true; Begin(); }
        ApplyEnd();
        Finish();
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; false once the tween is over.</summary>
    internal bool Advance(float dt)
    {
        if (phase != Phase.Running) return false;
        if (!TargetAlive())
        {
            phase = Phase.Killed;
            onComplete = null;
            return false;
        }
        if (delay > 0f)
        {
            delay -= dt;
            if (delay > 0f) return true;
            dt = -delay;
            delay = 0f;
        }
        if (!begun) { begun = true; Begin(); }
        elapsed += dt;
        if (elapsed >= Duration)
        {
            ApplyEnd();
            Finish();
            return false;
        }
        Apply(EaseCurves.Evaluate(Ease, elapsed / Duration));
        return true;
    }

    /// <summary>Ends a tween whose step threw, without callbacks.</summary>
    internal void Abort()
    {
        phase = Phase.Killed;
        onComplete = null;
    }

    /// <summary>Reads the start value.</summary>
    private protected abstract void Begin();

    /// <summary>Writes the value at eased progress <paramref name="t"/> (may leave 0..1 for back eases).</summary>
    private protected abstract void Apply(float t);

    /// <summary>Writes exactly the end value.</summary>
    private protected abstract void ApplyEnd();

    private bool TargetAlive() => Target is not { } t || EngineObject.IsAlive(t);

    private void Finish()
    {
        phase = Phase.Completed;
        var callbacks = onComplete;
        onComplete = null;
        Listeners.CallEach(callbacks); // a throwing callback does not keep the later ones from running
    }
}

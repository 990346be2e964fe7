namespace TovBasic.Common;

/// <summary>
/// One cooldown on the real-time clock (it runs on while the game is paused or slowed): a
/// duration from a start time, and a callback called once when it has run out. Main thread only.
/// </summary>
public class CD
{
    /// <summary>Called once, from <see cref="Update"/>, when the cooldown has run out.</summary>
    public Action? OnCDOver;

    /// <summary>Duration in seconds.</summary>
    public float time;

    /// <summary>Real time since start at which the cooldown was (re)started.</summary>
    public float startTime;

    /// <summary>Kept for callers that pass it; it has no effect.</summary>
    public float cur;

    /// <summary>Whether the end has been announced.</summary>
    public bool isOver;

    /// <summary>Seconds left; negative once the time is up.</summary>
    public float LeftTime => time - (Time.RealtimeSinceStartup - startTime);

    /// <summary>The fraction left: 1 at the start, 0 at the end, negative afterwards; 0 for a zero duration.</summary>
    public float Percent => time == 0f ? 0f : LeftTime / time;

    /// <summary>(Re)starts the cooldown now with <paramref name="time"/> seconds; <paramref name="cur"/> has no effect.</summary>
    public void SetDate(float time, float cur)
    {
        this.time = time;
        startTime = Time.RealtimeSinceStartup;
        isOver = false;
    }

    /// <summary>Announces the end once, the first time it is called after the duration has elapsed.</summary>
    public void Update()
    {
        if (isOver || time > Time.RealtimeSinceStartup - startTime) return;
        isOver = true;
        OnCDOver?.Invoke();
    }
}

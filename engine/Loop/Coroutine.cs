using System.Collections;

namespace Engine;

/// <summary>A running routine; yield it from another routine to wait for it.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    internal Behaviour Owner { get; }
    internal Stack<IEnumerator> Stack { get; } = new();
    internal object? Waiting { get; set; }
    internal float WakeTime { get; set; }
    internal int ParkedFrame { get; set; }

    /// <summary>Whether the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}

/// <summary>Yield to resume after this many seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>Seconds of game time to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to resume after this many unscaled seconds.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    /// <summary>Unscaled seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>The one instance to yield (it holds no state).</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield to resume once the predicate is true (checked every frame); a predicate that throws is logged and ends the routine.</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    /// <summary>The condition checked once a frame; the routine resumes when it holds.</summary>
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Something a routine can wait for: a scene load, an asset load, a request.</summary>
public interface IAsyncWait
{
    /// <summary>Whether the wait is over and the routine may resume.</summary>
    bool IsDone { get; }
}

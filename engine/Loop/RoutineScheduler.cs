using System.Collections;

namespace Engine;

/// <summary>Runs routines: resumes them after a frame, after seconds of game time, or at the end of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Coroutine> running = new();
    private List<Coroutine> endOfFrame = new();
    private List<Coroutine> endOfFrameBatch = new();
    private readonly World world;

    internal RoutineScheduler(World world) => this.world = world;

    /// <summary>How many routines are running or waiting.</summary>
    public int Count => running.Count + endOfFrame.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator body)
    {
        var c = new Coroutine(owner, body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {owner} is inactive or destroyed");
            c.IsDone = true;
            return c;
        }
        Advance(c);
        if (!c.IsDone) Park(c);
        return c;
    }

    internal void Stop(Coroutine? c)
    {
        if (c is null) return;
        c.IsDone = true;
    }

    // A stop may come from a routine being resumed: the frame pass leaves empty slots where routines
    // moved to the end of the frame, and the end-of-frame pass works through the spare list.
    internal void StopAll(Behaviour owner)
    {
        StopOwnedBy(running, owner);
        StopOwnedBy(endOfFrame, owner);
        StopOwnedBy(endOfFrameBatch, owner);
    }

    internal void StopAllOn(GameObject go)
    {
        StopOn(running, go);
        StopOn(endOfFrame, go);
        StopOn(endOfFrameBatch, go);
    }

    private static void StopOwnedBy(List<Coroutine> list, Behaviour owner)
    {
        foreach (var c in list) if (c is not null && ReferenceEquals(c.Owner, owner)) c.IsDone = true;
    }

    private static void StopOn(List<Coroutine> list, GameObject go)
    {
        foreach (var c in list) if (c is not null && ReferenceEquals(c.Owner.GameObject, go)) c.IsDone = true;
    }

    /// <summary>Step 4 of the frame: resume routines waiting for a frame, seconds or a completion.</summary>
    internal void ResumeFrameWaits()
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = running[i];
            if (c.IsDone || !OwnerAlive(c)) { c.IsDone = true; continue; }
            if (!Ready(c)) continue;
            c.Waiting = null;
            Advance(c);
            if (!c.IsDone && c.Waiting is WaitForEndOfFrame) { endOfFrame.Add(c); running[i] = null!; }
        }
        running.RemoveAll(static c => c is null || c.IsDone);
    }

    /// <summary>Step 5, after drawing: resume routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        // Swap with a spare list: a routine that waits for every frame's end costs no copy.
        var batch = endOfFrame;
        endOfFrame = endOfFrameBatch;
        endOfFrameBatch = batch;
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (c.IsDone || !OwnerAlive(c)) { c.IsDone = true; continue; }
            c.Waiting = null;
            Advance(c);
            if (!c.IsDone) Park(c);
        }
        batch.Clear();
    }

    private void Park(Coroutine c)
    {
        if (c.Waiting is WaitForEndOfFrame) endOfFrame.Add(c);
        else running.Add(c);
    }

    private static bool OwnerAlive(Coroutine c) => !c.Owner.IsDestroyed && c.Owner.GameObject.ActiveInHierarchy;

    private bool Ready(Coroutine c) => c.ParkedFrame < world.Clock.FrameCount && c.Waiting switch
    {
        null => true,
        WaitForSeconds => world.Clock.GameTime >= c.WakeTime,
        WaitForSecondsRealtime => world.Clock.RealTime >= c.WakeTime,
        Coroutine other => other.IsDone,
        IAsyncWait op => op.IsDone,
        WaitUntil until => SafePredicate(c, until),
        _ => true,
    };

    // A condition that throws ends its routine, as a throwing routine body does: going on would act on a state that never came.
    private static bool SafePredicate(Coroutine c, WaitUntil until)
    {
        try { return until.Predicate(); }
        catch (Exception e) { Log.Exception(e); c.IsDone = true; return false; }
    }

    // Runs the routine until it yields something to wait for, or ends.
    private void Advance(Coroutine c)
    {
        while (c.Stack.Count > 0)
        {
            var top = c.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e);
                c.IsDone = true;
                return;
            }
            if (c.IsDone) return;
            if (!moved) { c.Stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    c.WakeTime = world.Clock.GameTime + w.Seconds;
                    break;
                case WaitForSecondsRealtime r:
                    c.WakeTime = (float)(world.Clock.RealTime + r.Seconds);
                    break;
            }
            c.Waiting = y;
            c.ParkedFrame = world.Clock.FrameCount;
            return;
        }
        c.IsDone = true;
    }
}

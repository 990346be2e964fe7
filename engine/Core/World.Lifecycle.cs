namespace Engine;

// Hooks over an object's life: creation batches, creation, enable and disable, first frame,
// the per-frame hook lists, main-thread completions, pause and quit.
public sealed partial class World
{
    /// <summary>Creation hooks are held back until the batch ends, so a template's objects all exist first.</summary>
    internal void BeginBatch() => batchDepth++;

    internal void EndBatch()
    {
        if (--batchDepth > 0) return;
        var pending = batchAwake.ToArray();
        batchAwake.Clear();
        foreach (var b in pending)
            if (!b.IsDestroyed && !b.Awoken && b.GameObject.ActiveInHierarchy) CallAwake(b);
        foreach (var b in pending)
            if (b.Awoken && !b.EnabledNotified && b.IsActiveAndEnabled) CallEnable(b);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        if (batchDepth > 0) { batchAwake.Add(b); return; }
        if (!b.GameObject.ActiveInHierarchy) return;
        CallAwake(b);
        if (b.IsActiveAndEnabled) CallEnable(b);
    }

    internal void OnActiveInHierarchyChanged(GameObject go, bool nowActive)
    {
        if (batchDepth > 0) return;
        // Collect first: hooks may change the hierarchy while we walk it.
        var affected = new List<Behaviour>();
        CollectAffected(go.Transform, affected);
        if (nowActive)
        {
            // A creation hook may switch the object off again: the rest then wait for the next activation.
            foreach (var b in affected) if (!b.Awoken && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) CallAwake(b);
            foreach (var b in affected) if (b.Awoken && !b.EnabledNotified && b.IsActiveAndEnabled) CallEnable(b);
        }
        else
        {
            // Every behaviour that went inactive loses its routines, the object's and those below it alike.
            foreach (var b in affected) Routines.StopAll(b);
            // A disable hook may switch the object back on: the rest then stay enabled.
            foreach (var b in affected) if (b.EnabledNotified && !b.IsActiveAndEnabled) CallDisable(b);
        }
    }

    private static void CollectAffected(Transform t, List<Behaviour> into)
    {
        // Behaviours being destroyed are not woken or enabled again by a hook that switches their object on.
        foreach (var c in t.GameObject.ComponentList)
            if (c is Behaviour b && !b.IsDestroyed && !b.Destroying) into.Add(b);
        foreach (var child in t.Children)
        {
            if (!child.GameObject.ActiveSelf) continue;
            CollectAffected(child, into);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.Awoken || b.IsDestroyed || b.Destroying || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled && !b.EnabledNotified) CallEnable(b);
        else if (!b.Enabled && b.EnabledNotified) CallDisable(b);
    }

    private void CallAwake(Behaviour b)
    {
        b.Awoken = true;
        allBehaviours.Add(b);
        if ((b.Hooks & HookFlags.Update) != 0) updateList.Add(b);
        if ((b.Hooks & HookFlags.FixedUpdate) != 0) fixedList.Add(b);
        if ((b.Hooks & HookFlags.LateUpdate) != 0) lateList.Add(b);
        if ((b.Hooks & HookFlags.BeforeDraw) != 0) drawList.Add(b);
        startQueue.Add(b);
        try { b.Awake(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void CallEnable(Behaviour b)
    {
        b.EnabledNotified = true;
        try { b.OnEnable(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void CallDisable(Behaviour b)
    {
        b.EnabledNotified = false;
        try { b.OnDisable(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void RunStartQueue()
    {
        if (startQueue.Count == 0) return;
        // Start hooks may create objects; those start next frame. The two lists swap roles so
        // behaviours that wait (inactive, disabled) cost no copy each frame.
        var batch = startQueue;
        startQueue = startBatch;
        startBatch = batch;
        for (int i = 0; i < batch.Count; i++)
        {
            var b = batch[i];
            if (b.IsDestroyed || b.Started) continue;
            if (!b.IsActiveAndEnabled) { startQueue.Add(b); continue; }
            b.Started = true;
            if ((b.Hooks & HookFlags.Start) == 0) continue;
            try { b.Start(); }
            catch (Exception e) { Log.Exception(e); }
        }
        batch.Clear();
    }

    internal void RunFixedUpdate() => RunList(fixedList, HookFlags.FixedUpdate);

    internal void RunUpdate() => RunList(updateList, HookFlags.Update);

    internal void RunLateUpdate() => RunList(lateList, HookFlags.LateUpdate);

    internal void RunBeforeDraw() => RunList(drawList, HookFlags.BeforeDraw);

    private static void RunList(List<Behaviour> list, HookFlags hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.Started || b.IsDestroyed || !b.Enabled || !b.GameObject.ActiveInHierarchy) continue;
            try
            {
                switch (hook)
                {
                    case HookFlags.Update: b.Update(); break;
                    case HookFlags.FixedUpdate: b.FixedUpdate(); break;
                    case HookFlags.LateUpdate: b.LateUpdate(); break;
                    case HookFlags.BeforeDraw: b.OnBeforeDraw(); break;
                }
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal void RunMainThreadQueue()
    {
        // Only what was queued before this point runs now; later posts wait a frame.
        int n = mainThreadQueue.Count;
        for (int i = 0; i < n && mainThreadQueue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal void BroadcastPause(bool paused)
    {
        foreach (var b in allBehaviours.ToArray())
        {
            if (b.IsDestroyed) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal void BroadcastQuit()
    {
        foreach (var b in allBehaviours.ToArray())
        {
            if (b.IsDestroyed) continue;
            try { b.OnApplicationQuit(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

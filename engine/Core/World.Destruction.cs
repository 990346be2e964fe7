namespace Engine;

// Destruction: deferred to the end of the frame (or after a delay), immediate for tools and tests;
// a destroyed object, component or asset counts as none from then on.
public sealed partial class World
{
    /// <summary>Only behaviours that had their creation hook hear of their destruction.</summary>
    private static void CallDestroy(Behaviour b)
    {
        // Once only, even when the hook itself destroys its object.
        if (!b.Awoken || b.DestroyHookCalled) return;
        b.DestroyHookCalled = true;
        try { b.OnDestroy(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void Destroy(EngineObject? o, float delay)
    {
        if (o is null || o.IsDestroyed) return;
        if (delay > 0f) { delayedDestroys.Add((o, Clock.GameTime + delay)); return; }
        if (o.DestroyPending) return;
        if (o is Transform) { RefuseTransform(); return; }
        o.DestroyPending = true;
        destroyQueue.Add(o);
    }

    /// <summary>Destroys at once, running destruction hooks now. For tools and tests.</summary>
    public void DestroyImmediate(EngineObject? o)
    {
        // A hook of an object being destroyed may destroy it (or itself) again: that is no second destruction.
        if (o is null || o.IsDestroyed || o.Destroying) return;
        if (o is Transform) { RefuseTransform(); return; }
        DestroyNow(o);
    }

    // An object without its transform would live on with a dead one.
    private static void RefuseTransform() => Log.Error("A transform cannot be destroyed on its own; destroy its object");

    private void DestroyNow(EngineObject o)
    {
        if (o is GameObject go) DestroyGameObject(go);
        else if (o is Component c) DestroyComponent(c);
        else DestroyAsset(o);
    }

    // An asset (texture, text, clip, data asset...) counts as none from now on; Resources and asset
    // loaders read it afresh on the next load, and the sound device drops what it decoded for a clip.
    private void DestroyAsset(EngineObject asset)
    {
        asset.IsDestroyed = true;
        asset.ReleaseContents();
        EngineObject.CountAssetDestroyed();
        if (asset is AudioClip clip)
        {
            try { Audio.Forget(clip); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal void FlushDestroyed()
    {
        if (delayedDestroys.Count > 0)
        {
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, time) = delayedDestroys[i];
                if (Clock.GameTime < time) continue;
                delayedDestroys.RemoveAt(i);
                Destroy(target, 0f);
            }
        }
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch)
            {
                if (!o.IsDestroyed && !o.Destroying) DestroyNow(o);
            }
        }
        if (listsDirty) CompactLists();
    }

    private void DestroyGameObject(GameObject go)
    {
        if (go.IsDestroyed || go.Destroying) return;
        bool active = go.ActiveInHierarchy;
        var all = new List<GameObject>();
        Collect(go.Transform, all);
        foreach (var g in all)
        {
            g.Destroying = true;
            foreach (var c in g.ComponentList) c.Destroying = true;
        }
        // The hooks may add components to the dying objects or destroy some of them: walk copies,
        // skip what a hook destroyed already, and disable what a hook added before it is destroyed.
        foreach (var g in all)
        {
            Routines.StopAllOn(g);
            foreach (var c in g.ComponentList.ToArray())
                if (c is Behaviour b && b.EnabledNotified && active && !b.IsDestroyed) CallDisable(b);
        }
        foreach (var g in all)
            foreach (var c in g.ComponentList.ToArray())
            {
                if (c.IsDestroyed) continue;
                if (c is Behaviour b)
                {
                    if (b.EnabledNotified) CallDisable(b);
                    CallDestroy(b);
                }
                c.IsDestroyed = true;
                ComponentDestroyed?.Invoke(c);
            }
        go.Transform.DetachFromParentForDestroy();
        foreach (var g in all)
        {
            g.IsDestroyed = true;
            objects.Remove(g);
            roots.Remove(g);
            Scenes.Forget(g);
            Listeners.CallEach(GameObjectDestroyed, g); // a throwing one does not leave the rest of the subtree half destroyed
        }
        listsDirty = true;
    }

    private static void Collect(Transform t, List<GameObject> into)
    {
        into.Add(t.GameObject);
        foreach (var c in t.Children) Collect(c, into);
    }

    private void DestroyComponent(Component c)
    {
        if (c.Destroying) return;
        c.Destroying = true;
        if (c is Behaviour b)
        {
            if (b.EnabledNotified) CallDisable(b);
            if (b.IsDestroyed) return; // its disable hook destroyed the whole object, this with it
            Routines.StopAll(b);
            CallDestroy(b);
        }
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
        ComponentDestroyed?.Invoke(c);
        listsDirty = true;
    }

    private void CompactLists()
    {
        updateList.RemoveAll(static b => b.IsDestroyed);
        fixedList.RemoveAll(static b => b.IsDestroyed);
        lateList.RemoveAll(static b => b.IsDestroyed);
        drawList.RemoveAll(static b => b.IsDestroyed);
        allBehaviours.RemoveAll(static b => b.IsDestroyed);
        listsDirty = false;
    }

    /// <summary>Raised after a component is destroyed (engine subsystems drop their references).</summary>
    internal event Action<Component>? ComponentDestroyed;

    /// <summary>Raised after an object is destroyed (the asset loader releases handles bound to it).</summary>
    public event Action<GameObject>? GameObjectDestroyed;
}

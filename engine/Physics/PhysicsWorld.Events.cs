/*
 * Turns trigger overlaps and Jitter2 contacts into Enter, Stay and Exit callbacks. DetectTriggers
 * finds overlaps by its own queries and stamps each pair with the step, while OnBeginCollide and
 * OnEndCollide only record contacts. The two Dispatch methods then send the callbacks, compact
 * their lists and return ended pairs to the pools. DetectTriggers and DispatchTriggers must see
 * the same StepIndex, or pairs that still overlap would be ended. EndPairsOf only marks pairs, so
 * a callback may take a collider out while a dispatch is walking the list.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Holds live pairs and also removed ones that still owe an exit; the index beside it finds
    /// only pairs that have not been removed.
    /// </summary>
    private readonly List<TriggerPair> triggerPairs = new();
    private readonly Dictionary<long, TriggerPair> triggerPairIndex = new();
    private readonly Stack<TriggerPair> triggerPairPool = new();
    private readonly List<ContactPair> contactPairs = new();
    private readonly Dictionary<ArbiterKey, ContactPair> contactPairIndex = new();
    private readonly Stack<ContactPair> contactPairPool = new();
    private readonly List<IDynamicTreeProxy> candidates = new();

    /// <summary>Collects tree proxies into a reused list without allocating.</summary>
    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;

        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    // ---- Trigger volumes: our own overlap queries, outside Jitter2's solver ----------------

    private void DetectTriggers()
    {
        // Pairs left from earlier steps need no work here: nothing stamps them, so
        // DispatchTriggers ends them.
        if (triggers.Count == 0) return;
        var tree = Jitter.DynamicTree;
        // All poses are brought up to date before any test, because the trigger against trigger
        // loop below reads the boxes of volumes later in the list.
        for (int i = 0; i < triggers.Count; i++)
            if (triggers[i].Transform.Version != triggers[i].SyncedVersion) SyncTrigger(triggers[i]);
        int step = StepIndex;
        var sink = new ProxySink { List = candidates };
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            // Layers this volume collides with that also hold solids; zero makes the direct loop
            // do nothing.
            int meets = layerMasks[t.Layer] & solidLayers;
            if (SolidsOn(meets) <= DirectCastLimit)
            {
                // The few solids on the layers this volume meets are tested directly (a sight
                // volume meets only the player), instead of everything the tree holds around it.
                var margin = new JVector(BoxMargin);
                var around = new JBoundingBox(t.PoseBox.Min - margin, t.PoseBox.Max + margin);
                // Clearing the lowest set bit visits each layer once: 10010 binary gives layer 1,
                // then 10000 gives layer 4, then zero ends the loop. Testing against zero, not for
                // a positive value, keeps layer 31 working, whose bit makes the int negative.
                for (int bits = meets; bits != 0; bits &= bits - 1)
                {
                    var list = layerSolids[BitOperations.TrailingZeroCount(bits)];
                    for (int k = 0; k < list.Count; k++)
                    {
                        var o = list[k];
                        if (JBoundingBox.Disjoint(around, o.Shape!.WorldBoundingBox) || o.Body is null || !CanTriggerPair(t, o)) continue;
                        if (ShapeOverlap.TriggerVsSolid(t, o, o.Shape, o.Body)) MarkTrigger(t, o, step);
                    }
                }
            }
            else
            {
                candidates.Clear();
                // The tree compares bounding boxes only, so its answers still need the owner,
                // state and pair checks and then the exact shape test.
                tree.Query(ref sink, in t.PoseBox);
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not IColliderShape s) continue;
                    var o = s.Owner;
                    if (o.State != ColliderState.Registered || o.Body is null || !CanTriggerPair(t, o)) continue;
                    if (!ShapeOverlap.TriggerVsSolid(t, o, (RigidBodyShape)candidates[k], o.Body)) continue;
                    MarkTrigger(t, o, step);
                }
            }
            // Starting after i tests each two volumes once and never a volume against itself.
            for (int k = i + 1; k < triggers.Count; k++)
            {
                var o = triggers[k];
                if (!LayersCollide(t.Layer, o.Layer) || JBoundingBox.Disjoint(t.PoseBox, o.PoseBox) || !CanTriggerPair(t, o)) continue;
                if (!ShapeOverlap.TriggerVsTrigger(t, o)) continue;
                MarkTrigger(t, o, step);
            }
        }
        // Lets go of the proxies, so the reused list does not keep shapes alive until the next
        // query.
        candidates.Clear();
    }

    /// <summary>Takes a moved or resized trigger volume's transform (and the body it now hangs under) into its pose.</summary>
    private void SyncTrigger(Collider c)
    {
        // Recorded before the pose is checked: a pose that is not finite is then skipped until the
        // transform changes again, and the volume keeps its last good one.
        c.SyncedVersion = c.Transform.Version;
        Touch(c);
        var rb = ResolveBody(c);
        // Reparenting can put the volume under another body. Both bodies' collider lists must
        // follow Attached, which also decides whether a pair is allowed.
        if (!ReferenceEquals(rb, c.Attached))
        {
            c.Attached?.Colliders.Remove(c);
            c.Attached = rb;
            rb?.Colliders.Add(c);
        }
        ComputePose(c, out var dims, out var worldPos, out var worldRot);
        if (!MathUtil.IsFinite(worldPos) || !MathUtil.IsFinite(dims)) return;
        if (dims != c.Dims)
        {
            c.Dims = dims;
            c.ResizeShape(c.BaseShape!, dims);
        }
        SetTriggerPose(c, worldPos, worldRot);
    }

    /// <summary>A trigger pair needs a rigid body on at least one side, not the same one, and layers that meet.</summary>
    private bool CanTriggerPair(Collider a, Collider b) =>
        (a.Attached is not null || b.Attached is not null) && !ReferenceEquals(a.Attached, b.Attached) && LayersCollide(a.Layer, b.Layer);

    private void MarkTrigger(Collider a, Collider b, int step)
    {
        // Ordering by id gives one key whichever way round the two were found: ids 7 and 3 become
        // 3 in the high half and 7 in the low half. The uint cast stops a negative low id from
        // spreading its sign over the high half.
        if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
        long key = ((long)a.InstanceId << 32) | (uint)b.InstanceId;
        if (triggerPairIndex.TryGetValue(key, out var pair))
        {
            pair.SeenStep = step;
            return;
        }
        pair = triggerPairPool.Count > 0 ? triggerPairPool.Pop() : new TriggerPair();
        pair.Begin(a, b);
        pair.Key = key;
        pair.SeenStep = step;
        triggerPairs.Add(pair);
        triggerPairIndex.Add(key, pair);
    }

    private void DispatchTriggers()
    {
        if (triggerPairs.Count == 0) return;
        int step = StepIndex;
        // Kept pairs slide down over ended ones in the same list; write never passes i, so no
        // unread entry is overwritten.
        int write = 0;
        for (int i = 0; i < triggerPairs.Count; i++)
        {
            var p = triggerPairs[i];
            if (p.Removed || p.SeenStep != step)
            {
                // A removed pair's key was already taken out by EndPairsOf, and a newer pair of
                // the same colliders may hold it by now, so it must not be removed again.
                if (!p.Removed) triggerPairIndex.Remove(p.Key);
                // A pair that never sent Enter sends no Exit either.
                if (p.Entered) SendToSides(p, PairPhase.Exit);
                p.Clear();
                triggerPairPool.Push(p);
                continue;
            }
            triggerPairs[write++] = p;
            if (!p.Entered)
            {
                p.Entered = true;
                SendToSides(p, PairPhase.Enter);
            }
            else SendToSides(p, PairPhase.Stay);
        }
        // Pairs removed by a callback after they were kept are dropped next step.
        triggerPairs.RemoveRange(write, triggerPairs.Count - write);
    }

    // ---- Collisions: Jitter2 arbiters, recorded during the step, dispatched after it -------

    private void OnBeginCollide(Arbiter arbiter)
    {
        // A pair that ended and began again before dispatch is revived here, so its behaviours get
        // Stay instead of Exit and Enter. Shapes without a known owner make no pair.
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        if (contactPairIndex.TryGetValue(key, out var existing))
        {
            existing.Touching = true;
            return;
        }
        if (!shapeOwners.TryGetValue(key.Key1, out var a) || !shapeOwners.TryGetValue(key.Key2, out var b)) return;
        var pair = contactPairPool.Count > 0 ? contactPairPool.Pop() : new ContactPair();
        pair.Owner = this;
        pair.Begin(a, b);
        pair.Key = key;
        pair.Touching = true;
        ReadContact(arbiter, a, b, out var forA, out var forB);
        pair.ForA.Bind(pair, true, b, forA, StepIndex);
        pair.ForB.Bind(pair, false, a, forB, StepIndex);
        SetRelativeVelocity(pair);
        contactPairs.Add(pair);
        contactPairIndex.Add(key, pair);
    }

    /// <summary>
    /// Only lowers the flag. The pair stays listed and indexed until DispatchContacts, so even a
    /// touch that begins and ends before dispatch sends Enter, then Exit.
    /// </summary>
    private void OnEndCollide(Arbiter arbiter)
    {
        if (contactPairIndex.TryGetValue(arbiter.Handle.Data.Key, out var pair)) pair.Touching = false;
    }

    private void DispatchContacts()
    {
        if (contactPairs.Count == 0) return;
        int write = 0;
        for (int i = 0; i < contactPairs.Count; i++)
        {
            var p = contactPairs[i];
            bool keep = !p.Removed && p.Touching;
            if (!p.Removed) SetRelativeVelocity(p);
            if (!p.Entered && !p.Removed)
            {
                p.Entered = true;
                SendToSides(p, PairPhase.Enter);
            }
            else if (keep) SendToSides(p, PairPhase.Stay);
            // Removed is read again because the callbacks above may have set it; such a pair gets
            // its Exit in this same pass.
            if (keep && !p.Removed)
            {
                contactPairs[write++] = p;
                continue;
            }
            if (!p.Removed) contactPairIndex.Remove(p.Key);
            if (p.Entered) SendToSides(p, PairPhase.Exit);
            // Released only after the exit, whose handlers still read the other collider from
            // these objects.
            p.ForA.Release();
            p.ForB.Release();
            p.Clear();
            contactPairPool.Push(p);
        }
        contactPairs.RemoveRange(write, contactPairs.Count - write);
    }

    // ---- Both kinds: each side's object, then its body's object when that is another one ----

    /// <summary>Once a callback removes the pair, only its exit still reaches the sides.</summary>
    private static void SendToSides(PhysicsPair p, PairPhase phase)
    {
        // An exit ignores Removed, as removal is one of its causes. For the other phases the flag
        // is checked again before each object, since the previous object's callbacks may have set
        // it.
        bool exit = phase == PairPhase.Exit;
        if (!exit && p.Removed) return;
        SendTo(p.A.GameObject, phase, p, true);
        if (p.BodyObjectA is { } ba && !ReferenceEquals(ba, p.A.GameObject) && (exit || !p.Removed)) SendTo(ba, phase, p, true);
        if (!exit && p.Removed) return;
        SendTo(p.B.GameObject, phase, p, false);
        if (p.BodyObjectB is { } bb && !ReferenceEquals(bb, p.B.GameObject) && (exit || !p.Removed)) SendTo(bb, phase, p, false);
    }

    /// <summary>
    /// The object's combined hook flags skip it without walking its components. An exception from
    /// one behaviour is logged and the rest still get their call; let through, it would also leave
    /// the dispatch loop's list half compacted.
    /// </summary>
    private static void SendTo(GameObject go, PairPhase phase, PhysicsPair p, bool sideA)
    {
        if (go.IsDestroyed || (go.BehaviourHooks & p.Hook) == 0) return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || (b.Hooks & p.Hook) == 0 || !b.IsActiveAndEnabled) continue;
            try { p.Call(b, phase, sideA); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>
    /// A collider without a body counts as standing still. If A moves at 3 along x towards a fixed
    /// B, A is given -3 and B is given 3.
    /// </summary>
    private static void SetRelativeVelocity(ContactPair p)
    {
        Vector3 va = p.A.Attached?.Body is { } ba ? ba.Velocity : Vector3.Zero;
        Vector3 vb = p.B.Attached?.Body is { } bb ? bb.Velocity : Vector3.Zero;
        p.ForA.RelativeVelocity = vb - va;
        p.ForB.RelativeVelocity = va - vb;
    }

    /// <summary>The deepest contact of an arbiter, seen from each side.</summary>
    private static void ReadContact(Arbiter arbiter, Collider a, Collider b, out ContactPoint forA, out ContactPoint forB)
    {
        ref var data = ref arbiter.Handle.Data;
        JBody body1 = arbiter.Body1, body2 = arbiter.Body2;
        // Fallback when no slot is usable: the midpoint of the bodies, with zero normal and
        // separation.
        Vector3 point = ((Vector3)body1.Position + (Vector3)body2.Position) * 0.5f;
        Vector3 normal = Vector3.Zero;
        float separation = 0f;
        bool found = false;
        // After a step, a contact the solver used may have broken as the bodies moved on (a rolling
        // ball's, nearly every step): its valid bit is cleared but its solver bit is kept, and it is
        // still where the pair touched in this step.
        uint slots = (data.UsageMask | (data.UsageMask >> 4)) & ContactData.MaskContactAll;
        // Keeps the smallest separation, so -0.02 wins over -0.01, and on a tie the earlier slot
        // stays.
        for (int i = 0; i < 4; i++)
        {
            if ((slots & (1u << i)) == 0) continue;
            ref var contact = ref ContactAt(ref data, i);
            Vector3 p1 = (Vector3)body1.Position + (Vector3)contact.RelativePosition1;
            Vector3 p2 = (Vector3)body2.Position + (Vector3)contact.RelativePosition2;
            Vector3 n = contact.Normal;
            float sep = Vector3.Dot(p2 - p1, n);
            if (found && sep >= separation) continue;
            found = true;
            separation = sep;
            point = (p1 + p2) * 0.5f;
            normal = n;
        }
        // Jitter2's normal points from body 1 towards body 2; each side's normal points towards itself.
        bool aIsBody1 = a.Body == body1;
        // The colliders come from the arbiter's key, so their order is not assumed to match the
        // bodies. With a on body 1 and a normal of +x towards body 2, a gets -x, pointing from b
        // to a.
        forA = new ContactPoint(point, aIsBody1 ? -normal : normal, separation, a, b);
        forB = new ContactPoint(point, aIsBody1 ? normal : -normal, separation, b, a);
    }

    /// <summary>
    /// Jitter2 keeps the four contacts as separate fields, not an array; returning a reference
    /// avoids copying one.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>Re-reads a touching pair's contact for <see cref="Collision.ContactPoint"/>.</summary>
    internal bool TryReadContact(ContactPair pair, bool sideA, out ContactPoint contact)
    {
        // On false, as when the arbiter is gone by the time of an exit, Collision goes on
        // returning the contact it read last.
        contact = default;
        if (pair.Removed || jitter is null || pair.A is null) return false;
        if (!jitter.GetArbiter(pair.Key.Key1, pair.Key.Key2, out var arbiter)) return false;
        ReadContact(arbiter, pair.A, pair.B, out var forA, out var forB);
        contact = sideA ? forA : forB;
        return true;
    }

    /// <summary>Marks every pair of a collider leaving the simulation; they send their exits at the next dispatch.</summary>
    private void EndPairsOf(Collider c)
    {
        // The key is freed at once, so the same colliders meeting again get a new pair with its
        // own Enter, while the marked one stays listed to send its Exit.
        for (int i = 0; i < triggerPairs.Count; i++)
        {
            var p = triggerPairs[i];
            if (p.Removed || !p.Involves(c)) continue;
            p.Removed = true;
            triggerPairIndex.Remove(p.Key);
        }
        for (int i = 0; i < contactPairs.Count; i++)
        {
            var p = contactPairs[i];
            if (p.Removed || !p.Involves(c)) continue;
            p.Removed = true;
            contactPairIndex.Remove(p.Key);
        }
    }
}

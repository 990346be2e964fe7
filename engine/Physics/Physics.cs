using System.Numerics;

namespace Engine;

/// <summary>Queries and settings of the current world's physics.</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>The bit of the "Ignore Raycast" layer (2).</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = -1;

    private static PhysicsWorld Current => World.Current.Physics;

    /// <summary>Gravity of the current world's bodies that use it, in units per second squared (default 9.81 down); a value that is not finite is logged and ignored.</summary>
    public static Vector3 Gravity
    {
        get => Current.Gravity;
        set => Current.Gravity = value;
    }

    /// <summary>Whether queries report trigger volumes when they pass <see cref="QueryTriggerInteraction.UseGlobal"/> (default true).</summary>
    public static bool QueriesHitTriggers
    {
        get => Current.QueriesHitTriggers;
        set => Current.QueriesHitTriggers = value;
    }

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.Cast(start, end - start, 1f, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>Whether any collider lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.FirstCollider(start, end - start, 1f, layerMask, queryTriggerInteraction) is not null;

    /// <summary>
    /// The collider <see cref="Linecast(Vector3, Vector3, out RaycastHit, int, QueryTriggerInteraction)"/> reports first on
    /// the segment (null when it meets nothing), for callers that need only which one: capsules whose
    /// place in the order is plain are then not cast exactly, which saves most of a sight test.
    /// </summary>
    public static Collider? LinecastFirst(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.FirstCollider(start, end - start, 1f, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Line casts from <paramref name="start"/> to each of <paramref name="ends"/>: <paramref name="hits"/>[i] is what
    /// the line to ends[i] meets first (no collider when it meets nothing). The hits are those of one
    /// <see cref="Linecast(Vector3, Vector3, out RaycastHit, int, QueryTriggerInteraction)"/> per end, found faster
    /// for many lines from one point, such as a sight fan. Returns how many lines hit; allocates nothing.
    /// </summary>
    public static int LinecastsFrom(Vector3 start, ReadOnlySpan<Vector3> ends, Span<RaycastHit> hits, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (hits.Length < ends.Length)
        {
            Log.Error($"Physics.LinecastsFrom: {ends.Length} ends need as many hits, not {hits.Length}; only the first {hits.Length} are cast");
            ends = ends[..hits.Length];
        }
        return Current.CastsFrom(start, ends, hits, layerMask, queryTriggerInteraction);
    }

    /// <summary>
    /// A number that changes whenever a collider on one of the masked layers enters or leaves the
    /// simulation, moves, turns, or changes size or layer. While it and a cast's own inputs stay
    /// the same, the cast against those layers hits what it hit before, so its result can be kept.
    /// </summary>
    public static int LayersVersion(int layerMask) => Current.LayersVersion(layerMask);

    /// <summary>The closest collider along a ray, within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.Cast(origin, MathUtil.NormalizeSafe(direction), maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>Whether any collider lies along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.Cast(origin, MathUtil.NormalizeSafe(direction), maxDistance, layerMask, queryTriggerInteraction, out _);

    /// <summary>The closest collider along <paramref name="ray"/>, within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.Cast(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>Whether any collider lies along <paramref name="ray"/> within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Current.Cast(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    /// <summary>Every collider touching or inside a sphere (allocates the array; see <see cref="OverlapSphereNonAlloc"/>).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var physics = Current;
        physics.EnsureFlushed(); // sized after colliders enabled since the last step are counted
        var buffer = new Collider[Math.Max(16, physics.ColliderCount)];
        int n = physics.OverlapSphere(position, radius, buffer, layerMask, queryTriggerInteraction);
        Array.Resize(ref buffer, n);
        return buffer;
    }

    /// <summary>Like <see cref="OverlapSphere"/>, into a caller's array; returns how many were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results is null) { Log.Error("Physics.OverlapSphereNonAlloc needs a results array"); return 0; }
        return Current.OverlapSphere(position, radius, results, layerMask, queryTriggerInteraction);
    }

    /// <summary>Makes colliders on the two layers pass through each other (and trigger volumes ignore them).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Current.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <summary>Whether colliders on the two layers pass through each other; false for layers outside 0..31.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => Current.GetIgnoreLayerCollision(layer1, layer2);
}

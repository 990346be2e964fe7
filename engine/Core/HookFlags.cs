/*
 * Works out by reflection which lifecycle hooks a type derived from Behaviour overrides, and packs
 * the answer into bits. Callers use For, which runs Compute on the first request for a type and
 * reads the cache after that; Compute asks Overrides about one hook name at a time.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which lifecycle hooks a behaviour type overrides.</summary>
[Flags]
internal enum HookFlags
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    Trigger = 8,
    Collision = 16,
    Start = 32,
    BeforeDraw = 64,
}

internal static class HookFlagsCache
{
    private static readonly ConcurrentDictionary<Type, HookFlags> Cache = new();

    /// <summary>
    /// Concurrent first requests may run Compute twice; that is harmless, since the result depends
    /// on the type alone.
    /// </summary>
    public static HookFlags For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookFlags Compute(Type type)
    {
        var flags = HookFlags.None;
        if (Overrides(type, nameof(Behaviour.Update))) flags |= HookFlags.Update;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) flags |= HookFlags.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) flags |= HookFlags.LateUpdate;
        if (Overrides(type, nameof(Behaviour.Start))) flags |= HookFlags.Start;
        if (Overrides(type, nameof(Behaviour.OnBeforeDraw))) flags |= HookFlags.BeforeDraw;
        // Three hooks share one bit: a type that overrides only OnTriggerExit still gets Trigger.
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter)) || Overrides(type, nameof(Behaviour.OnTriggerStay)) || Overrides(type, nameof(Behaviour.OnTriggerExit)))
            flags |= HookFlags.Trigger;
        if (Overrides(type, nameof(Behaviour.OnCollisionEnter)) || Overrides(type, nameof(Behaviour.OnCollisionStay)) || Overrides(type, nameof(Behaviour.OnCollisionExit)))
            flags |= HookFlags.Collision;
        return flags;
    }

    private static bool Overrides(Type type, string name)
    {
        // Climbs base types so an inherited override counts, and stops before Behaviour, whose own
        // declarations would match for every type.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // The base definition must lie in Behaviour, so a method that merely hides a hook
            // under the same name is not counted.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}

/*
 * Copies an object subtree in passes that share a map from source to copy and a list of component
 * pairs. CopyHierarchy first creates every object and component; only then are fields copied,
 * because CopyValue can redirect a reference only to a copy already in the map. Transforms follow,
 * then the root's placement, and its active flag comes last. An object that is neither a
 * GameObject nor a Component goes through ClonePlainObject instead, where parent, pose and world
 * play no part.
 */
using System.Collections;
using System.Numerics;

namespace Engine;

/// <summary>
/// Copies an object hierarchy with its authored fields. References to objects and components
/// inside the copied hierarchy point to their copies (also inside arrays, lists and nested
/// [Serializable] objects); references to anything outside stay as they are. Creation hooks of
/// the copies run after the whole copy exists.
/// </summary>
internal static class ObjectCloner
{
    public static T Clone<T>(World world, T template, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose = null) where T : EngineObject
        => CloneInto(world, template, parent, pose);

    /// <summary>Copies into <paramref name="world"/>, or dormant (no world, no hooks) when it is null;
    /// a <paramref name="pose"/> (world position and rotation) is the copy's before its creation hooks run.</summary>
    internal static T CloneInto<T>(World? world, T template, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new ArgumentException($"cannot instantiate {template.Name}: it has been destroyed", nameof(template));
        GameObject root;
        switch (template)
        {
            case GameObject g: root = g; break;
            // A component stands for its whole object: the full hierarchy is copied, and the
            // lookup at the end returns the matching component.
            case Component c: root = c.GameObject; break;
            default: return (T)ClonePlainObject(template);
        }

        // Keys compare by identity, so two separate objects that happen to be equal each keep
        // their own copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component source, Component copy)>();
        world?.BeginBatch();
        try
        {
            var copyRoot = CopyHierarchy(root, null, world, map, pairs);
            foreach (var (source, copy) in pairs)
            {
                if (source is Transform) continue;
                CopyFields(source, copy, map);
                if (source is Behaviour sb) ((Behaviour)copy).Enabled = sb.Enabled;
            }
            // Transforms last: their setters mark the copies dirty after parenting.
            foreach (var (source, copy) in pairs)
            {
                if (source is not Transform st) continue;
                CopyFields(st, copy, map);
                var ct = (Transform)copy;
                // CopyFields writes fields directly and marks nothing dirty, so the same values go
                // through the setters as well.
                ct.LocalPosition = st.LocalPosition;
                ct.LocalRotation = st.LocalRotation;
                ct.LocalScale = st.LocalScale;
            }
            var rootTransform = copyRoot.Transform;
            // With a parent, the local pose is kept relative to it. Without one, a source that had
            // a parent passes on its world position and rotation: local (1,0,0) under an
            // unrotated, unscaled parent at (5,0,0) gives a copy at (6,0,0). Scale stays the local
            // one.
            if (parent is not null) rootTransform.SetParent(parent, false);
            else if (root.Transform.Parent is not null)
            {
                rootTransform.Position = root.Transform.Position;
                rootTransform.Rotation = root.Transform.Rotation;
            }
            // Comes after parenting so it overrides either placement; the setters turn the world
            // values into local ones under the new parent.
            if (pose is var (position, rotation))
            {
                rootTransform.Position = position;
                rootTransform.Rotation = rotation;
            }
            // Takes the root's own flag, not its state in the hierarchy: a source that is inactive
            // only because of its parent gives a copy whose own flag is on.
            copyRoot.SetActiveSilently(root.ActiveSelf);
            return (T)map[template];
        }
        finally
        {
            // Closes the batch even when copying throws, so the world is not left inside it.
            world?.EndBatch();
        }
    }

    /// <summary>
    /// Creates parents before children and fills map and pairs on the way; a null copyParent marks
    /// the root of the copy.
    /// </summary>
    private static GameObject CopyHierarchy(GameObject source, Transform? copyParent, World? world, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        // The transform comes with the new object, so its kind is chosen here, it is mapped by
        // hand, and the component loop skips it.
        var copy = new GameObject(source.Name, source.Transform is RectTransform, world);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        // The root's own flag is applied last, so a copy made active never runs hooks half-built.
        if (copyParent is not null) copy.SetActiveSilently(source.ActiveSelf);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        pairs.Add((source.Transform, copy.Transform));
        if (copyParent is not null) copy.Transform.SetParent(copyParent, false);
        foreach (var c in source.ComponentList)
        {
            if (c is Transform || c.IsDestroyed) continue;
            Component cc;
            // A component with no usable constructor, or whose constructor throws, is logged and
            // skipped. It gets no map entry, so copied references to it still point at the
            // source's component.
            try { cc = copy.AddComponent(c.GetType()); }
            catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
            {
                Log.Error($"Instantiate {source.Name}: {c.GetType().Name} could not be created ({(e.InnerException ?? e).Message}); left out");
                continue;
            }
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in source.Transform.Children)
            if (!child.IsDestroyed) CopyHierarchy(child.GameObject, copy.Transform, world, map, pairs);
        return copy;
    }

    /// <summary>
    /// The copy is passed as object so that a boxed struct is changed in its box; a typed parameter
    /// would receive a separate value.
    /// </summary>
    private static void CopyFields(object source, object copy, Dictionary<object, object> map)
    {
        foreach (var f in AuthoredMembers.For(source.GetType()).CopyFields)
            f.SetValue(copy, CopyValue(f.GetValue(source), map));
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            // In the map means inside the copied hierarchy; anything else is outside and stays
            // shared.
            case EngineObject o: return map.TryGetValue(o, out var mapped) ? mapped : o;
            case string: return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        // Two fields that hold the same list or object end up sharing one copy, as in the source.
        if (map.TryGetValue(value, out var already)) return already;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Registered before the elements are copied, so an array reached again through its own
            // contents resolves to this copy instead of recursing forever.
            map[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            map[value] = copy;
            foreach (var item in source) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (type.IsValueType)
        {
            // Boxed copy; only structs holding references need their fields walked.
            var fields = AuthoredMembers.For(type).CopyFields;
            // Returning the box is enough here, because storing it in a field or element copies
            // the value out.
            if (!HasReferences(fields)) return value;
            var boxed = ValueReader.CreatePlain(type);
            CopyFields(value, boxed, map);
            return boxed;
        }
        if (AuthoredMembers.IsSerializableClass(type))
        {
            var copy = ValueReader.CreatePlain(type);
            // Registered before its fields are walked, so a node that refers back to itself ends
            // at the copy.
            map[value] = copy;
            CopyFields(value, copy, map);
            return copy;
        }
        // What no branch above handles is shared between source and copy.
        return value;
    }

    private static bool HasReferences(System.Reflection.FieldInfo[] fields)
    {
        // Errs towards true: besides reference fields, a nested struct outside System.Numerics
        // other than Color counts even if it holds only numbers. An int with a Vector3 gives
        // false; adding a string gives true.
        foreach (var f in fields)
            if (!f.FieldType.IsValueType || !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType.Namespace != "System.Numerics" && f.FieldType != typeof(Color)) return true;
        return false;
    }

    // Data assets and other non-scene objects: a new instance with the authored fields copied.
    private static EngineObject ClonePlainObject(EngineObject template)
    {
        var copy = (EngineObject)ValueReader.CreatePlain(template.GetType());
        // Seeded with the template itself, so its references to itself lead to the copy, while
        // other engine objects it refers to stay shared.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance) { [template] = copy };
        CopyFields(template, copy, map);
        copy.Name = template.Name;
        return copy;
    }
}

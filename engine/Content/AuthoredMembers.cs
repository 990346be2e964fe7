using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The authored members of a type, found once by reflection and cached: public instance fields,
/// non-public fields marked <see cref="SerializeFieldAttribute"/> and public settable properties,
/// base classes included. Content files set them by name; cloning copies the fields.
/// </summary>
internal sealed class AuthoredMembers
{
    private static readonly ConcurrentDictionary<Type, AuthoredMembers> Cache = new();

    private readonly Dictionary<string, AuthoredMember> byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, AuthoredMember> exact = new(StringComparer.Ordinal);

    private AuthoredMembers(Type type)
    {
        var copy = new List<FieldInfo>();
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                bool authored = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute));
                bool autoProperty = !authored && IsPublicAutoPropertyBackingField(t, f);
                if (!authored && !autoProperty) continue;
                if (IsCopyable(f.FieldType)) copy.Add(f);
                if (authored) Add(new AuthoredMember(f.Name, f.FieldType, f, null, f.IsPublic ? 1 : 2));
            }
            foreach (var p in t.GetProperties(Declared))
            {
                if (p.GetIndexParameters().Length != 0 || p.SetMethod is not { IsPublic: true } || p.GetMethod is null) continue;
                Add(new AuthoredMember(p.Name, p.PropertyType, null, p, 0));
            }
        }
        CopyFields = copy.ToArray();
    }

    /// <summary>Fields copied by instantiation (authored fields and backing fields of public auto-properties).</summary>
    public FieldInfo[] CopyFields { get; }

    public static AuthoredMembers For(Type type) => Cache.GetOrAdd(type, static t => new AuthoredMembers(t));

    /// <summary>Finds a member by name, ignoring case; an exact spelling wins over a near one.</summary>
    public AuthoredMember? Find(string name)
    {
        if (!byName.TryGetValue(name, out var near)) return null;
        return exact.TryGetValue(name, out var same) && same.Rank <= near.Rank ? same : near;
    }

    // Priority: public property (its setter keeps the object consistent), public field, serialized field.
    // Members of a derived class come first and keep their place over a base member of the same rank.
    private void Add(AuthoredMember m)
    {
        exact.TryAdd(m.Name, m);
        if (byName.TryGetValue(m.Name, out var old) && old.Rank <= m.Rank) return;
        byName[m.Name] = m;
    }

    private static bool IsPublicAutoPropertyBackingField(Type declaring, FieldInfo f)
    {
        if (!f.Name.StartsWith('<') || !f.IsDefined(typeof(CompilerGeneratedAttribute))) return false;
        int end = f.Name.IndexOf(">k__BackingField", StringComparison.Ordinal);
        if (end < 0) return false;
        var p = declaring.GetProperty(f.Name[1..end], BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return p?.SetMethod is { IsPublic: true };
    }

    /// <summary>Types whose values instantiation can copy: plain data, engine objects, arrays and lists of them, [Serializable] classes.</summary>
    internal static bool IsCopyable(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (typeof(Delegate).IsAssignableFrom(t) || t.IsPointer || t.IsByRef) return false;
        if (t.IsValueType) return true;
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsCopyable(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsCopyable(t.GetGenericArguments()[0]);
        return t.IsClass && !t.IsAbstract && IsSerializableClass(t);
    }

    /// <summary>Marked [Serializable] (the attribute is kept as a type flag).</summary>
#pragma warning disable SYSLIB0050 // the flag is how [Serializable] is stored; no formatter is involved
    internal static bool IsSerializableClass(Type t) => (t.Attributes & TypeAttributes.Serializable) != 0;
#pragma warning restore SYSLIB0050
}

/// <summary>One authored field or property.</summary>
internal sealed class AuthoredMember(string name, Type type, FieldInfo? field, PropertyInfo? property, int rank)
{
    public string Name { get; } = name;
    public Type Type { get; } = type;
    public int Rank { get; } = rank;

    public object? Get(object target) => field is not null ? field.GetValue(target) : property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (field is not null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }
}

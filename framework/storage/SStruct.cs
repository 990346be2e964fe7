using System.Collections.Concurrent;
using System.Reflection;

namespace TovBasic.Common;

/// <summary>
/// A stored record: derive from it and declare public fields of stored-value types (<see cref="SInt"/>,
/// <see cref="SFloat"/>, <see cref="SString"/>, nested records, <see cref="SLinkList{T}"/>). At
/// <see cref="SBase.Init"/> each field gets a fresh value under the key "{record key}_{field name}"
/// with its <see cref="SDefAttribute"/> default, and reads itself. The record stores nothing of its
/// own; each field writes its entry when it changes. Fields are found once per type and cached.
/// </summary>
public abstract class SStruct : SBase
{
    /// <summary>The key of a field: the record's key, an underscore, the field's declared name.</summary>
    public const string ConnctFormat = "{0}_{1}";

    private enum FieldKind { Int, Float, String, Other, Unsupported, Uncreatable }

    private sealed record FieldPlan(FieldInfo Field, FieldKind Kind, SDefAttribute? Def, string? Problem);

    private static readonly ConcurrentDictionary<Type, FieldPlan[]> Plans = new();

    /// <summary>Builds and reads every field: each field object is replaced by a new one that reads
    /// the store. A field of a type that is no stored value is logged ("{0} no suppot!") and kept.</summary>
    protected override void Read()
    {
        if (key is null || sb is null)
        {
            ReportUnbound("a read");
            return;
        }
        foreach (var plan in Plans.GetOrAdd(GetType(), BuildPlan))
        {
            SBase child;
            switch (plan.Kind)
            {
                case FieldKind.Int:
                    var i = new SInt();
                    if (plan.Def is not null) i.Def = plan.Def.intv;
                    child = i;
                    break;
                case FieldKind.Float:
                    var f = new SFloat();
                    if (plan.Def is not null) f.Def = plan.Def.floatv;
                    child = f;
                    break;
                case FieldKind.String:
                    var s = new SString();
                    if (plan.Def is not null) s.Def = plan.Def.stringv;
                    child = s;
                    break;
                case FieldKind.Other:
                    child = (SBase)Activator.CreateInstance(plan.Field.FieldType)!;
                    break;
                case FieldKind.Unsupported:
                    Log.Error(string.Format("{0} no suppot!", plan.Field.Name));
                    continue;
                default:
                    Log.Error($"{GetType().Name}.{plan.Field.Name}: {plan.Problem}; the field is skipped");
                    continue;
            }
            child.Init(sb, string.Format(ConnctFormat, key, plan.Field.Name));
            plan.Field.SetValue(this, child);
        }
    }

    /// <summary>Nothing: each field writes itself when it changes.</summary>
    protected override void Write() { }

    /// <summary>Deletes every stored-value field (scalars fall back to their defaults, nested records
    /// and lists empty themselves); the field objects stay. Before <see cref="SBase.Init"/> it is
    /// logged as a caller error.</summary>
    public override void Delete()
    {
        if (key is null || sb is null)
        {
            ReportUnbound("Delete");
            return;
        }
        foreach (var plan in Plans.GetOrAdd(GetType(), BuildPlan))
            if (plan.Kind is not FieldKind.Unsupported && plan.Field.GetValue(this) is SBase child) child.Delete();
    }

    private static FieldPlan[] BuildPlan(Type type)
    {
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        var plans = new FieldPlan[fields.Length];
        for (int n = 0; n < fields.Length; n++)
        {
            var field = fields[n];
            var t = field.FieldType;
            var kind = t == typeof(SInt) ? FieldKind.Int
                : t == typeof(SFloat) ? FieldKind.Float
                : t == typeof(SString) ? FieldKind.String
                : IsBaseType(t, typeof(SBase)) ? FieldKind.Other
                : FieldKind.Unsupported;
            string? problem = null;
            if (kind == FieldKind.Other)
            {
                if (t.IsAbstract || t.ContainsGenericParameters || t.GetConstructor(Type.EmptyTypes) is null)
                    problem = $"{t.Name} cannot be made (abstract, open or without a parameterless constructor)";
                else if (IsBaseType(t, typeof(SStruct)) && HoldsRecord(t, type, new HashSet<Type>()))
                    problem = $"{t.Name} holds a {type.Name} again, so reading it would never end";
                if (problem is not null) kind = FieldKind.Uncreatable;
            }
            plans[n] = new FieldPlan(field, kind, GetAttr(field), problem);
        }
        return plans;
    }

    // Whether reading a record of type `t` would build a record of type `target` through nested
    // record fields (lists build elements only for stored entries, which always end).
    private static bool HoldsRecord(Type t, Type target, HashSet<Type> seen)
    {
        if (t == target) return true;
        if (!seen.Add(t)) return false;
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (IsBaseType(f.FieldType, typeof(SStruct)) && HoldsRecord(f.FieldType, target, seen)) return true;
        return false;
    }

    private static bool IsBaseType(Type s, Type b)
    {
        for (var t = s.BaseType; t is not null; t = t.BaseType)
            if (t == b) return true;
        return false;
    }

    private static SDefAttribute? GetAttr(FieldInfo field) =>
        (SDefAttribute?)Attribute.GetCustomAttribute(field, typeof(SDefAttribute), inherit: false);
}

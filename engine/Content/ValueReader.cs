/*
 * Walks a JSON object and writes its values onto a live object through reflection. Fill looks up a
 * member for each property, asks TryRead for a value of the member's type and stores it. TryRead
 * handles null and exceptions, then Read picks a converter by target type. The work is recursive:
 * lists call TryRead for their items, and nested plain objects come back to Fill. Converters
 * report failure as false plus a reason, which Fill logs with the owner's name. The context
 * supplies the error log, the id table for references and the root for asset loads.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Turns JSON values of content files into field values of a given type, and fills authored
/// members of objects from a JSON object. A value that does not fit is logged and skipped.
/// </summary>
internal static class ValueReader
{
    /// <summary>Sets each member named in <paramref name="fields"/>; unknown names and bad values are logged, the rest still set.</summary>
    public static void Fill(object target, JsonElement fields, ContentContext ctx, string owner)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            ctx.Error($"{owner}: \"fields\" must be an object");
            return;
        }
        var members = AuthoredMembers.For(target.GetType());
        // Members are set in file order, so when a name occurs twice the later value is written
        // last.
        foreach (var prop in fields.EnumerateObject())
        {
            var member = members.Find(prop.Name);
            if (member is null)
            {
                ctx.Error($"{owner} has no field '{prop.Name}'");
                continue;
            }
            // Only a nested plain object is filled in place; other getters are not called (some create things).
            object? current = prop.Value.ValueKind == JsonValueKind.Object && member.Type.IsClass
                && !typeof(EngineObject).IsAssignableFrom(member.Type) ? CurrentValue(member, target) : null;
            // On failure the member is left unset and keeps what it had; the reason from the
            // converter is completed here with owner and field name.
            if (!TryRead(prop.Value, member.Type, ctx, out var value, out var why, current))
            {
                ctx.Error($"{owner} field '{prop.Name}': {why}");
                continue;
            }
            // The value has the right type by now, but a setter may still reject it. An exception
            // thrown inside a setter called by reflection arrives wrapped, so the inner message is
            // the one worth logging.
            try { member.Set(target, value); }
            catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException or InvalidOperationException)
            {
                ctx.Error($"{owner} field '{prop.Name}': {(e.InnerException ?? e).Message}");
            }
        }
    }

    /// <summary>
    /// A getter that throws counts as having no current value, so ReadPlain builds a new instance
    /// instead.
    /// </summary>
    private static object? CurrentValue(AuthoredMember member, object target)
    {
        try { return member.Get(target); }
        catch (System.Reflection.TargetInvocationException) { return null; }
    }

    /// <summary>Reads <paramref name="v"/> as a <paramref name="type"/>; false with a reason when it does not fit.</summary>
    public static bool TryRead(JsonElement v, Type type, ContentContext ctx, out object? value, out string why, object? current = null)
    {
        value = null;
        why = "";
        var underlying = Nullable.GetUnderlyingType(type);
        // JSON null fits reference types and Nullable types, where it stores null; for a plain int
        // or Vector3 it is an error.
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || underlying is not null) return true;
            why = $"null is not a {type.Name}";
            return false;
        }
        // From here an int? is read as an int. The boxed int can be stored in the nullable member
        // as it is.
        if (underlying is not null) type = underlying;
        try
        {
            return Read(v, type, ctx, out value, out why, current);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException or ArgumentException or KeyNotFoundException or InvalidCastException)
        {
            // Converters may throw on bad input instead of returning false. For example, 300 for a
            // byte overflows in ReadNumber and ends here as an ordinary reason.
            why = $"{Describe(v)} is not a {type.Name} ({e.Message})";
            return false;
        }
    }

    /// <summary>
    /// The order of tests matters: the engine's own structs must be matched before the general
    /// cases, or ReadPlain would treat them as objects with named fields and arrays would be
    /// refused.
    /// </summary>
    private static bool Read(JsonElement v, Type type, ContentContext ctx, out object? value, out string why, object? current)
    {
        value = null;
        why = "";
        if (type == typeof(string))
        {
            if (v.ValueKind != JsonValueKind.String) return Fail(v, type, out why);
            value = v.GetString();
            return true;
        }
        if (type == typeof(bool))
        {
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Fail(v, type, out why);
            value = v.GetBoolean();
            return true;
        }
        if (type.IsEnum) return ReadEnum(v, type, out value, out why);
        // decimal is named separately because the runtime does not count it as a primitive.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            if (v.ValueKind != JsonValueKind.Number) return Fail(v, type, out why);
            value = ReadNumber(v, type);
            return true;
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
        {
            int n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
            if (!ReadFloats(v, n, n, out var f)) return Fail(v, type, out why);
            value = n == 2 ? new Vector2(f[0], f[1]) : n == 3 ? new Vector3(f[0], f[1], f[2]) : new Vector4(f[0], f[1], f[2], f[3]);
            return true;
        }
        if (type == typeof(Quaternion))
        {
            if (!ReadFloats(v, 3, 4, out var f)) return Fail(v, type, out why);
            // Three numbers go through FromEuler; four are x, y, z, w and are scaled to unit
            // length, so [0,0,0,2] becomes [0,0,0,1].
            value = f.Length == 3 ? MathUtil.FromEuler(new Vector3(f[0], f[1], f[2])) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
            return true;
        }
        if (type == typeof(Color)) return ReadColor(v, out value, out why);
        if (type == typeof(Rect))
        {
            if (!ReadFloats(v, 4, 4, out var f)) return Fail(v, type, out why);
            value = new Rect(f[0], f[1], f[2], f[3]);
            return true;
        }
        // Tested before the asset, list and plain cases, so for those types an object with a "ref"
        // key is taken as a reference whatever else it holds.
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out var id)) return ReadReference(id, type, ctx, out value, out why);
        // An interface type ends here, so a member declared as IList<T> is looked up as an asset;
        // only arrays and List<T> reach ReadList.
        if (typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface) return ReadAsset(v, type, ctx, out value, out why);
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))) return ReadList(v, type, ctx, out value, out why);
        if (v.ValueKind == JsonValueKind.Object && (type.IsClass || type.IsValueType) && !type.IsAbstract) return ReadPlain(v, type, ctx, out value, out why, current);
        why = $"values of type {type.Name} cannot be authored";
        return false;
    }

    private static object ReadNumber(JsonElement v, Type type)
    {
        if (type == typeof(float)) return (float)v.GetDouble();
        if (type == typeof(double)) return v.GetDouble();
        if (type == typeof(decimal)) return v.GetDecimal();
        // Succeeds only for numbers written as plain integers; 3.0 and 1e3 fall through to the
        // double path below.
        if (v.TryGetInt64(out var whole)) return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
        var d = v.GetDouble();
        // Convert would round a fraction silently, 2.5 to 2, so it is refused first; 3.0 passes
        // and becomes 3.
        if (d != Math.Floor(d)) throw new FormatException("a whole number is needed");
        return Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
    }

    private static bool ReadEnum(JsonElement v, Type type, out object? value, out string why)
    {
        value = null;
        why = "";
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n))
        {
            // The number is not compared with the declared names, so combined flag values can be
            // written as one number.
            value = Enum.ToObject(type, n);
            return true;
        }
        // Enum.TryParse also accepts digits in text, so the last test refuses "3" while names pass
        // in any letter case. It must come after the parse, which fails on empty text, because it
        // indexes the first character.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), ignoreCase: true, out var parsed) && !char.IsDigit(v.GetString()![0]))
        {
            value = parsed;
            return true;
        }
        why = $"{Describe(v)} is not one of {string.Join(", ", Enum.GetNames(type))}";
        return false;
    }

    /// <summary>
    /// Both bounds are inclusive. Use the array only when the result is true: a non-number in the
    /// middle leaves it partly filled.
    /// </summary>
    internal static bool ReadFloats(JsonElement v, int min, int max, out float[] values)
    {
        values = [];
        if (v.ValueKind != JsonValueKind.Array) return false;
        int n = v.GetArrayLength();
        if (n < min || n > max) return false;
        values = new float[n];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) return false;
            values[i++] = (float)e.GetDouble();
        }
        return true;
    }

    private static bool ReadColor(JsonElement v, out object? value, out string why)
    {
        value = null;
        why = "";
        // The '#' is required here, whatever TryParseHex itself accepts.
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString()!, out var c) && v.GetString()!.StartsWith('#'))
        {
            value = c;
            return true;
        }
        if (ReadFloats(v, 3, 4, out var f))
        {
            value = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
            return true;
        }
        why = $"{Describe(v)} is not a colour ([r,g,b], [r,g,b,a] in 0..1, or \"#RRGGBB\" / \"#RRGGBBAA\")";
        return false;
    }

    private static bool ReadReference(JsonElement id, Type type, ContentContext ctx, out object? value, out string why)
    {
        value = null;
        why = "";
        if (ctx.Objects is null)
        {
            why = "references to objects are not allowed here";
            return false;
        }
        // Numbers use their raw text as key, so 12 and "12" name the same object.
        var key = IdOf(id);
        if (key is null || !ctx.Objects.TryGetValue(key, out var go))
        {
            why = $"no object with id {id.GetRawText()} in this file";
            return false;
        }
        // Also true for base types, so a member declared as EngineObject receives the GameObject
        // itself.
        if (type.IsAssignableFrom(typeof(GameObject))) { value = go; return true; }
        // The second test keeps a member declared as Component out of this case. A RectTransform
        // member on an object with a plain Transform fails the first test and gets the "has no"
        // reason below.
        if (type.IsAssignableFrom(go.Transform.GetType()) && typeof(Transform).IsAssignableFrom(type)) { value = go.Transform; return true; }
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
        {
            value = go.GetComponent(type);
            if (value is not null) return true;
            why = $"object {key} ('{go.Name}') has no {type.Name}";
            return false;
        }
        why = $"a reference cannot fill a {type.Name}";
        return false;
    }

    private static bool ReadAsset(JsonElement v, Type type, ContentContext ctx, out object? value, out string why)
    {
        value = null;
        why = "";
        string? path = null, sprite = null;
        // A bare string is short for {"asset": path}; only the object form can also name a sprite
        // inside an atlas.
        if (v.ValueKind == JsonValueKind.String) path = v.GetString();
        else if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("asset", out var p) && p.ValueKind == JsonValueKind.String)
        {
            path = p.GetString();
            if (v.TryGetProperty("sprite", out var s) && s.ValueKind == JsonValueKind.String) sprite = s.GetString();
        }
        if (string.IsNullOrEmpty(path))
        {
            why = $"{Describe(v)} is neither {{\"ref\": id}} nor {{\"asset\": path}}";
            return false;
        }
        if (sprite is not null)
        {
            var atlas = Resources.Load(ctx.Root, path, typeof(SpriteAtlas)) as SpriteAtlas;
            var s = atlas?.GetSprite(sprite);
            if (s is null)
            {
                why = atlas is null ? $"no sprite atlas '{path}'" : $"atlas '{path}' has no sprite '{sprite}'";
                return false;
            }
            // The sprite is found before the member's type is checked, so a wrong type gets its
            // own reason.
            if (!type.IsInstanceOfType(s)) { why = $"a sprite cannot fill a {type.Name}"; return false; }
            value = s;
            return true;
        }
        // An interface says nothing about which asset kind to load, so the load asks for the base
        // type and the check below decides whether the result implements it.
        var asset = Resources.Load(ctx.Root, path, type.IsInterface ? typeof(EngineObject) : type);
        if (asset is null || !type.IsInstanceOfType(asset))
        {
            why = $"no {type.Name} asset '{path}'";
            return false;
        }
        value = asset;
        return true;
    }

    private static bool ReadList(JsonElement v, Type type, ContentContext ctx, out object? value, out string why)
    {
        value = null;
        why = "";
        if (v.ValueKind != JsonValueKind.Array) return Fail(v, type, out why);
        var element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
        int n = v.GetArrayLength();
        // The array starts with n slots, while for a list n is only the capacity and its count is
        // zero.
        IList list = type.IsArray ? Array.CreateInstance(element, n) : (IList)Activator.CreateInstance(type, n)!;
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // One bad item rejects the whole list. Prefixes stack up in nested lists, as in "item
            // 1: item 0: ...".
            if (!TryRead(e, element, ctx, out var item, out var inner))
            {
                why = $"item {i}: {inner}";
                return false;
            }
            // Arrays are filled by index because Add throws on a fixed-size collection.
            if (type.IsArray) list[i] = item;
            else list.Add(item);
            i++;
        }
        value = list;
        return true;
    }

    /// <summary>
    /// A current instance is reused only when its type matches exactly. Structs are built anew, so
    /// members the file omits get the struct's defaults, not the owner's earlier values.
    /// </summary>
    private static bool ReadPlain(JsonElement v, Type type, ContentContext ctx, out object? value, out string why, object? current)
    {
        why = "";
        if (type.IsClass && !AuthoredMembers.IsSerializableClass(type))
        {
            value = null;
            why = $"{type.Name} is not marked [Serializable]";
            return false;
        }
        // Fill the existing instance when there is one, so values the file leaves out keep their defaults.
        value = current is not null && current.GetType() == type && type.IsClass ? current : CreatePlain(type);
        // A struct is boxed in value, so Fill changes that box and the result keeps the edits. Bad
        // inner fields are logged under the type's name and do not fail the object.
        Fill(value, v, ctx, type.Name);
        return true;
    }

    internal static object CreatePlain(Type type)
    {
        if (type.IsValueType) return Activator.CreateInstance(type)!;
        var ctor = type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        // Without a parameterless constructor, none runs: field initialisers are skipped and
        // members start as zero or null.
        return ctor is not null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }

    internal static string? IdOf(JsonElement id) => id.ValueKind switch
    {
        JsonValueKind.Number => id.GetRawText(),
        JsonValueKind.String => id.GetString(),
        _ => null,
    };

    private static bool Fail(JsonElement v, Type type, out string why)
    {
        why = $"{Describe(v)} is not a {type.Name}";
        return false;
    }

    private static string Describe(JsonElement v)
    {
        var raw = v.GetRawText();
        // Keeps log lines short: 57 characters plus three dots make 60, the longest text shown
        // uncut.
        return raw.Length > 60 ? raw[..57] + "..." : raw;
    }
}

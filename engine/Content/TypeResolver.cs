using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Finds types named in content files, by full name or simple class name, across the loaded
/// assemblies (and those the program references, loaded on demand). Results are cached.
/// </summary>
internal static class TypeResolver
{
    private static readonly ConcurrentDictionary<(string, Type), Type?> Cache = new();
    private static readonly ReferencedAssemblies References = new(Assembly.GetEntryAssembly());

    // Guards storing a miss against the purge: a search that overlaps an assembly load may have
    // missed a type of that assembly, and the purge may already have run.
    private static readonly object MissLock = new();
    private static int assemblyLoads;

    static TypeResolver()
    {
        // A miss may be answered by an assembly loaded later.
        AppDomain.CurrentDomain.AssemblyLoad += static (_, _) =>
        {
            lock (MissLock)
            {
                assemblyLoads++;
                foreach (var pair in Cache)
                    if (pair.Value is null) Cache.TryRemove(pair.Key, out _);
            }
        };
    }

    /// <summary>The type named <paramref name="name"/> that derives from <paramref name="baseType"/>, or null.</summary>
    public static Type? Resolve(string name, Type baseType)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        if (Cache.TryGetValue((name, baseType), out var hit)) return hit;
        // Read before the search lists the assemblies: one loaded after it counts as a load here.
        int loadsBefore = Volatile.Read(ref assemblyLoads);
        var found = Search(name, baseType);
        if (found is null && !References.Loaded)
        {
            References.EnsureLoaded();
            loadsBefore = Volatile.Read(ref assemblyLoads);
            found = Search(name, baseType);
        }
        if (found is not null) Cache[(name, baseType)] = found;
        else
        {
            lock (MissLock)
                if (assemblyLoads == loadsBefore) Cache[(name, baseType)] = null;
        }
        return found;
    }

    private static Type? Search(string name, Type baseType)
    {
        Type? bySimpleName = null;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            var exact = asm.GetType(name, throwOnError: false);
            if (exact is not null && baseType.IsAssignableFrom(exact)) return exact;
            if (bySimpleName is not null || IsPlatformAssembly(asm)) continue;
            if (!TypesByName.GetOrAdd(asm, IndexTypes).TryGetValue(name, out var candidates)) continue;
            foreach (var t in candidates)
            {
                if (t.Name != name || !baseType.IsAssignableFrom(t) || t.IsAbstract || t.ContainsGenericParameters) continue;
                // Game classes have no namespace; prefer them over a nested or namespaced namesake.
                if (bySimpleName is null || (t.Namespace is null && bySimpleName.Namespace is not null)) bySimpleName = t;
            }
        }
        return bySimpleName;
    }

    private static readonly ConcurrentDictionary<Assembly, Dictionary<string, List<Type>>> TypesByName = new();

    private static bool IsPlatformAssembly(Assembly asm)
    {
        var n = asm.GetName().Name ?? "";
        return n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal)
            || n == "mscorlib" || n == "netstandard" || n.StartsWith("xunit", StringComparison.Ordinal);
    }

    private static Dictionary<string, List<Type>> IndexTypes(Assembly asm)
    {
        var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var t in SafeTypes(asm))
        {
            if (!index.TryGetValue(t.Name, out var list)) index[t.Name] = list = new List<Type>(1);
            list.Add(t);
        }
        return index;
    }

    private static Type[] SafeTypes(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return Array.FindAll(e.Types, static t => t is not null)!; }
    }
}

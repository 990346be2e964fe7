namespace Engine;

/// <summary>
/// Finds a class by name across the program's assemblies, the way content files name their
/// components: a full name first, then a simple class name (classes without a namespace win).
/// </summary>
public static class TypeFinder
{
    /// <summary>The type named <paramref name="name"/> (full or simple), or null when none is loaded or referenced.</summary>
    public static Type? Find(string name) => TypeResolver.Resolve(name, typeof(object));

    /// <summary>The type named <paramref name="name"/> that derives from <paramref name="baseType"/>, or null.</summary>
    public static Type? Find(string name, Type baseType)
    {
        ArgumentNullException.ThrowIfNull(baseType);
        return TypeResolver.Resolve(name, baseType);
    }
}

namespace Engine;

/// <summary>
/// Marks a non-public field as authored data: content files may set it and
/// instantiation copies it. Public fields are authored data already.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

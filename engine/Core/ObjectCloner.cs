namespace Engine;

/// <summary>Copies an object hierarchy with its authored fields, remapping references inside it.</summary>
internal static class ObjectCloner
{
    public static T Clone<T>(World world, T template, Transform? parent) where T : EngineObject => throw new NotImplementedException();
}

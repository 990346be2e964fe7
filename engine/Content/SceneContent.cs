namespace Engine;

/// <summary>A parsed scene or template file: object descriptions ready to instantiate.</summary>
public sealed class SceneContent
{
    /// <summary>Reads and parses a content file; safe on any thread. Null when it does not exist.</summary>
    public static SceneContent? Read(string contentPath) => throw new NotImplementedException();

    /// <summary>The scene list of "Scenes/BuildSettings".</summary>
    public static string[] ReadBuildSettings() => throw new NotImplementedException();

    /// <summary>Creates the objects under <paramref name="parent"/> (roots when null); creation hooks run after all exist.</summary>
    public IReadOnlyList<GameObject> Instantiate(World world, Transform? parent) => throw new NotImplementedException();
}

namespace TovBasic.Common;

/// <summary>Editor-only marker component; <see cref="Register"/> adds it only while <see cref="InEditor"/> is set.</summary>
public class FixShader : Behaviour
{
    /// <summary>Whether the game runs inside an editor; false in builds.</summary>
    public static bool InEditor;

    /// <summary>Adds a <see cref="FixShader"/> to <paramref name="go"/> when in the editor and it has none.</summary>
    public static void Register(GameObject? go)
    {
        if (!InEditor || go == null) return;
        if (go.GetComponent<FixShader>() == null) go.AddComponent<FixShader>();
    }
}

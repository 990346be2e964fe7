/// <summary>
/// The headwear that tells the NPC kinds apart by outline: a cap, a top hat and a bun of hair.
/// <see cref="Register"/> hands them to the engine; it runs when the game's code loads.
/// </summary>
public static class HeadwearTable
{
    /// <summary>Registers "Cap", "TopHat" and "Bun" with the engine (again is harmless).</summary>
    public static void Register()
    {
        CharacterHeadwear.Register("Cap", Cap);
        CharacterHeadwear.Register("TopHat", TopHat);
        CharacterHeadwear.Register("Bun", Bun);
    }

    private static void Cap(ref FigurePartWriter parts, Matrix4x4 head, float r, Color hat, Color hair)
    {
        parts.Add(PrimitiveType.Sphere, Box(r * 2.2f, r * 1.1f, r * 2.2f, 0f, r * 1.75f, 0f) * head, hat);
        parts.Add(PrimitiveType.Cylinder, Box(r * 1.8f, 0.01f, r * 1.6f, 0f, r * 1.7f, r * 0.95f) * head, hat);
    }

    private static void TopHat(ref FigurePartWriter parts, Matrix4x4 head, float r, Color hat, Color hair)
    {
        parts.Add(PrimitiveType.Cylinder, Box(r * 2.8f, 0.012f, r * 2.8f, 0f, r * 1.85f, 0f) * head, hat);
        parts.Add(PrimitiveType.Cylinder, Box(r * 1.8f, r * 0.7f, r * 1.8f, 0f, r * 2.55f, 0f) * head, hat);
    }

    private static void Bun(ref FigurePartWriter parts, Matrix4x4 head, float r, Color hat, Color hair)
        => parts.Add(PrimitiveType.Sphere, Box(r * 1.1f, r * 1.1f, r * 1.1f, 0f, r * 2.1f, -r * 0.6f) * head, hair);

    private static Matrix4x4 Box(float sx, float sy, float sz, float x, float y, float z) =>
        Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateTranslation(x, y, z);
}

/// <summary>
/// Layers of the roles' bodies and volumes, and which of them meet: a sight volume meets only
/// the player's body, the gas cloud only NPC bodies, so neither reacts to walls, loose bodies
/// or the other volume.
/// </summary>
public static class RoleLayers
{
    public const int Player = 8;
    public const int NPC = 9;
    public const int Wall = 10;
    public const int Sight = 11;
    public const int Gas = 12;

    /// <summary>Gives the game's layers their names ("Player", "NPC", "Wall", "Sight", "Gas"), which content and casts use.</summary>
    public static void Name()
    {
        LayerMask.SetLayerName(Player, "Player");
        LayerMask.SetLayerName(NPC, "NPC");
        LayerMask.SetLayerName(Wall, "Wall");
        LayerMask.SetLayerName(Sight, "Sight");
        LayerMask.SetLayerName(Gas, "Gas");
    }

    /// <summary>Sets the collision matrix for the sight and gas layers; touches only pairs that differ.</summary>
    public static void Apply()
    {
        for (int layer = 0; layer < 32; layer++)
        {
            Meet(Sight, layer, layer == Player);
            Meet(Gas, layer, layer == NPC);
        }
    }

    // Changing the matrix makes the physics re-filter its pairs, so unchanged pairs are left alone.
    private static void Meet(int a, int b, bool meet)
    {
        if (Physics.GetIgnoreLayerCollision(a, b) == meet) Physics.IgnoreLayerCollision(a, b, !meet);
    }
}

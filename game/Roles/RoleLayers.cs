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

    /// <summary>Sets the collision matrix for the sight and gas layers; cheap and idempotent.</summary>
    public static void Apply()
    {
        for (int layer = 0; layer < 32; layer++)
        {
            Physics.IgnoreLayerCollision(Sight, layer, layer != Player);
            Physics.IgnoreLayerCollision(Gas, layer, layer != NPC);
        }
    }
}

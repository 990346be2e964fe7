using TovBasic.Common;

/// <summary>What the player achieved in one level: the fastest win in seconds (0 before any win) and
/// the number of wins. Stored as "Progress_L{n}_Best" and "Progress_L{n}_Wins".</summary>
public sealed class LevelRecord : SStruct
{
    public SFloat Best = null!;
    public SInt Wins = null!;
}

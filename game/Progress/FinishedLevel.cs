using TovBasic.Common;

/// <summary>One finished level in the list of recent ones: which level, won (1) or lost (0), and the
/// seconds of play it took.</summary>
public sealed class FinishedLevel : SStruct
{
    [SDef(1)] public SInt Level = null!;
    public SInt Won = null!;
    public SFloat Seconds = null!;
}

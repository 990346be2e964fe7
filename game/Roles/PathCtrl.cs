/// <summary>A point of an NPC's walking path.</summary>
public class PathCtrl : Behaviour
{
    /// <summary>Seconds for the leg that ends at this point.</summary>
    public float WakeTime;
    /// <summary>Seconds to stand here; 0 or less passes without stopping.</summary>
    public float WaitTime;
}

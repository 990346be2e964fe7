namespace TovBasic.Common;

/// <summary>The country the server now holds: the answer to id 20007.</summary>
public class CountryBack : JsonMessage
{
    /// <summary>Kind number.</summary>
    public int KindID;

    /// <summary>Machine id.</summary>
    public string? Machine;

    /// <summary>The country the server now holds for this machine.</summary>
    public int CountryID;
}

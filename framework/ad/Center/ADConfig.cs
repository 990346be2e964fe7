namespace TovBasic.AD;

/// <summary>The configuration asset of one ad network: which of its ad unit ids serve which <see cref="ADType"/>.</summary>
public abstract class ADConfig : DataAsset
{
    /// <summary>One unit of a network: its id and whether a live unit holds it.</summary>
    [Serializable]
    public class ADStruct
    {
        /// <summary>The network's ad unit id.</summary>
        public string adUnitId = "";

        /// <summary>Taken by a live unit; such entries are not matched when units are made. Cleared on unload.</summary>
        public bool used;
    }

    /// <summary>The network's units of <paramref name="type"/>, or null when it has none.</summary>
    public abstract List<ADStruct>? GetADInfo(ADType type);
}

namespace InformationCollection;

/// <summary>Configuration asset of one analytics back-end; the dispatcher makes a back-end for each enabled one.</summary>
public abstract class ICConfigBase : DataAsset
{
    /// <summary>Whether the dispatcher creates this asset's back-end.</summary>
    public bool isEnabled;

    /// <summary>The full class name of the back-end this asset configures.</summary>
    public abstract string IcMgrPath { get; }
}

using InformationCollection;

namespace Framework.Analytics.Tests.Support;

/// <summary>An enabled asset whose back-end class does not exist.</summary>
public sealed class GhostConfig : ICConfigBase
{
    public override string IcMgrPath => "IC.Nowhere.GhostMgr";
}

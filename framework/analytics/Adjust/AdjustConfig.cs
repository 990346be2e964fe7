using InformationCollection;
using InformationCollection.Sdk;

namespace IC.Adjust;

/// <summary>Configuration asset of the Adjust back-end: the app token and the SDK's log level and environment.</summary>
public class AdjustConfig : ICConfigBase
{
    /// <summary>The game's app token at Adjust.</summary>
    public string appToken = "";

    /// <summary>How much the SDK logs.</summary>
    public AdjustLogLevel adjustLogLevel = AdjustLogLevel.Info;

    /// <summary>Sandbox or production.</summary>
    public AdjustEnvironment adjustEnvironment = AdjustEnvironment.Sandbox;

    /// <inheritdoc/>
    public override string IcMgrPath => "IC.Adjust.AdjustMgr";
}

namespace TovBasic.AD;

/// <summary>A native ad: a window placed by the game that refreshes itself every <see cref="ADSelfRefreshing.minSwithDur"/> seconds while shown. Each show reports a success; the game may close it.</summary>
public abstract class ADNative : ADSelfRefreshing
{
    /// <summary>Where the native ad's window is placed; set by its wrapper before each play.</summary>
    public Transform? windowParent;
}

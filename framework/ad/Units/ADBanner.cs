namespace TovBasic.AD;

/// <summary>A banner: a strip that stays up and refreshes itself every <see cref="ADSelfRefreshing.minSwithDur"/> seconds while shown. Each show reports a success; the game may close it.</summary>
public abstract class ADBanner : ADSelfRefreshing
{
}

namespace TovBasic.AD;

/// <summary>Wrapper of a unit of kind <see cref="ADType.Interstitial"/>; the ad ends with its own close report.</summary>
public class ADOuterwear_Interstitial : ADOuterwear
{
}

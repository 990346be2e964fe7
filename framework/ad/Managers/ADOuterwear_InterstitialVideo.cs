namespace TovBasic.AD;

/// <summary>Wrapper of a unit of kind <see cref="ADType.InterstitialVideo"/>; the ad ends with its own close report.</summary>
public class ADOuterwear_InterstitialVideo : ADOuterwear
{
}

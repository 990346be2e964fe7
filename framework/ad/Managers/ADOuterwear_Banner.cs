namespace TovBasic.AD;

/// <summary>Wrapper of a banner; the game may close it.</summary>
public class ADOuterwear_Banner : ADOuterwear
{
    /// <summary>Shows the banner.</summary>
    public override void Play() => (ADPlayer as ADBanner)?.Play();

    /// <summary>Closes the banner, which reports success.</summary>
    public override void Close() => (ADPlayer as ADBanner)?.Close();
}

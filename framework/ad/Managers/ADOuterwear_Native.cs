namespace TovBasic.AD;

/// <summary>Wrapper of a native ad; it places the ad's window under the centre's <see cref="ADCenter.Data_Transform"/>.</summary>
public class ADOuterwear_Native : ADOuterwear
{
    /// <summary>Sets the window parent, then shows the ad.</summary>
    public override void Play()
    {
        if (ADPlayer is not ADNative native) return;
        native.windowParent = adcenter?.Data_Transform;
        native.Play();
    }

    /// <summary>Closes the native ad, which reports success.</summary>
    public override void Close() => (ADPlayer as ADNative)?.Close();
}

/// <summary>
/// On a warning marker's outline: shown while the marker under it is drawn and filling, so a
/// part-filled marker still reads as a whole "!"; gone when the marker is empty or cleared.
/// </summary>
public class MarkerRing : Behaviour
{
    public Image Ring = null!;
    public Image Marker = null!;

    protected override void LateUpdate()
    {
        if (!Ring || !Marker) return;
        bool show = Marker.Enabled && Marker.FillAmount > 0f;
        if (Ring.Enabled != show) Ring.Enabled = show;
    }
}

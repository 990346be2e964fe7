using Engine;

namespace TovBasic.UI;

/// <summary>Rolls a number widget from one value to another over a fixed time of game seconds.</summary>
public class UINumGun : Behaviour
{
    /// <summary>The number it drives.</summary>
    public UINumBase? num;

    /// <summary>Length of a roll in game seconds.</summary>
    public float time;

    private int startValue;
    private int endValue;
    private float endTime;
    private bool open;

    /// <summary>Whether a roll is running.</summary>
    public bool Rolling => open;

    /// <summary>
    /// Sets the roll from <paramref name="start"/> to <paramref name="end"/> and shows <paramref name="start"/> at once;
    /// <paramref name="time"/> replaces the roll length unless it is −1.
    /// </summary>
    public void SetData(int start, int end, float time = -1f)
    {
        startValue = start;
        endValue = end;
        if (time != -1f) this.time = time;
        if (num) num!.Value = start;
    }

    /// <summary>Starts (or restarts) the roll from the start value.</summary>
    public void GunDong()
    {
        open = true;
        endTime = Time.GameTime + time;
    }

    /// <summary>Each frame of a roll: shows the value for the elapsed fraction (truncated toward zero); at the end shows the end value and stops.</summary>
    protected override void Update()
    {
        if (!open) return;
        // A roll of no length ends on its first frame.
        float a = time > 0f ? 1f - (endTime - Time.GameTime) / time : 1f;
        if (a >= 1f)
        {
            open = false;
            a = 1f;
        }
        a = MathUtil.Clamp01(a);
        if (num) num!.Value = (long)(startValue + (double)(endValue - (long)startValue) * a);
    }
}

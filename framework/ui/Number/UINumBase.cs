using Engine;

namespace TovBasic.UI;

/// <summary>Base of the number widgets: a 64-bit value to show, and the digit splitter they share.</summary>
public class UINumBase : Behaviour
{
    private long value;

    /// <summary>The number shown. The base only stores it; widgets override this to redraw on change.</summary>
    public virtual long Value
    {
        get => value;
        set => this.value = value;
    }

    /// <summary>The decimal digits of <paramref name="num"/>, most significant first; [0] for 0 (and for negatives).</summary>
    public static List<long> splitNum(long num)
    {
        var digits = new List<long>(20);
        splitNum(num, digits);
        return digits;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the digits of <paramref name="num"/>, without allocating.</summary>
    public static void splitNum(long num, List<long> into)
    {
        into.Clear();
        if (num <= 0)
        {
            into.Add(0);
            return;
        }
        while (num > 0)
        {
            into.Insert(0, num % 10);
            num /= 10;
        }
    }
}

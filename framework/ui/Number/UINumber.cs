using Engine;

namespace TovBasic.UI;

/// <summary>Shows a number in a fixed row of authored digit images, one digit per slot.</summary>
public class UINumber : UINumBase
{
    /// <summary>Which end of the row the digits fill.</summary>
    public enum AlignType
    {
        /// <summary>Digits fill the last slots.</summary>
        rihgt = 0,

        /// <summary>Digits fill the first slots.</summary>
        left = 1,
    }

    /// <summary>Which end of the row the digits fill.</summary>
    public AlignType align;

    /// <summary>The digit sprites.</summary>
    public NumFont? font;

    /// <summary>The digit slots, in display order.</summary>
    public List<Image?> numbers = new();

    /// <summary>With right alignment, slots in front of the number show 0 instead of being hidden.</summary>
    public bool showZreo;

    private long _value = long.MinValue;
    private readonly List<long> digits = new(20);

    /// <summary>The number shown; a new value redraws the digits, the same value does nothing. Negatives show as 0.</summary>
    public override long Value
    {
        get => _value;
        set
        {
            if (value == _value) return;
            _value = value;
            SetNum(value);
        }
    }

    /// <summary>Draws <paramref name="num"/>; a number longer than the row shows only its leading digits.</summary>
    public void SetNum(long num)
    {
        splitNum(Math.Max(0, num), digits);
        int slots = numbers.Count;
        int count = Math.Min(digits.Count, slots);
        if (align == AlignType.rihgt)
        {
            int n = slots - count;
            for (int i = 0; i < n; i++)
            {
                if (showZreo) Show(numbers[i], font?.num_0);
                else Hide(numbers[i]);
            }
            for (int i = 0; i < count; i++) Show(numbers[n + i], font?.NumSprite(digits[i]));
        }
        else if (align == AlignType.left)
        {
            for (int i = 0; i < count; i++) Show(numbers[i], font?.NumSprite(digits[i]));
            for (int i = count; i < slots; i++) Hide(numbers[i]);
        }
    }

    private static void Show(Image? slot, Sprite? sprite)
    {
        if (!slot) return;
        slot!.GameObject.SetActive(true);
        slot.Sprite = sprite;
    }

    private static void Hide(Image? slot)
    {
        if (slot) slot!.GameObject.SetActive(false);
    }
}

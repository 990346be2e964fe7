using Engine;

namespace TovBasic.UI;

/// <summary>The ten digit sprites a number widget draws with.</summary>
public class NumFont : Behaviour
{
    /// <summary>Sprite of the digit 0.</summary>
    public Sprite? num_0;

    /// <summary>Sprite of the digit 1.</summary>
    public Sprite? num_1;

    /// <summary>Sprite of the digit 2.</summary>
    public Sprite? num_2;

    /// <summary>Sprite of the digit 3.</summary>
    public Sprite? num_3;

    /// <summary>Sprite of the digit 4.</summary>
    public Sprite? num_4;

    /// <summary>Sprite of the digit 5.</summary>
    public Sprite? num_5;

    /// <summary>Sprite of the digit 6.</summary>
    public Sprite? num_6;

    /// <summary>Sprite of the digit 7.</summary>
    public Sprite? num_7;

    /// <summary>Sprite of the digit 8.</summary>
    public Sprite? num_8;

    /// <summary>Sprite of the digit 9.</summary>
    public Sprite? num_9;

    /// <summary>The sprite of digit <paramref name="num"/> (0 to 9); null for any other value.</summary>
    public Sprite? NumSprite(long num) => num switch
    {
        0 => num_0,
        1 => num_1,
        2 => num_2,
        3 => num_3,
        4 => num_4,
        5 => num_5,
        6 => num_6,
        7 => num_7,
        8 => num_8,
        9 => num_9,
        _ => null,
    };

    /// <summary>Replaces the sprite of the digit written as <paramref name="num"/> ("0" to "9"); any other text changes nothing.</summary>
    public void SetSprite(string? num, Sprite? sprite)
    {
        switch (num)
        {
            case "0": num_0 = sprite; break;
            case "1": num_1 = sprite; break;
            case "2": num_2 = sprite; break;
            case "3": num_3 = sprite; break;
            case "4": num_4 = sprite; break;
            case "5": num_5 = sprite; break;
            case "6": num_6 = sprite; break;
            case "7": num_7 = sprite; break;
            case "8": num_8 = sprite; break;
            case "9": num_9 = sprite; break;
        }
    }

    /// <summary>Lets go of all ten digit sprites when the font is destroyed.</summary>
    protected override void OnDestroy()
    {
        num_0 = num_1 = num_2 = num_3 = num_4 = null;
        num_5 = num_6 = num_7 = num_8 = num_9 = null;
    }
}

using System.Globalization;
using System.Numerics;
using Engine;
using TovBasic.UI;

namespace Framework.UI.Tests.Support;

/// <summary>A digit font whose sprites are named "0" to "9", digit d being (10 + d) pixels wide.</summary>
public static class Digits
{
    public static NumFont MakeFont(GameObject on)
    {
        var font = on.AddComponent<NumFont>();
        var texture = new Texture2D(64, 32);
        for (int d = 0; d <= 9; d++)
        {
            var sprite = new Sprite(texture, new Rect(0, 0, 10 + d, 20), new Vector2(0.5f, 0.5f), default, d.ToString(CultureInfo.InvariantCulture));
            font.SetSprite(d.ToString(CultureInfo.InvariantCulture), sprite);
        }
        return font;
    }

    /// <summary>What a row of slots shows: the sprite name of each active slot, "_" for a hidden one.</summary>
    public static string Shown(IEnumerable<Image?> slots)
    {
        var parts = new List<string>();
        foreach (var s in slots)
            parts.Add(s is null || !s.GameObject.ActiveSelf || !s.Enabled ? "_" : s.Sprite?.Name ?? "?");
        return string.Join(" ", parts);
    }
}

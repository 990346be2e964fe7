using System.Globalization;
using System.Numerics;
using Engine;

namespace TovBasic.UI;

/// <summary>Shows a number with digit images it creates and places itself, <see cref="space"/> apart.</summary>
public class UINumberX : UINumBase
{
    /// <summary>Where the row of digits sits relative to the widget's origin.</summary>
    public enum AlignType
    {
        /// <summary>The last digit at 0.</summary>
        rihgt = 0,

        /// <summary>The row centred on 0.</summary>
        center = 1,

        /// <summary>The first digit at 0.</summary>
        left = 2,
    }

    /// <summary>Where the row of digits sits.</summary>
    public AlignType align;

    /// <summary>The digit sprites.</summary>
    public NumFont? font;

    /// <summary>Horizontal distance between digit centres, in local units.</summary>
    public float space;

    /// <summary>The digit images, first digit first; filled from the children on the first redraw and grown as needed.</summary>
    public List<Image?> numbers = new();

    private bool inited;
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

    /// <summary>Once: takes the image of every direct child, in child order (an empty entry for a child without one).</summary>
    public void Init()
    {
        if (inited) return;
        inited = true;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) numbers.Add(t.GetChild(i).GetComponent<Image>());
    }

    /// <summary>Draws <paramref name="num"/>, creating digit images as needed and hiding the unused ones.</summary>
    public void SetNum(long num)
    {
        Init();
        splitNum(Math.Max(0, num), digits);
        int size = digits.Count;
        for (int i = 0; i < size; i++)
        {
            if (i >= numbers.Count) numbers.Add(CreatImgae(i.ToString(CultureInfo.InvariantCulture)));
            else if (!numbers[i]) numbers[i] = CreatImgae(i.ToString(CultureInfo.InvariantCulture));

            float x = align switch
            {
                AlignType.rihgt => space * (i + 1 - size),
                AlignType.center => space * (i - (size * 0.5f - 0.5f)),
                AlignType.left => space * i,
                _ => 1f,
            };
            var image = numbers[i]!;
            image.Enabled = true;
            image.Transform.LocalPosition = new Vector3(x, 1f, 1f);
            image.Sprite = font?.NumSprite(digits[i]);
            image.SetNativeSize();
        }
        for (int i = size; i < numbers.Count; i++)
        {
            var image = numbers[i];
            if (image) image!.Enabled = false;
        }
    }

    /// <summary>Makes a digit image called <paramref name="name"/>: a child on the widget's layer at scale 1, with a canvas renderer.</summary>
    public Image CreatImgae(string name)
    {
        var go = GameObject.CreateUI(name);
        go.Layer = GameObject.Layer;
        go.Transform.SetParent(Transform, true);
        go.Transform.LocalScale = Vector3.One;
        go.AddComponent<CanvasRenderer>();
        return go.AddComponent<Image>();
    }
}

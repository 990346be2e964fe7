using Engine;

namespace TovBasic.UI;

/// <summary>A fill bar with an optional caption.</summary>
public class ProgressBar : Behaviour
{
    [SerializeField] private Image? _value;
    [SerializeField] private Text? _num;
    private float _progress = -1f;

    /// <summary>The fill image.</summary>
    public Image? FillImage
    {
        get => _value;
        set => _value = value;
    }

    /// <summary>The caption; may be null.</summary>
    public Text? Caption
    {
        get => _num;
        set => _num = value;
    }

    /// <summary>The fill, 0 to 1; a new value sets the image's fill amount, the same value does nothing.</summary>
    public float Progress
    {
        get => _progress;
        set
        {
            if (value == _progress) return;
            _progress = value;
            if (_value) _value!.FillAmount = value;
        }
    }

    /// <summary>Sets the caption text when there is a caption.</summary>
    public void SetText(string? v)
    {
        if (_num) _num!.Value = v ?? "";
    }

    /// <summary>Clears the fill image's sprite when the bar is destroyed.</summary>
    protected override void OnDestroy()
    {
        if (_value is not null) _value.Sprite = null;
    }
}

namespace Engine;

/// <summary>
/// Base of interactive widgets: an interactable flag and a colour tint of its target graphic that
/// follows the pointer (normal, highlighted while hovered, pressed while held, disabled).
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [SerializeField] private bool interactable = true;
    [SerializeField] private Graphic? targetGraphic;
    [SerializeField] private Color normalColor = Color.White;
    [SerializeField] private Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    [SerializeField] private Color pressedColor = new(0.78f, 0.78f, 0.78f);
    [SerializeField] private Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    private bool pressed;
    private bool hovered;

    /// <summary>A non-interactable widget takes pointer events (they do not pass to its parents) but ignores them.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) pressed = false;
            ApplyTint();
        }
    }

    /// <summary>The graphic that is tinted; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ??= GameObject.GetComponent<Graphic>();
        set { targetGraphic = value; ApplyTint(); }
    }

    /// <summary>Tint while idle.</summary>
    public Color NormalColor { get => normalColor; set { normalColor = value; ApplyTint(); } }

    /// <summary>Tint while the pointer is over it.</summary>
    public Color HighlightedColor { get => highlightedColor; set { highlightedColor = value; ApplyTint(); } }

    /// <summary>Tint while pressed.</summary>
    public Color PressedColor { get => pressedColor; set { pressedColor = value; ApplyTint(); } }

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor { get => disabledColor; set { disabledColor = value; ApplyTint(); } }

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed => pressed;

    /// <inheritdoc/>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable) return;
        pressed = true;
        ApplyTint();
    }

    /// <inheritdoc/>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        ApplyTint();
    }

    /// <inheritdoc/>
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        ApplyTint();
    }

    /// <inheritdoc/>
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        ApplyTint();
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => ApplyTint();

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        pressed = hovered = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (IsDestroyed) return;
        var g = TargetGraphic;
        if (g is null) return;
        var tint = !interactable ? disabledColor : pressed ? pressedColor : hovered ? highlightedColor : normalColor;
        g.CrossFadeColor(tint, 0f, true, true);
    }
}

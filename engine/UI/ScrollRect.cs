using System.Numerics;

namespace Engine;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> along the enabled
/// axes. Clamped movement keeps the content covering the viewport (content smaller than the viewport
/// stays at its left or top edge); with inertia, a released drag glides and slows down.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>How far the content may move.</summary>
    public enum MovementType
    {
        /// <summary>The content moves freely.</summary>
        Unrestricted = 0,
        /// <summary>The content keeps covering the viewport.</summary>
        Clamped = 2,
    }

    /// <summary>The value-changed listeners: the normalized position.</summary>
    public sealed class ScrollRectEvent : UiEvent<Vector2>
    {
    }

    [SerializeField] private RectTransform? content;
    [SerializeField] private RectTransform? viewport;
    [SerializeField] private bool horizontal = true;
    [SerializeField] private bool vertical = true;
    [SerializeField] private MovementType movementType = MovementType.Clamped;
    [SerializeField] private bool inertia = true;
    [SerializeField] private float decelerationRate = 0.135f;
    [SerializeField] private float scrollSensitivity = 20f;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 lastPosition;
    private bool dragging;

    /// <summary>The rectangle that moves.</summary>
    public RectTransform? Content { get => content; set => content = value; }

    /// <summary>The visible window; this object's rectangle when not set.</summary>
    public RectTransform? Viewport { get => viewport; set => viewport = value; }

    /// <summary>Whether dragging moves the content sideways.</summary>
    public bool Horizontal { get => horizontal; set => horizontal = value; }

    /// <summary>Whether dragging moves the content up and down.</summary>
    public bool Vertical { get => vertical; set => vertical = value; }

    /// <summary>How far the content may move.</summary>
    public MovementType Movement { get => movementType; set => movementType = value; }

    /// <summary>Whether a released drag glides on.</summary>
    public bool Inertia { get => inertia; set => inertia = value; }

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = MathUtil.Clamp01(value); }

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }

    /// <summary>Glide speed of the content in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Listeners called with the normalized position whenever the content moves.</summary>
    public ScrollRectEvent OnValueChanged { get; } = new();

    private RectTransform? View => viewport ?? RectTransform;

    /// <summary>0..1 per axis: 0 shows the content's left / bottom end, 1 its right / top end. Not-a-number is refused with a log line.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Bounds(out var c, out var v)) return Vector2.Zero;
            float nx = c.Width > v.Width ? (v.XMin - c.XMin) / (c.Width - v.Width) : 0f;
            float ny = c.Height > v.Height ? (v.YMin - c.YMin) / (c.Height - v.Height) : 0f;
            return new Vector2(nx, ny);
        }
        set
        {
            // Clamping lets NaN through, and a NaN position would stick to the content for good.
            if (float.IsNaN(value.X) || float.IsNaN(value.Y))
            {
                Log.Error($"ScrollRect {Name}: normalized position {value} refused, the content stays where it is");
                return;
            }
            if (!Bounds(out var c, out var v) || content is null) return;
            var shift = Vector2.Zero;
            if (c.Width > v.Width) shift.X = (v.XMin - c.XMin) - MathUtil.Clamp01(value.X) * (c.Width - v.Width);
            if (c.Height > v.Height) shift.Y = (v.YMin - c.YMin) - MathUtil.Clamp01(value.Y) * (c.Height - v.Height);
            SetContentPosition(content.AnchoredPosition + shift);
        }
    }

    /// <summary>A press on the view stops a glide: the content holds still under the finger.</summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData eventData)
    {
        var view = View;
        if (content is null || view is null || !IsActiveAndEnabled) return;
        // From the press point: the content follows the finger without losing the drag threshold.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view, eventData.PressPosition, eventData.PressEventCamera, out pointerStart)) return;
        contentStart = content.AnchoredPosition;
        lastPosition = contentStart;
        Velocity = Vector2.Zero;
        dragging = true;
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData eventData)
    {
        var view = View;
        if (!dragging || content is null || view is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view, eventData.Position, eventData.PressEventCamera, out var now)) return;
        var delta = now - pointerStart;
        var target = contentStart + new Vector2(horizontal ? delta.X : 0f, vertical ? delta.Y : 0f);
        SetContentPosition(target);
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEventData eventData)
    {
        dragging = false;
        if (!inertia) Velocity = Vector2.Zero;
    }

    /// <inheritdoc/>
    public void OnScroll(PointerEventData eventData)
    {
        if (content is null) return;
        var step = new Vector2(0f, -eventData.ScrollDelta * scrollSensitivity);
        if (!vertical) step = new Vector2(-step.Y, 0f);
        SetContentPosition(content.AnchoredPosition + step);
    }

    /// <inheritdoc/>
    protected internal override void LateUpdate()
    {
        if (content is null) return;
        if (dragging)
        {
            // The speed over this frame, measured every frame: a finger that stopped before it let go
            // sends no drag events, and must not leave the speed it had while it still moved.
            float frame = Time.UnscaledDeltaTime;
            if (frame > 0f) Velocity = (content.AnchoredPosition - lastPosition) / frame;
            lastPosition = content.AnchoredPosition;
            return;
        }
        if (Velocity == Vector2.Zero) return;
        float dt = Time.UnscaledDeltaTime;
        var before = content.AnchoredPosition;
        SetContentPosition(before + Velocity * dt);
        var moved = content.AnchoredPosition - before;
        // A clamped edge stops the glide on that axis.
        var v = Velocity * MathF.Pow(decelerationRate, dt);
        if (MathF.Abs(moved.X) < 1e-4f) v.X = 0f;
        if (MathF.Abs(moved.Y) < 1e-4f) v.Y = 0f;
        if (v.LengthSquared() < 1f) v = Vector2.Zero;
        Velocity = v;
    }

    /// <summary>Moves the content to an anchored position, clamped when the movement type says so.</summary>
    private void SetContentPosition(Vector2 anchored)
    {
        if (content is null) return;
        var old = content.AnchoredPosition;
        if (!horizontal) anchored.X = old.X;
        if (!vertical) anchored.Y = old.Y;
        content.AnchoredPosition = anchored;
        if (movementType == MovementType.Clamped && Bounds(out var c, out var v))
        {
            var fix = Vector2.Zero;
            if (c.Width <= v.Width) fix.X = v.XMin - c.XMin;
            else if (c.XMin > v.XMin) fix.X = v.XMin - c.XMin;
            else if (c.XMax < v.XMax) fix.X = v.XMax - c.XMax;
            if (c.Height <= v.Height) fix.Y = v.YMax - c.YMax;
            else if (c.YMin > v.YMin) fix.Y = v.YMin - c.YMin;
            else if (c.YMax < v.YMax) fix.Y = v.YMax - c.YMax;
            if (!horizontal) fix.X = 0f;
            if (!vertical) fix.Y = 0f;
            if (fix != Vector2.Zero) content.AnchoredPosition += fix;
        }
        if (content.AnchoredPosition != old) OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>Content and viewport rectangles, both in the viewport's local space.</summary>
    private bool Bounds(out Rect contentRect, out Rect viewRect)
    {
        contentRect = viewRect = default;
        var view = View;
        if (content is null || view is null) return false;
        viewRect = view.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        Matrix4x4.Invert(view.LocalToWorldMatrix, out var toView);
        var a = Vector3.Transform(corners[0], toView);
        var b = Vector3.Transform(corners[2], toView);
        contentRect = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return true;
    }
}

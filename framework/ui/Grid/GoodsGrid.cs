using System.Numerics;
using Engine;

namespace TovBasic.Common;

/// <summary>
/// One cell of an inventory-like grid: holds one item and lets the player drag it across a plane
/// and drop it on another cell. The item (<see cref="IGoosForGrid"/>) decides what a drop means.
/// Cells compare equal with == when they belong to the same bag and have the same id.
/// </summary>
public class GoodsGrid : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    /// <summary>Which axis of the cell is the normal of the drag plane.</summary>
    public enum NormalType
    {
        /// <summary>The cell's forward axis.</summary>
        Formard = 0,

        /// <summary>The cell's up axis.</summary>
        Up = 1,

        /// <summary>The cell's right axis.</summary>
        Right = 2,
    }

    private IGoosForGrid? _goods;
    [SerializeField] private bool _drag = true;
    [SerializeField] private int _id;
    [SerializeField] private int _bagtype;
    [SerializeField] private NormalType _normalType;
    [SerializeField] private Vector3 _centerOffest;
    private Vector3 __normal;

    /// <summary>The item held, or null. Setting a new item places it on the cell and tells it its cell; the same item changes nothing.</summary>
    public IGoosForGrid? Goods
    {
        get => _goods;
        set
        {
            if (ReferenceEquals(value, _goods)) return;
            _goods = value;
            if (value is null) return;
            value.SetPositionByGrid(GetPos());
            value.SetGoodsGrid(this);
        }
    }

    /// <summary>Whether the item may be dragged.</summary>
    public bool Drag
    {
        get => _drag;
        set => _drag = value;
    }

    /// <summary>The cell number.</summary>
    public int Id
    {
        get => _id;
        set => _id = value;
    }

    /// <summary>Which grid (bag) the cell belongs to.</summary>
    public int BagType
    {
        get => _bagtype;
        set => _bagtype = value;
    }

    /// <summary>Which axis is the drag plane's normal.</summary>
    public NormalType Normal
    {
        get => _normalType;
        set => _normalType = value;
    }

    /// <summary>The item's anchor relative to the cell's origin, in the cell's own axes (x right, y up, z forward).</summary>
    public Vector3 LocalCenterOffset
    {
        get => _centerOffest;
        set => _centerOffest = value;
    }

    internal Vector3 CenterOffset =>
        _centerOffest.X * Transform.Right + _centerOffest.Y * Transform.Up + _centerOffest.Z * Transform.Forward;

    internal Vector3 _Normal
    {
        get
        {
            switch (_normalType)
            {
                case NormalType.Formard: __normal = Transform.Forward; break;
                case NormalType.Up: __normal = Transform.Up; break;
                case NormalType.Right: __normal = Transform.Right; break;
            }
            return __normal;
        }
    }

    /// <summary>Where the held item is shown: the cell's world position plus its centre offset.</summary>
    public Vector3 GetPos() => Transform.Position + CenterOffset;

    /// <summary>A drag of the held item begins (only when dragging is allowed).</summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!_drag || _goods is null) return;
        _goods.OnBeginDrag(this);
        if (TryGetDragPoint(eventData, out var point)) _goods.SetPositionByGrid(point);
    }

    /// <summary>The held item follows the pointer on the drag plane; it stays put while the pointer's ray runs along the plane.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (!_drag || _goods is null) return;
        if (TryGetDragPoint(eventData, out var point)) _goods.SetPositionByGrid(point);
    }

    /// <summary>The drag ended: the item hears which cell (if any) is under the pointer; the cell moves nothing itself.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_drag || _goods is null) return;
        var over = eventData.PointerCurrentRaycast.GameObject;
        GoodsGrid? target = over ? over!.GetComponent<GoodsGrid>() : null;
        _goods.OnEndDrag(this, target);
    }

    /// <summary>The cell was clicked: the held item hears whether the click ended a drag.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (_goods is null) return;
        _goods.OnGridClick(eventData.Dragging && _drag);
    }

    /// <summary>
    /// The point on the drag plane under the pointer, seen from the camera that took the press
    /// (the main camera for an overlay canvas, which has none); the cell's own point without a
    /// camera or when the pointer's ray runs along the plane.
    /// </summary>
    public Vector3 GetTargrtPos(PointerEventData eventData)
        => TryGetDragPoint(eventData, out var point) ? point : GetPos();

    private bool TryGetDragPoint(PointerEventData eventData, out Vector3 point)
    {
        point = default;
        var cam = eventData.PressEventCamera ?? Camera.Main;
        if (!cam) return false;
        var ray = cam!.ScreenPointToRay(new Vector3(eventData.Position, 0f));
        var normal = _Normal;
        // A ray along the plane never meets it: the division below would give an infinite point.
        if (MathF.Abs(Vector3.Dot(Vector3.Normalize(ray.Direction), normal)) < 1e-6f) return false;
        point = CommonTool.PointOfLineAndPlane(ray.Origin, ray.Direction, normal, GetPos());
        return true;
    }

    /// <summary>Equal when both are absent, or both present with the same bag and id.</summary>
    public static bool operator ==(GoodsGrid? a, GoodsGrid? b)
    {
        bool hasA = IsAlive(a), hasB = IsAlive(b);
        if (!hasA || !hasB) return hasA == hasB;
        return a!._bagtype == b!._bagtype && a._id == b._id;
    }

    /// <summary>The negation of ==.</summary>
    public static bool operator !=(GoodsGrid? a, GoodsGrid? b) => !(a == b);

    /// <summary>Identity: true only for this very cell.</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    /// <summary>The identity hash.</summary>
    public override int GetHashCode() => base.GetHashCode();
}

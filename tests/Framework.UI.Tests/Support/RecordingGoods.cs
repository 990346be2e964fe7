/*
 * Appends a short tag to Calls for each interface call and keeps the latest arguments of some, so
 * a test can check both the order of the calls and what was passed.
 */
using System.Numerics;
using TovBasic.Common;

namespace Framework.UI.Tests.Support;

/// <summary>An item that writes down every call a cell makes on it.</summary>
public sealed class RecordingGoods : IGoosForGrid
{
    public readonly List<string> Calls = new();
    public Vector3 LastPosition;
    public GoodsGrid? Grid;
    public GoodsGrid? DropTarget;

    public void SetPositionByGrid(Vector3 pos)
    {
        LastPosition = pos;
        Calls.Add("pos");
    }

    public void SetGoodsGrid(GoodsGrid gg)
    {
        Grid = gg;
        Calls.Add("grid");
    }

    public void OnGridClick(bool draging) => Calls.Add(draging ? "click-drag" : "click");

    public void OnBeginDrag(GoodsGrid grid) => Calls.Add("begin");

    public void OnEndDrag(GoodsGrid self, GoodsGrid? target)
    {
        // The target may be null, so the "end" entry, not this field, shows that a drag has ended.
        DropTarget = target;
        Calls.Add("end");
    }
}

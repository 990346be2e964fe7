using System.Numerics;
using Engine;

namespace TovBasic.Common;

/// <summary>An item held by a <see cref="GoodsGrid"/> cell; it decides what clicks, drags and drops mean.</summary>
public interface IGoosForGrid
{
    /// <summary>Show the item at this world position.</summary>
    void SetPositionByGrid(Vector3 pos);

    /// <summary>The cell that now holds the item.</summary>
    void SetGoodsGrid(GoodsGrid gg);

    /// <summary>The holding cell was clicked; <paramref name="draging"/> is true when the click ended a drag.</summary>
    void OnGridClick(bool draging);

    /// <summary>A drag of the item out of <paramref name="grid"/> begins.</summary>
    void OnBeginDrag(GoodsGrid grid);

    /// <summary>The drag ended: <paramref name="self"/> is the cell it started from, <paramref name="target"/> the cell under the pointer or null.</summary>
    void OnEndDrag(GoodsGrid self, GoodsGrid? target);
}

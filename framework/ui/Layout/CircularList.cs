using System.Numerics;
using Engine;

namespace TovBasic.UI;

/// <summary>
/// A recycling grid list: a fixed grid of cell objects shows a larger data grid. As the content
/// scrolls, cells are reused modulo the cell grid and only cells whose data changed are redrawn.
/// </summary>
public class CircularList : Behaviour
{
    /// <summary>Order of the data indices.</summary>
    public enum RankType
    {
        /// <summary>Row by row: index = columns × row + column.</summary>
        Horizontal = 0,

        /// <summary>Column by column: index = rows × column + row.</summary>
        Vertical = 1,
    }

    /// <summary>A pair of 32-bit integers (column, row).</summary>
    public struct IntVector2
    {
        /// <summary>Column.</summary>
        public int x;

        /// <summary>Row.</summary>
        public int y;

        /// <summary>Makes the pair (<paramref name="x"/>, <paramref name="y"/>).</summary>
        public IntVector2(int x, int y)
        {
            this.x = x;
            this.y = y;
        }
    }

    [SerializeField] private Vector2 _cellSize;
    [SerializeField] private RankType _rankType;
    [SerializeField] private RectTransform? _container;
    private Action<int, int, Vector3>? _onRender;
    private int data_xcount;
    private int data_ycount;
    private int cell_xcount;
    private int cell_ycount;
    private int[] recordArr = Array.Empty<int>();
    private Vector2 oldPos = new(float.MinValue, float.MinValue);

    /// <summary>Width and height of one cell, in the container's units.</summary>
    public Vector2 CellSize
    {
        get => _cellSize;
        set => _cellSize = value;
    }

    /// <summary>Order of the data indices handed to the render callback.</summary>
    public RankType Rank
    {
        get => _rankType;
        set => _rankType = value;
    }

    /// <summary>The scrolled content; the list's own rectangle when none is set before <see cref="InitData"/>.</summary>
    public RectTransform? Container
    {
        get => _container;
        set => _container = value;
    }

    /// <summary>
    /// Sets up the cell grid (<paramref name="cellcountX"/> × <paramref name="cellcountY"/>) and the callback
    /// that draws one cell (cell index, data index, local position); pins the container to its top-left corner.
    /// </summary>
    public void InitData(int cellcountX, int cellcountY, Action<int, int, Vector3>? onRender)
    {
        _onRender = onRender;
        if (!_container) _container = Transform as RectTransform;
        if (_container)
        {
            // Move the pivot to the top-left corner without moving the rectangle.
            var size = _container!.Rect.Size;
            var pivot = _container.Pivot;
            var target = new Vector2(0f, 1f);
            _container.Pivot = target;
            _container.AnchoredPosition += size * (target - pivot);
            _container.AnchorMin = target;
            _container.AnchorMax = target;
        }
        cell_xcount = Math.Max(0, cellcountX);
        cell_ycount = Math.Max(0, cellcountY);
        recordArr = new int[cell_xcount * cell_ycount];
        Array.Fill(recordArr, -1);
    }

    /// <summary>Sizes the content to a data grid of <paramref name="x"/> columns × <paramref name="y"/> rows and redraws every cell.</summary>
    public void RefreshData(int x, int y)
    {
        if (_container) _container!.SizeDelta = new Vector2(_cellSize.X * x, _cellSize.Y * y);
        data_xcount = x;
        data_ycount = y;
        UpdateRender(true);
    }

    /// <summary>Redraws the cells whose data changed since the last redraw; every visible cell with <paramref name="force"/>. A cell whose drawing throws is logged; the others are still drawn.</summary>
    public void UpdateRender(bool force)
    {
        if (!_container || cell_xcount * cell_ycount == 0) return;
        var pos = _container!.AnchoredPosition;
        if (!force
            && MathF.Abs(pos.X - oldPos.X) < _cellSize.X * 0.25f
            && MathF.Abs(pos.Y - oldPos.Y) < _cellSize.Y * 0.25f)
            return;

        oldPos = pos;
        var first = FirstDataPos();
        for (int x = first.x; x < first.x + cell_xcount; x++)
        {
            for (int y = first.y; y < first.y + cell_ycount; y++)
            {
                int d = DataIndex(x, y);
                int c = CellIndex(x, y);
                if (!CheckChangeAndRecord(c, d) && !force) continue;
                // A cell whose drawing throws must not leave the rest of the pass showing old data.
                try { _onRender?.Invoke(c, d, new Vector3(_cellSize.X * x, -_cellSize.Y * y, 0f)); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
    }

    /// <summary>Scrolls the content so that column <paramref name="x"/>, row <paramref name="y"/> sits at the origin.</summary>
    public void GoTo(int x, int y)
    {
        if (!_container) return;
        _container!.AnchoredPosition = new Vector2(_cellSize.X * x, _cellSize.Y * y);
    }

    /// <summary>The data column and row of the top-left visible cell, clamped to the data grid.</summary>
    public IntVector2 FirstDataPos()
    {
        var pos = _container ? _container!.AnchoredPosition : Vector2.Zero;
        int col = FloorDiv(-pos.X, _cellSize.X);
        int row = FloorDiv(pos.Y, _cellSize.Y);
        return new IntVector2(
            Math.Clamp(col, 0, Math.Max(0, data_xcount - cell_xcount)),
            Math.Clamp(row, 0, Math.Max(0, data_ycount - cell_ycount)));
    }

    /// <summary>The data index of column <paramref name="x"/>, row <paramref name="y"/> in the list's order; −1 for an unknown order.</summary>
    public int DataIndex(int x, int y) => _rankType switch
    {
        RankType.Vertical => data_ycount * x + y,
        RankType.Horizontal => data_xcount * y + x,
        _ => -1,
    };

    /// <summary>The cell that shows data column <paramref name="x"/>, row <paramref name="y"/>: both wrap modulo the cell grid; −1 before <see cref="InitData"/> gave a cell grid.</summary>
    public int CellIndex(int x, int y) =>
        cell_xcount == 0 || cell_ycount == 0 ? -1 : y % cell_ycount * cell_xcount + x % cell_xcount;

    /// <summary>Records that cell <paramref name="cellIndex"/> shows <paramref name="dataIndex"/>; true when that is a change.</summary>
    public bool CheckChangeAndRecord(int cellIndex, int dataIndex)
    {
        if ((uint)cellIndex >= (uint)recordArr.Length || recordArr[cellIndex] == dataIndex) return false;
        recordArr[cellIndex] = dataIndex;
        return true;
    }

    /// <summary>Each frame: redraws the cells whose data changed once the content moved a quarter cell or more.</summary>
    protected override void Update() => UpdateRender(false);

    // A zero cell size means every position falls in the first cell.
    private static int FloorDiv(float value, float size)
    {
        if (size == 0f) return 0;
        double q = Math.Floor(value / (double)size);
        return q >= int.MaxValue ? int.MaxValue : q <= int.MinValue ? int.MinValue : (int)q;
    }
}

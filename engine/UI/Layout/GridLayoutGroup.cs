using System.Numerics;

namespace Engine;

/// <summary>Lays children in a grid of equal cells, filling rows (or columns) from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>The corner of the first cell.</summary>
    public enum Corner
    {
        /// <summary>Starts at the top-left.</summary>
        UpperLeft = 0,
        /// <summary>Starts at the top-right.</summary>
        UpperRight = 1,
        /// <summary>Starts at the bottom-left.</summary>
        LowerLeft = 2,
        /// <summary>Starts at the bottom-right.</summary>
        LowerRight = 3,
    }

    /// <summary>Whether cells fill rows first (horizontal) or columns first.</summary>
    public enum Axis
    {
        /// <summary>Fills rows first.</summary>
        Horizontal = 0,
        /// <summary>Fills columns first.</summary>
        Vertical = 1,
    }

    /// <summary>How the number of columns or rows is chosen.</summary>
    public enum Constraint
    {
        /// <summary>As many columns as fit the width.</summary>
        Flexible = 0,
        /// <summary><see cref="ConstraintCount"/> columns.</summary>
        FixedColumnCount = 1,
        /// <summary><see cref="ConstraintCount"/> rows.</summary>
        FixedRowCount = 2,
    }

    [SerializeField] private Vector2 cellSize = new(100f, 100f);
    [SerializeField] private Vector2 spacing;
    [SerializeField] private Corner startCorner = Corner.UpperLeft;
    [SerializeField] private Axis startAxis = Axis.Horizontal;
    [SerializeField] private Constraint constraint = Constraint.Flexible;
    [SerializeField] private int constraintCount = 2;

    /// <summary>Size of every cell, in canvas units.</summary>
    public Vector2 CellSize { get => cellSize; set => cellSize = value; }
    /// <summary>Gap between cells.</summary>
    public Vector2 Spacing { get => spacing; set => spacing = value; }
    /// <summary>The corner of the first cell.</summary>
    public Corner StartCorner { get => startCorner; set => startCorner = value; }
    /// <summary>Whether rows or columns fill first.</summary>
    public Axis StartAxis { get => startAxis; set => startAxis = value; }
    /// <summary>How the number of columns or rows is chosen.</summary>
    public Constraint ConstraintMode { get => constraint; set => constraint = value; }

    /// <summary>Columns (or rows) for the fixed constraints; at least 1.</summary>
    public int ConstraintCount { get => constraintCount; set => constraintCount = Math.Max(1, value); }

    /// <inheritdoc/>
    public override float PreferredWidth
    {
        get
        {
            var (cols, _) = Counts(ActiveChildren().Count);
            return Padding.Horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X;
        }
    }

    /// <inheritdoc/>
    public override float PreferredHeight
    {
        get
        {
            var (_, rows) = Counts(ActiveChildren().Count);
            return Padding.Vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        }
    }

    private (int cols, int rows) Counts(int n)
    {
        if (n == 0) return (0, 0);
        int cols;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                cols = Math.Max(1, constraintCount);
                return (Math.Min(cols, n), (n + cols - 1) / cols);
            case Constraint.FixedRowCount:
                int rows = Math.Max(1, constraintCount);
                cols = (n + rows - 1) / rows;
                return (cols, Math.Min(rows, n));
            default:
                float width = (RectTransform?.Rect.Width ?? 0f) - Padding.Horizontal;
                cols = Math.Max(1, (int)MathF.Floor((width + spacing.X + 1e-3f) / MathF.Max(1e-3f, cellSize.X + spacing.X)));
                cols = Math.Min(cols, n);
                return (cols, (n + cols - 1) / cols);
        }
    }

    /// <inheritdoc/>
    public override void Apply()
    {
        var kids = ActiveChildren();
        if (kids.Count == 0 || RectTransform is null) return;
        var (cols, rows) = Counts(kids.Count);
        var r = RectTransform.Rect;
        float gridW = cols * cellSize.X + (cols - 1) * spacing.X, gridH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float offX = Padding.Left + MathF.Max(0f, r.Width - Padding.Horizontal - gridW) * AlignmentFraction(true);
        float offY = Padding.Top + MathF.Max(0f, r.Height - Padding.Vertical - gridH) * AlignmentFraction(false);
        bool right = startCorner is Corner.UpperRight or Corner.LowerRight;
        bool bottom = startCorner is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < kids.Count; i++)
        {
            int col = startAxis == Axis.Horizontal ? i % cols : i / rows;
            int row = startAxis == Axis.Horizontal ? i / cols : i % rows;
            if (right) col = cols - 1 - col;
            if (bottom) row = rows - 1 - row;
            Place(kids[i], offX + col * (cellSize.X + spacing.X), offY + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}

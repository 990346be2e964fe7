/*
 * Checks CircularList, which shows a large data grid through a small grid of reused cells. Make
 * builds a list of 3 by 4 cells over 3 columns and 20 rows of data, and a Recorder notes each
 * drawing call with its cell, data index and position. The tests scroll by moving the content's
 * anchored position and stepping the world, then compare the calls. Data positions wrap onto cells
 * modulo the cell grid, so a scrolled list redraws only the cells whose data changed.
 */
using System.Numerics;
using Engine;
using Framework.UI.Tests.Support;
using TovBasic.UI;
using Xunit;

namespace Framework.UI.Tests.Behavior;

public class CircularListTests
{
    /// <summary>
    /// Width and height differ so that mixing up the two axes would change the expected positions.
    /// </summary>
    private static readonly Vector2 Cell = new(100f, 50f);

    private sealed class Recorder
    {
        public readonly List<(int cell, int data, Vector3 pos)> Calls = new();

        /// <summary>
        /// The data index whose drawing throws; -1 matches none, so nothing fails unless a test
        /// sets it.
        /// </summary>
        public int Faulty = -1;

        public void Render(int cell, int data, Vector3 pos)
        {
            // Recorded before the throw, so a failing cell still appears among the calls.
            Calls.Add((cell, data, pos));
            if (data == Faulty) throw new InvalidOperationException("render bug");
        }
    }

    private static (UITestWorld world, CircularList list, RectTransform content, Recorder rec) Make(CircularList.RankType rank = CircularList.RankType.Horizontal)
    {
        var world = new UITestWorld();
        var view = GameObject.CreateUI("View");
        var content = GameObject.CreateUI("Content", view.Transform).RectTransform!;
        content.Pivot = new Vector2(0f, 1f);   // already pinned: the window starts at data row 0
        var list = view.AddComponent<CircularList>();
        list.CellSize = Cell;
        list.Rank = rank;
        list.Container = content;
        var rec = new Recorder();
        // InitData comes first because it sets the cell grid and the callback; RefreshData then
        // gives the data size and draws all 12 cells. Tests that count later calls must clear the
        // recorder.
        list.InitData(3, 4, rec.Render);
        list.RefreshData(3, 20);
        return (world, list, content, rec);
    }

    [Fact]
    public void Scrolling_one_row_redraws_only_the_wrapped_row()
    {
        var (world, _, content, rec) = Make();
        Assert.Equal(new Vector2(0f, 1f), content.AnchorMin);   // pinned to the top-left corner
        Assert.Equal(new Vector2(0f, 1f), content.AnchorMax);
        Assert.Equal(12, rec.Calls.Count);
        Assert.Equal(Enumerable.Range(0, 12), rec.Calls.Select(x => x.data).OrderBy(x => x));
        Assert.All(rec.Calls, x => Assert.Equal(x.cell, x.data));

        rec.Calls.Clear();
        // A fifth of a cell is 10 units, below the 12.5 that make a quarter of the cell height, so
        // no pass is run.
        content.AnchoredPosition += new Vector2(0f, Cell.Y * 0.2f);
        world.Step();
        Assert.Empty(rec.Calls);                            // under a quarter cell

        content.AnchoredPosition = new Vector2(0f, Cell.Y);  // one row down
        world.Step();
        // Data row 0 leaves the window and row 4 enters it. Its data indices start at 4 * 3 = 12,
        // and 4 modulo 4 cell rows is 0, so cells 0 to 2 are reused while the other nine stay
        // untouched.
        Assert.Equal(new[] { (0, 12), (1, 13), (2, 14) }, rec.Calls.Select(x => (x.cell, x.data)).OrderBy(x => x.cell));
        Assert.Contains(rec.Calls, x => x.pos == new Vector3(Cell.X * 2, -Cell.Y * 4, 0f));
    }

    [Fact]
    public void A_cell_whose_drawing_throws_is_logged_and_the_other_cells_of_the_pass_are_still_drawn()
    {
        var (world, _, content, rec) = Make();
        using var log = new LogCapture(quiet: true);
        rec.Calls.Clear();
        // Data 12 is one of the three entries that scroll in, so 13 and 14 must still be drawn in
        // the same pass.
        rec.Faulty = 12;

        content.AnchoredPosition = new Vector2(0f, Cell.Y);
        world.Step();

        Assert.Equal(new[] { (0, 12), (1, 13), (2, 14) }, rec.Calls.Select(x => (x.cell, x.data)).OrderBy(x => x.cell));
        Assert.True(log.Contains("render bug"));
    }

    [Fact]
    public void RefreshData_redraws_every_cell_and_sizes_the_content()
    {
        var (_, list, content, rec) = Make();
        rec.Calls.Clear();
        list.RefreshData(3, 30);
        Assert.Equal(12, rec.Calls.Count);
        Assert.Equal(new Vector2(Cell.X * 3, Cell.Y * 30), content.SizeDelta);
    }

    [Fact]
    public void The_first_visible_data_position_is_clamped_to_the_data_grid()
    {
        var (_, list, content, _) = Make();
        // Later columns come into view as the content moves left and later rows as it moves up, so
        // a negative x and a positive y both lead forward. This point overshoots the end on both
        // axes, the next one the start.
        content.AnchoredPosition = new Vector2(-1000f, 1e6f);
        var first = list.FirstDataPos();
        Assert.Equal(0, first.x);      // three data columns, three cell columns: nowhere to go
        Assert.Equal(16, first.y);     // 20 rows − 4 visible
        content.AnchoredPosition = new Vector2(500f, -300f);
        first = list.FirstDataPos();
        Assert.Equal((0, 0), (first.x, first.y));

        list.GoTo(0, 2);
        Assert.Equal(new Vector2(0f, Cell.Y * 2), content.AnchoredPosition);

        list.RefreshData(10, 20);                            // wider than the cell grid: columns scroll leftwards
        // Partly scrolled cells round down: 2.5 columns and 3.5 rows give (2, 3).
        content.AnchoredPosition = new Vector2(-Cell.X * 2.5f, Cell.Y * 3.5f);
        first = list.FirstDataPos();
        Assert.Equal((2, 3), (first.x, first.y));
        content.AnchoredPosition = new Vector2(-1e6f, 0f);
        Assert.Equal(7, list.FirstDataPos().x);              // 10 columns − 3 visible
    }

    /// <summary>
    /// Horizontal order counts along rows, 5 * 3 + 2 = 17, and vertical order down columns, 2 * 20
    /// + 5 = 45; an unknown order gives -1. The cell index ignores the order: column 2 modulo 3 is
    /// 2 and row 5 modulo 4 is 1, giving cell 5 each time.
    /// </summary>
    [Theory]
    [InlineData(CircularList.RankType.Horizontal, 2, 5, 17)]
    [InlineData(CircularList.RankType.Vertical, 2, 5, 45)]
    [InlineData((CircularList.RankType)9, 2, 5, -1)]
    public void Data_and_cell_indices_follow_the_order_and_wrap_modulo_the_cell_grid(CircularList.RankType rank, int x, int y, int data)
    {
        var (_, list, _, _) = Make(rank);
        Assert.Equal(data, list.DataIndex(x, y));
        Assert.Equal(1 * 3 + 2, list.CellIndex(x, y));
    }

    [Fact]
    public void InitData_pins_the_container_to_its_top_left_corner_without_moving_it()
    {
        _ = new UITestWorld();
        var parent = GameObject.CreateUI("Parent").RectTransform!;
        parent.SizeDelta = new Vector2(600f, 800f);
        var content = GameObject.CreateUI("Content", parent).RectTransform!;
        content.AnchorMin = content.AnchorMax = new Vector2(0f, 1f);
        content.SizeDelta = new Vector2(300f, 400f);
        content.AnchoredPosition = new Vector2(10f, -20f);
        var beforeLocal = content.LocalPosition;

        var list = content.GameObject.AddComponent<CircularList>();
        // Container is left unset, so the list takes its own RectTransform. A null callback is
        // accepted here.
        list.InitData(2, 2, null);

        Assert.Same(content, list.Container);
        Assert.Equal(new Vector2(0f, 1f), content.Pivot);
        // Moving the pivot from the centre to the top-left corner shifts it by half the size, 150
        // left and 200 up. The position has to change by the same amount for the rectangle to stay
        // where it was.
        Assert.Equal(new Vector2(10f - 150f, -20f + 200f), content.AnchoredPosition);
        Assert.Equal(beforeLocal + new Vector3(-150f, 200f, 0f), content.LocalPosition);
    }
    [Fact]
    public void A_list_without_a_cell_grid_or_whose_content_was_destroyed_draws_nothing()
    {
        var (world, list, content, rec) = Make();
        var bare = GameObject.CreateUI("Bare").AddComponent<CircularList>();
        // Without InitData there is no cell grid to wrap into, so the index is -1, and the refresh
        // below has to return quietly.
        Assert.Equal(-1, bare.CellIndex(2, 3));
        bare.RefreshData(3, 20);

        EngineObject.Destroy(content.GameObject);
        world.Step();
        rec.Calls.Clear();
        list.RefreshData(3, 30);
        list.GoTo(0, 2);
        world.Step();
        Assert.Empty(rec.Calls);
    }
}

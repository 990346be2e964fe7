/*
 * Covers GoodsGrid cells: how they compare, how they place the item assigned to them, and which
 * axis they give as drag plane normal. Each test creates a UITestWorld before its cells, and
 * RecordingGoods notes the calls a cell makes on its item.
 */
using System.Numerics;
using Engine;
using Framework.UI.Tests.Support;
using TovBasic.Common;
using Xunit;

namespace Framework.UI.Tests.Api;

public class GoodsGridTests
{
    private static GoodsGrid Cell(int bag, int id)
    {
        var cell = GameObject.CreateUI("Cell" + bag + "_" + id).AddComponent<GoodsGrid>();
        cell.BagType = bag;
        cell.Id = id;
        return cell;
    }

    [Theory]
    [InlineData(1, 2, 1, 2, true)]
    [InlineData(1, 2, 1, 3, false)]
    [InlineData(1, 2, 2, 2, false)]
    public void Cells_are_equal_by_bag_and_id_but_remain_different_objects(int bagA, int idA, int bagB, int idB, bool equal)
    {
        _ = new UITestWorld();
        var a = Cell(bagA, idA);
        var b = Cell(bagB, idB);

        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        // Only the operators compare bag and id. Equals and GetHashCode go by the object, so two
        // cells with the same bag and id remain separate keys in a set or dictionary.
        Assert.False(a.Equals(b));
        Assert.True(a.Equals(a));
        Assert.NotEqual(a.GetHashCode(), b.GetHashCode());
    }

    [Fact]
    public void An_absent_cell_equals_only_another_absent_cell()
    {
        var world = new UITestWorld();
        var a = Cell(0, 0);
        GoodsGrid? none = null;
        // Same bag and id as the first cell, so if only those were compared the two would be
        // equal. Once destroyed, the reference isn't null in C#, yet it must equal null and no
        // longer the living cell.
        var gone = Cell(0, 0);
        EngineObject.Destroy(gone.GameObject);
        world.Step();

        Assert.False(a == none);
        Assert.True(a != none);
        Assert.True(none == (GoodsGrid?)null);
        Assert.True(gone == none);
        Assert.False(a == gone);
    }

    [Fact]
    public void Setting_an_item_places_it_once_and_setting_null_only_clears_the_cell()
    {
        _ = new UITestWorld();
        var cell = Cell(1, 1);
        cell.Transform.Position = new Vector3(1f, 2f, 3f);
        cell.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f); // the offset follows the cell's own axes
        cell.LocalCenterOffset = new Vector3(2f, 0.5f, 1.5f);
        var item = new RecordingGoods();

        cell.Goods = item;
        // The item is positioned before it is told its grid.
        Assert.Equal(new[] { "pos", "grid" }, item.Calls);
        Assert.Same(cell, item.Grid);
        var right = cell.Transform.Right;
        // Confirms that the turn took the cell's right axis off world X; otherwise an offset
        // applied along world axes would pass as well.
        Assert.True(MathF.Abs(right.X) < 1e-4f);
        var expected = new Vector3(1f, 2.5f, 3f) + 2f * right + 1.5f * cell.Transform.Forward;
        Assert.True(Vector3.Distance(expected, item.LastPosition) < 1e-4f, $"{item.LastPosition}");

        cell.Goods = item;
        // Assigning the item already held makes no further calls, so the count stays at 2.
        Assert.Equal(2, item.Calls.Count);

        cell.Goods = null;
        Assert.Null(cell.Goods);
        // Clearing the cell doesn't notify the item either.
        Assert.Equal(2, item.Calls.Count);
    }

    /// <summary>
    /// The three numbers are weights that pick the expected axis: 0, 0, 1 leaves only the cell's
    /// Forward.
    /// </summary>
    [Theory]
    [InlineData(GoodsGrid.NormalType.Formard, 0f, 0f, 1f)]
    [InlineData(GoodsGrid.NormalType.Up, 0f, 1f, 0f)]
    [InlineData(GoodsGrid.NormalType.Right, 1f, 0f, 0f)]
    public void The_drag_plane_normal_is_the_cell_axis_its_type_names(GoodsGrid.NormalType type, float x, float y, float z)
    {
        _ = new UITestWorld();
        var cell = Cell(0, 0);
        // Turned so that Forward and Right differ from the world axes; an unrotated cell couldn't
        // tell the two apart.
        cell.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        cell.Normal = type;
        var axis = new Vector3(x, y, z);
        var expected = axis.X * cell.Transform.Right + axis.Y * cell.Transform.Up + axis.Z * cell.Transform.Forward;
        Assert.True(Vector3.Distance(expected, cell._Normal) < 1e-4f, $"{cell._Normal}");

        cell.Normal = (GoodsGrid.NormalType)9;   // an unknown type keeps the last normal
        Assert.True(Vector3.Distance(expected, cell._Normal) < 1e-4f, $"{cell._Normal}");
    }
}

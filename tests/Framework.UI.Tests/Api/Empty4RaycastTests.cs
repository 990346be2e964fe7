/*
 * Checks that an Empty4Raycast element catches the pointer while drawing nothing.
 */
using System.Numerics;
using Engine;
using Framework.UI.Tests.Support;
using TovBasic.UI;
using Xunit;

namespace Framework.UI.Tests.Api;

public class Empty4RaycastTests
{
    private sealed class MeshProbe : Empty4Raycast
    {
        public int VertexCountAfterPopulate()
        {
            var vh = new VertexHelper();
            // Starts with one vertex, so a count of 0 shows that OnPopulateMesh clears the helper
            // and doesn't merely add nothing.
            vh.AddVert(Vector3.Zero, Color.White, Vector2.Zero);
            OnPopulateMesh(vh);
            return vh.CurrentVertCount;
        }
    }

    [Fact]
    public void It_is_hit_by_the_pointer_but_builds_no_mesh()
    {
        var world = new UITestWorld();
        var canvas = GameObject.Find("Canvas")!.Transform;
        var target = GameObject.CreateUI("Target", canvas);
        target.RectTransform!.SizeDelta = new Vector2(200f, 100f);
        var probe = target.AddComponent<MeshProbe>();
        world.Step();

        Assert.Same(target, EventSystem.RaycastTop(new Vector2(640f, 360f)).GameObject);
        // This point is 160 to the right of the hit, beyond half the target's width of 200.
        Assert.Null(EventSystem.RaycastTop(new Vector2(800f, 360f)).GameObject);
        Assert.Equal(0, probe.VertexCountAfterPopulate());
    }
}

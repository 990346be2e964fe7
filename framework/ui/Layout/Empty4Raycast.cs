using Engine;

namespace TovBasic.UI;

/// <summary>An invisible graphic that still catches pointer hits: its mesh stays empty, its rectangle stays a hit target.</summary>
public class Empty4Raycast : MaskableGraphic
{
    /// <summary>Builds an empty mesh: nothing is drawn, the rectangle is still hit.</summary>
    protected override void OnPopulateMesh(VertexHelper toFill) => toFill.Clear();
}

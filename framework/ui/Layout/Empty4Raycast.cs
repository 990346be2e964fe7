using Engine;

namespace TovBasic.UI;

/// <summary>An invisible graphic that still catches pointer hits: its mesh stays empty, its rectangle stays a hit target.</summary>
public class Empty4Raycast : MaskableGraphic
{
    /// <inheritdoc />
    protected override void OnPopulateMesh(VertexHelper toFill) => toFill.Clear();
}

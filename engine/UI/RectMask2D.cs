namespace Engine;

/// <summary>Clips maskable graphics below it to its rectangle (drawing and hits); a scroll view's viewport usually has one.</summary>
public sealed class RectMask2D : UIBehaviour
{
}

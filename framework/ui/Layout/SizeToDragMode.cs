using Engine;

namespace TovBasic.UI;

/// <summary>Lets a scroll view drag only along the axes on which this content is larger than the view.</summary>
public class SizeToDragMode : UIBehaviour
{
    private const uint SysLogKey = 0x40000;

    /// <summary>The scroll view it controls; found among the ancestors on creation when not set.</summary>
    public ScrollRect? scrollRect;

    /// <summary>On creation: without an authored scroll view, takes the nearest one above and sets its axes at once.</summary>
    protected override void Awake()
    {
        if (scrollRect) return;
        var parent = Transform.Parent;
        scrollRect = parent is null ? null : parent.GameObject.GetComponentInParent<ScrollRect>(true);
        if (scrollRect) Refresh();
    }

    /// <summary>Recomputes the drag axes from the current sizes; logs " scrollRect is null" (key 0x40000) without a scroll view.</summary>
    public void Refresh()
    {
        if (!scrollRect)
        {
            XDebug.Log(" scrollRect is null", SysLogKey);
            return;
        }
        var own = ((RectTransform)Transform).Rect;
        var view = ((RectTransform)scrollRect!.Transform).Rect;
        scrollRect.Horizontal = own.Width > view.Width;
        scrollRect.Vertical = own.Height > view.Height;
    }

    /// <summary>The content's size changed: the drag axes follow (see <see cref="Refresh"/>).</summary>
    protected override void OnRectTransformDimensionsChange() => Refresh();
}

namespace Engine;

/// <summary>Base of UI components: a behaviour told when its rectangle changes size.</summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>The object's rectangle transform, or null when the object has a plain transform.</summary>
    public RectTransform? RectTransform => GameObject.Transform as RectTransform;

    /// <summary>Runs after the width or height of this object's rectangle changed, while active and enabled.</summary>
    protected internal virtual void OnRectTransformDimensionsChange() { }

    /// <summary>Engine-side reaction to a size change (graphics rebuild their mesh); then the hook.</summary>
    internal virtual void DimensionsChanged()
    {
        if (!IsActiveAndEnabled) return;
        try { OnRectTransformDimensionsChange(); }
        catch (Exception e) { Log.Exception(e); }
    }
}

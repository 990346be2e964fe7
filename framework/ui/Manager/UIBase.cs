using Engine;

namespace TovBasic.UI;

/// <summary>
/// The component on the root object of every panel. A panel class derives from it and
/// overrides its layer, depth and close behaviour; <see cref="UIMgr"/> opens and closes it.
/// </summary>
public class UIBase : Behaviour
{
    /// <summary>Called by the default <see cref="OnClose"/> when the panel closes; may be null.</summary>
    public Action? OnCloseCall;

    /// <summary>The identity the panel is registered under while open; a new one at every opening.</summary>
    public long GUID { get; internal set; }

    /// <summary>The asset path the panel was created from; the key under which a closed panel is kept.</summary>
    public string? UIPath { get; internal set; }

    /// <summary>The manager that opened the panel; set at every opening, null for a panel placed by hand.</summary>
    public UIMgr? mgr { get; private set; }

    /// <summary>The layer the panel hangs in. Default <see cref="UIType.WindowUI"/>.</summary>
    public virtual UIType UIType => UIType.WindowUI;

    /// <summary>The panel's own sorting order; the numeric value of <see cref="UIType"/> unless overridden.</summary>
    public virtual int UIDepth => (int)UIType;

    /// <summary>0: destroyed on close; 1: hidden on close and kept for reuse by its path.</summary>
    public virtual int CloseType => 0;

    /// <summary>Runs as the panel closes; the default invokes <see cref="OnCloseCall"/>.</summary>
    public virtual void OnClose() => OnCloseCall?.Invoke();

    /// <summary>Remembers the manager that opened the panel.</summary>
    public void Init(UIMgr mgr) => this.mgr = mgr;

    /// <summary>Closes the panel through its manager (not forced).</summary>
    /// <remarks>A panel placed without a manager closes itself the same way: destroyed, or hidden for close type 1.</remarks>
    public void Close()
    {
        if (mgr is not null)
        {
            mgr.Close(GUID, false);
            return;
        }
        if (!GameObject) return;
        // As through the manager: a faulty close handler is logged and the panel still goes.
        try { OnClose(); }
        catch (Exception e) { Log.Exception(e); }
        if (CloseType == 0) Destroy(GameObject);
        else if (CloseType == 1) GameObject.SetActive(false);
    }

    /// <summary>
    /// Gives the panel its own canvas sorted at <see cref="UIDepth"/> (with hit testing) when that
    /// differs from its layer's order; otherwise does nothing. Panels call it themselves.
    /// </summary>
    public void SetChangeDepth()
    {
        if (UIDepth == (int)UIType) return;
        var canvas = GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = UIDepth;
        if (GetComponent<GraphicRaycaster>() is null) GameObject.AddComponent<GraphicRaycaster>();
    }
}

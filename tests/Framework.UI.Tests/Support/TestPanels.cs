using TovBasic.UI;

namespace Framework.UI.Tests.Support;

/// <summary>A panel hidden and kept on close.</summary>
public class KeptPanel : UIBase
{
    public override int CloseType => 1;
}

/// <summary>A panel destroyed on close that counts its closes.</summary>
public class CountingPanel : UIBase
{
    public int Closed;

    public override void OnClose()
    {
        Closed++;
        base.OnClose();
    }
}

/// <summary>A panel asking for a layer the manager does not have.</summary>
public class StrayLayerPanel : UIBase
{
    public override UIType UIType => (UIType)7;
}

/// <summary>A panel with its own sorting order above its layer.</summary>
public class DeepPanel : UIBase
{
    public override int UIDepth => 150;
}

/// <summary>A panel with a close type the manager neither destroys nor keeps.</summary>
public class StrayClosePanel : UIBase
{
    public override int CloseType => 2;
}

/// <summary>A panel whose close handler fails.</summary>
public class FaultyClosePanel : UIBase
{
    public override void OnClose() => throw new InvalidOperationException("close handler failed");
}

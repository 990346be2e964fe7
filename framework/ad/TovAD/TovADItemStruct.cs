namespace TovBasic.AD.TovAD;

/// <summary>One promotion as the service holds it: what the server said, and its picture once downloaded.</summary>
public class TovADItemStruct
{
    /// <summary>The promotion as listed.</summary>
    public GameAdvertInfo m_info;

    /// <summary>The downloaded picture, or null; promotions with the same picture URL share one texture.</summary>
    public Texture2D? texture;

    /// <summary>Holds <paramref name="info"/>; no picture yet.</summary>
    public TovADItemStruct(GameAdvertInfo info)
    {
        m_info = info;
    }

    /// <summary>The slot of the promotion.</summary>
    public int Pos => m_info.ClientType;

    /// <summary>URL of its picture.</summary>
    public string ImgUrl => m_info.ImgUrl ?? "";

    /// <summary>URL to open when it is chosen.</summary>
    public string LinkUrl => m_info.LinkUrl ?? "";
}

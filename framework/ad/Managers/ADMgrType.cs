namespace TovBasic.AD;

/// <summary>Ad networks. A value's name builds its class and asset names ("TovBasic.AD.ADMgr_{name}", "{name}Config_Android").</summary>
public enum ADMgrType
{
    /// <summary>AdMob.</summary>
    ADMOB = 0,
    /// <summary>Audience Network.</summary>
    AudienceNetwork = 1,
    /// <summary>Mintegral.</summary>
    Mintegral = 2,
    /// <summary>Union.</summary>
    Union = 3,
    /// <summary>TopOn.</summary>
    TopOn = 4,
    /// <summary>4399.</summary>
    AD4399 = 5,
    /// <summary>IronSource.</summary>
    IronSource = 6,
    /// <summary>Our own house network, shown in the game's window.</summary>
    EXTypeAD = 7,
    /// <summary>Tencent.</summary>
    TencentAD = 8,
    /// <summary>JSAd.</summary>
    JSAd = 9,
    /// <summary>Sunit.</summary>
    Sunit = 10,
}

namespace TovBasic.SDK;

/// <summary>
/// Device information for the framework. Off Android there is no Java bridge; brand and operator
/// read as unknown.
/// </summary>
public class TovSDK : Behaviour
{
    private static TovSDK? _ins;

    /// <summary>The live instance, made on first use on an object "TovSDK" that survives scene loads.</summary>
    public static TovSDK Ins
    {
        get
        {
            if (_ins == null)
            {
                var go = new GameObject("TovSDK");
                DontDestroyOnLoad(go);
                _ins = go.AddComponent<TovSDK>();
            }
            return _ins;
        }
    }

    /// <summary>The phone's brand; "android_Unknow" where the platform cannot tell.</summary>
    public string GetPhoneBrand() => "android_Unknow";

    /// <summary>The network operator; "android_Unknow" where the platform cannot tell.</summary>
    public string GetOperators() => "android_Unknow";
}

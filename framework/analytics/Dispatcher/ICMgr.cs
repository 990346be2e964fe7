namespace InformationCollection;

/// <summary>
/// The analytics dispatcher: one component in front of every back-end made from the enabled
/// assets in the resource folder "InformationCollection". An event goes to each back-end whose
/// flag its set contains, or to all of them for <see cref="IcSdkEnum.All"/>. A back-end that throws
/// is logged and the others still get the call. Main thread only.
/// </summary>
public class ICMgr : Behaviour
{
    /// <summary>The resource folder the back-ends' configuration assets are read from.</summary>
    public const string ConfigFolder = "InformationCollection";

    /// <summary>The back-ends, in the order their assets were loaded.</summary>
    public List<ICMgrBase> ICBases = new();

    private static ICMgr? _ins;
    // A new world is a new game: an instance made in another one is not reused.
    private static World? insWorld;

    /// <summary>The kinds of event the dispatcher carries.</summary>
    public enum FunctionStructEnum
    {
        /// <summary>A bare event name.</summary>
        SendEvent_KEY = 0,
        /// <summary>A name with one value.</summary>
        SendEvent_KEY_VALUE = 1,
        /// <summary>A name with a dictionary of parameters.</summary>
        SendEvent_DICT = 2,
        /// <summary>A purchase.</summary>
        BuyEvent = 3,
    }

    /// <summary>One event on its way to the back-ends; only the fields of its kind are filled.</summary>
    public struct FunctionStruct
    {
        /// <summary>The services asked for.</summary>
        public IcSdkEnum icSdkEnum;
        /// <summary>Event name (kinds 0 and 1).</summary>
        public string key;
        /// <summary>Event value (kind 1).</summary>
        public string value;
        /// <summary>Event name (kind 2).</summary>
        public string eventName;
        /// <summary>Event parameters (kind 2).</summary>
        public Dictionary<string, string> dict;
        /// <summary>What was bought (kind 3).</summary>
        public string commodityName;
        /// <summary>Price paid (kind 3).</summary>
        public float price;
        /// <summary>Currency of the price (kind 3).</summary>
        public CurrencyEnum currencyEnum;
    }

    /// <summary>
    /// The single dispatcher: made on the first call on a scene object "ICMgr" kept across scene
    /// loads, with its back-ends created; later calls return the same one.
    /// </summary>
    public static ICMgr Creat()
    {
        if (_ins && insWorld == World.Current) return _ins!;
        var go = new GameObject("ICMgr");
        DontDestroyOnLoad(go);
        _ins = go.AddComponent<ICMgr>();
        insWorld = World.Current;
        _ins.Init();
        return _ins;
    }

    private void Init()
    {
        ICBases = new List<ICMgrBase>();
        foreach (var asset in Resources.LoadAll<ICConfigBase>(ConfigFolder))
        {
            if (!asset.isEnabled) continue;
            var backend = CreateInstance<ICMgrBase>(asset.IcMgrPath);
            if (backend is null)
            {
                Log.Warning("ICMgr: no back-end class \"" + asset.IcMgrPath + "\" for " + asset.Name + "; skipped");
                continue;
            }
            ICBases.Add(backend);
            try
            {
                backend.Init(asset);
            }
            catch (Exception e)
            {
                Log.Error("ICMgr: " + asset.IcMgrPath + ".Init failed: " + e.Message);
            }
        }
    }

    /// <summary>Sends a bare event to the back-ends <paramref name="icSdkEnum"/> selects.</summary>
    public void SendEvent(string key, IcSdkEnum icSdkEnum)
    {
        var f = new FunctionStruct { icSdkEnum = icSdkEnum, key = key };
        FiltrationSdk(f, FunctionStructEnum.SendEvent_KEY);
    }

    /// <summary>Sends an event with one value to the back-ends <paramref name="icSdkEnum"/> selects.</summary>
    public void SendEvent(string key, string value, IcSdkEnum icSdkEnum)
    {
        var f = new FunctionStruct { icSdkEnum = icSdkEnum, key = key, value = value };
        FiltrationSdk(f, FunctionStructEnum.SendEvent_KEY_VALUE);
    }

    /// <summary>Sends an event with parameters to the back-ends <paramref name="icSdkEnum"/> selects.</summary>
    public void SendEvent(string eventName, Dictionary<string, string> dict, IcSdkEnum icSdkEnum)
    {
        var f = new FunctionStruct { icSdkEnum = icSdkEnum, eventName = eventName, dict = dict };
        FiltrationSdk(f, FunctionStructEnum.SendEvent_DICT);
    }

    /// <summary>Reports a purchase to the back-ends <paramref name="icSdkEnum"/> selects.</summary>
    public void BuyEvent(string commodityName, float price, IcSdkEnum icSdkEnum, CurrencyEnum currencyEnum)
    {
        var f = new FunctionStruct { icSdkEnum = icSdkEnum, commodityName = commodityName, price = price, currencyEnum = currencyEnum };
        FiltrationSdk(f, FunctionStructEnum.BuyEvent);
    }

    /// <summary>Closes every back-end, in list order; events may still be sent afterwards.</summary>
    public void Close()
    {
        for (int i = 0; i < ICBases.Count; i++)
        {
            try { ICBases[i].Close(); }
            catch (Exception e) { Failed(ICBases[i], "Close", e); }
        }
    }

    private void FiltrationSdk(FunctionStruct functionStruct, FunctionStructEnum functionStructEnum)
    {
        var wanted = functionStruct.icSdkEnum;
        for (int i = 0; i < ICBases.Count; i++)
        {
            var b = ICBases[i];
            // One failing service neither keeps the event from the others nor throws into the sender.
            try
            {
                if (wanted != IcSdkEnum.All)
                {
                    var own = b.GetIcSdkEnum();
                    if ((wanted & own) != own) continue;
                }
                switch (functionStructEnum)
                {
                    case FunctionStructEnum.SendEvent_KEY: b.SendEvent(functionStruct.key); break;
                    case FunctionStructEnum.SendEvent_KEY_VALUE: b.SendEvent(functionStruct.key, functionStruct.value); break;
                    case FunctionStructEnum.SendEvent_DICT: b.SendEvent(functionStruct.eventName, functionStruct.dict); break;
                    case FunctionStructEnum.BuyEvent: b.BuyEvent(functionStruct.commodityName, functionStruct.price, functionStruct.currencyEnum); break;
                }
            }
            catch (Exception e)
            {
                Failed(b, functionStructEnum == FunctionStructEnum.BuyEvent ? "BuyEvent" : "SendEvent", e);
            }
        }
    }

    private static void Failed(ICMgrBase backend, string call, Exception e) =>
        Log.Error("ICMgr: " + backend.GetType().FullName + "." + call + " failed: " + e.Message);

    private static T? CreateInstance<T>(string fullName) where T : class
    {
        var type = TypeFinder.Find(fullName ?? "", typeof(T));
        if (type is null || type.IsAbstract) return null;
        try
        {
            return Activator.CreateInstance(type, nonPublic: true) as T;
        }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException or MemberAccessException)
        {
            Log.Error("ICMgr: cannot make " + fullName + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Every frame: each back-end's <see cref="ICMgrBase.OnUpdate"/>, in list order.</summary>
    protected override void Update()
    {
        for (int i = 0; i < ICBases.Count; i++)
        {
            try { ICBases[i].OnUpdate(); }
            catch (Exception e) { Failed(ICBases[i], "OnUpdate", e); }
        }
    }

    /// <summary>Pause (true) and resume (false) reach every back-end.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        for (int i = 0; i < ICBases.Count; i++)
        {
            try { ICBases[i].OnAppPause(paused); }
            catch (Exception e) { Failed(ICBases[i], "OnAppPause", e); }
        }
    }

    /// <summary>The application quits: every back-end is closed.</summary>
    protected override void OnApplicationQuit() => Close();
}

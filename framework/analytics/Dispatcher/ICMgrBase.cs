namespace InformationCollection;

/// <summary>One analytics back-end: turns the dispatcher's four kinds of event into calls of its service.</summary>
public abstract class ICMgrBase
{
    /// <summary>The back-end's own service flag; it takes events whose flag set contains it.</summary>
    public abstract IcSdkEnum GetIcSdkEnum();

    /// <summary>Starts the service with this back-end's configuration asset.</summary>
    public abstract void Init(ICConfigBase iCConfigBase);

    /// <summary>An event with a name only.</summary>
    public abstract void SendEvent(string key);

    /// <summary>An event with a name and one value.</summary>
    public abstract void SendEvent(string key, string value);

    /// <summary>An event with a name and parameters.</summary>
    public abstract void SendEvent(string eventName, Dictionary<string, string> dict);

    /// <summary>A purchase; does nothing unless the back-end reports purchases.</summary>
    public virtual void BuyEvent(string commodityName, float price, CurrencyEnum currencyEnum) { }

    /// <summary>Called every frame; does nothing in the base.</summary>
    public virtual void OnUpdate() { }

    /// <summary>Called when the application quits; does nothing in the base.</summary>
    public virtual void Close() { }

    /// <summary>Called with true on pause and false on resume; does nothing in the base.</summary>
    public virtual void OnAppPause(bool pauseStatus) { }
}

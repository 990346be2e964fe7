using InformationCollection;
using InformationCollection.Sdk;

namespace IC.Analytics;

/// <summary>
/// The Facebook back-end: reports an app activation at start and on every resume, and logs app
/// events and purchases. Events sent before the SDK is ready wait and go out, in order, with
/// the first event sent after it is.
/// </summary>
public class FacebookAnalyticsMgr : ICMgrBase
{
    /// <summary>Events waiting for the SDK to be initialised, oldest first.</summary>
    public List<Action> delayActions = new();

    /// <inheritdoc/>
    public override IcSdkEnum GetIcSdkEnum() => IcSdkEnum.FacebookAnalytics;

    /// <summary>Reports an app activation, initialising the SDK first when it is not ready; the asset is not read.</summary>
    public override void Init(ICConfigBase iCConfigBase) => Activate();

    /// <summary>Logs the app event <paramref name="key"/> without value or parameters.</summary>
    public override void SendEvent(string key) => SendDetection(() => FacebookSdk.LogAppEvent(key));

    /// <summary>Logs the app event <paramref name="key"/> with one parameter, also named <paramref name="key"/>; without a name it is dropped with a log line.</summary>
    public override void SendEvent(string key, string value)
    {
        // The name is also the parameter's name: a null one would throw when the queue is run
        // and take the events queued after it down too.
        if (key is null)
        {
            Log.Error("FacebookAnalyticsMgr: an event with a value needs a name; dropped");
            return;
        }
        SendDetection(() => FacebookSdk.LogAppEvent(key, null, new Dictionary<string, object?> { [key] = value }));
    }

    /// <summary>Logs the app event <paramref name="eventName"/> with one parameter per entry of <paramref name="dict"/>.</summary>
    public override void SendEvent(string eventName, Dictionary<string, string> dict)
    {
        var parameters = new Dictionary<string, object?>();
        if (dict is not null)
            foreach (var pair in dict) parameters[pair.Key] = pair.Value;
        SendDetection(() => FacebookSdk.LogAppEvent(eventName, null, parameters));
    }

    /// <summary>Logs a purchase of <paramref name="price"/> with the commodity as "mygame_packagename".</summary>
    public override void BuyEvent(string commodityName, float price, CurrencyEnum currencyEnum)
    {
        var currency = currencyEnum.ToString();
        SendDetection(() => FacebookSdk.LogPurchase(price, currency, new Dictionary<string, object?> { ["mygame_packagename"] = commodityName }));
    }

    /// <summary>A resume reports an app activation (initialising the SDK first if needed); a pause does nothing.</summary>
    public override void OnAppPause(bool pauseStatus)
    {
        if (!pauseStatus) Activate();
    }

    private static void Activate()
    {
        if (FacebookSdk.IsInitialized) FacebookSdk.ActivateApp();
        else FacebookSdk.Init(FacebookSdk.ActivateApp);
    }

    private void SendDetection(Action action)
    {
        delayActions.Add(action);
        if (!FacebookSdk.IsInitialized) return;
        // Copy first: an action that sends again must not change the list being walked.
        var due = delayActions.ToArray();
        delayActions.Clear();
        foreach (var a in due) a();
    }
}

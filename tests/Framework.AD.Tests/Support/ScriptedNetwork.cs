namespace TovBasic.AD;

// A network whose "SDK" answers when the test says so: on the main thread, or from a worker
// thread through the posting context, as a real SDK would. Found by name like any network.

/// <summary>Configuration of the scripted network: unit ids by kind.</summary>
public sealed class ScriptedConfig : ADConfig
{
    public List<ADStruct> rewarded = new();
    public List<ADStruct> interstitial = new();
    public List<ADStruct> banner = new();
    public List<ADStruct> native = new();
    public List<ADStruct> interstitialVideo = new();

    public override List<ADStruct>? GetADInfo(ADType type) => type switch
    {
        ADType.InterstitialVideo => interstitialVideo,
        ADType.RewardedVideo => rewarded,
        ADType.Interstitial => interstitial,
        ADType.Banner => banner,
        ADType.Native => native,
        _ => null,
    };
}

/// <summary>A network whose configuration asset is missing.</summary>
public sealed class ADMgr_Mintegral : ADMgr
{
}

/// <summary>A network whose start throws, as a faulty plug-in would.</summary>
public sealed class ADMgr_Union : ADMgr
{
    protected override void OnInit() => throw new InvalidOperationException("network start bug");
}

/// <summary>A network whose own per-frame step throws.</summary>
public sealed class ADMgr_TopOn : ADMgr
{
    protected override void OnFrame() => throw new InvalidOperationException("frame bug");
}

/// <summary>A network whose clear throws when a rule file drops it.</summary>
public sealed class ADMgr_AD4399 : ADMgr
{
    public override void Clear() => throw new InvalidOperationException("clear bug");
}

/// <summary>A unit whose start throws, as a faulty plug-in would.</summary>
public sealed class ADInterstitialVideo_IronSource : ADInterstitialVideo
{
    protected override void __OnLoadBefore()
    {
        m_cfg.used = true;
        throw new InvalidOperationException("unit start bug");
    }
    protected override void __LoadInner() { }
    protected override void __PlayInner() { }
}

public sealed class ADMgr_IronSource : ADMgr
{
    public readonly List<bool> Pauses = new();

    /// <summary>Set: each pause call throws once it has been counted.</summary>
    public bool PauseFaulty;

    public override void OnAppPause(bool isPaused)
    {
        Pauses.Add(isPaused);
        if (PauseFaulty) throw new InvalidOperationException("pause bug");
    }
}

/// <summary>What a test can make a scripted unit's SDK say.</summary>
public interface IScriptedUnit
{
    int LoadCalls { get; }
    int PlayCalls { get; }
    /// <summary>Thrown by the SDK's load or show call while set, as a faulty SDK would.</summary>
    Exception? Fault { get; set; }
    void Answer(string? error);
    void AnswerFromWorker(string? error);
    void Shown();
    void Closed();
    void FailShow(string? error);
}

public sealed class ADRewardedVideo_IronSource : ADRewardedVideo, IScriptedUnit
{
    public int LoadCalls { get; private set; }
    public int PlayCalls { get; private set; }
    protected override void __OnLoadBefore() => m_cfg.used = true;
    public Exception? Fault { get; set; }
    protected override void __LoadInner() { LoadCalls++; if (Fault is not null) throw Fault; }
    protected override void __PlayInner() { PlayCalls++; if (Fault is not null) throw Fault; }
    public void Answer(string? error) => OnLoadOver(error);
    public void AnswerFromWorker(string? error) => Worker.Run(() => MSynchronizationContext.Instance.Post(_ => OnLoadOver(error), null));
    public void Shown() => OnShow();
    public void Closed() => OnClose();
    public void FailShow(string? error) => OnShowFail(error);
    public void Complete() => PlayResult(true);
}

public sealed class ADInterstitial_IronSource : ADInterstitial, IScriptedUnit
{
    public int LoadCalls { get; private set; }
    public int PlayCalls { get; private set; }
    protected override void __OnLoadBefore() => m_cfg.used = true;
    public Exception? Fault { get; set; }
    protected override void __LoadInner() { LoadCalls++; if (Fault is not null) throw Fault; }
    protected override void __PlayInner() { PlayCalls++; if (Fault is not null) throw Fault; }
    public void Answer(string? error) => OnLoadOver(error);
    public void AnswerFromWorker(string? error) => Worker.Run(() => MSynchronizationContext.Instance.Post(_ => OnLoadOver(error), null));
    public void Shown() => OnShow();
    public void Closed() => OnClose();
    public void FailShow(string? error) => OnShowFail(error);
}

public sealed class ADBanner_IronSource : ADBanner, IScriptedUnit
{
    public int LoadCalls { get; private set; }
    public int PlayCalls { get; private set; }
    protected override void __OnLoadBefore() => m_cfg.used = true;
    public Exception? Fault { get; set; }
    protected override void __LoadInner() { LoadCalls++; if (Fault is not null) throw Fault; }
    protected override void __PlayInner() { PlayCalls++; if (Fault is not null) throw Fault; }
    public void Answer(string? error) => OnLoadOver(error);
    public void AnswerFromWorker(string? error) => Worker.Run(() => MSynchronizationContext.Instance.Post(_ => OnLoadOver(error), null));
    public void Shown() => OnShow();
    public void Closed() => OnClose();
    public void FailShow(string? error) => OnShowFail(error);
}

internal static class Worker
{
    /// <summary>Runs <paramref name="a"/> on a thread of its own and waits for it (a task could be inlined on the caller).</summary>
    public static void Run(Action a)
    {
        var t = new Thread(() => a());
        t.Start();
        t.Join();
    }
}

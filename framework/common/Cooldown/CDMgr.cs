namespace TovBasic.Common;

/// <summary>
/// Named cooldowns on the real-time clock, driven once per frame by this scene singleton: each
/// ends in the first frame whose elapsed real time reaches its duration, is announced once
/// through <see cref="OnCDOver"/> and removed. Kept across scene loads. Main thread only.
/// </summary>
public class CDMgr : MonoSingletion<CDMgr>
{
    /// <summary>Raised with the key of a cooldown that ended or was cleared; a listener that throws is logged and the others still hear.</summary>
    public event Action<string>? OnCDOver;

    private readonly Dictionary<string, CD> cdDic = new();
    private readonly Queue<string> removeCD = new();
    // New keys and clears asked for while the cooldowns are being walked wait for the walk to end.
    private readonly List<(string Key, float Time)> deferred = new();
    private bool walking;

    /// <summary>Starts or restarts cooldown <paramref name="key"/> with <paramref name="time"/> seconds; 0 clears it (and announces it). <paramref name="cur"/> has no effect.</summary>
    public static void SetCD(string key, float time, float cur) => Instance._SetCD(key, time, cur);

    /// <summary>Seconds left of cooldown <paramref name="key"/> (negative once up), or 0 without one.</summary>
    public static float LeftTime(string key) => Instance._LeftTime(key);

    /// <summary>Fraction left of cooldown <paramref name="key"/>, or 0 without one.</summary>
    public static float Percent(string key) => Instance._Percent(key);

    /// <summary>Whether cooldown <paramref name="key"/> exists and has time left.</summary>
    public static bool HaveCD(string key) => Instance._LeftTime(key) > 0f;

    /// <summary>Number of cooldowns held (ended ones are removed at the end of the frame's walk).</summary>
    public int Count => cdDic.Count;

    /// <summary>Keeps the cooldowns across scene loads.</summary>
    public override void Init() => DontDestroyOnLoad(GameObject);

    private void _SetCD(string key, float time, float cur)
    {
        if (key is null || float.IsNaN(time))
        {
            Log.Error("CDMgr.SetCD: " + (key is null ? "no key" : "no duration for " + key) + "; ignored");
            return;
        }
        if (time != 0f)
        {
            if (!cdDic.TryGetValue(key, out var cd))
            {
                if (walking) { deferred.Add((key, time)); return; }
                cd = new CD();
                cd.OnCDOver = () =>
                {
                    removeCD.Enqueue(key);
                    RaiseOver(key);
                };
                cdDic[key] = cd;
            }
            cd.SetDate(time, cur);
            return;
        }
        if (walking)
        {
            if (cdDic.ContainsKey(key)) deferred.Add((key, 0f));
            return;
        }
        if (cdDic.Remove(key)) RaiseOver(key);
    }

    private float _LeftTime(string key) => key is not null && cdDic.TryGetValue(key, out var cd) ? cd.LeftTime : 0f;

    private float _Percent(string key) => key is not null && cdDic.TryGetValue(key, out var cd) ? cd.Percent : 0f;

    /// <summary>Walks every cooldown, then removes those that ended.</summary>
    protected override void Update()
    {
        walking = true;
        try
        {
            foreach (var cd in cdDic.Values) cd.Update();
        }
        finally
        {
            walking = false;
        }
        while (removeCD.TryDequeue(out var key)) cdDic.Remove(key);
        if (deferred.Count == 0) return;
        for (int i = 0; i < deferred.Count; i++) _SetCD(deferred[i].Key, deferred[i].Time, 0f);
        deferred.Clear();
    }

    private void RaiseOver(string key)
    {
        // A listener that throws must not keep the other cooldowns of the frame from ending, nor the other listeners from hearing.
        Listeners.CallEach(OnCDOver, key);
    }
}

namespace TovBasic.Common;

/// <summary>
/// A thin request pool over the engine's HTTP requests: starts POSTs and GETs, keeps those that
/// expect an answer in start order, and once per frame hands each finished one to its callback.
/// Main thread only.
/// </summary>
public class WebChannel
{
    /// <summary>One tracked request and where its outcome goes.</summary>
    public class SendStruct : IDisposable
    {
        /// <summary>The running request; this struct owns it.</summary>
        public HttpRequest? request;

        /// <summary>Receives (error text, null) or (null, answer bytes).</summary>
        public Action<string?, byte[]?>? callback;

        /// <summary>Disposes the request (aborting it if it still runs) and drops the callback.</summary>
        public void Dispose()
        {
            request?.Dispose();
            request = null;
            callback = null;
        }
    }

    /// <summary>Requests that expect an answer and have not been handed over yet, in start order.</summary>
    public List<SendStruct> ssPool;

    /// <summary>Seconds a one-way POST may take.</summary>
    public double SendTimeout = 30;

    /// <summary>Seconds a POST that expects an answer may take.</summary>
    public double QuestTimeout = 15;

    /// <summary>Seconds a GET may take.</summary>
    public double GetTimeout = 600;

    /// <summary>An empty pool.</summary>
    public WebChannel()
    {
        ssPool = new List<SendStruct>();
    }

    /// <summary>
    /// POSTs <paramref name="data"/> as the raw body to <paramref name="url"/>. Without a callback the
    /// request is one-way: untracked, never reported, and released as soon as it ends.
    /// </summary>
    public void Send(string url, byte[]? data, Action<string?, byte[]?>? callback)
    {
        if (callback is null)
        {
            var oneWay = new HttpRequest(url, data ?? []) { Method = "POST", Timeout = SendTimeout };
            oneWay.Completed += static r => r.Dispose();
            oneWay.Start();
            return;
        }
        var ss = new SendStruct();
        ssPool.Add(ss);
        ss.request = new HttpRequest(url, data ?? []) { Method = "POST", Timeout = QuestTimeout };
        ss.callback = callback;
        ss.request.Start();
    }

    /// <summary>GETs <paramref name="url"/>, tracked like a POST with a callback.</summary>
    public void Get(string url, Action<string?, byte[]?>? callback)
    {
        var ss = new SendStruct();
        ssPool.Add(ss);
        ss.request = new HttpRequest(url) { Method = "GET", Timeout = GetTimeout };
        ss.callback = callback;
        ss.request.Start();
    }

    /// <summary>Hands every request finished by now to its callback, in start order, then disposes it.</summary>
    public void OnUpdate()
    {
        for (int i = 0; i < ssPool.Count; i++)
        {
            var ss = ssPool[i];
            var req = ss.request;
            if (req is not null && !req.IsDone) continue;
            ssPool.RemoveAt(i);
            var cb = ss.callback;
            try
            {
                if (req is null) { }
                else if (req.Error is not null) cb?.Invoke(req.Error, null);
                else cb?.Invoke(null, req.Bytes);
            }
            catch (Exception e) { Log.Exception(e); }
            ss.Dispose();
            i--;
        }
    }

    /// <summary>Disposes every tracked request without calling its callback, then empties the pool.</summary>
    public void Clear()
    {
        foreach (var ss in ssPool) ss.Dispose();
        ssPool.Clear();
    }
}

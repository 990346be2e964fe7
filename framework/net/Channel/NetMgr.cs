using System.Buffers.Binary;
using System.Reflection;

namespace TovBasic.Common;

/// <summary>
/// The message client. Every message has a combined id (main × 10000 + sub) that is appended to the
/// endpoint URL; bodies pass through a byte substitution table; each answer is routed, by the id it
/// carries itself, to the one listener registered for that id. Main thread only; pump
/// <see cref="OnUpdate"/> once per frame.
/// </summary>
public class NetMgr
{
    /// <summary>The factor of the main id in a combined id.</summary>
    public const uint MAINNUM = 10000;

    /// <summary>At most one answer listener per combined id.</summary>
    public Dictionary<uint, Action<byte[]?>> callBackLiseners;

    /// <summary>The error listeners, in registration order; null while there are none.</summary>
    public Action<string>? ErrorCall;

    /// <summary>The request pool.</summary>
    public WebChannel webchannel;

    /// <summary>The endpoint URL; the combined id is appended to it.</summary>
    public string url;

    /// <summary>Substitution applied to every outgoing body; empty when the shared tables could not be read.</summary>
    public static byte[] g_SendByteMap;

    /// <summary>Substitution applied to every incoming answer; empty when the shared tables could not be read.</summary>
    public static byte[] g_RecvByteMap;

    private readonly Action<string?, byte[]?> onDataCallBack;

    static NetMgr()
    {
        var map = NetByteMap.LoadFromContent();
        g_SendByteMap = map?.Send ?? [];
        g_RecvByteMap = map?.Recv ?? [];
    }

    /// <summary>A client of the endpoint <paramref name="url"/> with its own request pool and no listener.</summary>
    public NetMgr(string url)
    {
        this.url = url ?? "";
        webchannel = new WebChannel();
        callBackLiseners = new Dictionary<uint, Action<byte[]?>>();
        onDataCallBack = OnDataCallBack;
    }

    /// <summary>The answer path of <see cref="Quest(IMessage)"/> as the request pool calls it (the fuzz tool drives it directly).</summary>
    internal Action<string?, byte[]?> AnswerPath => onDataCallBack;

    /// <summary>Whether the shared byte tables were read; without them nothing is sent.</summary>
    public static bool Ready => g_SendByteMap.Length == 256 && g_RecvByteMap.Length == 256;

    /// <summary>Sends <paramref name="data"/> one-way: no answer is awaited, nothing is reported.</summary>
    public void Send(IMessage data)
    {
        if (!TryGetIds(data, out uint main, out uint sub, out var body)) return;
        Send(main, sub, body);
    }

    /// <summary>Sends <paramref name="data"/> and routes its answer to the listener of the id the answer carries.</summary>
    public void Quest(IMessage data)
    {
        if (!TryGetIds(data, out uint main, out uint sub, out var body)) return;
        Quest(main, sub, body);
    }

    private void Send(uint main, uint sub, byte[]? data)
    {
        if (!Ready) return;
        webchannel.Send(url + (main * MAINNUM + sub).ToString(System.Globalization.CultureInfo.InvariantCulture), HandleSendData(data), null);
    }

    private void Quest(uint main, uint sub, byte[]? data)
    {
        if (!Ready) return;
        webchannel.Send(url + (main * MAINNUM + sub).ToString(System.Globalization.CultureInfo.InvariantCulture), HandleSendData(data), onDataCallBack);
    }

    private static bool TryGetIds(IMessage data, out uint main, out uint sub, out byte[]? body)
    {
        main = sub = 0;
        body = null;
        if (data is null)
        {
            Log.Error("NetMgr: no message given; nothing sent");
            return false;
        }
        var id = data.GetType().GetCustomAttribute<MessageIDAttribute>(inherit: false);
        if (id is null)
        {
            Log.Error("NetMgr: " + data.GetType().FullName + " has no MessageIDAttribute; not sent");
            return false;
        }
        data.ToData(out body);
        main = id.main;
        sub = id.sub;
        return true;
    }

    private static byte[] HandleSendData(byte[]? data)
    {
        data ??= [];
        MapperBuffer(data);
        return data;
    }

    private static void MapperBuffer(byte[] buffer)
    {
        var map = g_SendByteMap;
        for (int i = 0; i < buffer.Length; i++) buffer[i] = map[buffer[i]];
    }

    private static void UnmapperBuffer(byte[] buffer)
    {
        var map = g_RecvByteMap;
        for (int i = 0; i < buffer.Length; i++) buffer[i] = map[buffer[i]];
    }

    private void OnDataCallBack(string? erro, byte[]? data)
    {
        if (!string.IsNullOrEmpty(erro))
        {
            // Each on its own: one that throws must not keep the error from the listeners after it.
            Listeners.CallEach(ErrorCall, erro);
            return;
        }
        if (data is null || data.Length < 4)
        {
            XDebug.LogError("NetMgr: an answer of " + (data?.Length ?? 0) + " bytes carries no message id; dropped", LogHelper.Net);
            return;
        }
        UnmapperBuffer(data);
        uint id = BinaryPrimitives.ReadUInt32LittleEndian(data);
        if (!callBackLiseners.TryGetValue(id, out var call)) return;
        byte[]? body = null;
        if (data.Length > 4)
        {
            body = new byte[data.Length - 4];
            Buffer.BlockCopy(data, 4, body, 0, body.Length);
        }
        call(body);
    }

    /// <summary>Adds <paramref name="call"/> as the listener of (<paramref name="main"/>, <paramref name="sub"/>) unless that id has one already; the first stays.</summary>
    public void RegisterListener(uint main, uint sub, Action<byte[]?> call)
    {
        uint id = main * MAINNUM + sub;
        if (call is null) return;
        if (!callBackLiseners.ContainsKey(id))
        {
            callBackLiseners.Add(id, call);
            return;
        }
        if (XDebug.Active(LogHelper.Net))
            XDebug.LogError("Registered Listener:" + main + "_" + sub + "_" + call, LogHelper.Net);
    }

    /// <summary>Removes the listener of (<paramref name="main"/>, <paramref name="sub"/>), if there is one.</summary>
    public void UnRegisterListener(uint main, uint sub) => callBackLiseners.Remove(main * MAINNUM + sub);

    /// <summary>Appends an error listener; it receives the error text of every failed request that expected an answer. One that throws is logged; the others still hear.</summary>
    public void ResisterErrorListener(Action<string> call) => ErrorCall += call;

    /// <summary>Removes the last registration of <paramref name="call"/> from the error listeners.</summary>
    public void UnResisterErrorListener(Action<string> call) => ErrorCall -= call;

    /// <summary>Hands over finished requests; call once per frame.</summary>
    public void OnUpdate() => webchannel.OnUpdate();

    /// <summary>Drops every request in flight without any callback, then every answer listener; the error listeners stay.</summary>
    public void Clear()
    {
        webchannel.Clear();
        callBackLiseners.Clear();
    }
}

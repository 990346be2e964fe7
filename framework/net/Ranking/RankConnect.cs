using Harbo.Base;

namespace TovBasic.Common;

/// <summary>
/// The ranking client: reports scores, asks for rank lists and keeps country and nickname in step
/// with the statistics server, through the message client found by <see cref="NetMgrSource"/> at
/// each call. Answers arrive from that client's per-frame pump, on the main thread.
/// </summary>
public class RankConnect : IDisposable
{
    /// <summary>Where the client finds the message client (the game root sets it); null: nothing is sent.</summary>
    public static Func<NetMgr?> NetMgrSource = static () => null;

    /// <summary>The player's nickname as last set or confirmed.</summary>
    public string nickName;

    /// <summary>The player's country as last set or confirmed.</summary>
    public int countryID;

    /// <summary>Called with every rank list received (null when the answer had no body). This and the two below call each listener on its own: one that throws is logged, the others still hear.</summary>
    public Action<GameRankList?>? afterGetResult;

    /// <summary>Called with every country the server confirms.</summary>
    public Action<int>? changeCountry;

    /// <summary>Called with every nickname the server confirms.</summary>
    public Action<string>? changeNickName;

    private readonly Func<NetMgr?> netMgr;
    private bool disposed;

    /// <summary>A client over the message client of <see cref="NetMgrSource"/>, starting from <paramref name="country"/> and <paramref name="nick"/>.</summary>
    public RankConnect(int country, string nick) : this(country, nick, static () => NetMgrSource()) { }

    /// <summary>A client over the message client <paramref name="netMgr"/> returns at each call.</summary>
    public RankConnect(int country, string nick, Func<NetMgr?> netMgr)
    {
        this.netMgr = netMgr ?? (static () => null);
        nickName = nick;
        countryID = country;
        var mgr = Mgr();
        if (mgr is null) return;
        mgr.RegisterListener(MessageID.MainID_Game, MessageID.SubID_RankQuest, RankQuestCallBack);
        mgr.RegisterListener(MessageID.MainID_Game, MessageID.SubID_RankSendCountryID, CountryBack);
        mgr.RegisterListener(MessageID.MainID_Game, MessageID.SubID_RankSendNickName, NickNameBack);
    }

    /// <summary>Reports <paramref name="value"/> under <paramref name="type"/> with the current nickname; fire-and-forget.</summary>
    public void SendRequest(float value, RankType type) => Mgr()?.Send(new GameRank(nickName, (int)type, value));

    /// <summary>Asks for the rank list of <paramref name="type"/>; it arrives through <see cref="afterGetResult"/>.</summary>
    public void SendQuest(RankType type) => Mgr()?.Quest(new PlayerRankDataQuest((int)type));

    /// <summary>Sets the country at once, then asks the server to hold it; the answer arrives through <see cref="changeCountry"/>.</summary>
    public void SendCountryID(int countryID)
    {
        this.countryID = countryID;
        Mgr()?.Quest(new GameRankCountry(countryID));
    }

    /// <summary>Sets the nickname at once, then asks the server to hold it; the answer arrives through <see cref="changeNickName"/>.</summary>
    public void SendNickname(string nickName)
    {
        this.nickName = nickName;
        Mgr()?.Quest(new GameRankNickName(nickName));
    }

    /// <summary>Unregisters the three answer listeners.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        var mgr = Mgr();
        if (mgr is null) return;
        mgr.UnRegisterListener(MessageID.MainID_Game, MessageID.SubID_RankQuest);
        mgr.UnRegisterListener(MessageID.MainID_Game, MessageID.SubID_RankSendCountryID);
        mgr.UnRegisterListener(MessageID.MainID_Game, MessageID.SubID_RankSendNickName);
    }

    private NetMgr? Mgr()
    {
        var mgr = netMgr();
        if (mgr is null) XDebug.LogError("RankConnect: no message client; nothing sent", LogHelper.Net);
        return mgr;
    }

    private void RankQuestCallBack(byte[]? data)
    {
        var list = JsonMessage.Deserialize<GameRankList>(data);
        if (data is not null && list is null) return; // unreadable: logged by Deserialize
        Listeners.CallEach(afterGetResult, list);
    }

    // An empty or unreadable answer confirms nothing: the optimistic value stays.
    private void CountryBack(byte[]? data)
    {
        var back = JsonMessage.Deserialize<CountryBack>(data);
        if (back is null) return;
        countryID = back.CountryID;
        Listeners.CallEach(changeCountry, back.CountryID);
    }

    private void NickNameBack(byte[]? data)
    {
        var back = JsonMessage.Deserialize<NickNameBack>(data);
        if (back?.NickName is null) return;
        nickName = back.NickName;
        Listeners.CallEach(changeNickName, back.NickName);
    }
}

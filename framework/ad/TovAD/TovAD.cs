using TovBasic.Common;

namespace TovBasic.AD.TovAD;

/// <summary>
/// The cross-promotion service: asks the promotion server once for the promotions of a package,
/// downloads the pictures of a slot on demand (a picture shared by several promotions once), and
/// runs players that hand a ready promotion to their owner every few seconds of game time.
/// A plain object: its owner calls <see cref="OnUpdate"/> once per frame, on the main thread.
/// </summary>
public partial class TovAD
{
    /// <summary>The key under which the answer to the list request is routed.</summary>
    public const string MainKey = "Main";

    /// <summary>Pictures are made at this size; decoding gives them their own.</summary>
    private const int BlankImageSize = 300;

    /// <summary>The service's own request pool.</summary>
    public WebChannel channle;

    /// <summary>Picture URL → true while its download is in flight.</summary>
    public Dictionary<string, bool> imgstate;

    /// <summary>The promotions in the order of the answer; null until the answer has arrived.</summary>
    public List<TovADItemStruct>? adlist;

    /// <summary>The live players.</summary>
    public List<PlayUnit> playunitlist;

    /// <summary>The promotion endpoint URL.</summary>
    public string mainurl;

    /// <summary>The package name sent in the request.</summary>
    public string appid;

    /// <summary>Starts the list request to <paramref name="url"/> for the package <paramref name="appid"/>.</summary>
    public TovAD(string url, string appid)
    {
        channle = new WebChannel();
        playunitlist = new List<PlayUnit>();
        imgstate = new Dictionary<string, bool>();
        mainurl = url ?? "";
        this.appid = appid ?? "";
        QuestInfo();
    }

    /// <summary>Whether the promotion list has arrived.</summary>
    public bool HaveInfo => adlist is not null;

    /// <summary>POSTs the list request; its outcome arrives under <see cref="MainKey"/>.</summary>
    public void QuestInfo()
    {
        var req = new RequestAdvertParams { PackageName = appid };
        channle.Send(mainurl, req.GetBytes(), (erro, data) => OnDataBack(MainKey, erro, data));
    }

    /// <summary>Delivers finished requests, drops closed players and steps the others; once per frame.</summary>
    public void OnUpdate()
    {
        channle.OnUpdate();
        for (int i = 0; i < playunitlist.Count; i++)
        {
            var unit = playunitlist[i];
            if (unit.closed)
            {
                playunitlist.RemoveAt(i);
                i--;
                continue;
            }
            unit.OnUpdate();
        }
    }

    /// <summary>Downloads the missing pictures of slot <paramref name="pos"/>; an error line when the list has not arrived.</summary>
    public void DownAD(int pos)
    {
        if (adlist is null)
        {
            Log.Error("DownAD No Info");
            return;
        }
        foreach (var item in adlist)
            if (item.Pos == pos && !item.texture) DownImg(item.ImgUrl);
    }

    /// <summary>A new list of the promotions of slot <paramref name="pos"/>, in list order; empty before the list arrives.</summary>
    public List<TovADItemStruct> GetADByPos(int pos) => Select(item => item.Pos == pos);

    /// <summary>A new list of the promotions whose picture URL is <paramref name="url"/>.</summary>
    public List<TovADItemStruct> GetADByImgUrl(string url) => Select(item => item.ImgUrl == url);

    /// <summary>A new list of the promotions whose link URL is <paramref name="url"/>.</summary>
    public List<TovADItemStruct> GetADByLinkUrl(string url) => Select(item => item.LinkUrl == url);

    private List<TovADItemStruct> Select(Func<TovADItemStruct, bool> match)
    {
        var found = new List<TovADItemStruct>();
        if (adlist is null) return found;
        foreach (var item in adlist)
            if (match(item)) found.Add(item);
        return found;
    }

    /// <summary>Starts the download of one picture unless it is in flight already.</summary>
    internal void DownImg(string url)
    {
        if (string.IsNullOrEmpty(url)) return;
        if (imgstate.TryGetValue(url, out bool busy) && busy) return;
        imgstate[url] = true;
        channle.Get(url, (erro, data) => OnDataBack(url, erro, data));
    }

    private void OnDataBack(string url, string? erro, byte[]? data)
    {
        if (url != MainKey)
        {
            imgstate[url] = false;
            if (!string.IsNullOrEmpty(erro)) return; // forgotten: the next request tries again
            var image = new Texture2D(BlankImageSize, BlankImageSize) { Name = url };
            if (data is null || !image.LoadImage(data))
            {
                Log.Error("TovAD: the picture at " + url + " is no PNG or JPEG image");
                return;
            }
            OnImageDown(url, image);
            return;
        }
        if (!string.IsNullOrEmpty(erro))
        {
            Log.Error("TovAD MainInfo Error:" + erro);
            return;
        }
        var answer = JsonMessage.Deserialize<AdvertList>(data);
        if (answer is null)
        {
            Log.Error("TovAD MainInfo Error: the answer is no promotion list");
            return;
        }
        var items = new List<TovADItemStruct>();
        if (answer.list is not null)
            foreach (var info in answer.list)
                if (info is not null) items.Add(new TovADItemStruct(info));
        adlist = items;
    }

    private void OnImageDown(string url, Texture2D texture)
    {
        if (adlist is null) return;
        foreach (var item in adlist)
            if (item.ImgUrl == url) item.texture = texture;
    }

    /// <summary>Destroys the pictures of slot <paramref name="pos"/>; its promotions stay listed.</summary>
    public void ClearRes(int pos)
    {
        if (adlist is null) return;
        foreach (var item in adlist)
            if (item.Pos == pos) Release(item);
    }

    /// <summary>Destroys every picture of the list.</summary>
    public void ClearAllRes()
    {
        if (adlist is null) return;
        foreach (var item in adlist) Release(item);
    }

    // A destroyed picture counts as none, so a promotion of another slot that shared it downloads it again.
    private static void Release(TovADItemStruct item)
    {
        if (!item.texture) return;
        EngineObject.Destroy(item.texture);
        item.texture = null;
    }

    /// <summary>A player of slot <paramref name="pos"/> over the promotions listed now; it plays after <see cref="PlayUnit.Play"/>.</summary>
    public PlayUnit CreatPlayer(int pos, PlayMode pm, float dur)
    {
        PlayUnit unit = pm == PlayMode.Random ? new PlayUnit_Random() : new PlayUnit_Order();
        unit.Init(this, GetADByPos(pos), dur);
        playunitlist.Add(unit);
        return unit;
    }
}

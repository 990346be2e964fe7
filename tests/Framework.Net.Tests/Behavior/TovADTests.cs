/*
 * Exercises TovAD from fetching its promotion list, through downloading pictures per slot, to
 * players that hand promotions over in time. Start ties ad.OnUpdate to the frame pump, so requests
 * and players move on as a test runs frames; HaveInfo tells that the list is there, and
 * channle.ssPool holds the requests still running. Slot 1 has three promotions and slot 2 has one,
 * whose picture is shared with the first of slot 1, and many expected counts rest on that data.
 * The failure tests replace the real server with small LoopbackHost routes.
 */
using Engine;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Framework.Net.Tests.Support;
using TovBasic.AD.TovAD;
using Xunit;

namespace Framework.Net.Tests.Behavior;

/// <summary>The cross-promotion service against the real server's promotion list and pictures.</summary>
public sealed class TovADTests : IDisposable
{
    private const string Package = "com.tovbasic.puffpanic";
    private readonly NetLoop net = new();
    private readonly StatServer server = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Returns before any frame has run, so the list is not there yet and callers wait for
    /// HaveInfo. Without a url it uses the real server's list.
    /// </summary>
    private TovAD Start(string? url = null)
    {
        var ad = new TovAD(url ?? server.PromotionUrl, Package);
        net.Pump.Tick = ad.OnUpdate;
        return ad;
    }

    /// <summary>
    /// Returns once every listed promotion has its picture, so player tests measure timing without
    /// download delays. Slots 1 and 2 together cover the whole list; a promotion in another slot
    /// would keep the wait from ending in success.
    /// </summary>
    private TovAD StartWithPictures()
    {
        var ad = Start();
        net.RunUntil(() => ad.HaveInfo);
        ad.DownAD(1);
        ad.DownAD(2);
        net.RunUntil(() => ad.adlist!.TrueForAll(i => i.texture));
        return ad;
    }

    [Fact]
    public void The_list_arrives_in_server_order_and_a_shared_picture_is_downloaded_once_for_both()
    {
        using var log = new LogCapture(quiet: true);
        var ad = Start();
        Assert.False(ad.HaveInfo);
        net.RunUntil(() => ad.HaveInfo);

        var slot1 = ad.GetADByPos(1);
        // Only the text after the last slash is compared, which keeps the server's address out of
        // the expectation.
        Assert.Equal(["bubble_drop.png", "sky_hopper.png", "moss_maze.png"], slot1.Select(i => i.ImgUrl[(i.ImgUrl.LastIndexOf('/') + 1)..]));
        var hall = Assert.Single(ad.GetADByPos(2));
        Assert.Equal(2, ad.GetADByImgUrl(hall.ImgUrl).Count);
        Assert.All(ad.GetADByImgUrl(hall.ImgUrl), i => Assert.Equal(hall.ImgUrl, i.ImgUrl));
        Assert.Same(hall, Assert.Single(ad.GetADByLinkUrl(hall.LinkUrl))); // the same picture, its own link

        ad.DownAD(1);
        ad.DownAD(2); // its only picture is already on its way for slot 1
        // Three pictures for slot 1 plus one for slot 2, less the shared one, makes three
        // requests.
        Assert.Equal(3, ad.channle.ssPool.Count);
        net.RunUntil(() => ad.adlist!.TrueForAll(i => i.texture));

        // Both promotions hold the same texture object, not two equal copies. This is why clearing
        // one slot can touch a picture the other slot uses.
        Assert.Same(slot1[0].texture, hall.texture);
        Assert.Equal((240, 120), (hall.texture!.Width, hall.texture.Height));
        ad.DownAD(1);
        Assert.Empty(ad.channle.ssPool); // all present: nothing to fetch
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void An_order_player_hands_over_the_slot_round_and_round_every_interval_of_game_time()
    {
        var ad = StartWithPictures();
        using var log = new LogCapture(quiet: true);
        var seen = new List<(string Img, float At)>();
        var player = ad.CreatPlayer(1, TovAD.PlayMode.Order, 5f);
        player.OnPlay = item => seen.Add((item.ImgUrl, Time.GameTime));
        float start = Time.GameTime;
        // A frame is run with the player made but not started, to show that creating it hands
        // nothing over.
        net.Loop.RunFrame();
        Assert.Empty(seen); // nothing before Play

        // With a 5 s interval the hand-overs fall near 0, 5, 10 and 15 s, so 16 s of game time
        // gives four, and the fourth wraps round to the first promotion.
        player.Play();
        while (Time.GameTime < start + 16f) net.Loop.RunFrame();

        var slot = ad.GetADByPos(1).Select(i => i.ImgUrl).ToArray();
        Assert.Equal([slot[0], slot[1], slot[2], slot[0]], seen.Select(s => s.Img));
        // A hand-over can only fall on a frame, so the gap may miss 5 s by a fraction of a frame.
        for (int i = 1; i < seen.Count; i++) Assert.InRange(seen[i].At - seen[i - 1].At, 4.98f, 5.02f);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_player_fetches_a_missing_picture_itself_and_hands_it_over_in_the_frame_it_arrives()
    {
        var ad = Start();
        net.RunUntil(() => ad.HaveInfo);
        var slot = ad.GetADByPos(1);
        var seen = new List<TovADItemStruct>();
        // The 100 s interval keeps a second hand-over out of the test, so the one seen comes from
        // the picture's arrival.
        var player = ad.CreatPlayer(1, TovAD.PlayMode.Order, 100f);
        player.OnPlay = seen.Add;
        player.Play();

        net.RunUntil(() => slot[0].texture, what: "the chosen promotion's picture arriving");

        // RunUntil stops as soon as the texture is seen, and no frame is run after it, so the
        // hand-over must already have happened by then.
        Assert.Same(slot[0], Assert.Single(seen));
        Assert.Null(slot[1].texture); // only the chosen promotion was fetched
    }

    [Fact]
    public void A_random_player_shows_every_promotion_once_in_each_run_and_a_closed_player_is_dropped()
    {
        var ad = StartWithPictures();
        using var log = new LogCapture(quiet: true);
        var seen = new List<string>();
        // The short interval only makes the twelve hand-overs come quickly.
        var player = ad.CreatPlayer(1, TovAD.PlayMode.Random, 0.05f);
        Assert.IsType<TovAD.PlayUnit_Random>(player);
        player.OnPlay = item => seen.Add(item.ImgUrl);
        player.Play();

        while (seen.Count < 12) net.Loop.RunFrame();

        var slot = ad.GetADByPos(1).Select(i => i.ImgUrl).OrderBy(s => s).ToArray();
        // Twelve hand-overs are cut into four runs of three, the size of slot 1. Both sides are
        // sorted because the order inside a run is random; a repeat within a run would leave
        // another promotion out and fail.
        for (int run = 0; run < 4; run++) Assert.Equal(slot, seen.Skip(run * 3).Take(3).OrderBy(s => s));
        player.Close();
        // The closed player is looked for after one more frame, which gives OnUpdate the chance to
        // drop it from the list.
        net.Loop.RunFrame();
        Assert.DoesNotContain(player, ad.playunitlist);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_player_over_an_empty_slot_or_made_before_the_list_never_plays()
    {
        using var log = new LogCapture(quiet: true);
        var ad = Start();
        // Made while the list is still missing, so its playlist is empty, and it stays empty after
        // the list arrives. A caller has to create players after HaveInfo.
        var early = ad.CreatPlayer(1, TovAD.PlayMode.Order, 0.1f);
        int plays = 0;
        early.OnPlay = _ => plays++;
        early.Play();
        net.RunUntil(() => ad.HaveInfo);
        // No promotion is listed for slot 7. Both play modes are tried, since each has to cope
        // with an empty playlist in its own choice of the next item.
        var empty = ad.CreatPlayer(7, TovAD.PlayMode.Random, 0.1f);
        empty.OnPlay = _ => plays++;
        empty.Play();
        var emptyInOrder = ad.CreatPlayer(7, TovAD.PlayMode.Order, 0.1f);
        emptyInOrder.OnPlay = _ => plays++;
        emptyInOrder.Play();

        // Nothing signals a hand-over that does not happen, so frames run for a fixed time
        // instead.
        net.RunFor(0.3);

        Assert.Equal(0, plays);
        Assert.Empty(early.playlist);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void ClearRes_destroys_one_slots_pictures_and_keeps_its_promotions_listed()
    {
        var ad = StartWithPictures();
        var sky = ad.GetADByPos(1)[1];
        var hall = ad.GetADByPos(2)[0];
        // Kept apart because ClearRes sets the promotion's own texture to null, and the destroyed
        // object must still be checked.
        var hallPicture = hall.texture!;

        ad.ClearRes(2);
        net.Loop.RunFrame();

        Assert.Null(hall.texture);
        Assert.True(hallPicture.IsDestroyed);
        // This promotion is the second of slot 1, whose picture is not the shared one.
        Assert.True(sky.texture); // slot 1's own pictures stay
        Assert.Single(ad.GetADByPos(2));
        ad.DownAD(2);
        Assert.Single(ad.channle.ssPool); // a cleared picture is fetched again
    }

    [Fact]
    public void ClearAllRes_destroys_every_picture_a_shared_one_included_and_the_slots_fetch_them_again()
    {
        var ad = StartWithPictures();
        var list = ad.adlist!;
        // Distinct counts the shared picture once, although two promotions refer to it.
        var pictures = list.Select(i => i.texture!).Distinct().ToList();
        int listed = list.Count;

        ad.ClearAllRes();
        net.Loop.RunFrame();

        Assert.All(list, i => Assert.Null(i.texture));
        Assert.All(pictures, p => Assert.True(p.IsDestroyed));
        Assert.Same(list, ad.adlist); // the promotions stay listed
        Assert.Equal(listed, list.Count);
        ad.DownAD(1);
        ad.DownAD(2);
        // Clearing also leaves the shared picture free to be requested again, once for both slots.
        Assert.Equal(3, ad.channle.ssPool.Count); // the shared picture once
    }

    /// <summary>
    /// The first case gets an HTTP error from the real server; the second gets a successful answer
    /// whose body is HTML, so it fails only when the list is read.
    /// </summary>
    [Theory]
    [InlineData("/Advert/Nothing", "TovAD MainInfo Error:HTTP 404")]
    [InlineData("garbage", "TovAD MainInfo Error: the answer is no promotion list")]
    public void A_failed_list_request_is_logged_once_and_DownAD_then_says_there_is_no_info(string path, string expected)
    {
        using var log = new LogCapture(quiet: true);
        using var other = LoopbackHost.Start(app => app.MapPost("/garbage", () => "<html>not a list</html>"));
        var ad = Start(path == "garbage" ? other.BaseUrl + "/garbage" : server.BaseUrl + path);
        // HaveInfo stays false in both cases, so the end of the request is seen by the pool
        // running empty.
        net.RunUntil(() => ad.channle.ssPool.Count == 0);

        ad.DownAD(1);
        ad.ClearRes(1); // nothing to clear yet
        ad.ClearAllRes();
        Assert.Empty(ad.GetADByPos(1));

        Assert.False(ad.HaveInfo);
        Assert.Contains(log.Lines, l => l.Message.StartsWith(expected));
        // The prefix fits both kinds of failure, so this also shows that DownAD and the clearing
        // calls add no second list error.
        Assert.Single(log.Lines, l => l.Message.StartsWith("TovAD MainInfo Error", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Exception);
        Assert.Contains(log.Lines, l => l.Message == "DownAD No Info");
    }

    [Theory]
    [InlineData(false)] // the server fails
    [InlineData(true)]  // the server answers, but with no picture
    public void A_failed_picture_is_forgotten_and_fetched_again_by_the_next_request(bool garbage)
    {
        using var log = new LogCapture(quiet: true);
        int asked = 0;
        var png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Served", "Promotion", "Img", "moss_maze.png"));
        using var promo = LoopbackHost.Start(app =>
        {
            // The picture's address is built from the request's Host header, because the free port
            // is not known yet when the routes are mapped.
            app.MapPost("/list", (HttpContext c) => Results.Text("{\"list\":[{\"ClientType\":1,\"ImgUrl\":\"http://" + c.Request.Host + "/img\",\"LinkUrl\":\"x\"}]}"));
            // The first request raises the count to 1 and fails in the way the case asks for; the
            // second raises it to 2 and gets the real picture. Interlocked is used because the
            // server handles requests on other threads than the test's.
            app.MapGet("/img", () => Interlocked.Increment(ref asked) > 1 ? Results.Bytes(png, "image/png")
                : garbage ? Results.Text("no picture here") : Results.StatusCode(503));
        });
        var ad = Start(promo.BaseUrl + "/list");
        net.RunUntil(() => ad.HaveInfo);
        var item = Assert.Single(ad.GetADByPos(1));

        ad.DownAD(1);
        net.RunUntil(() => ad.channle.ssPool.Count == 0);
        Assert.Null(item.texture);
        // The complaint about the format must appear when text came back as a picture, and must be
        // absent when the server answered 503.
        Assert.Equal(garbage, log.Lines.Any(l => l.Message.EndsWith("/img is no PNG or JPEG image")));
        ad.DownAD(1);
        net.RunUntil(() => item.texture, what: "the picture on the second try");

        // One failed and one successful request: the failure is not retried unasked, and the
        // second DownAD does ask again.
        Assert.Equal(2, asked);
    }
}

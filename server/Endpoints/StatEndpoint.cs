/*
 * Serves the game's statistics channel, where one POST carries one message: its id is in the URL,
 * its body encoded with a byte table. Handle drives the path: ReadBody fills a pooled buffer, the
 * tables decode it in place, StatDecoder turns it into a StatRequest, and Serve runs that against
 * the store. Replies with a body leave through Answer, while Reject logs and ends a refused
 * message. One instance serves concurrent requests, so whatever belongs to a request stays in
 * locals and its rented buffer.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;
using PuffServer.Storage;
using PuffServer.Wire;

namespace PuffServer.Endpoints;

/// <summary>
/// "/GameStatic.asmx/GameStaticData{id}": undoes the send table, handles the ranking messages and
/// answers 20006–20008 with the 4-byte id and the JSON answer, passed through the inverse of the
/// receive table. Bad requests get a 4xx and one log line; nothing of them is stored.
/// </summary>
public sealed class StatEndpoint(IRankStore store, ByteTables tables, ServerOptions options, ILogger<StatEndpoint> log)
{
    public const string Path = "/GameStatic.asmx/GameStaticData";

    /// <summary>
    /// Shared by all requests in ConstantAnswers mode; Answer copies it before encoding, so these
    /// bytes stay as they are.
    /// </summary>
    private static readonly byte[] ConstantJson = "{\"list\":[],\"UserRank\":0,\"UserNickName\":\"1\",\"UserNum\":0,\"UserCountryID\":1,\"RankType\":1}"u8.ToArray();

    public async Task Handle(HttpContext ctx, string id)
    {
        // NumberStyles.None takes digits only: "+5", " 5" and anything above 4294967295 get the
        // 404.
        if (!uint.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out uint msgId))
        {
            await Reject(ctx, 404, "unknown message id \"" + id + "\"");
            return;
        }
        // The extra byte lets ReadBody see an overrun: with no room past the limit, a read would
        // return 0 and a cut-off body would pass as complete.
        var buffer = ArrayPool<byte>.Shared.Rent(options.MaxBodyBytes + 1);
        try
        {
            int length = await ReadBody(ctx, buffer);
            if (length < 0) return;
            // Rent may hand out a longer array with old data in it, so only the first length bytes
            // count.
            var body = buffer.AsSpan(0, length);
            tables.DecodeRequest(body);
            // Comes after reading and decoding, so the baseline includes their cost; the id is not
            // checked against the known ones here.
            if (options.ConstantAnswers)
            {
                await Answer(ctx, msgId, ConstantJson);
                return;
            }
            if (!StatDecoder.TryDecode(msgId, body, out var req, out var error))
            {
                // A known id with a bad body is 400; an id outside the range is 404.
                await Reject(ctx, msgId is >= StatIds.RankSend and <= StatIds.NickName ? 400 : 404, error);
                return;
            }
            await Serve(ctx, req);
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    /// <summary>
    /// Each id the decoder accepts needs a case here, as an unmatched one returns with nothing
    /// written.
    /// </summary>
    private async Task Serve(HttpContext ctx, StatRequest req)
    {
        var token = ctx.RequestAborted;
        switch (req.Id)
        {
            case StatIds.RankSend:
                // The 200 is set only after the store's task ends, so a failed write is not
                // acknowledged.
                await store.ReportAsync(req.Kind, req.Machine, req.NickName, req.RankType, req.Num, token);
                ctx.Response.StatusCode = 200;
                return;
            case StatIds.RankQuest:
            {
                var list = await store.ListAsync(req.Kind, req.Machine, req.RankType, options.ListSize, token);
                await Answer(ctx, req.Id, JsonSerializer.SerializeToUtf8Bytes(list, WireJson.Default.RankListAnswer));
                return;
            }
            case StatIds.Country:
            {
                int held = await store.SetCountryAsync(req.Kind, req.Machine, req.Country, token);
                var back = new CountryAnswer { KindID = req.Kind, Machine = req.Machine, CountryID = held };
                await Answer(ctx, req.Id, JsonSerializer.SerializeToUtf8Bytes(back, WireJson.Default.CountryAnswer));
                return;
            }
            case StatIds.NickName:
            {
                string held = await store.SetNickNameAsync(req.Kind, req.Machine, req.NickName!, token);
                var back = new NickNameAnswer { KindID = req.Kind, Machine = req.Machine, NickName = held };
                await Answer(ctx, req.Id, JsonSerializer.SerializeToUtf8Bytes(back, WireJson.Default.NickNameAnswer));
                return;
            }
        }
    }

    private async Task Answer(HttpContext ctx, uint id, byte[] json)
    {
        // The id goes first, low byte first: 20006 (0x4E26) becomes 26 4E 00 00. EncodeAnswer must
        // run last, since it covers the id as well as the JSON.
        var wire = new byte[4 + json.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(wire, id);
        json.CopyTo(wire, 4);
        tables.EncodeAnswer(wire);
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "application/octet-stream";
        ctx.Response.ContentLength = wire.Length;
        await ctx.Response.Body.WriteAsync(wire, ctx.RequestAborted);
    }

    /// <summary>The body length, or -1 when the request was answered already (too large, dropped, too slow).</summary>
    private async Task<int> ReadBody(HttpContext ctx, byte[] buffer)
    {
        int limit = options.MaxBodyBytes;
        // A chunked request has no ContentLength; the comparison with null is false and the loop
        // below enforces the limit.
        if (ctx.Request.ContentLength > limit)
        {
            await Reject(ctx, 413, "body of " + ctx.Request.ContentLength + " bytes over the limit of " + limit);
            return -1;
        }
        int total = 0;
        try
        {
            while (true)
            {
                // One read may return just part of the body, so reading goes on until 0 marks its
                // end. With a limit of 16384, a total of 16385 is refused.
                int n = await ctx.Request.Body.ReadAsync(buffer.AsMemory(total, buffer.Length - total), ctx.RequestAborted);
                if (n == 0) return total;
                total += n;
                if (total > limit)
                {
                    await Reject(ctx, 413, "body over the limit of " + limit + " bytes");
                    return -1;
                }
            }
        }
        catch (Exception e) when (e is BadHttpRequestException or OperationCanceledException or IOException)
        {
            // Too slow, cut off or gone: only this connection ends, nothing is stored.
            log.LogWarning("statistics request from {Remote} dropped mid-body: {Reason}", ctx.Connection.RemoteIpAddress, e.Message);
            if (e is BadHttpRequestException bad && !ctx.Response.HasStarted) ctx.Response.StatusCode = bad.StatusCode;
            return -1;
        }
    }

    private async Task Reject(HttpContext ctx, int status, string why)
    {
        // The reason may quote the body (a JSON error names the member it stopped at): cap it like the path.
        log.LogWarning("statistics request {Path} from {Remote} refused with {Status}: {Why}", LogText.Quote(ctx.Request.Path.Value ?? ""), ctx.Connection.RemoteIpAddress, status, LogText.Quote(why, 240));
        // Once a response has started its status can't change, so only the log line remains.
        if (ctx.Response.HasStarted) return;
        ctx.Response.StatusCode = status;
        // Completing the response here sends the status without waiting for the handler to return;
        // callers must write nothing afterwards.
        ctx.Features.Get<IHttpResponseBodyFeature>()?.DisableBuffering();
        try { await ctx.Response.CompleteAsync(); }
        catch (Exception e) when (e is OperationCanceledException or IOException) { }
    }
}

/*
 * Runs a real server for each test, backed by SQLite in a temporary folder, and requests its
 * promotion list, pictures and config files over HTTP. Answers are checked by status and content,
 * and refusals also by the lines in the server's log. As xUnit builds a new instance per test
 * case, that log holds only the lines of the current case.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Server.Tests.Support;
using Xunit;

namespace Server.Tests.Api;

public sealed class ContentEndpointTests : IDisposable
{
    private readonly TempDir data = new();
    private readonly RunningServer server;

    public ContentEndpointTests()
    {
        server = new RunningServer("sqlite", data.Path);
    }

    public void Dispose()
    {
        // The server goes first, so that it has let go of its database file before the folder is
        // deleted.
        server.Dispose();
        data.Dispose();
    }

    [Fact]
    public async Task The_promotion_list_names_pictures_on_this_host_and_each_is_a_png()
    {
        // StringContent without a media type is sent as text/plain, so the endpoint has to read
        // the body as JSON whatever its declared type.
        using var answer = await server.Client.PostAsync("/Advert/List", new StringContent("{\"PackageName\":\"com.tovbasic.puffpanic\"}", Encoding.UTF8));
        using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        var items = doc.RootElement.GetProperty("list").EnumerateArray().ToArray();

        Assert.True(items.Length >= 3);
        // EnumerateObject keeps document order, so this pins both the names and their order in the
        // answer.
        Assert.Equal(["ClientType", "ImgUrl", "LinkUrl"], items[0].EnumerateObject().Select(p => p.Name));
        // Each entry of the list file, in its order, with its slot and its link as written there.
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Served", "Promotion", "promotions.json")));
        // Compares whole sequences, so a missing, extra or moved entry fails. The expected ImgUrl
        // is built from the entry's Image: "a.png" becomes the base URL followed by
        // /Advert/Img/a.png. The cast to string? only makes the two tuple types agree.
        Assert.Equal(
            file.RootElement.GetProperty("com.tovbasic.puffpanic").EnumerateArray()
                .Select(e => (e.GetProperty("ClientType").GetInt32(), (string?)(server.BaseUrl + "/Advert/Img/" + e.GetProperty("Image").GetString()), e.GetProperty("LinkUrl").GetString())),
            items.Select(i => (i.GetProperty("ClientType").GetInt32(), i.GetProperty("ImgUrl").GetString(), i.GetProperty("LinkUrl").GetString())));
        // Entries may share a picture, so each address is fetched once.
        foreach (var url in items.Select(i => i.GetProperty("ImgUrl").GetString()!).Distinct())
        {
            Assert.StartsWith(server.BaseUrl + "/Advert/Img/", url);
            using var picture = await server.Client.GetAsync(url);
            var png = await picture.Content.ReadAsByteArrayAsync();
            // The opening bytes of the PNG signature, which prove the content itself and not just
            // the declared type.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
            Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
            Assert.Empty(picture.Headers.Server); // the server does not name its software
        }
    }

    [Theory]
    [InlineData("{\"PackageName\":\"some.other.game\"}", 200, 0)]
    [InlineData("{\"PackageName\":", 400, -1)]
    public async Task An_unknown_package_gets_an_empty_list_and_a_malformed_request_a_400(string body, int status, int count)
    {
        using var answer = await server.Client.PostAsync("/Advert/List", new StringContent(body));
        Assert.Equal(status, (int)answer.StatusCode);
        // Works in both directions: a 400 must leave this warning, and a 200 must not.
        Assert.Equal(status == 400, server.Log.Any(l => l.StartsWith("Warning") && l.Contains("promotion list request") && l.Contains("refused with 400")));
        // A count of -1 marks a case whose answer body is not examined.
        if (count >= 0)
        {
            using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
            Assert.Equal(count, doc.RootElement.GetProperty("list").GetArrayLength());
        }
    }

    [Theory]
    [InlineData("/Config/1/1/ADRuleCfg_Android.json", HttpStatusCode.OK, null)]
    [InlineData("/Config/1/1/ADRuleCfg_Nothing.json", HttpStatusCode.NotFound, "not found (404)")]
    [InlineData("/Config/0/1/ADRuleCfg_Android.json", HttpStatusCode.NotFound, "not found (404)")]
    [InlineData("/Config/1/0/ADRuleCfg_Android.json", HttpStatusCode.NotFound, "not found (404)")]
    [InlineData("/Config/-1/1/ADRuleCfg_Android.json", HttpStatusCode.BadRequest, "refused with 400")]
    [InlineData("/Config/1/-1/ADRuleCfg_Android.json", HttpStatusCode.BadRequest, "refused with 400")]
    [InlineData("/Config/1/1/ADRuleCfg_..%2F..%2F..%2FNetByteMap.json", HttpStatusCode.BadRequest, "refused with 400")]
    [InlineData("/Config/x/1/ADRuleCfg_Android.json", HttpStatusCode.NotFound, null)]
    [InlineData("/Advert/Img/..%2Fpromotions.json", HttpStatusCode.NotFound, "refused with 404")]
    [InlineData("/Advert/Img/none.png", HttpStatusCode.NotFound, "refused with 404")]
    [InlineData("/Advert/Img/a%0AWarning:%20forged.png", HttpStatusCode.NotFound, "picture \"a\\u000aWarning: forged.png\" refused with 404")]
    [InlineData("/Config/1/1/ADRuleCfg_A%0DWarning.json", HttpStatusCode.BadRequest, "1/1/A\\u000dWarning refused with 400")]
    [InlineData("/Advert/Img/%0AWarning:%20forged.png", HttpStatusCode.NotFound, "picture \"\\u000aWarning: forged.png\" refused with 404")]
    [InlineData("/Advert/Img/%C2%85Warning.png", HttpStatusCode.NotFound, "picture \"\\u0085Warning.png\" refused with 404")]
    [InlineData("/Advert/Img/a%C2%85Warning.png", HttpStatusCode.NotFound, "picture \"a\\u0085Warning.png\" refused with 404")]
    public async Task Files_are_served_only_by_their_names_inside_the_content_folder(string path, HttpStatusCode expected, string? logged)
    {
        using var answer = await server.Client.GetAsync(path);
        Assert.Equal(expected, answer.StatusCode);
        if (logged is null) Assert.DoesNotContain(server.Log, l => l.StartsWith("Warning"));
        else Assert.Contains(server.Log, l => l.StartsWith("Warning") && l.Contains(logged));
        // A raw line break in a requested name would let it start a log line of its own, such as
        // one beginning with "Warning".
        Assert.DoesNotContain(server.Log, l => l.Contains('\n') || l.Contains('\r'));
        // Only the successful case has a rule file to parse.
        if (expected == HttpStatusCode.OK)
        {
            using var doc = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
            Assert.True(doc.RootElement.GetProperty("RuleInfo").GetArrayLength() > 0);
        }
    }
}

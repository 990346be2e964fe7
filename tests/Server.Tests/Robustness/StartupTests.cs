/*
 * Checks which files and settings stop the server from starting, and that the error names the file
 * or setting at fault. Byte tables go straight to ByteTables.Load, while promotion lists and
 * settings go through ServerApp.Build, which must throw before anything listens. Bad files give
 * InvalidDataException and bad settings InvalidOperationException. The remaining tests cover the
 * accepted side: missing promotions, command line values and limits at the edge of their range.
 */
using Microsoft.Extensions.DependencyInjection;
using PuffServer;
using PuffServer.Wire;
using Server.Tests.Support;
using Xunit;

namespace Server.Tests.Robustness;

public sealed class StartupTests : IDisposable
{
    private readonly TempDir data = new();

    public void Dispose() => data.Dispose();

    public static TheoryData<string, string> BadTables => new()
    {
        { "[]", "\"send\" must be an array of 256 numbers" },
        { "{\"send\":[" + string.Join(",", Enumerable.Range(0, 256).Select(i => i == 9 ? -1 : i)) + "]}", "\"send\" is not a one-to-one table of 0..255 (entry 9)" },
        { "{\"send\":[" + string.Join(",", Enumerable.Range(0, 256).Select(i => i == 3 ? "\"3\"" : i.ToString())) + "]}", "\"send\" is not a one-to-one table of 0..255 (entry 3)" },
        { "{\"send\":[1,2,3]}", "\"send\" must be an array of 256 numbers" },
        { "{\"send\":\"0,1,2\"}", "\"send\" must be an array of 256 numbers" },
        { "{\"send\":[" + string.Join(",", Enumerable.Range(0, 256).Select(i => i == 7 ? 6 : i)) + "]}", "\"send\" is not a one-to-one table of 0..255 (entry 7)" },
        { "{\"send\":[" + string.Join(",", Enumerable.Range(0, 256)) + "],\"recv\":[" + string.Join(",", Enumerable.Range(1, 256)) + "]}", "\"recv\" is not a one-to-one table of 0..255 (entry 255)" },
        { "{\"send\":[1,", "not valid JSON at line 1, byte 11" },
        { "{\n\"send\": [1, 2]]", "not valid JSON at line 2, byte 15" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_byte_table_file_that_is_no_permutation_stops_the_start_with_the_fault_named(string json, string why)
    {
        var file = Path.Combine(data.Path, "NetByteMap.json");
        File.WriteAllText(file, json);

        var error = Assert.Throws<InvalidDataException>(() => ByteTables.Load(file));

        // Compares the whole message, so a changed path prefix or wording fails too.
        Assert.Equal(file + ": " + why, error.Message);
    }

    /// <summary>
    /// Entries are counted from 0, so a null in second place is entry 1. A missing field and a null
    /// one give the same message. ClientType must be a number: the quoted "1" ends at byte 53 and
    /// the fault is reported at 54.
    /// </summary>
    public static TheoryData<string, string> BadPromotionLists => new()
    {
        { "{\"p\":[{\"Image\":\"a.png\",\"LinkUrl\":\"x\"}", "not valid JSON at line 1, byte 38" },
        { "{\"p\":[{\"Image\":\"a.png\",\"LinkUrl\":\"x\",\"ClientType\":\"1\"}]}", "not valid JSON at line 1, byte 54" },
        { "{\"p\":null}", "\"p\" is not a list of promotions" },
        { "{\"p\":[{\"Image\":\"a.png\",\"LinkUrl\":\"x\"},null]}", "\"p\" entry 1 has no Image or no LinkUrl" },
        { "{\"p\":[{\"LinkUrl\":\"x\"}]}", "\"p\" entry 0 has no Image or no LinkUrl" },
        { "{\"p\":[{\"Image\":\"a.png\",\"LinkUrl\":null}]}", "\"p\" entry 0 has no Image or no LinkUrl" },
        { "{\"p\":[{\"Image\":\"a.png\",\"ClientType\":1}]}", "\"p\" entry 0 has no Image or no LinkUrl" },
    };

    [Theory]
    [MemberData(nameof(BadPromotionLists))]
    public void A_promotion_list_that_is_unreadable_or_has_an_entry_without_picture_or_link_stops_the_start_with_the_place_named(string json, string why)
    {
        var content = Path.Combine(data.Path, "Served");
        Directory.CreateDirectory(Path.Combine(content, "Promotion"));
        // A valid byte table is copied in, so that the promotion list is the only thing wrong with
        // this content folder.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Served", "NetByteMap.json"), Path.Combine(content, "NetByteMap.json"));
        var file = Path.Combine(content, "Promotion", "promotions.json");
        File.WriteAllText(file, json);

        // Port 0 lets the system choose a free port, so a port in use cannot be the reason for a
        // failure.
        var error = Assert.Throws<InvalidDataException>(() => ServerApp.Build(["--urls", "http://127.0.0.1:0"], o =>
        {
            o.DataDir = data.Path;
            o.ContentDir = content;
        }));

        Assert.Equal(file + ": " + why, error.Message);
    }

    [Fact]
    public async Task A_content_folder_without_promotions_starts_and_answers_an_empty_list()
    {
        var content = Path.Combine(data.Path, "Served");
        Directory.CreateDirectory(content);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Served", "NetByteMap.json"), Path.Combine(content, "NetByteMap.json"));
        using var server = new RunningServer("sqlite", data.Path, o => o.ContentDir = content);

        // This address takes and returns plain JSON, so the request goes through Client rather
        // than Send, which would apply the byte tables.
        using var answer = await server.Client.PostAsync("/Advert/List", new StringContent("{\"PackageName\":\"com.tovbasic.puffpanic\"}"));

        Assert.Equal("{\"list\":[]}", await answer.Content.ReadAsStringAsync());
        Assert.Contains(server.Log, l => l.Contains("; 0 promotion pictures"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Settings_given_on_the_command_line_are_used_and_the_database_file_is_made_where_they_say(bool byConnectionString)
    {
        // Neither "not" nor "yet" exists, so the server has to create the whole path before the
        // database can be opened.
        var folder = Path.Combine(data.Path, "not", "yet");
        var file = Path.Combine(folder, byConnectionString ? "custom.db" : "stats.db");
        string where = byConnectionString ? "--Storage:ConnectionString=Data Source=" + file : "--DataDir=" + folder;

        // The app is built and disposed but not started, so the database file checked below must
        // appear without StartAsync.
        await using (var app = ServerApp.Build(["--urls", "http://127.0.0.1:0", where, "--Limits:MaxBodyBytes=64", "--ListSize=3"]))
        {
            var options = app.Services.GetRequiredService<ServerOptions>();
            // The body limit is given under the Limits section but read from a property directly
            // on ServerOptions, so this also checks that mapping.
            Assert.Equal((64, 3), (options.MaxBodyBytes, options.ListSize));
        }

        Assert.True(File.Exists(file), file + " was not made");
    }

    /// <summary>
    /// Each row breaks one rule and expects the full message. NaN has a row of its own because its
    /// comparisons with numbers are false, so a test for "0 or less" would let it through. The
    /// grace period must be above 1, so 1 itself is refused.
    /// </summary>
    [Theory]
    [InlineData("--ListSize=-1", "ListSize is -1; it must be 0 or more")]
    [InlineData("--Limits:MaxBodyBytes=0", "Limits:MaxBodyBytes is 0; it must be between 1 and 16777216")]
    [InlineData("--Limits:MaxBodyBytes=2147483647", "Limits:MaxBodyBytes is 2147483647; it must be between 1 and 16777216")]
    [InlineData("--Limits:KeepAliveSeconds=0", "Limits:KeepAliveSeconds is 0; it must be more than 0")]
    [InlineData("--Limits:RequestHeadersSeconds=0", "Limits:RequestHeadersSeconds is 0; it must be more than 0")]
    [InlineData("--Limits:MinBodyBytesPerSecond=0", "Limits:MinBodyBytesPerSecond is 0; it must be more than 0")]
    [InlineData("--Limits:RequestHeadersSeconds=NaN", "Limits:RequestHeadersSeconds is NaN; it must be more than 0")]
    [InlineData("--Limits:MinBodyBytesPerSecond=-1", "Limits:MinBodyBytesPerSecond is -1; it must be more than 0")]
    [InlineData("--Limits:BodyGraceSeconds=1", "Limits:BodyGraceSeconds is 1; it must be more than 1")]
    public void A_limit_the_server_cannot_run_with_stops_the_start_with_the_setting_named(string setting, string why)
    {
        var error = Assert.Throws<InvalidOperationException>(() => ServerApp.Build(["--urls", "http://127.0.0.1:0", "--DataDir=" + data.Path, setting]));

        Assert.Equal(why, error.Message);
    }

    /// <summary>
    /// Each row sets one value and expects the other at its default: 10 list entries or 16384 body
    /// bytes. Both ends of the body range, 1 and 16777216, are allowed, and so is a list of 0.
    /// </summary>
    [Theory]
    [InlineData("--Limits:MaxBodyBytes=1", 1, 10)]
    [InlineData("--Limits:MaxBodyBytes=16777216", 16777216, 10)]
    [InlineData("--ListSize=0", 16384, 0)]
    public async Task A_limit_at_the_edge_of_its_range_is_taken(string setting, int maxBodyBytes, int listSize)
    {
        await using var app = ServerApp.Build(["--urls", "http://127.0.0.1:0", "--DataDir=" + data.Path, setting]);

        var options = app.Services.GetRequiredService<ServerOptions>();
        Assert.Equal((maxBodyBytes, listSize), (options.MaxBodyBytes, options.ListSize));
    }

    /// <summary>
    /// An empty connection string is an error for postgres, while the sqlite tests start without
    /// one and use DataDir.
    /// </summary>
    [Theory]
    [InlineData("postgres", "", "Storage:ConnectionString is empty")]
    [InlineData("mysql", "Server=x", "Storage:Provider \"mysql\" is neither sqlite nor postgres")]
    public void A_storage_setting_that_names_no_usable_store_stops_the_start_with_the_setting_named(string provider, string connection, string why)
    {
        var error = Assert.Throws<InvalidOperationException>(() => ServerApp.Build(["--urls", "http://127.0.0.1:0"], o =>
        {
            o.DataDir = data.Path;
            o.Provider = provider;
            o.ConnectionString = connection;
        }));

        Assert.Contains(why, error.Message);
    }
}

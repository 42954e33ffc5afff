/*
 * Tests the server over plain HTTP, without the client's ad layer. Requests are signed and packed
 * by ServerFixture, then checked by status code, by the decoded answer and by what the store holds
 * afterwards. They cover signature and date checks, the device sync, live seed edits, malformed
 * bodies, bidding and cross-promotion. Each test has its own server, port and database, so the
 * class needs no shared collection.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace SkyMech.MediationServer.Tests;

public sealed class ServerTests : IAsyncLifetime
{
    private const string SyncPath = "/analytics/syncUserDevice";
    private const string SyncName = "syncUserDevice";
    /// <summary>
    /// Numbers travel as strings here. The statistics entry must come out of the store as 19, 4, 3,
    /// 2, 1.
    /// </summary>
    private static readonly string DeviceJson = """{"package":"com.varnel.skymech", "store":"41", "uniqueDeviceID":"dev-1", "adsQueueEventStats":[ {"adID":"19", "sceneID":"4", "request":"3", "impression":"2", "click":"1"} ]}""";

    private ServerFixture server = null!;

    public async Task InitializeAsync() => server = await ServerFixture.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Each row spoils one thing and keeps the rest valid, so the refusal has one cause. The bad
    /// date text is itself signed, which leaves the date alone at fault. A last value of false
    /// sends neither the DATE nor the SIGNATURE header.
    /// </summary>
    public static TheoryData<string, string, string?, double, string?, bool> Refused => new()
    {
        // signing name, key, date text, minutes off, which header is left out
        { "wrong key", SyncName, "tst124", 0, null, true },
        { "signed for another endpoint", "saveNetworkStats", ServerFixture.Key, 0, null, true },
        { "six minutes late", SyncName, ServerFixture.Key, -6, null, true },
        { "six minutes early", SyncName, ServerFixture.Key, 6, null, true },
        { "unparsable date", SyncName, ServerFixture.Key, 0, "yesterday at noon", true },
        { "no headers", SyncName, ServerFixture.Key, 0, null, false },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Refuses_requests_whose_signature_or_date_does_not_hold(string why, string name, string? key, double minutes, string? dateText, bool sign)
    {
        // A non-null dateText takes precedence over the computed date.
        using var response = await server.PostAsync(SyncPath, name, ServerFixture.Compress(DeviceJson), key,
            DateTimeOffset.Now.AddMinutes(minutes), dateText, sign);

        Assert.True(response.StatusCode == HttpStatusCode.Unauthorized, why);
        // A refused request must not record a device.
        Assert.Equal(0, server.Store.DeviceSyncs("dev-1", "com.varnel.skymech"));
    }

    [Fact]
    public async Task A_signed_device_sync_stores_the_device_and_its_statistics_and_answers_the_seeded_configuration()
    {
        // Four minutes off and another time zone are still inside the window.
        var date = DateTimeOffset.Now.AddMinutes(-4).ToOffset(TimeSpan.FromHours(8));
        // Changing the offset keeps the same instant, so the server has to compare instants, not
        // local clock times.
        using var response = await server.PostAsync(SyncPath, SyncName, ServerFixture.Compress(DeviceJson), date: date);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The header says gzip although the body is Base64 text. The fixture's HttpClient has
        // decompression switched off, so the text arrives untouched for Decode.
        Assert.Equal("gzip", response.Content.Headers.ContentEncoding.Single());
        var answer = ServerFixture.Decode(await response.Content.ReadAsStringAsync());
        Assert.Equal("completed", (string?)answer["message"]);
        Assert.Equal(6, answer["sequences"]!.AsArray().Count);
        Assert.Equal(32, ((string?)answer["sessionToken"])!.Length);
        Assert.StartsWith("d-", (string?)answer["deviceID"], StringComparison.Ordinal);
        Assert.Equal([new StatRow(19, 4, 3, 2, 1)], server.Store.Stats("com.varnel.skymech", "dev-1"));
        Assert.Equal(1, server.Store.DeviceSyncs("dev-1", "com.varnel.skymech"));
    }

    [Fact]
    public async Task An_edited_seed_is_served_at_the_next_sync_and_a_broken_edit_keeps_the_last_good_one()
    {
        server.EditSeed(seed => seed["apps"]!["com.varnel.skymech"]!["config"]!["isRtb"] = "1");
        using (var response = await server.PostAsync(SyncPath, SyncName, ServerFixture.Compress(DeviceJson)))
        {
            Assert.Equal("1", (string?)ServerFixture.Decode(await response.Content.ReadAsStringAsync())["isRtb"]);
        }

        File.WriteAllText(server.SeedPath, "{ not json");
        // Moves the write time a minute ahead, so the broken content carries a timestamp later
        // than the good edit.
        File.SetLastWriteTimeUtc(server.SeedPath, DateTime.UtcNow.AddMinutes(1));
        using (var response = await server.PostAsync(SyncPath, SyncName, ServerFixture.Compress(DeviceJson)))
        {
            // Still "1", the value from the good edit: the server neither fails nor returns to the
            // seed it started with.
            Assert.Equal("1", (string?)ServerFixture.Decode(await response.Content.ReadAsStringAsync())["isRtb"]);
        }
    }

    [Fact]
    public async Task Bodies_that_are_too_large_junk_or_bombs_get_clear_codes_and_the_server_keeps_answering()
    {
        // 16 MiB of zeros gzip to a few KiB: small on the wire, past the inflate cap.
        var bomb = ServerFixture.Compress(new string('0', 16 << 20));
        // The codes separate three kinds of refusal: 413 for too much data, 422 for content that
        // does not unpack to a JSON object, and 400 for an absent field. "[1, 2]" is valid JSON
        // but an array, so it gets 422. The oversize body is 2,097,152 characters long.
        var cases = new (string why, string? appJson, HttpStatusCode code)[]
        {
            ("gzip bomb", bomb, HttpStatusCode.RequestEntityTooLarge),
            ("oversize body", new string('A', 2 << 20), HttpStatusCode.RequestEntityTooLarge),
            ("not Base64", "%%%not base64%%%", HttpStatusCode.UnprocessableEntity),
            ("Base64 of no gzip", Convert.ToBase64String(Encoding.UTF8.GetBytes("{}")), HttpStatusCode.UnprocessableEntity),
            ("gzip of no object", ServerFixture.Compress("[1, 2]"), HttpStatusCode.UnprocessableEntity),
            ("gzip of no JSON", ServerFixture.Compress("{\"a\": "), HttpStatusCode.UnprocessableEntity),
            ("no appJson", null, HttpStatusCode.BadRequest),
        };

        foreach (var (why, appJson, code) in cases)
        {
            // A null appJson posts an empty form that is still signed, so it gets past the
            // signature check.
            using var response = await server.PostAsync(SyncPath, SyncName, appJson);
            Assert.True(code == response.StatusCode, $"{why}: {response.StatusCode}");
        }

        using var ok = await server.PostAsync(SyncPath, SyncName, ServerFixture.Compress(DeviceJson));
        Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
    }

    [Fact]
    public async Task A_bid_names_the_highest_bidder_and_the_next_as_back_up()
    {
        // By bid the order is 21 (2.0), 20 (1.0), 35 (0.5). The lowest bidder stands first in the
        // seed, so answering by position would fail.
        server.EditSeed(seed => seed["bidding"]!["rewarded"] = JsonNode.Parse("""[ {"adID": "35", "bid": "0.5"}, {"adID": "21", "bid": "2.0"}, {"adID": "20", "bid": "1.0"} ]"""));
        var bid = """{"package":"com.varnel.skymech", "sdkVersion":"39", "region":"", "store":"41", "sceneID":"15", "sceneIndex":"4", "adType":"2", "userConsent":"true"}""";

        // The signing name has to match the endpoint, or the request is refused with 401.
        using var response = await server.PostAsync("/analytics/loadAutoMediation", "loadAutoMediation", ServerFixture.Compress(bid));

        var answer = ServerFixture.Decode(await response.Content.ReadAsStringAsync());
        Assert.Equal(("completed", "21", "20"), ((string?)answer["message"], (string?)answer["adID"], (string?)answer["failOverAdID"]));
    }

    [Fact]
    public async Task Cross_promotion_serves_the_list_png_icons_and_counts_impressions_and_clicks()
    {
        var list = await server.Http.GetStringAsync("sugarvale/CrossPromotion/Android/Settings/crossPromo.txt");
        // The server's list includes com.varnel.skymech too; leaving out the running game is the
        // client's task.
        Assert.Equal(["com.varnel.skymech", "com.varnel.harborrun", "com.varnel.cloudcourier", "com.varnel.mechforge"], list.Split('\n', StringSplitOptions.RemoveEmptyEntries));

        var icon = await server.Http.GetByteArrayAsync("sugarvale/CrossPromotion/Android/icons/com.varnel.harborrun.png");
        // The eight bytes that open a PNG file.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, icon[..8]);

        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync("sugarvale/CrossPromotion/Android/icons/com.other.game.png")).StatusCode);
        // The encoded slash points at the seed file, and the answer must be the same 404 as for an
        // unknown game.
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync("sugarvale/CrossPromotion/Android/icons/..%2Fseed.json")).StatusCode);

        const string stats = "ads_mgmt/controllers/set_ads_stats.php?package_id=";
        await server.Http.GetAsync(stats + "com.varnel.harborrun&click=0&impression=1");
        await server.Http.GetAsync(stats + "com.varnel.harborrun&click=0&impression=1");
        await server.Http.GetAsync(stats + "com.varnel.harborrun&click=1&impression=0");
        // The package id decodes to text with a quote and a semicolon, which is refused as
        // malformed.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Http.GetAsync(stats + "x%27%3B--&click=0&impression=1")).StatusCode);
        // A report must be a click or an impression, not both. Counting this one would make the
        // final totals 3 and 2.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Http.GetAsync(stats + "com.varnel.harborrun&click=1&impression=1")).StatusCode);
        Assert.Equal((2, 1), server.Store.Promotion("com.varnel.harborrun"));
    }
}

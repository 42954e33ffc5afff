/*
 * Builds the JSON answers for signed requests that MediationServerApp has already verified and
 * decoded. Each exchange checks its fields, works with the store or the seed, and reports the
 * outcome in "message": Completed for success, otherwise an error text. SyncDevice and SaveStats
 * share ReadStats but treat malformed rows differently.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace SkyMech.MediationServer;

/// <summary>The answers of the signed exchanges, built from the request and the seed.</summary>
public static class Exchanges
{
    public const string Completed = "completed";

    /// <summary>
    /// A list of exactly 4096 rows still passes; one more makes ReadStats return null.
    /// </summary>
    private const int MaxStatRows = 4096;

    public static JsonObject SyncDevice(JsonObject request, MediationStore store, JsonObject seed, TimeProvider time)
    {
        var package = MediationServerApp.Text(request, "package");
        var unique = MediationServerApp.Text(request, "uniqueDeviceID");
        if (package.Length == 0 || unique.Length == 0)
        {
            return new JsonObject { ["message"] = "package and uniqueDeviceID are required" };
        }

        var (deviceId, token) = store.SyncDevice(unique, package, MediationServerApp.Text(request, "store"), time.GetUtcNow());
        // Null and an empty list both fail this pattern, so malformed statistics are skipped and
        // the sync still completes, while SaveStats reports them.
        if (ReadStats(request) is { Count: > 0 } rows)
        {
            store.AddStats(package, unique, rows);
        }

        var app = App(seed, package);
        // The app's seed config is the base, and the fields set below replace any of the same
        // name. An app absent from the seed starts from an empty object and gets its package as
        // appID.
        var answer = app?["config"] as JsonObject ?? new JsonObject();
        answer["message"] = Completed;
        answer["deviceID"] = deviceId;
        // A JsonNode can have only one parent, so seed values must be cloned before they go into
        // the answer.
        answer["appID"] = app?["appID"]?.DeepClone() ?? package;
        answer["region"] = seed["region"]?.DeepClone() ?? "default";
        answer["sessionToken"] = token;
        answer["package"] = package;
        if (app?["title"] is { } title)
        {
            answer["title"] = title.DeepClone();
        }

        return answer;
    }

    public static JsonObject SaveStats(JsonObject request, MediationStore store)
    {
        var package = MediationServerApp.Text(request, "package");
        var unique = MediationServerApp.Text(request, "uniqueDeviceID");
        if (package.Length == 0 || unique.Length == 0)
        {
            return new JsonObject { ["message"] = "package and uniqueDeviceID are required" };
        }

        var rows = ReadStats(request);
        if (rows is null)
        {
            return new JsonObject { ["message"] = "adsQueueEventStats is malformed" };
        }

        // An empty list still completes but leaves no upload record.
        if (rows.Count > 0)
        {
            store.AddStats(package, unique, rows);
        }

        return new JsonObject { ["message"] = Completed, ["sessionToken"] = MediationServerApp.Text(request, "sessionToken") };
    }

    /// <summary>The highest bidder for the ad type wins; the next one is its back-up (-1 for none).</summary>
    public static JsonObject Bid(JsonObject request, MediationStore store, JsonObject seed)
    {
        _ = store;
        var adType = MediationServerApp.Int(request, "adType");
        var key = adType switch { 1 => "interstitial", 2 => "rewarded", _ => null };
        if (key is null || seed["bidding"]?[key] is not JsonArray bidders)
        {
            return new JsonObject { ["message"] = "no bidders" };
        }

        // Missing or unreadable ids and bids become 0, and only positive ones stay. The sort is
        // stable, so equal bids keep their seed order. Bids 0.5, 2 and 1.2 for ids 7, 8 and 9 give
        // adID "8" and failOverAdID "9".
        var ranked = bidders.OfType<JsonObject>()
            .Select(b => (id: MediationServerApp.Int(b, "adID"), bid: double.TryParse(MediationServerApp.Text(b, "bid"), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0))
            .Where(b => b.id > 0 && b.bid > 0)
            .OrderByDescending(b => b.bid)
            .ToList();
        if (ranked.Count == 0)
        {
            return new JsonObject { ["message"] = "no bidders" };
        }

        return new JsonObject
        {
            ["message"] = Completed,
            ["adID"] = ranked[0].id.ToString(CultureInfo.InvariantCulture),
            ["failOverAdID"] = (ranked.Count > 1 ? ranked[1].id : -1).ToString(CultureInfo.InvariantCulture),
        };
    }

    public static JsonObject SyncApp(JsonObject request, MediationStore store)
    {
        var package = MediationServerApp.Text(request, "package");
        if (package.Length == 0)
        {
            return new JsonObject { ["message"] = "package is required" };
        }

        // The whole request is stored as JSON text, not just the field checked here.
        store.SaveAppConfig(package, request.ToJsonString());
        return new JsonObject { ["message"] = Completed };
    }

    private static JsonObject? App(JsonObject seed, string package) => seed["apps"]?[package] as JsonObject;

    /// <summary>The rows of "adsQueueEventStats": an empty list when absent, null when it is not a list of rows.</summary>
    private static List<StatRow>? ReadStats(JsonObject request)
    {
        var rows = new List<StatRow>();
        var node = request["adsQueueEventStats"];
        // An explicit JSON null also reads as null here, so it counts as absent.
        if (node is null)
        {
            return rows;
        }

        if (node is not JsonArray array || array.Count > MaxStatRows)
        {
            return null;
        }

        foreach (var item in array)
        {
            if (item is not JsonObject row)
            {
                return null;
            }

            // Int gives 0 for a missing or unreadable counter, so only a readable negative number
            // is refused, and one bad row rejects the whole list.
            int request1 = MediationServerApp.Int(row, "request"), impression = MediationServerApp.Int(row, "impression"), click = MediationServerApp.Int(row, "click");
            if (request1 < 0 || impression < 0 || click < 0)
            {
                return null;
            }

            rows.Add(new StatRow(MediationServerApp.Int(row, "adID"), MediationServerApp.Int(row, "sceneID"), request1, impression, click));
        }

        return rows;
    }
}

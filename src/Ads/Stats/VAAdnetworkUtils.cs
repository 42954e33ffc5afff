using System.Globalization;
using System.Text;
using System.Text.Json;
using SkyMech.Engine;

namespace SkyMech.Ads;

/// <summary>One (network, scene) line of a statistics snapshot.</summary>
public readonly record struct VAEventStat(int adID, int sceneID, int request, int impression, int click);

/// <summary>What a snapshot held when it was taken; the acknowledgement subtracts exactly this.</summary>
public sealed class VAStatsSnapshot
{
    public VAStatsSnapshot(IReadOnlyList<int>? networks, IReadOnlyList<VAEventStat> eventStats)
    {
        this.networks = networks;
        this.eventStats = eventStats;
    }

    /// <summary>The networks examined, in order; only the pause snapshot has them.</summary>
    public IReadOnlyList<int>? networks { get; }

    public IReadOnlyList<VAEventStat> eventStats { get; }

    public bool HasEventStats => eventStats.Count > 0;

    /// <summary>The snapshot object: "networks" (pause only), then "eventStats" when any counter is above 0.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder(64 + (eventStats.Count * 96));
        sb.Append('{');
        bool first = true;
        if (networks is not null)
        {
            VAJson.String(sb, "networks");
            sb.Append(":[ ");
            for (int i = 0; i < networks.Count; i++)
            {
                if (i > 0)
                {
                    sb.Append(", ");
                }

                VAJson.String(sb, networks[i].ToString(CultureInfo.InvariantCulture));
            }

            sb.Append(" ]");
            first = false;
        }

        if (HasEventStats)
        {
            if (!first)
            {
                sb.Append(", ");
            }

            VAJson.String(sb, "eventStats");
            sb.Append(':');
            WriteEventStats(sb);
        }

        return sb.Append('}').ToString();
    }

    /// <summary>The "eventStats" array alone, as the requests carry it under "adsQueueEventStats".</summary>
    public void WriteEventStats(StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(sb);
        sb.Append("[ ");
        for (int i = 0; i < eventStats.Count; i++)
        {
            var e = eventStats[i];
            sb.Append(i > 0 ? ", {" : "{");
            VAJson.Member(sb, "adID", e.adID, first: true);
            VAJson.Member(sb, "sceneID", e.sceneID);
            VAJson.Member(sb, "request", e.request);
            VAJson.Member(sb, "impression", e.impression);
            VAJson.Member(sb, "click", e.click);
            sb.Append('}');
        }

        sb.Append(" ]");
    }
}

/// <summary>
/// Request, impression and click counters per network and scene, kept in the preference store until the
/// server acknowledges them, and the payload encoding of the server exchanges.
/// </summary>
public static class VAAdnetworkUtils
{
    private const string RequestPrefix = "queue_Req_AdNetwokType_";
    private const string ImpressionPrefix = "queue_Imp_AdNetwokType_";
    private const string ClickPrefix = "queue_Click_AdNetwokType_";
    private const string SceneInfix = "_SceneType_";

    public static string RequestKey(int adNetworkType, int sceneType) => Key(RequestPrefix, adNetworkType, sceneType);

    public static string ImpressionKey(int adNetworkType, int sceneType) => Key(ImpressionPrefix, adNetworkType, sceneType);

    public static string ClickKey(int adNetworkType, int sceneType) => Key(ClickPrefix, adNetworkType, sceneType);

    public static void IncreaseRequestCount(AdNetworkType adNetworkType, int sceneType) => Increase(RequestKey((int)adNetworkType, sceneType));

    public static void SaveQueueImpression(AdNetworkType adNetworkType, int sceneType) => Increase(ImpressionKey((int)adNetworkType, sceneType));

    public static void SaveQueueClick(AdNetworkType adNetworkType, int sceneType) => Increase(ClickKey((int)adNetworkType, sceneType));

    /// <summary>Every pair with a counter above 0, for the device sync.</summary>
    public static VAStatsSnapshot getQueueEventStatsAll()
    {
        var entries = new List<VAEventStat>();
        foreach (var t in AdNetworkTypeOrder.All)
        {
            AddEntries(entries, (int)t);
        }

        return new VAStatsSnapshot(null, entries);
    }

    /// <summary>For the pause upload: registered networks with no load or show outstanding.</summary>
    public static VAStatsSnapshot getQueueEventStats() =>
        getQueueEventStats(VarnelAds.Instance?.adNetworksObjHashTable ?? new Dictionary<AdNetworkType, AdNetwork>());

    public static VAStatsSnapshot getQueueEventStats(IReadOnlyDictionary<AdNetworkType, AdNetwork> registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var networks = new List<int>();
        var entries = new List<VAEventStat>();
        foreach (var t in AdNetworkTypeOrder.All)
        {
            if (!registry.TryGetValue(t, out var adapter) || adapter.sceneIndexForLoadCallbackList.Count != 0)
            {
                continue;
            }

            networks.Add((int)t);
            AddEntries(entries, (int)t);
        }

        return new VAStatsSnapshot(networks, entries);
    }

    /// <summary>Drops every counter (a device sync said "completed"), events counted since the snapshot included.</summary>
    public static void resetQueueEventStats()
    {
        var targets = new List<(string key, int value)>();
        foreach (var t in AdNetworkTypeOrder.All)
        {
            foreach (int s in AdNetworkTypeOrder.SceneIds)
            {
                foreach (var key in Keys((int)t, s))
                {
                    if (PlayerPrefs.GetInt(key) != 0)
                    {
                        targets.Add((key, 0));
                    }
                }
            }
        }

        Apply(targets);
    }

    /// <summary>Subtracts what a pause snapshot sent (its upload said "completed"); a counter never goes below 0.</summary>
    public static void resetQueueEventStats(string strJson)
    {
        if (!VAJson.TryParseObject(strJson, out var document))
        {
            VALogManager.LogWarrning("resetQueueEventStats: snapshot is not a JSON object; counters kept");
            return;
        }

        using (document)
        {
            var entries = new List<VAEventStat>();
            if (document!.RootElement.TryGetProperty("eventStats", out var stats) && stats.ValueKind == JsonValueKind.Array)
            {
                foreach (var e in stats.EnumerateArray())
                {
                    entries.Add(new VAEventStat(
                        VAJson.Int(e, "adID"), VAJson.Int(e, "sceneID"), VAJson.Int(e, "request"), VAJson.Int(e, "impression"), VAJson.Int(e, "click")));
                }
            }

            resetQueueEventStats(new VAStatsSnapshot(null, entries));
        }
    }

    public static void resetQueueEventStats(VAStatsSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        var targets = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var e in snapshot.eventStats)
        {
            Subtract(targets, ImpressionKey(e.adID, e.sceneID), e.impression);
            Subtract(targets, RequestKey(e.adID, e.sceneID), e.request);
            Subtract(targets, ClickKey(e.adID, e.sceneID), e.click);
        }

        Apply(targets.Select(kv => (kv.Key, kv.Value)).ToList());
    }

    public static string CompressJson(string text) => PayloadCodec.CompressJson(text);

    public static string UnZip(string value1) => PayloadCodec.UnZip(value1);

    public static string DecodeFrom64(string encodedData) => PayloadCodec.DecodeFrom64(encodedData);

    /// <summary>
    /// For the configuration upload: every network the build has an adapter for, as {"adID", "isAdavailable": 1}
    /// entries of "appAdnetwork"; the other ids named in <paramref name="exileAdNetworkList"/> come back as a list.
    /// </summary>
    public static (List<int> exiled, string json) getIntegratedAdNetworksList(AdNetworkFactory factory, IEnumerable<int> exileAdNetworkList)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var exile = new HashSet<int>(exileAdNetworkList);
        var exiled = new List<int>();
        var sb = new StringBuilder("{\"appAdnetwork\":[ ");
        bool first = true;
        foreach (var t in AdNetworkTypeOrder.All)
        {
            if (factory.HasAdapter(t))
            {
                sb.Append(first ? "{" : ", {");
                VAJson.Member(sb, "adID", (int)t, first: true);
                VAJson.Member(sb, "isAdavailable", 1);
                sb.Append('}');
                first = false;
            }
            else if (exile.Contains((int)t) && !exiled.Contains((int)t))
            {
                exiled.Add((int)t);
            }
        }

        return (exiled, sb.Append(" ]}").ToString());
    }

    private static string Key(string prefix, int t, int s) =>
        string.Concat(prefix, t.ToString(CultureInfo.InvariantCulture), SceneInfix, s.ToString(CultureInfo.InvariantCulture));

    private static string[] Keys(int t, int s) => [RequestKey(t, s), ImpressionKey(t, s), ClickKey(t, s)];

    private static void Increase(string key)
    {
        int value = PlayerPrefs.GetInt(key);
        // A counter that reached the top stays there rather than wrapping to a negative count.
        PlayerPrefs.SetInt(key, value == int.MaxValue ? value : value + 1);
    }

    private static void AddEntries(List<VAEventStat> entries, int t)
    {
        foreach (int s in AdNetworkTypeOrder.SceneIds)
        {
            int request = PlayerPrefs.GetInt(RequestKey(t, s));
            int impression = PlayerPrefs.GetInt(ImpressionKey(t, s));
            int click = PlayerPrefs.GetInt(ClickKey(t, s));
            if (request > 0 || impression > 0 || click > 0)
            {
                entries.Add(new VAEventStat(t, s, request, impression, click));
            }
        }
    }

    private static void Subtract(Dictionary<string, int> targets, string key, int sent)
    {
        int stored = PlayerPrefs.GetInt(key);
        if (stored > 0 && sent > 0)
        {
            targets[key] = Math.Max(0, stored - sent);
        }
    }

    /// <summary>
    /// An acknowledgement changes many counters in one commit: a process killed during it keeps all of
    /// them or none, so an acknowledged count is never sent twice and an unacknowledged one never lost.
    /// </summary>
    private static void Apply(List<(string key, int value)> targets)
    {
        if (targets.Count == 0)
        {
            return;
        }

        using (PlayerPrefs.Batch())
        {
            foreach (var (key, value) in targets)
            {
                PlayerPrefs.SetInt(key, value);
            }
        }
    }
}

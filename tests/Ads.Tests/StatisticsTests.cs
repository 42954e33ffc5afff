/*
 * Checks the request, impression and click counters kept per network and scene type in
 * PlayerPrefs, and the snapshots built from them for upload. Counting adds to a stored key, a
 * snapshot reads the keys into an ordered list, and an acknowledgement carrying that snapshot
 * subtracts what was sent. Resetting without a snapshot clears everything instead. The pause
 * snapshot also lists networks and leaves out those with a load outstanding, while the sync
 * snapshot covers all counters.
 */
using SkyMech.Engine;
using static SkyMech.Ads.AdNetworkType;

namespace SkyMech.Ads.Tests;

public sealed class StatisticsTests
{
    private const int OnSuccess = (int)SceneTypes.OnSuccess;

    [Fact]
    public void One_show_attempt_without_impression_is_one_request_in_the_sync_snapshot()
    {
        using var ads = new AdsHost(AdsHost.Scene(SceneTypes.OnSuccess, [ADMOBINTERSTITIAL]));
        // The adapter refuses the show, so there is no impression, but the attempt is still
        // counted as a request.
        ads.Register(ADMOBINTERSTITIAL, "A", a => a.Shows = false);
        ads.StartUp();
        ads.ShowWithoutLoads();

        ads.Ads.ShowInterstitial(0);

        Assert.Equal([new VAEventStat(0, OnSuccess, 1, 0, 0)], VAAdnetworkUtils.getQueueEventStatsAll().eventStats);
    }

    [Fact]
    public void The_pause_snapshot_leaves_out_networks_with_an_outstanding_load_the_sync_snapshot_does_not()
    {
        using var ads = new AdsHost(AdsHost.Scene(SceneTypes.OnSuccess, [ADMOBINTERSTITIAL, CHARTBOOST]));
        ads.Register(ADMOBINTERSTITIAL, "A");
        ads.Register(CHARTBOOST, "B");
        ads.StartUp();
        VAAdnetworkUtils.SaveQueueImpression(ADMOBINTERSTITIAL, OnSuccess);
        VAAdnetworkUtils.SaveQueueImpression(CHARTBOOST, OnSuccess);
        // Stands for a load without an answer: a placement in this list is enough to keep the
        // network out of the pause snapshot.
        ads.Adapters["A"].sceneIndexForLoadCallbackList.Add(0);

        var pause = VAAdnetworkUtils.getQueueEventStats();
        var sync = VAAdnetworkUtils.getQueueEventStatsAll();

        Assert.Equal([(int)CHARTBOOST], pause.networks);
        Assert.Equal([(int)CHARTBOOST], pause.eventStats.Select(e => e.adID));
        Assert.Equal([(int)ADMOBINTERSTITIAL, (int)CHARTBOOST], sync.eventStats.Select(e => e.adID));
        Assert.Null(sync.networks);
    }

    [Fact]
    public void A_pause_acknowledgement_keeps_what_was_counted_during_the_upload()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        VAAdnetworkUtils.SaveQueueImpression(ADMOBREWARDEDVIDEO, 15);
        VAAdnetworkUtils.IncreaseRequestCount(ADMOBREWARDEDVIDEO, 15);
        // The snapshot is taken at one impression and one request; the two impressions that follow
        // represent play during the upload.
        string sent = VAAdnetworkUtils.getQueueEventStatsAll().ToJson();
        VAAdnetworkUtils.SaveQueueImpression(ADMOBREWARDEDVIDEO, 15);
        VAAdnetworkUtils.SaveQueueImpression(ADMOBREWARDEDVIDEO, 15);

        VAAdnetworkUtils.resetQueueEventStats(sent);

        // Subtraction, not clearing: impressions go 3 - 1 = 2 and requests 1 - 1 = 0.
        Assert.Equal([new VAEventStat(21, 15, 0, 2, 0)], VAAdnetworkUtils.getQueueEventStatsAll().eventStats);
    }

    [Fact]
    public void The_full_reset_drops_everything_including_counts_made_after_the_snapshot()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        VAAdnetworkUtils.IncreaseRequestCount(VARNELADS, 1);
        _ = VAAdnetworkUtils.getQueueEventStatsAll();
        // Counted after the snapshot, so an acknowledgement would have kept it; the reset without
        // an argument drops it.
        VAAdnetworkUtils.SaveQueueClick(EMPTY, 15);

        VAAdnetworkUtils.resetQueueEventStats();

        Assert.False(VAAdnetworkUtils.getQueueEventStatsAll().HasEventStats);
        Assert.Equal("{}", VAAdnetworkUtils.getQueueEventStatsAll().ToJson());
    }

    [Fact]
    public void Counters_are_stored_under_their_documented_keys()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        VAAdnetworkUtils.SaveQueueImpression(ADMOBREWARDEDVIDEO, 15);
        VAAdnetworkUtils.IncreaseRequestCount(EMPTY, 3);
        VAAdnetworkUtils.SaveQueueClick(VARNELADS, 12);

        // These exact strings, "AdNetwok" included, are what stored counts are found by. A changed
        // spelling would leave existing counts unread. EMPTY is stored as -1.
        Assert.Equal(1, PlayerPrefs.GetInt("queue_Imp_AdNetwokType_21_SceneType_15"));
        Assert.Equal(1, PlayerPrefs.GetInt("queue_Req_AdNetwokType_-1_SceneType_3"));
        Assert.Equal(1, PlayerPrefs.GetInt("queue_Click_AdNetwokType_19_SceneType_12"));
    }

    [Fact]
    public void The_snapshot_json_is_byte_for_byte_in_key_order_with_every_scalar_a_string()
    {
        using var ads = new AdsHost(AdsHost.Scene(SceneTypes.OnSuccess, [ADMOBINTERSTITIAL, VARNELADS]));
        ads.Register(ADMOBINTERSTITIAL, "A");
        ads.StartUp();
        // Counted out of order on purpose for the expectation: output runs by network, then scene
        // type, giving (0, 1), (0, 4), (19, 2).
        VAAdnetworkUtils.IncreaseRequestCount(VARNELADS, 2);
        VAAdnetworkUtils.IncreaseRequestCount(ADMOBINTERSTITIAL, 4);
        VAAdnetworkUtils.SaveQueueImpression(ADMOBINTERSTITIAL, 4);
        VAAdnetworkUtils.SaveQueueClick(ADMOBINTERSTITIAL, 4);
        VAAdnetworkUtils.IncreaseRequestCount(ADMOBINTERSTITIAL, 1);

        Assert.Equal(
            """{"networks":[ "0", "19" ], "eventStats":[ {"adID":"0", "sceneID":"1", "request":"1", "impression":"0", "click":"0"}, {"adID":"0", "sceneID":"4", "request":"1", "impression":"1", "click":"1"}, {"adID":"19", "sceneID":"2", "request":"1", "impression":"0", "click":"0"} ]}""",
            VAAdnetworkUtils.getQueueEventStats().ToJson());
        // The sync form has no "networks" key at all, rather than an empty or null one.
        Assert.Equal(
            """{"eventStats":[ {"adID":"0", "sceneID":"1", "request":"1", "impression":"0", "click":"0"}, {"adID":"0", "sceneID":"4", "request":"1", "impression":"1", "click":"1"}, {"adID":"19", "sceneID":"2", "request":"1", "impression":"0", "click":"0"} ]}""",
            VAAdnetworkUtils.getQueueEventStatsAll().ToJson());
    }

    [Fact]
    public void Counts_survive_a_reopen_of_the_real_store_and_an_acknowledgement_cut_short_changes_none_of_them()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ads-stats-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(dir, "prefs.db");
        using var host = new Engine.Hosting.HeadlessHost();
        var ack = new VAStatsSnapshot(null, [new VAEventStat(21, 15, 0, 3, 1)]);
        // Opens a new store on the same file, so the counts come from disk and not from memory.
        // The caller disposes the previous store first.
        VAEventStat[] Reopened()
        {
            PlayerPrefs.Store = PreferenceStores.OpenFile(file);
            return VAAdnetworkUtils.getQueueEventStatsAll().eventStats.ToArray();
        }

        try
        {
            PlayerPrefs.Store = PreferenceStores.OpenFile(file);
            for (int i = 0; i < 5; i++)
            {
                VAAdnetworkUtils.SaveQueueImpression(ADMOBREWARDEDVIDEO, 15);
            }

            VAAdnetworkUtils.SaveQueueClick(ADMOBREWARDEDVIDEO, 15);
            VAAdnetworkUtils.IncreaseRequestCount(CHARTBOOST, 4);
            PlayerPrefs.Store.Dispose();
            Assert.Equal([new VAEventStat(5, 4, 1, 0, 0), new VAEventStat(21, 15, 0, 5, 1)], Reopened());

            // The process dies while the acknowledgement is being written: the commit never happens.
            _ = PlayerPrefs.Batch();
            VAAdnetworkUtils.resetQueueEventStats(ack);
            PlayerPrefs.Store.Dispose();
            Assert.Equal([new VAEventStat(5, 4, 1, 0, 0), new VAEventStat(21, 15, 0, 5, 1)], Reopened());

            VAAdnetworkUtils.resetQueueEventStats(ack);
            PlayerPrefs.Store.Dispose();
            // Without the batch the same acknowledgement takes effect: 5 - 3 = 2 impressions and 1
            // - 1 = 0 clicks. The other network is not named in it and keeps its request.
            Assert.Equal([new VAEventStat(5, 4, 1, 0, 0), new VAEventStat(21, 15, 0, 2, 0)], Reopened());
            PlayerPrefs.Store.Dispose();
        }
        finally
        {
            // The store is static, so it is pointed back at memory before the directory with its
            // file is deleted.
            PlayerPrefs.Store = new MemoryPreferenceStore();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The rows cover empty text, text that is not JSON, an array as root, an object where the list
    /// belongs, and a negative count. Subtracting -7 would raise the counter from 1 to 8, so such
    /// an entry must have no effect.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"eventStats\": {\"adID\": 5}}")]
    [InlineData("{\"eventStats\": [ {\"adID\": \"5\", \"sceneID\": \"4\", \"impression\": \"-7\"} ]}")]
    public void A_malformed_acknowledgement_never_changes_or_raises_a_counter(string json)
    {
        using var host = new Engine.Hosting.HeadlessHost();
        VAAdnetworkUtils.SaveQueueImpression(CHARTBOOST, 4);

        VAAdnetworkUtils.resetQueueEventStats(json);

        Assert.Equal(1, PlayerPrefs.GetInt(VAAdnetworkUtils.ImpressionKey(5, 4)));
    }
}

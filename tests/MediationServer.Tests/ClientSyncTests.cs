/*
 * Runs the client's exchanges with a live test server: the device sync, the tool's upload and
 * update check, a refused sync, and the statistics queue. Each test starts a ClientHost against
 * its own ServerFixture, then compares the client's ad state and preferences with what the
 * server's store recorded. The statistics test also swaps the process-wide preference store for a
 * file, to carry the queue from one client to the next. The collection that keeps client tests
 * from overlapping is defined at the end.
 */
using System.Text.Json.Nodes;
using SkyMech.Ads;
using SkyMech.Engine;

namespace SkyMech.MediationServer.Tests;

/// <summary>The game's ad layer against the real server over loopback HTTP.</summary>
[Collection(ClientCollection.Name)]
public sealed class ClientSyncTests : IAsyncLifetime
{
    private ServerFixture server = null!;

    public async Task InitializeAsync() => server = await ServerFixture.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public void A_device_sync_replaces_the_placements_and_switches_and_keeps_the_session()
    {
        // The expected values below follow from these ids: title 6 becomes OnPause, ad 19
        // VARNELADS, 21 ADMOBREWARDEDVIDEO and 35 VARNELADSREWARDEDVIDEO. One switch is a JSON
        // number and the other a string, and both must end up true in the client.
        server.EditSeed(seed =>
        {
            var config = seed["apps"]!["com.varnel.skymech"]!["config"]!.AsObject();
            config["adsQueueType"] = "priority";
            config["isHideAds"] = 1;
            config["childDirected"] = "1";
            config["sequences"] = JsonNode.Parse("""[ {"seqTitleID": "6", "isFirstSkip": "1", "failOverAdID": "35", "interstitialAndVideo": [ {"adID": "19"}, {"adID": "21"} ], "rewardedVideo": [ {"adID": "35"} ], "banner": {"adID": "1", "enabled": "true", "size": "2", "position": "1"}} ]""");
            config["adIDs"] = JsonNode.Parse("""[ {"adValueType": "2", "OS": "41", "adValue": "inter-unit"}, {"adValueType": "20", "OS": "43", "adValue": "ignored"} ]""");
        });
        // Three scenes are shipped and one is synced, so a single scene afterwards proves
        // replacement, not merging.
        using var client = new ClientHost(server, scenes: [new VAScene { sceneType = SceneTypes.MainMenu }, new VAScene(), new VAScene()]);
        // Set before the sync to show that an id already configured survives it; the entry for OS
        // 43 must not overwrite it.
        client.Ads.adIDList.amVungleID = "configured";

        client.StartUp();

        var ads = client.Ads;
        var scene = Assert.Single(ads.scenesArray);
        Assert.Equal(SceneTypes.OnPause, scene.sceneType);
        Assert.Equal([AdNetworkType.VARNELADS, AdNetworkType.ADMOBREWARDEDVIDEO], scene.interstitialAndVideo.networkList);
        Assert.Equal((true, AdNetworkType.VARNELADSREWARDEDVIDEO), (scene.interstitialAndVideo.skipFirst, scene.interstitialAndVideo.failOver));
        Assert.True(scene.banner.enabled);
        Assert.Equal((VarnelAdsShowAdMechanism.Priority, true, true, 1), (ads.showAdMechanism, ads.hideAds, ads.ChildDirected, ads.sceneSize));
        Assert.Equal(("inter-unit", "configured"), (ads.adIDList.gpAdmobInterstitialAdUnitID, ads.adIDList.amVungleID));
        // Start-up must sync exactly once; a repeated sync would raise this count.
        Assert.Equal(1, server.Store.DeviceSyncs(ads.uniqueDeviceID!, "com.varnel.skymech"));
        var token = PlayerPrefs.GetString(ServerConfig.SessionTokenKey);
        Assert.Equal(32, token.Length);
        Assert.StartsWith("d-", PlayerPrefs.GetString(ServerConfig.DeviceIdKey), StringComparison.Ordinal);
        // Neither the session token nor the signing key may appear in the log.
        Assert.DoesNotContain(client.Host.Log.Entries, e => e.Message.Contains(token, StringComparison.Ordinal) || e.Message.Contains(ServerFixture.Key, StringComparison.Ordinal));
    }

    [Fact]
    public void The_tool_exchanges_upload_the_configuration_and_find_no_patch()
    {
        using var client = new ClientHost(server, scenes: [new VAScene { sceneType = SceneTypes.OnPause, interstitialAndVideo = new VAInterstitialAndVideoSettings { networkList = [AdNetworkType.VARNELADS] } }]);
        var (_, networks) = VAAdnetworkUtils.getIntegratedAdNetworksList(client.Ads.adNetworkFactory, []);

        Assert.Equal("completed", ServerConfig.configureServer(client.Ads, networks));
        // Null is the result when the server has no patch to offer.
        Assert.Null(ServerConfig.checkForUpdates(client.Ads));

        // The upload reverses the sync's mapping: OnPause goes out as title "6", and the scene
        // count as a string.
        var uploaded = JsonNode.Parse(Assert.Single(server.Store.AppConfigs("com.varnel.skymech")))!;
        Assert.Equal("6", (string?)uploaded["sequences"]![0]!["seqTitleID"]);
        Assert.Equal("1", (string?)uploaded["totalSequences"]);
        Assert.NotEmpty(uploaded["appAdnetwork"]!.AsArray());
    }

    [Fact]
    public void A_refused_sync_keeps_the_shipped_configuration_and_still_sets_up()
    {
        // The key differs from the server's, so the signature check fails with 401. Start-up must
        // still finish, on the scene passed in here.
        using var client = new ClientHost(server, key: "wrong1", new VAScene { sceneType = SceneTypes.MainMenu });

        client.StartUp();

        Assert.Equal(SceneTypes.MainMenu, Assert.Single(client.Ads.scenesArray).sceneType);
        Assert.Contains(client.Host.Log.Entries, e => e.Message.StartsWith("Varnel_Mediation: error: syncWithServerHTTP 401", StringComparison.Ordinal));
        Assert.Equal(string.Empty, PlayerPrefs.GetString(ServerConfig.SessionTokenKey));
    }

    [Fact]
    public void Statistics_are_acknowledged_exactly_once_and_what_was_not_survives_a_kill()
    {
        var file = Path.Combine(server.Folder, "prefs.db");
        // Read before a ClientHost is built, because its constructor replaces the process-wide
        // store.
        var previous = PlayerPrefs.Store;
        try
        {
            using (var client = new ClientHost(server, PreferenceStores.OpenFile(file)))
            {
                // Queued before start-up, so the set-up sync carries both impressions and its
                // acknowledgement empties the queue.
                VAAdnetworkUtils.SaveQueueImpression(AdNetworkType.VARNELADS, 4);
                VAAdnetworkUtils.SaveQueueImpression(AdNetworkType.VARNELADS, 4);
                client.StartUp();
                Assert.Empty(VAAdnetworkUtils.getQueueEventStatsAll().eventStats);

                VAAdnetworkUtils.SaveQueueClick(AdNetworkType.VARNELADS, 4);
                client.Ads.StartCoroutine(ServerConfig.Instance.sendNetworkStats());
                Assert.True(client.RunUntil(() => VAAdnetworkUtils.getQueueEventStatsAll().eventStats.Count == 0));
                // The row reads ad 19, scene 4, then requests, impressions and clicks. The sync
                // brought 2 impressions and the separate upload 1 click, and the server added them
                // into one row.
                Assert.Equal([new StatRow(19, 4, 0, 2, 1)], server.Store.Stats("com.varnel.skymech", client.Ads.uniqueDeviceID!));

                // The server refuses the next upload: the count stays queued, in the file.
                ServerConfig.Instance.Settings = ServerConfig.Instance.Settings with { SigningKey = "wrong1" };
                VAAdnetworkUtils.SaveQueueClick(AdNetworkType.VARNELADS, 4);
                client.Ads.StartCoroutine(ServerConfig.Instance.sendNetworkStats());
                // The logged failure marks the end of the refused upload. The extra half second of
                // frames lets a late clearing of the queue show up in the check after reopening.
                Assert.True(client.RunUntil(() => client.Host.Log.Entries.Any(e => e.Message.Contains("into server", StringComparison.Ordinal))));
                client.Host.RunFor(0.5f);
            }

            // Killed: the store is dropped without a goodbye and opened again by the next run.
            PlayerPrefs.Store.Dispose();
            using (var client = new ClientHost(server, PreferenceStores.OpenFile(file)))
            {
                // Just the refused click comes back from the file. The acknowledged counts must
                // not, or the server would add them twice.
                Assert.Equal([new VAEventStat(19, 4, 0, 0, 1)], VAAdnetworkUtils.getQueueEventStatsAll().eventStats);
                client.StartUp();
                Assert.Empty(VAAdnetworkUtils.getQueueEventStatsAll().eventStats);
                // Clicks go from 1 to 2 and impressions stay at 2. The lookup works because both
                // runs report the same device id.
                Assert.Equal([new StatRow(19, 4, 0, 2, 2)], server.Store.Stats("com.varnel.skymech", client.Ads.uniqueDeviceID!));
            }
        }
        finally
        {
            // Closes the file before the fixture deletes its folder, then puts the earlier store
            // back for later tests.
            PlayerPrefs.Store.Dispose();
            PlayerPrefs.Store = previous;
        }
    }
}

/// <summary>
/// xUnit matches this definition to test classes by name and does not run the collection in
/// parallel with others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClientCollection
{
    // The ad layer and the preferences are process-wide: client tests run one at a time.
    public const string Name = "ad client";
}

/*
 * Checks how the client takes server answers: what a bidding round does to the ad lists, and what
 * damaged sync bodies do to the ad state. The first test goes over HTTP: it edits the seed, starts
 * a ClientHost and steps frames until the round's load state settles. The second calls DecodeBody
 * and ApplySyncAnswer directly with bodies from Mutate and compares State before and after. Both
 * touch process-wide ad state and preferences, so the class joins the client collection.
 */
using System.Text;
using System.Text.Json.Nodes;
using SkyMech.Ads;
using SkyMech.Engine;

namespace SkyMech.MediationServer.Tests;

[Collection(ClientCollection.Name)]
public sealed class ClientBiddingAndFuzzTests : IAsyncLifetime
{
    private ServerFixture server = null!;

    /// <summary>
    /// xUnit builds a new instance per test and awaits this first, so the two tests share no
    /// server, seed copy or database.
    /// </summary>
    public async Task InitializeAsync() => server = await ServerFixture.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public void A_bidding_round_replaces_the_lists_at_set_up_loads_the_winner_later_and_a_refusal_keeps_them()
    {
        // Edited before start-up, because the set-up sync is answered from the seed. Bids of 1.6
        // and 0.8 make 21 the winner and 18 the back-up, while the sequence lists 19, so the
        // asserts can tell a bid result from the synced list.
        server.EditSeed(seed =>
        {
            seed["apps"]!["com.varnel.skymech"]!["config"]!["isRtb"] = "1";
            seed["apps"]!["com.varnel.skymech"]!["config"]!["sequences"] = JsonNode.Parse("""[ {"seqTitleID": "4", "failOverAdID": "-1", "interstitialAndVideo": [ {"adID": "19"} ], "rewardedVideo": [ {"adID": "35"} ]} ]""");
            seed["bidding"]!["interstitial"] = JsonNode.Parse("""[ {"adID": "18", "bid": "0.8"}, {"adID": "21", "bid": "1.6"} ]""");
            seed["bidding"]!["rewarded"] = new JsonArray();
        });
        using var client = new ClientHost(server);
        client.Register(AdNetworkType.APPLOVININTERSTITIAL);
        client.Register(AdNetworkType.ADMOBREWARDEDVIDEO);

        client.StartUp();
        var rtb = client.Ads.rtbManager!;
        Assert.True(client.RunUntil(() => rtb.sceneList[0].interstitialLoadState == RequestState.Completed));

        var inter = client.Ads.scenesArray[0].interstitialAndVideo;
        Assert.Equal([AdNetworkType.ADMOBREWARDEDVIDEO], inter.networkList);
        Assert.Equal(AdNetworkType.APPLOVININTERSTITIAL, inter.failOver);
        // The set-up round rewrote the list and the back-up but asked no adapter to load.
        Assert.DoesNotContain(client.Calls, c => c.EndsWith(".load", StringComparison.Ordinal));

        // A later bid is loaded at once: the winner and, for interstitials, its back-up.
        rtb.LoadAdNetworkFromAPI(0, 4, RequestedAdType.InterstitialAd, isFirstCall: false, userConsent: true);
        rtb.LoadAdNetworkFromAPI(0, 4, RequestedAdType.InterstitialAd, isFirstCall: false, userConsent: true);
        Assert.True(client.RunUntil(() => rtb.sceneList[0].interstitialLoadState == RequestState.Completed));
        Assert.Contains("ADMOBREWARDEDVIDEO.load", client.Calls);
        Assert.Contains("APPLOVININTERSTITIAL.load", client.Calls);

        // No rewarded bidders: "no bidders" is a failure and the rewarded list stays.
        rtb.LoadAdNetworkFromAPI(0, 4, RequestedAdType.RewardedVideoAd, isFirstCall: true, userConsent: true);
        Assert.True(client.RunUntil(() => rtb.sceneList[0].rewardedLoadState == RequestState.Failed));
        Assert.Equal([AdNetworkType.VARNELADSREWARDEDVIDEO], client.Ads.scenesArray[0].rewardedVideo.networkList);
    }

    /// <summary>
    /// Random and mutated answers: none throws, and none that fails to decode or parse changes anything.
    /// SKYMECH_FUZZ_RUNS=1000000 is the longer run.
    /// </summary>
    [Fact]
    public void Random_and_mutated_answers_never_throw_and_invalid_ones_change_no_state()
    {
        // An unset or unparsable variable gives 100,000 runs. A value of 0 fails the last assert,
        // since 0 > 0 is false.
        int runs = int.TryParse(Environment.GetEnvironmentVariable("SKYMECH_FUZZ_RUNS"), out var n) ? n : 100_000;
        using var client = new ClientHost(server, scenes: [new VAScene { sceneType = SceneTypes.MainMenu }]);
        var valid = Payload.EncodeAnswer("""{"message":"completed", "sessionToken":"t", "isHideAds":"1", "sequences":[ {"seqTitleID":"6", "interstitialAndVideo":[ {"adID":"19"} ]} ], "adIDs":[ {"adValueType":"2", "OS":"41", "adValue":"x"} ]}""");
        // The fixed seed yields the same bodies on a rerun, so a failure can be reproduced.
        var random = new System.Random(20261226);
        var empty = new VAStatsSnapshot(null, []);
        int invalid = 0;
        for (int i = 0; i < runs; i++)
        {
            string body = Mutate(valid, random, i % 4);
            string before = State(client.Ads);
            var text = ServerConfig.DecodeBody(body, "gzip");
            // Nothing here catches, so an exception from decoding or applying fails the test.
            if (!ServerConfig.ApplySyncAnswer(text, empty))
            {
                invalid++;
                Assert.Equal(before, State(client.Ads));
            }
            else
            {
                // Reset what a valid answer changed, so the next invalid one is compared against a known state.
                client.Ads.scenesArray = [new VAScene { sceneType = SceneTypes.MainMenu }];
                // Ad unit ids are not reset, which does not disturb the comparison: the state is
                // read afresh at the top of the loop.
                client.Ads.hideAds = false;
                PlayerPrefs.DeleteAll();
            }
        }

        // With mostly valid bodies the unchanged-state check would hardly run.
        Assert.True(invalid > runs / 2, $"{invalid} of {runs} were invalid");
    }

    private static string Mutate(string valid, System.Random random, int kind)
    {
        var chars = valid.ToCharArray();
        switch (kind)
        {
            // The new character is printable ASCII, 32 to 126, and may equal the old one, which
            // leaves the body valid.
            case 0:
                chars[random.Next(chars.Length)] = (char)random.Next(32, 127);
                return new string(chars);
            case 1:
                // Keeps 0 to Length - 1 characters, so the body can be empty but not whole.
                return valid[..random.Next(valid.Length)];
            case 2:
                var bytes = new byte[random.Next(0, 64)];
                random.NextBytes(bytes);
                return random.Next(2) == 0 ? Convert.ToBase64String(bytes) : Encoding.Latin1.GetString(bytes);
            default:
                // Flips one bit beneath the Base64, so the text still decodes and the damage
                // reaches the compressed data.
                var raw = Convert.FromBase64String(valid);
                raw[random.Next(raw.Length)] ^= (byte)(1 << random.Next(8));
                return Convert.ToBase64String(raw);
        }
    }

    /// <summary>
    /// Joins ad settings and stored ids into one comparable string. Of the scenes it holds the
    /// count and the first type, so a change elsewhere goes unnoticed unless it is added here.
    /// </summary>
    private static string State(VarnelAds ads) =>
        string.Join("|", ads.scenesArray.Length, ads.scenesArray.FirstOrDefault()?.sceneType, ads.hideAds, ads.showAdMechanism, ads.ChildDirected,
            ads.isRTB, ads.adIDList.gpAdmobInterstitialAdUnitID, PlayerPrefs.GetString(ServerConfig.SessionTokenKey), PlayerPrefs.GetString(ServerConfig.DeviceIdKey));
}

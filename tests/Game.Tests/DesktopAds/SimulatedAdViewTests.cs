/*
 * Plays full-screen ads on the simulated network and checks when they may be closed, what their
 * labels say and when a reward is paid. Menu prepares a host whose ad layer and house network are
 * running; the AdMob test builds its own, because it must change a placement before consent starts
 * the layer. From there a test waits for the ad to load, shows it, takes a few steps and reads
 * labels under the Window path. Reachability and the reward event are both static, so what a test
 * changes there must be undone even when it fails.
 */
using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;
using SkyMech.Game.DesktopAds;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.DesktopAds;

public sealed class SimulatedAdViewTests : IDisposable
{
    private const string Window = "SimulatedAds/FullScreen/Window/";
    private readonly INetworkReachabilityProvider previousReachability = Application.ReachabilityProvider;

    public SimulatedAdViewTests() =>
        Application.ReachabilityProvider = new FixedReachabilityProvider(NetworkReachability.ReachableViaLocalAreaNetwork);

    public void Dispose() => Application.ReachabilityProvider = previousReachability;

    /// <summary>The menu with the simulated network on, the layer up and the house network started.</summary>
    private static (GameHost host, VarnelAds ads) Menu()
    {
        var host = new GameHost();
        // A fill rate of 1 with a short latency makes loads succeed quickly. It is set before
        // OpenMenu, which brings up the layer awaited below.
        SimulatedAdsSetting.Current = new SimulatedAdsSetting { Enabled = true, FillRate = 1f, Latency = 0.2f };
        host.OpenMenu();
        var ads = VarnelAds.Instance!;
        // Both conditions are needed, since the layer can be initialized while the house network
        // is still absent from the list or not yet started.
        Assert.True(host.RunUntil(() => ads.initialized && ads.getFromAdNetworkList(AdNetworkType.VARNELADS) is { isInitialized: true }, 120), "the layer and the house network started");
        return (host, ads);
    }

    [Fact]
    public void An_interstitial_counts_down_then_offers_close_which_enter_works()
    {
        var (host, ads) = Menu();
        // The host came out of a tuple, so this line hands its disposal to the test's scope.
        using var _ = host;
        Assert.True(host.RunUntil(() => ads.IsInterstitialAvailable(0), 120), "the house interstitial loaded");
        var view = SimulatedAdView.Current;

        ads.ShowInterstitial(0);
        host.Step(2);

        Assert.True(view.IsFullScreenShowing);
        Assert.Equal(("插屏广告", "Varnel"), (host.ReadLabel(Window + "Title"), host.ReadLabel(Window + "Network")));
        Assert.False(view.IsCloseOffered);
        // Only two steps have passed, so the dial still reads the full 3 seconds.
        Assert.Equal("3", host.ReadLabel(Window + "Dial/Hole/Seconds"));
        Assert.Equal("3秒后可关闭", host.ReadLabel(Window + "Status"));
        // Neither key may do anything during the countdown. Enter must neither press the ad itself
        // nor reach the Play button of the menu underneath.
        host.TapKey(KeyCode.Escape);
        host.TapKey(KeyCode.Return);
        Assert.True(view.IsFullScreenShowing, "nothing closes it before the countdown ends");
        Assert.False(host.IsActive(Window + "Picture/Clicked"), "Enter is no click on the ad");
        Assert.True(host.IsActive("Canvas/MainMenu"));

        // Slightly more than the 3 second countdown, so Close is offered by now.
        host.RunFor(3.1f);
        Assert.True(view.IsCloseOffered);
        // Close has the focus, which is why a plain Enter is enough to work it below.
        Assert.Equal(Window + "Close", host.FocusedPath());
        Assert.Equal("现在可以关闭广告了", host.ReadLabel(Window + "Status"));
        host.TapKey(KeyCode.Return);
        host.Step(2);

        Assert.False(view.IsFullScreenShowing);
        Assert.Contains(host.Log.Entries, e => e.Message == "Varnel_Mediation: Ad closed VARNELADS");
        Assert.True(host.IsActive("Canvas/MainMenu"), "the menu's own Enter (Play) stayed covered by the ad");
    }

    [Fact]
    public void A_rewarded_video_pays_only_at_its_end_and_the_gamepad_closes_it()
    {
        var (host, ads) = Menu();
        using var _ = host;
        int rewards = 0;
        VarnelAds.AdEvent onReward = () => rewards++;
        // The event is static, so a handler left attached would outlive this test; the finally
        // block removes it.
        VarnelAds.onRewardedVideoAdCompletedEvent += onReward;
        try
        {
            ads.LoadRewarded(4);
            var rewarded = ads.getFromAdNetworkList(AdNetworkType.VARNELADSREWARDEDVIDEO)!;
            // Waits for the status of the network entry itself, fetched above under the rewarded
            // video type rather than the interstitial one.
            Assert.True(host.RunUntil(() => rewarded.statusForLoadCallbackList.Contains(VAConstants.REQUEST_LOADED), 120), "the rewarded video loaded");
            var view = SimulatedAdView.Current;

            ads.ShowRewardedVideo(4);
            host.Step(2);
            Assert.Equal("奖励视频", host.ReadLabel(Window + "Title"));
            Assert.Equal("剩余5秒", host.ReadLabel(Window + "Status"));

            host.ClickControl(Window + "LearnMore");
            Assert.True(host.IsActive(Window + "Picture/Clicked"), "a click says where it would lead");
            // Stops at about half of the 5 second video, where the gamepad's close button must
            // still have no effect.
            host.RunFor(2.5f);
            host.SetKey(KeyCode.GamepadEast, true);
            // The button is held for one step and released in the next, so the game sees a
            // complete press.
            host.Step();
            host.SetKey(KeyCode.GamepadEast, false);
            host.Step();
            Assert.True(view.IsFullScreenShowing, "this network lets the video close only at its end");
            Assert.Equal(0, rewards);

            // With the 2.5 seconds above this makes 5.5, which is past the end of the 5 second
            // video.
            host.RunFor(3f);
            Assert.Equal("奖励已发放", host.ReadLabel(Window + "Status"));
            host.SetKey(KeyCode.GamepadEast, true);
            host.Step();
            host.SetKey(KeyCode.GamepadEast, false);
            host.Step(2);

            Assert.False(view.IsFullScreenShowing);
            // Asks only for at least one reward; the AdMob test below checks the exact count.
            Assert.True(rewards > 0, "the finished video earned its reward");
        }
        finally
        {
            VarnelAds.onRewardedVideoAdCompletedEvent -= onReward;
        }
    }

    [Theory]
    [InlineData("en", "Close in 3 s", "Advert")]
    [InlineData("zh", "3秒后可关闭", "插屏广告")]
    public void The_placeholder_reads_in_both_languages(string lang, string status, string title)
    {
        var (host, ads) = Menu();
        using var _ = host;
        // The language changes after the menu is up and before the ad is shown, so the ad has to
        // pick up the current one.
        LocalizationManagers.GetInstance.setLang(lang);
        Assert.True(host.RunUntil(() => ads.IsInterstitialAvailable(0), 120));

        ads.ShowInterstitial(0);
        host.Step(2);

        Assert.Equal((title, status), (host.ReadLabel(Window + "Title"), host.ReadLabel(Window + "Status")));
        foreach (var label in SimulatedAdView.Current.GetComponentsInChildren<Text>(false))
        {
            // Goes through the labels of the whole ad view, not just the two compared above, for
            // text no player should read.
            Assert.DoesNotContain("ads.sim", label.text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void An_admob_rewarded_video_may_be_skipped_for_no_reward_or_watched_for_one()
    {
        using var host = new GameHost(consentAnswered: false);
        SimulatedAdsSetting.Current = new SimulatedAdsSetting { Enabled = true, FillRate = 1f, Latency = 0.2f };
        host.OpenMenu();
        var ads = VarnelAds.Instance!;
        // Sends placement 4 to AdMob alone. This happens while consent is still unanswered, so the
        // layer starts with the changed list.
        ads.scenesArray[4].rewardedVideo.networkList = [AdNetworkType.ADMOBREWARDEDVIDEO];
        // Enter answers the consent dialog, and that is what starts the layer.
        host.TapKey(KeyCode.Return);
        Assert.True(host.RunUntil(() => ads.initialized, 60), "consent started the layer");
        var view = SimulatedAdView.Current;
        int rewards = 0;
        VarnelAds.AdEvent onReward = () => rewards++;
        VarnelAds.onRewardedVideoAdCompletedEvent += onReward;
        try
        {
            // Skipping comes first and watching second. The reward count runs on over both rounds,
            // so the expected 0 and then 1 hold only in this order.
            foreach (bool watch in new[] { false, true })
            {
                var admob = ads.getFromAdNetworkList(AdNetworkType.ADMOBREWARDEDVIDEO)!;
                ads.LoadRewarded(4);
                Assert.True(host.RunUntil(() => admob.statusForLoadCallbackList.Contains(VAConstants.REQUEST_LOADED), 120), "the video loaded");
                ads.ShowRewardedVideo(4);
                host.Step(2);
                Assert.Equal("AdMob", host.ReadLabel(Window + "Network"));
                // Unlike the house network's video, this one offers its close button from the
                // start, labelled as a skip without reward and with a warning beside it.
                Assert.Equal("跳过 · 无奖励", host.ReadLabel(Window + "Close"));
                Assert.True(host.IsActive(Window + "Warning"));

                if (watch)
                {
                    // Just over the 5 seconds of the video, after which the skip button turns into
                    // a plain close and the warning goes.
                    host.RunFor(5.2f);
                    Assert.Equal(("关闭", "奖励已发放"), (host.ReadLabel(Window + "Close"), host.ReadLabel(Window + "Status")));
                    Assert.False(host.IsActive(Window + "Warning"));
                }

                host.ClickControl(Window + "Close");
                host.Step(2);
                Assert.False(view.IsFullScreenShowing);
                Assert.Equal(watch ? 1 : 0, rewards);
            }
        }
        finally
        {
            VarnelAds.onRewardedVideoAdCompletedEvent -= onReward;
        }
    }
}

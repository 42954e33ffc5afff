using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Game.DesktopAds;

namespace SkyMech.Desktop;

/// <summary>
/// "--open ads-interstitial | ads-rewarded | ads-banner": the sample panel, initialised, showing that kind of
/// ad from the first placement that has one, as a developer would with its buttons (for screenshots).
/// </summary>
internal sealed class OpenAdsDemo : Behaviour
{
    public static readonly string[] Names = ["ads-interstitial", "ads-rewarded", "ads-banner"];

    // A load answers after the simulated latency: the show is asked again until something is on screen. A banner
    // request replaces the one before it, so it waits longer than the slowest load.
    private const float RetrySeconds = 0.5f;
    private const float BannerRetrySeconds = 3f;

    private int kind;
    private bool started;
    private float wait;

    public static void Attach(string name)
    {
        var go = new GameObject("OpenAdsDemo");
        go.AddComponent<OpenAdsDemo>().kind = name switch
        {
            "ads-rewarded" => SampleNew.RewardedKind,
            "ads-banner" => SampleNew.BannerKind,
            _ => 0,
        };
        DontDestroyOnLoad(go);
    }

    protected override void Update()
    {
        if (FindObjectOfType<SampleNew>() is not { } sample || VarnelAds.Instance is not { } ads)
        {
            return;
        }

        if (!started)
        {
            started = true;
            sample.initialize();
            return;
        }

        var view = SimulatedAdView.Current;
        if (!ads.initialized || view.IsFullScreenShowing || view.IsBannerVisible)
        {
            return;
        }

        wait -= Time.unscaledDeltaTime;
        if (wait > 0f)
        {
            return;
        }

        wait = kind == SampleNew.BannerKind ? BannerRetrySeconds : RetrySeconds;
        sample.adTypeDropdown!.value = kind;
        sample.sceneDropdown!.value = FirstPlacement(ads);
        if (kind == SampleNew.RewardedKind && ads.scenesArray[sample.SelectedPlacement].rewardedVideo.networkList is [var first, ..]
            && ads.getFromAdNetworkList(first) is { statusForLoadCallbackList.Count: 0 })
        {
            // A rewarded video shows only once a load reported back: request it first, as the panel's user would.
            sample.requestAd();
            return;
        }

        sample.showAd();
    }

    private int FirstPlacement(VarnelAds ads)
    {
        for (int i = 0; i < ads.scenesArray.Length; i++)
        {
            var scene = ads.scenesArray[i];
            bool has = kind switch
            {
                SampleNew.RewardedKind => scene.rewardedVideo.networkList.Length > 0,
                SampleNew.BannerKind => scene.banner.enabled,
                _ => scene.interstitialAndVideo.networkList.Length > 0,
            };
            if (has)
            {
                return i;
            }
        }

        return 0;
    }
}

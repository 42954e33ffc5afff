/*
 * Checks that hideAllAds also acts on a banner already on screen: a recording banner is shown
 * after start-up and must be hidden within the call.
 */
namespace SkyMech.Ads.Tests;

public sealed class HideAllAdsTests
{
    [Fact]
    public void Hide_all_takes_the_banner_on_screen_away_at_once()
    {
        var scene = AdsHost.Scene(SceneTypes.MainMenu);
        scene.banner.enabled = true;
        using var ads = new AdsHost(scene);
        var calls = new List<string>();
        ads.Ads.bannerAdFactory.RegisterAdapter(AdNetworkTypeBanner.ADMOBBANNER, () => new Banner(calls));
        ads.StartUp();
        ads.Ads.ShowBanner(0);

        ads.Ads.hideAllAds();

        // No step runs in between, so a hide delayed to a later frame would fail.
        Assert.Equal(["show", "hide"], calls);
        Assert.Equal(-1, ads.Ads.visibleBannerEnum);
    }

    private sealed class Banner(List<string> calls) : VABannerAdNetwork
    {
        public override void showBanner() => calls.Add("show");

        public override void hideBanner() => calls.Add("hide");
    }
}

/*
 * Checks the tables between configuration and adapters: which types yield an adapter, which ids
 * and flags it carries, which store group is read, and the order in which networks are walked.
 * Factories are used directly, without a host. An adapter must be registered, and
 * setupAdNetworkIDs called, before an instance is requested, because ids and flags are put on the
 * instance at that moment. The last test covers the step before this, reading the JSON
 * configuration, including input that cannot be read.
 */
namespace SkyMech.Ads.Tests;

public sealed class FactoryTests
{
    /// <summary>
    /// The factory is fresh, with no registrations and no ids, and must answer null instead of
    /// throwing, so callers have to check the result.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(13)]
    [InlineData(27)]
    [InlineData(42)]
    [InlineData(0)] // a real network, but this build has no adapter for it
    public void Types_without_an_adapter_give_null(int type) =>
        Assert.Null(new AdNetworkFactory().getAdNetworkInstance((AdNetworkType)type));

    [Fact]
    public void The_house_interstitial_always_exists_and_never_waits_for_a_reported_load()
    {
        var factory = new AdNetworkFactory();
        // Ids are loaded first, since the instance takes its app key from the factory when it is
        // made.
        factory.setupAdNetworkIDs(Platform.Google, new VAAdIDList { gpVarneladsAppKey = "house-key" });

        var house = factory.getAdNetworkInstance(AdNetworkType.VARNELADS);
        var rewarded = factory.getAdNetworkInstance(AdNetworkType.VARNELADSREWARDEDVIDEO);

        Assert.IsType<VAInterstitial>(house);
        // hasRequestCallback is false here but true for the rewarded video below: the interstitial
        // is not expected to report a finished load.
        Assert.Equal((false, true, false, "house-key"), (house!.isRewardedAd, house.hasClickCallback, house.hasRequestCallback, house.appKey));
        Assert.IsType<VARewardedVideo>(rewarded);
        Assert.Equal((true, true, true), (rewarded!.isRewardedAd, rewarded.hasClickCallback, rewarded.hasRequestCallback));
        // Each request makes a new object, so state set on one instance is not seen on the next.
        Assert.NotSame(house, factory.getAdNetworkInstance(AdNetworkType.VARNELADS));
    }

    [Fact]
    public void A_registered_adapter_gets_its_ids_and_flags_from_the_table()
    {
        var factory = new AdNetworkFactory();
        // The registered function returns a bare AdNetwork, so every value asserted below was
        // filled in by the factory.
        factory.RegisterAdapter(AdNetworkType.MOBVISTAREWARDEDVIDEO, () => new AdNetwork());
        factory.setupAdNetworkIDs(Platform.Google, new VAAdIDList { gpMobVistaAppKey = "key", gpMobVistaAppID = "app", gpMobVistaVideoID = "video" });

        var a = factory.getAdNetworkInstance(AdNetworkType.MOBVISTAREWARDEDVIDEO)!;

        // The table's app id lands in mobvistaAppID and its video id in mobvistaAdUitID. Swapping
        // the two would still compile, as both are text.
        Assert.Equal((AdNetworkType.MOBVISTAREWARDEDVIDEO, "key", "app", "video"), (a.type, a.appKey, a.mobvistaAppID, a.mobvistaAdUitID));
        Assert.Equal((true, true, true), (a.isRewardedAd, a.hasClickCallback, a.hasRequestCallback));
    }

    /// <summary>
    /// Google and Apple read the same gp fields. Amazon takes its ad unit from the am group, but
    /// its rate address is still gpRateUsURL, and its more-apps address is that one with
    /// "&amp;showAll=1" appended.
    /// </summary>
    [Theory]
    [InlineData(Platform.Google, "https://gp/more", "https://gp/rate", "gp-admob")]
    [InlineData(Platform.Apple, "https://gp/more", "https://gp/rate", "gp-admob")]
    [InlineData(Platform.Amazon, "https://gp/rate&showAll=1", "https://gp/rate", "am-admob")]
    public void The_store_picks_the_id_group_and_the_addresses(Platform platform, string more, string rate, string interstitial)
    {
        var ids = new VAAdIDList
        {
            gpMoreAppsURL = "https://gp/more",
            gpRateUsURL = "https://gp/rate",
            asRateUsURL = "https://as/rate",
            gpAdmobInterstitialAdUnitID = "gp-admob",
            amAdmobInterstitialAdUnitID = "am-admob",
        };
        var factory = new AdNetworkFactory();

        factory.setupAdNetworkIDs(platform, ids);

        Assert.Equal((more, rate, interstitial), (factory.moreFunURL, factory.rateUsURL, factory.admobInterstitialID));
    }

    [Fact]
    public void Banner_ids_exist_only_for_the_two_banner_networks()
    {
        var factory = new AdNetworkFactory { appLovinID = "lovin", admobBannerID = "admob" };
        Assert.Equal("lovin", factory.GetBannerAdID(AdNetworkTypeBanner.APPLOVINBANNER));
        Assert.Equal("admob", factory.GetBannerAdID(AdNetworkTypeBanner.ADMOBBANNER));
        // An unknown banner type gives an empty string for its id, while a missing banner adapter,
        // checked next, gives null.
        Assert.Equal(string.Empty, factory.GetBannerAdID((AdNetworkTypeBanner)7));
        Assert.Null(new VABannerAdFactory().GetBannerAdInstance(AdNetworkTypeBanner.ADMOBBANNER));
    }

    [Fact]
    public void Network_types_are_walked_by_unsigned_id_with_empty_last()
    {
        // Sorting by unsigned value moves EMPTY to the end: its number is -1, which read as
        // unsigned is the largest value. A signed sort would put it first.
        Assert.Equal(AdNetworkType.ADMOBINTERSTITIAL, AdNetworkTypeOrder.All[0]);
        Assert.Equal(AdNetworkType.EMPTY, AdNetworkTypeOrder.All[^1]);
        Assert.Equal(AdNetworkType.MOPUBREWARDEDVIDEO, AdNetworkTypeOrder.All[^2]);
        Assert.Equal(AdNetworkType.EMPTY, AdNetworkTypeOrder.RewardedVideo[^1]);
        // The second argument of Range is a count, so this expects 1 to 15 inclusive.
        Assert.Equal(Enumerable.Range(1, 15), AdNetworkTypeOrder.SceneIds);
    }

    [Fact]
    public void The_shipped_form_of_the_configuration_reads_into_the_facade_and_junk_gives_defaults()
    {
        var config = VarnelAdsConfiguration.Parse("""
            { "productName": "Game", "platform": 43, "showAdMechanism": 2,
              "scenesArray": [ { "sceneType": 4, "interstitialAndVideo": { "skipFirst": true, "networkList": [19, -1, 99], "failOver": 0 } } ],
              "adIDList": { "gpRateUsURL": "https://store/rate" },
              "consent": { "selectedBrand": 3, "privacyPolicyLink": ["https://a", "https://b"] } }
            """);

        Assert.Equal((Platform.Amazon, VarnelAdsShowAdMechanism.Priority), (config.platform, config.showAdMechanism));
        var scene = Assert.Single(config.scenesArray);
        // The number 99 is kept as it is, not dropped or replaced, so code that walks the list
        // must cope with unnamed types.
        Assert.Equal([AdNetworkType.VARNELADS, AdNetworkType.EMPTY, (AdNetworkType)99], scene.interstitialAndVideo.networkList);
        // The JSON has no rewardedVideo part, and the scene still gets an object with an empty
        // list instead of null.
        Assert.Empty(scene.rewardedVideo.networkList);
        Assert.Equal(ConsentScript.brand.Quill, config.consent.selectedBrand);
        Assert.Equal("https://store/rate", config.adIDList.gpRateUsURL);

        // Broken JSON, null input and explicit null members all lead to an empty scene list, so
        // callers can loop over it without a null check.
        Assert.Empty(VarnelAdsConfiguration.Parse("{ not json").scenesArray);
        Assert.Empty(VarnelAdsConfiguration.Parse(null).scenesArray);
        Assert.Empty(VarnelAdsConfiguration.Parse("{\"scenesArray\": null, \"adIDList\": null}").scenesArray);
    }
}

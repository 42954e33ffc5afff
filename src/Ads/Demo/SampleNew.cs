/*
 * Connects a panel of toggles, drop-downs and buttons to the ads layer. The button handlers read
 * the current selection at each press and pass it to VarnelAds.Instance, or stop after logging
 * when there is no instance. The placement drop-down and the network text can be filled once the
 * layer is initialised: Start does it if that has already happened, otherwise the success event
 * subscribed in OnEnable does. ChooseQueue keeps the two queue toggles exclusive and passes the
 * choice on.
 */
using System.Text;
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Ads;

/// <summary>
/// The SDK's test screen: consent and initialise, the queue type, a kind and a placement to show or request,
/// and the networks behind that choice. It works the facade exactly as a game would and logs what it did.
/// </summary>
public sealed class SampleNew : Behaviour
{
    /// <summary>The kinds of the kind drop-down, by value: 1 rewarded, 2 banner, anything else interstitial.</summary>
    public static readonly string[] AdKinds = ["Interstitial/Video", "Rewarded", "Banner", "Native"];

    /// <summary>
    /// These numbers are positions in AdKinds, which fills the kind drop-down, so the array and the
    /// constants must change together.
    /// </summary>
    public const int RewardedKind = 1;
    public const int BannerKind = 2;
    public const int NativeKind = 3;

    /// <summary>
    /// SamplePanel.Build assigns the controls after adding the component. Each may stay null; the
    /// code then uses a default or skips that control.
    /// </summary>
    public Toggle? consentToggle;
    public Toggle? roundRobinToggle;
    public Toggle? priorityToggle;
    public Dropdown? adTypeDropdown;
    public Dropdown? sceneDropdown;
    public Text? adNetworksText;

    /// <summary>
    /// Without a drop-down this is 0, the interstitial kind.
    /// </summary>
    public int SelectedKind => adTypeDropdown?.value ?? 0;

    /// <summary>
    /// A position in scenesArray, not a SceneTypes id: FillPlacements adds the options in array
    /// order.
    /// </summary>
    public int SelectedPlacement => sceneDropdown?.value ?? 0;

    /// <summary>
    /// Looked up at each use, so an instance created after this screen is still found. It can be
    /// null; methods that need it more than once copy it to a local first.
    /// </summary>
    private static VarnelAds? Ads => VarnelAds.Instance;

    /// <summary>The initialise button: starts the layer with the consent toggle's value.</summary>
    public void initialize()
    {
        // A missing toggle counts as consent given.
        bool consent = consentToggle?.isOn ?? true;
        VALogManager.Log("Sample: userConsent toggle value is " + consent);
        // Without an instance the press leaves just the log line above. The screen is filled
        // later, by onVarnelAdsInitialization.
        Ads?.initialize(consent);
    }

    public void onRoundRobinChanged(bool isOn) => ChooseQueue(VarnelAdsShowAdMechanism.RoundRobin, isOn);

    public void onPriorityChanged(bool isOn) => ChooseQueue(VarnelAdsShowAdMechanism.Priority, isOn);

    /// <summary>
    /// Logs before looking for the instance, so a press leaves a trace even when there is nothing
    /// to show an ad with.
    /// </summary>
    public void showAd()
    {
        VALogManager.Log("showAd called ");
        if (Ads is not { } ads)
        {
            return;
        }

        int i = SelectedPlacement;
        switch (SelectedKind)
        {
            case RewardedKind:
                ads.ShowRewardedVideo(i);
                break;
            case BannerKind:
                ads.ShowBanner(i);
                break;
            // Takes kind 0 and also NativeKind, which has no case of its own here.
            default:
                ads.ShowInterstitial(i);
                break;
        }
    }

    /// <summary>
    /// The meaning depends on the kind: rewarded loads a video for the placement, banner hides the
    /// banner, and the other kinds do nothing beyond the log line.
    /// </summary>
    public void requestAd()
    {
        VALogManager.Log("request Ad called ");
        if (Ads is not { } ads)
        {
            return;
        }

        switch (SelectedKind)
        {
            case RewardedKind:
                ads.LoadRewarded(SelectedPlacement);
                break;
            case BannerKind:
                ads.HideBanner();
                break;
        }
    }

    /// <summary>"AdNetworks: \n" and the chosen placement's networks of the chosen kind, one a line.</summary>
    public void RefreshNetworkList()
    {
        if (adNetworksText is not null)
        {
            adNetworksText.text = NetworkListText(Ads, SelectedPlacement, SelectedKind);
        }
    }

    /// <summary>
    /// Works from its arguments alone, so it can be called without a screen. Every entry ends in a
    /// line break, the last one included.
    /// </summary>
    public static string NetworkListText(VarnelAds? ads, int placement, int kind)
    {
        var text = new StringBuilder("AdNetworks: \n");
        // The order matters: scenesArray is read only once the layer is known to exist and to be
        // initialised. An index outside the array, such as 0 with no placements, gives the bare
        // heading.
        if (ads is null || !ads.initialized || placement < 0 || placement >= ads.scenesArray.Length)
        {
            return text.ToString();
        }

        var scene = ads.scenesArray[placement];
        switch (kind)
        {
            case RewardedKind:
                foreach (var t in scene.rewardedVideo.networkList)
                {
                    text.Append(t).Append('\n');
                }

                break;
            case BannerKind:
                // Banner and native placements name a single network, whereas the rewarded and
                // interstitial cases walk a list.
                text.Append(scene.banner.adType).Append('\n');
                break;
            case NativeKind:
                text.Append(scene.native.adType).Append('\n');
                break;
            default:
                foreach (var t in scene.interstitialAndVideo.networkList)
                {
                    text.Append(t).Append('\n');
                }

                break;
        }

        return text.ToString();
    }

    /// <summary>
    /// The events are static and hold on to their subscribers, so each line here needs its
    /// counterpart in OnDisable. A missing one would keep a disabled screen logging, and log twice
    /// after it is enabled again.
    /// </summary>
    protected override void OnEnable()
    {
        VarnelAds.onInterstitialAdShownEvent += onInterstitialAdShown;
        VarnelAds.onVideoAdShownEvent += onVideoAdShown;
        VarnelAds.onRewardedVideoAdShownEvent += onRewardedVideoAdShown;
        VarnelAds.onRewardedVideoAdCompletedEvent += onRewardedVideoAdCompleted;
        VarnelAds.onRewardedVideoAdClickEvent += onRewardedVideoAdClicked;
        VarnelAds.onPopupAdShownEvent += onPopupAdShown;
        VarnelAds.onVarnelAdsInitializationSuccess += onVarnelAdsInitialization;
    }

    /// <summary>
    /// Removal works with freshly made delegates because they compare equal by target and method.
    /// </summary>
    protected override void OnDisable()
    {
        VarnelAds.onInterstitialAdShownEvent -= onInterstitialAdShown;
        VarnelAds.onVideoAdShownEvent -= onVideoAdShown;
        VarnelAds.onRewardedVideoAdShownEvent -= onRewardedVideoAdShown;
        VarnelAds.onRewardedVideoAdCompletedEvent -= onRewardedVideoAdCompleted;
        VarnelAds.onRewardedVideoAdClickEvent -= onRewardedVideoAdClicked;
        VarnelAds.onPopupAdShownEvent -= onPopupAdShown;
        VarnelAds.onVarnelAdsInitializationSuccess -= onVarnelAdsInitialization;
    }

    protected override void Start()
    {
        // Without an instance the toggles show round robin.
        var mechanism = Ads?.GetAdNetworkQueueType() ?? VarnelAdsShowAdMechanism.RoundRobin;
        // Set without notifying, so that displaying the layer's queue type does not run
        // ChooseQueue and write it back.
        roundRobinToggle?.SetIsOnWithoutNotify(mechanism == VarnelAdsShowAdMechanism.RoundRobin);
        priorityToggle?.SetIsOnWithoutNotify(mechanism == VarnelAdsShowAdMechanism.Priority);
        // The layer may have been initialised before this screen started, in which case waiting
        // for the success event could leave the drop-down empty.
        if (Ads is { initialized: true })
        {
            FillPlacements();
        }
        else if (sceneDropdown?.captionText is { } caption)
        {
            // Filled once the layer is up; until then the box says it waits rather than looking broken.
            caption.text = "…";
        }

        // Runs in both cases; before initialisation it writes just the heading.
        RefreshNetworkList();
    }

    /// <summary>
    /// Switching Priority on clears the round robin toggle silently and then sets the layer to
    /// Priority. Notifying the other toggle would re-enter this method with isOn false and switch
    /// it straight back on.
    /// </summary>
    private void ChooseQueue(VarnelAdsShowAdMechanism mechanism, bool isOn)
    {
        var chosen = mechanism == VarnelAdsShowAdMechanism.RoundRobin ? roundRobinToggle : priorityToggle;
        var other = mechanism == VarnelAdsShowAdMechanism.RoundRobin ? priorityToggle : roundRobinToggle;
        if (!isOn)
        {
            // One of the two is always on: switching the chosen one off keeps it on.
            chosen?.SetIsOnWithoutNotify(true);
            // Leaves before the layer is told anything, as the queue type has not changed.
            return;
        }

        other?.SetIsOnWithoutNotify(false);
        Ads?.setAdNetworkQueueType(mechanism);
    }

    private void FillPlacements()
    {
        if (sceneDropdown is null || Ads is not { } ads)
        {
            return;
        }

        // Both Start and the initialisation event can lead here, and without clearing a second run
        // would list each placement twice.
        sceneDropdown.options.Clear();
        foreach (var scene in ads.scenesArray)
        {
            sceneDropdown.options.Add(scene.sceneType.ToString());
        }

        // The options were changed directly, so the caption, which may still be the waiting mark
        // from Start, has to be brought up to date.
        sceneDropdown.RefreshShownValue();
    }

    private void onInterstitialAdShown() => VALogManager.Log("Sample: onInterstitialAdShown called");

    private void onVideoAdShown() => VALogManager.Log("Sample: onVideoAdShown called");

    private void onRewardedVideoAdShown() => VALogManager.Log("Sample: onRewardedVideoAdShown called");

    private void onPopupAdShown() => VALogManager.Log("Sample: onPopupAdShown called");

    private void onRewardedVideoAdCompleted() => VALogManager.Log("Sample: Event received : Rewarded Video Complete");

    // Subscribed with the others so every facade event is seen; the sample writes no line for clicks.
    private void onRewardedVideoAdClicked()
    {
    }

    /// <summary>
    /// Placements are filled before the network text is rebuilt, since that text depends on the
    /// selected placement.
    /// </summary>
    private void onVarnelAdsInitialization()
    {
        VALogManager.Log("Sample: onVarnelAdsInitialization called ");
        FillPlacements();
        RefreshNetworkList();
    }
}

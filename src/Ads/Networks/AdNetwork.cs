/*
 * Defines the contract that interstitial, video and banner adapters fill in, together with the
 * data such an adapter carries. The network factory constructs an AdNetwork, then writes its type,
 * ids and flags, so those values are usable from initialize onwards but not in a constructor. A
 * first-in, first-out list on AdNetwork remembers scene ids until they are removed. Banner
 * adapters receive their id through initialize instead.
 */
namespace SkyMech.Ads;

/// <summary>
/// The base of every interstitial and video adapter. The base operations do nothing; an adapter
/// overrides what its network supports and reports back through the facade's callbacks.
/// </summary>
public class AdNetwork
{
    public AdNetworkType type;
    /// <summary>
    /// What this holds depends on the network: the AdMob adapters pass it to the SDK as an ad unit
    /// id.
    /// </summary>
    public string appKey = string.Empty;
    public string appSignature = string.Empty;
    public string MopubIntesrstialAdUnit = string.Empty;
    public string MopubRewardedAdUnit = string.Empty;
    public string tapJoyPlacementName = string.Empty;
    public string vunglePlacementName = string.Empty;
    public string adColonyZoneID = string.Empty;
    public string mobvistaAppID = string.Empty;
    public string mobvistaAdUitID = string.Empty;
    public string developerID = string.Empty;
    public Dictionary<string, string> appIds = new();
    public bool isRewardedAd;
    public bool hasClickCallback;
    public bool hasRequestCallback;
    public List<string> statusForLoadCallbackList = new();
    public List<int> sceneIndexForLoadCallbackList = new();
    /// <summary>
    /// The AdMob adapters set this as the last step of initialize, so a setup that throws leaves it
    /// false.
    /// </summary>
    public bool isInitialized;

    /// <summary>Always 0: the property is kept for adapters that read it.</summary>
    public int SceneIndex => 0;

    public virtual void setUserConsent(bool userConsent)
    {
    }

    public virtual int getServerID() => 0;

    public virtual void initialize(string gameObjectName, string? uniqueDeviceID, bool userConsent)
    {
    }

    /// <summary>
    /// Returns true without showing anything, so an adapter that can fail to show must override it,
    /// as the AdMob ones do.
    /// </summary>
    public virtual bool showAd(int sceneID) => true;

    public virtual bool IsAdAvailable(int sceneID) => false;

    public virtual void LoadAdForScene(int sceneID)
    {
    }

    public virtual void requestAd(int sceneID)
    {
    }

    public void addSceneIndexToList(int scene) => sceneIndexForLoadCallbackList.Add(scene);

    /// <summary>
    /// Appends to the same list as addSceneIndexToList; calling both for one scene queues it twice.
    /// </summary>
    public void AddSceneToSceneList(int sceneIndex) => sceneIndexForLoadCallbackList.Add(sceneIndex);

    /// <summary>
    /// Peeks without removing: after adding 3 and 5 it gives 3, after one removal 5, after two -1.
    /// </summary>
    public int GetSceneFromSceneList() => sceneIndexForLoadCallbackList.Count == 0 ? -1 : sceneIndexForLoadCallbackList[0];

    public void RemoveSceneFromSceneList()
    {
        if (sceneIndexForLoadCallbackList.Count > 0)
        {
            sceneIndexForLoadCallbackList.RemoveAt(0);
        }
    }

    public void addSceneIndexToQueue()
    {
    }
}

/// <summary>The base of banner adapters; every operation does nothing here.</summary>
public class VABannerAdNetwork
{
    public AdNetworkTypeBanner type;

    public virtual void initialize(string bannerID, string gameObjectName, bool userConsent)
    {
    }

    public virtual void RequestBanner(AdmobBannerSize adSize, AdPosition adPosition)
    {
    }

    public virtual void showBanner()
    {
    }

    public virtual void hideBanner()
    {
    }

    public virtual void setUserConsent(bool consent)
    {
    }
}

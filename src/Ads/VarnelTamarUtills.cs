using SkyMech.Engine;

namespace SkyMech.Ads;

/// <summary>
/// The game's helper for ads, ratings and screen logging. Its ad operations do nothing on purpose: the
/// ads and rewarded videos the player sees come from the host application.
/// </summary>
public static class VarnelTamarUtills
{
    public static readonly string fullClassName = "com.tamar.varneltamarutils.Utills";
    public static readonly string mainActivityClassName = "com.skymech.game.MainActivity";

    public static string ProductName => VarnelAds.Instance is { productName.Length: > 0 } ads ? ads.productName : "SkyMech";

    public static void showAd(int index)
    {
    }

    public static void showBanner()
    {
    }

    public static void hideBanner()
    {
    }

    public static void showRewardedVideo()
    {
    }

    public static void showExitAd()
    {
    }

    public static void openRateApp()
    {
    }

    public static void sendFeedbackEmail()
    {
    }

    /// <summary>A design event for the game-analytics stand-in, then a custom event; never throws.</summary>
    public static void logScreen(string screenName)
    {
        try
        {
            try
            {
                Analytics.CustomEvent(screenName, new Dictionary<string, object> { ["value"] = 1.0, ["kind"] = "design" });
                Debug.Log("GAMEANALYTICS Loged");
            }
            catch (Exception e)
            {
                Debug.Log(e.Message + ":IN LOG SCREEN:");
            }

            try
            {
                Analytics.CustomEvent(screenName);
                Debug.Log("QUILLANALYTICS Loged");
            }
            catch (Exception e)
            {
                Debug.Log(e.Message + ":IN LOG SCREEN:");
            }
        }
        catch (Exception e)
        {
            Debug.Log("Error While Loging Screen::" + e.Message);
        }
    }

    public static void log(string msg) => Debug.Log(msg);

    public static string MyEscapeURL(string url) => Uri.EscapeDataString(url ?? string.Empty).Replace("+", "%20", StringComparison.Ordinal);
}

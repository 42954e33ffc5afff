namespace SkyMech.Ads;

/// <summary>The layer's process-wide state, put back as at process start (a new headless host, a test).</summary>
public static class AdsProcess
{
    public static void Reset()
    {
        VALogManager.Instance.EnableLog(false);
        ServerConfig.Instance.Settings = MediationServerSettings.None;
        AdvertisementIdentifierWrapper.Source = null;
        VAPlugins.Reset();
        VASupersonicManager.Reset();
        TamarCrossPromoSystem.CustomCrossPromo.ResetProcess();
    }
}

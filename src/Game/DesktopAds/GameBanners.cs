using SkyMech.Ads;
using SkyMech.Engine;

namespace SkyMech.Game.DesktopAds;

/// <summary>
/// Shows the banner of the placement that belongs to the screen on top (a dialog before the screen under
/// it) and hides it where none belongs, in play above all. Nothing shows while the server's hide switch or
/// the player's hide-all is on.
/// </summary>
public sealed class GameBanners : Behaviour
{
    // The game's placement indices (the shipped configuration's order).
    public const int MenuPlacement = 0;
    public const int RestartPlacement = 1;
    public const int WonPlacement = 2;
    public const int PausePlacement = 3;
    public const int LevelCardPlacement = 5;

    public const int None = -1;

    private readonly List<(GameObject screen, int placement)> screens = new();
    private int shown = None;

    /// <summary>The placement whose banner was asked for, or <see cref="None"/>.</summary>
    public int Shown => shown;

    /// <summary>Screens in order of precedence: the first one active decides.</summary>
    public GameBanners Add(GameObject? screen, int placement)
    {
        if (screen is not null)
        {
            screens.Add((screen, placement));
        }

        return this;
    }

    protected override void Update()
    {
        if (VarnelAds.Instance is not { } ads)
        {
            return;
        }

        int wanted = ads.hideAds ? None : Wanted();
        if (wanted == shown)
        {
            return;
        }

        // Read once per change, not every frame: the hide-all switch is a stored preference.
        if (wanted != None && PlayerPrefs.GetInt(ServerConfig.HideAllAdsKey, 0) == 1)
        {
            wanted = None;
        }

        if (wanted == None)
        {
            ads.HideBanner();
        }
        else
        {
            ads.ShowBanner(wanted);
        }

        shown = wanted;
    }

    protected override void OnDisable()
    {
        // A reload takes these screens away; the facade and its banner live on.
        if (shown != None && VarnelAds.Instance is { } ads)
        {
            ads.HideBanner();
        }

        shown = None;
    }

    private int Wanted()
    {
        foreach (var (screen, placement) in screens)
        {
            if (screen.IsAlive() && screen.activeInHierarchy)
            {
                return placement;
            }
        }

        return None;
    }
}

/*
 * Follows the game's banners through the pause dialog, the menu and the level selection, and
 * checks that they stay away when ads are hidden or simulated ads are off. Host builds the game
 * and optionally switches the simulated network on; Level then brings a host into play and returns
 * the HUD with the ad view. Tests wait for IsBannerVisible before they measure a banner, because
 * an ad arrives only after its load delay. The reachability provider is static, so it is swapped
 * in the constructor and restored in Dispose.
 */
using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.DesktopAds;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.Shell;
using SkyMech.Game.Tests.Shell;

namespace SkyMech.Game.Tests.DesktopAds;

public sealed class GameBannersTests : IDisposable
{
    private readonly INetworkReachabilityProvider previousReachability = Application.ReachabilityProvider;

    public GameBannersTests() =>
        Application.ReachabilityProvider = new FixedReachabilityProvider(NetworkReachability.ReachableViaLocalAreaNetwork);

    public void Dispose() => Application.ReachabilityProvider = previousReachability;

    private static GameHost Host(bool simulated = true)
    {
        var host = new GameHost();
        if (simulated)
        {
            // A fill rate of 1 fills every request, and the 0.2 second latency keeps the waits
            // short. The switch is set before a menu or level is opened.
            SimulatedAdsSetting.Current = new SimulatedAdsSetting { Enabled = true, FillRate = 1f, Latency = 0.2f };
        }

        return host;
    }

    private static (GpUiManager hud, SimulatedAdView view) Level(GameHost host)
    {
        GameBoot.StartLevel(1, atOnce: true);
        host.RunFor(10.2f);
        // Closes the objective dialogue, which must be open after the 10.2 seconds above, so that
        // the level is in normal play.
        host.FindComponent<ObjectiveDialogueHandler>()!.OkButtonClicked();
        host.Step();
        return (host.FindComponent<GpUiManager>()!, SimulatedAdView.Current);
    }

    private static void AssertClearOfEveryControl(SimulatedAdView view)
    {
        // Needs a banner on screen: Value throws when BannerRect is null.
        var strip = view.BannerRect!.Value;
        // The banner's own object is passed along here, while calls that only list the game's
        // controls pass null.
        var banner = view.transform.Find("Banner")!.gameObject;
        foreach (var control in BannerLayout.ControlsToKeepClear(banner))
        {
            Assert.False(BannerLayout.Overlaps(control, strip), $"the banner {strip} covers a control at {control}");
        }
    }

    [Fact]
    public void The_pause_dialog_shows_its_banner_clear_of_every_control_and_play_takes_it_away()
    {
        using var host = Host();
        var (hud, view) = Level(host);
        host.Step(60);
        // Checked after 60 steps without a dialog, so the banner seen later must come from the
        // pause.
        Assert.False(view.IsBannerVisible, "no banner in play");

        hud.ShowPauseDialogue();
        Assert.True(host.RunUntil(() => view.IsBannerVisible, 180), "the pause placement's banner shows");
        Assert.Equal(GameBanners.PausePlacement, host.FindComponent<GameBanners>()!.Shown);
        Assert.Equal("AdMob", host.ReadLabel("SimulatedAds/Banner/Network"));
        AssertClearOfEveryControl(view);
        var resume = host.Runtime.FindByPath("Dialogs/PauseDialog/Resume")!.GetComponent<SkyMech.Engine.UI.RectTransform>()!.GetReferenceRect();
        // Shows that the dialog's Resume button is among the controls to avoid, so the check above
        // did not pass merely because the list lacked it.
        Assert.Contains(resume, BannerLayout.ControlsToKeepClear(null));

        host.FindComponent<PauseHandler>()!.ResumeClicked();
        Assert.True(host.RunUntil(() => !view.IsBannerVisible, 30), "back in play the banner goes");
    }

    [Fact]
    public void The_menu_and_the_level_selection_each_show_their_own_banner()
    {
        using var host = Host();
        host.OpenMenu();
        var view = SimulatedAdView.Current;
        var banners = host.FindComponent<GameBanners>()!;
        Assert.True(host.RunUntil(() => view.IsBannerVisible, 180));
        Assert.Equal(GameBanners.MenuPlacement, banners.Shown);
        AssertClearOfEveryControl(view);

        host.FindComponent<MainMenuHandler>()!.PlayButtonClicked();
        host.Step();
        // The placement changes within one step of the click, but its banner may still be loading,
        // hence the wait that follows.
        Assert.Equal(GameBanners.LevelCardPlacement, banners.Shown);
        Assert.True(host.RunUntil(() => view.IsBannerVisible, 180));
        AssertClearOfEveryControl(view);
    }

    [Theory]
    [InlineData("hideAds")]
    [InlineData("hide-all")]
    public void Nothing_shows_while_ads_are_hidden(string how)
    {
        using var host = Host();
        var (hud, view) = Level(host);
        hud.ShowPauseDialogue();
        // The banner has to show once first; otherwise its absence at the end would prove nothing
        // about hiding.
        Assert.True(host.RunUntil(() => view.IsBannerVisible, 180));
        host.FindComponent<PauseHandler>()!.ResumeClicked();
        host.Step(5);

        if (how == "hideAds")
        {
            VarnelAds.Instance!.hideAds = true;
        }
        else
        {
            VarnelAds.Instance!.hideAllAds();
        }

        hud.ShowPauseDialogue();
        // Three seconds is far longer than the 0.2 second latency, so a banner that was going to
        // load would have appeared.
        host.RunFor(3f);
        Assert.False(view.IsBannerVisible);
        Assert.Equal(GameBanners.None, host.FindComponent<GameBanners>()!.Shown);
    }

    [Fact]
    public void With_the_switch_off_the_game_has_no_banners_and_no_simulated_ads()
    {
        using var host = Host(simulated: false);
        host.OpenMenu();
        // Gives the game 120 steps in which to create banners before their absence is checked.
        host.Step(120);

        Assert.Null(host.FindComponent<GameBanners>());
        Assert.Null(host.Find(SimulatedAdView.ObjectName));
        Assert.Null(VAPlugins.Admob);
    }
}

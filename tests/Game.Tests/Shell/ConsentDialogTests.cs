/*
 * Checks the consent question and the ad facade that waits for its answer, along with the web
 * pages the menu's buttons open. Two saved numbers carry the state: showConsent becomes 1 once the
 * question has been put, setConsent once it has been answered, and the facade starts only after
 * the second. The class replaces two static Application providers, so each test builds its host,
 * sets the recording opener and only then opens the menu. Dispose puts the former providers back.
 */
using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.Scenes.Parts;

namespace SkyMech.Game.Tests.Shell;

public sealed class ConsentDialogTests : IDisposable
{
    private const string Dialog = "Consent/ConsentDialog";
    /// <summary>
    /// Field initializers run before the constructor body, so both fields hold the providers that
    /// were in place before this class changed them.
    /// </summary>
    private readonly IUrlOpener previousOpener = Application.UrlOpener;
    private readonly INetworkReachabilityProvider previousReachability = Application.ReachabilityProvider;
    private readonly RecordingUrlOpener opened = new();

    // The opener is set once each test's host is built: a host installs its own.
    public ConsentDialogTests()
    {
        // A fixed answer keeps the tests independent of the network of the machine they run on.
        Application.ReachabilityProvider = new FixedReachabilityProvider(NetworkReachability.ReachableViaLocalAreaNetwork);
    }

    public void Dispose()
    {
        // Runs after the test method has disposed its host, so the values restored here are the
        // last ones set.
        Application.UrlOpener = previousOpener;
        Application.ReachabilityProvider = previousReachability;
    }

    [Fact]
    public void The_first_start_asks_over_the_menu_and_enter_answers_it()
    {
        using var host = new GameHost(consentAnswered: false);
        Application.UrlOpener = opened;
        host.OpenMenu();

        Assert.True(host.IsActive(Dialog));
        Assert.Equal("隐私与广告", host.ReadLabel(Dialog + "/Title"));
        host.TapKey(KeyCode.Escape);
        Assert.True(host.IsActive(Dialog), "the first answer cannot be skipped");
        Assert.True(host.IsActive("Canvas/MainMenu"));
        // Gives the ad layer many frames in which a start that came too early would show.
        host.Step(60);
        Assert.False(VarnelAds.Instance!.initCalled, "nothing starts before the answer");

        host.TapKey(KeyCode.Return);
        host.Step(3);

        Assert.False(host.IsActive(Dialog));
        Assert.True(host.IsActive("Canvas/MainMenu"), "the menu's own Enter (Play) stayed covered");
        Assert.Equal((1, 1), (PlayerPrefs.GetInt("showConsent"), PlayerPrefs.GetInt("setConsent")));
        Assert.True(VarnelAds.Instance.initialized);
        Assert.True(VarnelAds.Instance.userConsent);
    }

    [Fact]
    public void The_policy_button_opens_the_brand_page_and_leaves_the_dialog_up()
    {
        using var host = new GameHost(consentAnswered: false);
        Application.UrlOpener = opened;
        host.OpenMenu();

        host.ClickControl(Dialog + "/Privacy");

        Assert.True(host.IsActive(Dialog));
        Assert.Equal(["https://varnel.games/skymech/privacy"], opened.Opened.Select(u => u.AbsoluteUri));
        // The question counts as put but not as answered: reading the policy is no consent.
        Assert.Equal((1, 0), (PlayerPrefs.GetInt("showConsent"), PlayerPrefs.GetInt("setConsent")));
        Assert.False(VarnelAds.Instance!.initCalled);
    }

    [Fact]
    public void A_run_straight_to_a_screen_defers_the_question_but_about_still_asks_it()
    {
        using var host = new GameHost(consentAnswered: false);
        Application.UrlOpener = opened;
        // Has to be set before the menu opens, because that is when the question would come up.
        AdsPart.ConsentDeferred = true;
        host.OpenMenu();
        host.Step(30);

        Assert.False(host.IsActive(Dialog));
        Assert.False(VarnelAds.Instance!.initCalled);
        // An unset number reads as 0, so a deferred question must leave no trace that it was ever
        // put.
        Assert.Equal(0, PlayerPrefs.GetInt("showConsent"));

        host.ClickControl("Canvas/MainMenu/About");
        host.ClickControl("Dialogs/About/Privacy");
        Assert.True(host.IsActive(Dialog));
        host.TapKey(KeyCode.Return);
        Assert.Equal((1, 1), (PlayerPrefs.GetInt("showConsent"), PlayerPrefs.GetInt("setConsent")));
        Assert.True(VarnelAds.Instance.initCalled);
    }

    [Fact]
    public void About_privacy_opens_the_dialog_again_and_escape_closes_it_then_about()
    {
        // This host starts with the question already answered, so the menu opens without the
        // dialog. Unlike on the first start, Escape may close it here.
        using var host = new GameHost();
        Application.UrlOpener = opened;
        host.OpenMenu();
        Assert.False(host.IsActive(Dialog));
        host.ClickControl("Canvas/MainMenu/About");

        host.ClickControl("Dialogs/About/Privacy");
        Assert.True(host.IsActive(Dialog));
        Assert.Equal("Privacy policy", ReadIn(host, "en", Dialog + "/Privacy"));

        host.TapKey(KeyCode.Escape);
        Assert.False(host.IsActive(Dialog));
        Assert.True(host.IsActive("Dialogs/About"));
        // Each press closes one layer: the first took the dialog and left About open, the second
        // takes About.
        host.TapKey(KeyCode.Escape);
        Assert.False(host.IsActive("Dialogs/About"));
    }

    [Fact]
    public void The_facade_starts_from_the_shipped_configuration_and_survives_loads()
    {
        using var host = new GameHost();
        Application.UrlOpener = opened;
        host.OpenMenu();
        var facade = VarnelAds.Instance!;
        // The facade needs some frames to start, so its fields are read only once it reports being
        // initialized.
        Assert.True(host.RunUntil(() => facade.initialized, 10));

        Assert.Equal(("SkyMech", 6), (facade.productName, facade.scenesArray.Length));
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, facade.uniqueDeviceID);
        Assert.Equal(1, facade.isMac);
        Assert.True(facade.adNetworksObjHashTable.ContainsKey(AdNetworkType.VARNELADS));

        host.LoadScene(SceneNames.GamePlay);
        host.Step(2);
        // The facade must be the same instance after the load, while for the consent script it is
        // enough that just one exists.
        Assert.Same(facade, VarnelAds.Instance);
        Assert.Single(host.FindComponents<ConsentScript>());
        Assert.Single(host.Runtime.Objects, o => o.name == VarnelAds.gameObjectName);
    }

    [Fact]
    public void Losing_focus_pauses_the_ad_layer_and_coming_back_does_not()
    {
        using var host = new GameHost();
        Application.UrlOpener = opened;
        host.OpenMenu();
        Assert.True(host.RunUntil(() => VarnelAds.Instance!.initialized, 10));

        host.Runtime.SetFocus(false);
        Assert.True(host.Log.Contains("sendNetworkStats: no mediation server configured"));
        // Emptied so that the last check sees only what is logged after the focus has come back.
        host.Log.Clear();
        host.Runtime.SetFocus(true);
        host.Step();

        Assert.False(host.Log.Contains("sendNetworkStats"));
    }

    [Theory]
    [InlineData("Canvas/MainMenu/Settings", "Dialogs/Settings/Rate", "https://play.google.com/store/apps/details?id=com.varnel.skymech")]
    [InlineData("Canvas/MainMenu/About", "Dialogs/About/MoreApps", "https://play.google.com/store/apps/developer?id=Varnel+Games")]
    public void Rate_and_more_apps_open_the_configured_store_pages(string open, string button, string page)
    {
        using var host = new GameHost();
        Application.UrlOpener = opened;
        host.OpenMenu();
        host.ClickControl(open);

        host.ClickControl(button);

        // Comparing the whole list also proves that one click opened exactly one page.
        // OriginalString gives the address as it was written, before Uri normalizes it.
        Assert.Equal([page], opened.Opened.Select(u => u.OriginalString));
    }

    /// <summary>
    /// Switches the live language and steps a frame so the label can follow. The language is not
    /// switched back, so later reads in the same test get the new one.
    /// </summary>
    private static string ReadIn(GameHost host, string language, string path)
    {
        Game.Shell.LocalizationManagers.GetInstance.setLang(language);
        host.Step();
        return host.ReadLabel(path);
    }
}

using System.Numerics;
using SkyMech.Ads;
using SkyMech.Ads.Simulation;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Scenes.Parts;
using SkyMech.Game.Shell;

namespace SkyMech.Game.DesktopAds;

/// <summary>
/// Draws the simulated ad network in the window: the full-screen placeholder (the advert, its countdown,
/// "Learn more" and the close button) and a banner strip, on a canvas of their own above the game's dialogs
/// that survives scene loads. The simulation decides everything (countdown, when closing is allowed, the
/// reward); this only shows it and hands the player's close and clicks back.
/// </summary>
public sealed class SimulatedAdView : Behaviour, ISimulatedAdSurface
{
    /// <summary>The canvas object; the parts are "SimulatedAds/FullScreen" and "SimulatedAds/Banner".</summary>
    public const string ObjectName = "SimulatedAds";

    /// <summary>Above the dialogs and the consent dialog, below the loading overlay and the host's pages.</summary>
    public const int CanvasOrder = 75;

    public const float ClickedNoteSeconds = 2f;

    private static readonly Color TagColor = new(1f, 0.8f, 0.1f, 1f);
    private static readonly Color BannerColor = new(0.09f, 0.13f, 0.22f, 0.97f);

    private static SimulatedAdView? current;

    // Networks may stack full-screen ads; the newest is drawn, the one below comes back when it closes.
    private readonly List<SimulatedFullScreenAd> ads = new();
    private SimulatedFullScreenAd? drawn;
    private bool closeFocused;
    private float animation;
    private float clickedNoteLeft;

    private GameObject? fullScreen;
    private LocalizationText? title;
    private Text? network;
    private Image? dialFill;
    private Text? seconds;
    private Text? status;
    private LocalizationFormatText? statusFormat;
    private LocalizationText? warning;
    private Button? close;
    private LocalizationText? closeCaption;
    private GameObject? clickedNote;
    private RectTransform? jet;

    private GameObject? banner;
    private Text? bannerCopy;
    private Text? bannerNetwork;
    private SimulatedBannerAd? bannerAd;
    private readonly List<Rect> keepClear = new();

    /// <summary>The view of this process, built on first use.</summary>
    public static SimulatedAdView Current => current.IsAlive() ? current! : Create();

    /// <summary>The full-screen ad being drawn, or null.</summary>
    public SimulatedFullScreenAd? Showing => ads.Count > 0 ? ads[^1] : null;

    public bool IsFullScreenShowing => fullScreen is { activeSelf: true };

    /// <summary>The close button is on offer.</summary>
    public bool IsCloseOffered => IsFullScreenShowing && close is { gameObject.activeSelf: true };

    /// <summary>The banner asked for; it is hidden while no spot leaves the screen's controls clear.</summary>
    public SimulatedBannerAd? Banner => bannerAd;

    public bool IsBannerVisible => banner is { activeSelf: true };

    /// <summary>The strip's rectangle in reference units while it is visible.</summary>
    public Rect? BannerRect => IsBannerVisible ? banner!.GetComponent<RectTransform>()!.GetReferenceRect() : null;

    public void ShowFullScreen(SimulatedFullScreenAd ad)
    {
        ads.Remove(ad);
        ads.Add(ad);
        Present();
    }

    public void HideFullScreen(SimulatedFullScreenAd ad)
    {
        ads.Remove(ad);
        Present();
    }

    public void ShowBanner(SimulatedBannerAd b)
    {
        bannerAd = b;
        var size = BannerSize(b);
        banner!.GetComponent<RectTransform>()!.sizeDelta = size;
        bannerCopy!.fontSize = size.Y > 120f ? 28f : MathF.Min(22f, size.Y * 0.42f);
        bannerNetwork!.text = b.Network;
        LayOutBanner();
    }

    public void HideBanner(SimulatedBannerAd b)
    {
        if (bannerAd != b)
        {
            return;
        }

        bannerAd = null;
        banner!.SetActive(false);
    }

    /// <summary>The close button, Escape or B; the simulation ignores it while closing is not allowed.</summary>
    public void Close() => Showing?.Close();

    /// <summary>"Learn more" or the advert itself.</summary>
    public void Click()
    {
        if (Showing is not { } ad)
        {
            return;
        }

        clickedNoteLeft = ClickedNoteSeconds;
        clickedNote!.SetActive(true);
        ad.Click();
    }

    public void ClickBanner() => bannerAd?.Click();

    /// <summary>The strip's size in reference units: AdMob's dp taken as units, the smart banner across the window.</summary>
    public static Vector2 BannerSize(SimulatedBannerAd b)
    {
        var (w, h) = b.SizeInDp;
        return new Vector2(w < 0 ? Canvas.screenReferenceRect.width : w, h < 0 ? BannerLayout.SmartBannerHeight : h);
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        animation += dt;
        if (IsFullScreenShowing)
        {
            Refresh(dt);
        }

        if (bannerAd is not null)
        {
            // The screen's controls come and go (the robot's buttons, a dialog): the strip keeps out of their way.
            LayOutBanner();
        }
    }

    protected override void OnDestroy()
    {
        if (current == this)
        {
            current = null;
        }
    }

    private static SimulatedAdView Create()
    {
        using (Runtime.Current.DeferActivation())
        {
            var canvas = Ui.Canvas(ObjectName, CanvasOrder);
            DontDestroyOnLoad(canvas.gameObject);
            var view = canvas.gameObject.AddComponent<SimulatedAdView>();
            view.Build(canvas);
            current = view;
            return view;
        }
    }

    private void Present()
    {
        var ad = Showing;
        if (ad is null)
        {
            drawn = null;
            fullScreen!.SetActive(false);
            return;
        }

        if (ad != drawn)
        {
            drawn = ad;
            closeFocused = false;
            clickedNoteLeft = 0f;
            clickedNote!.SetActive(false);
            title!.key = ad.Format switch
            {
                SimulatedAdFormat.Rewarded => "host.video.title",
                SimulatedAdFormat.MoreApps => "menu.more",
                SimulatedAdFormat.Offerwall => "ads.sim.offerwall",
                _ => "ads.sim.interstitial",
            };
            network!.text = ad.Network;
        }

        fullScreen!.SetActive(true);
        Refresh(0f);
    }

    private void Refresh(float dt)
    {
        if (Showing is not { } ad)
        {
            return;
        }

        if (clickedNoteLeft > 0f)
        {
            clickedNoteLeft -= dt;
            clickedNote!.SetActive(clickedNoteLeft > 0f);
        }

        if (jet is not null)
        {
            jet.anchoredPosition = new Vector2(MathF.Sin(animation * 0.9f) * 190f, MathF.Sin(animation * 1.8f) * 40f);
        }

        bool rewarded = ad.Format == SimulatedAdFormat.Rewarded;
        dialFill!.fillAmount = ad.Seconds > 0f ? 1f - (ad.Remaining / ad.Seconds) : 1f;
        seconds!.text = ((int)MathF.Ceiling(ad.Remaining - 1e-3f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The close button is offered only while closing is allowed; until then the dial says how long.
        if (close!.gameObject.activeSelf != ad.CanClose)
        {
            close.gameObject.SetActive(ad.CanClose);
        }

        // Leaving a rewarded video early is allowed but costs the reward: the button says so.
        bool early = rewarded && !ad.Finished && ad.CanClose;
        closeCaption!.key = early ? "ads.sim.skip" : "host.video.close";
        warning!.gameObject.SetActive(early);
        statusFormat!.key = ad.Finished
            ? rewarded && ad.RewardEarned ? "host.video.done" : "ads.sim.closable"
            : rewarded ? "host.video.remaining" : "ads.sim.closein";
        status!.color = ad.Finished && ad.RewardEarned ? HostUi.Success : ShellStyle.Quiet;

        // The close button takes the focus once closing costs nothing, so Enter or A ends the ad.
        if (ad.CanClose && !early && !closeFocused)
        {
            closeFocused = true;
            UiSystem.Current.Focus(close);
        }
    }

    private void LayOutBanner()
    {
        var rt = banner!.GetComponent<RectTransform>()!;
        var window = Canvas.screenReferenceRect;
        bool free = bannerAd is not null
            && BannerLayout.TryPlace(bannerAd.Position, rt.sizeDelta, window, Controls(), out var place)
            && Place(rt, place, window);
        if (banner.activeSelf != free)
        {
            banner.SetActive(free);
        }
    }

    private List<Rect> Controls()
    {
        BannerLayout.CollectControlsToKeepClear(banner, keepClear);
        return keepClear;
    }

    private static bool Place(RectTransform rt, Rect place, Rect window)
    {
        rt.SetAnchors(AnchorPreset.TopLeft);
        rt.anchoredPosition = new Vector2(place.x - window.x, place.y - window.y);
        return true;
    }

    private void Build(Canvas canvas)
    {
        BuildFullScreen(canvas);
        BuildBanner(canvas);
    }

    private void BuildFullScreen(Canvas canvas)
    {
        var blocker = HostUi.Blocker(canvas, "FullScreen");
        blocker.color = new Color(0f, 0f, 0f, 0.78f);
        fullScreen = blocker.gameObject;
        HostUi.OnEscape(fullScreen, Close);
        var window = HostUi.Window(blocker, 940f, 580f);

        var tag = Ui.Panel(window, "Tag", UiPlace.At(AnchorPreset.TopLeft, 30f, 26f, 72f, 34f), TagColor);
        tag.raycastTarget = false;
        tag.cornerRadius = 6f;
        HostUi.Label(tag, "Text", "host.video.ad", UiPlace.Fill(), 20f, TextAlign.MiddleCenter, Color.black);
        title = HostUi.Label(window, "Title", "ads.sim.interstitial", UiPlace.At(AnchorPreset.TopLeft, 118f, 20f, 480f, 46f), 32f, TextAlign.MiddleLeft).GetComponent<LocalizationText>();
        network = Ui.Label(window, "Network", string.Empty, UiPlace.At(AnchorPreset.TopRight, -30f, 20f, 300f, 24f), 18f, TextAlign.MiddleRight, ShellStyle.AccentBright);
        HostUi.Label(window, "Simulated", "ads.sim.simulated", UiPlace.At(AnchorPreset.TopRight, -30f, 44f, 300f, 22f), 16f, TextAlign.MiddleRight, ShellStyle.Quiet.WithAlpha(0.85f));

        // The advert: the sky with the jet weaving across, the game's name and a line. A click on it is a click on the ad.
        var picture = Ui.Image(window, "Picture", UiPlace.At(AnchorPreset.TopLeft, 30f, 84f, 608f, 342f), Color.white, AdArt.Sky);
        var pictureButton = picture.gameObject.AddComponent<Button>();
        pictureButton.targetGraphic = picture;
        pictureButton.navigable = false;
        pictureButton.onClick.AddListener(Click);
        var jetImage = Ui.Image(picture, "Jet", UiPlace.Center(120f, 60f, 0f, -40f), Color.white, AdArt.Jet);
        jetImage.raycastTarget = false;
        jet = jetImage.rectTransform;
        var brand = HostUi.Label(picture, "Brand", "app.title", UiPlace.At(AnchorPreset.Bottom, 0f, -58f, 560f, 60f), 48f);
        brand.shadowColor = new Color(0f, 0f, 0f, 0.75f);
        var slogan = HostUi.Label(picture, "Slogan", "ads.sim.slogan", UiPlace.At(AnchorPreset.Bottom, 0f, -18f, 560f, 36f), 26f, TextAlign.MiddleCenter, ShellStyle.Gold);
        slogan.shadowColor = new Color(0f, 0f, 0f, 0.75f);
        var note = Ui.Panel(picture, "Clicked", UiPlace.At(AnchorPreset.Top, 0f, 14f, 540f, 44f), new Color(0f, 0f, 0f, 0.72f));
        note.cornerRadius = 10f;
        note.raycastTarget = false;
        HostUi.Label(note, "Text", "ads.sim.clicked", UiPlace.Fill(6f), 20f);
        clickedNote = note.gameObject;
        clickedNote.SetActive(false);

        // The countdown: a dial filling up around the seconds left, and a line saying what its end brings.
        (dialFill, seconds) = HostUi.Dial(window, UiPlace.At(AnchorPreset.TopRight, -75f, 100f, 170f, 170f), 16f, 60f);
        status = HostUi.FormatLabel(window, "Status", "ads.sim.closein", () => (int)MathF.Ceiling((Showing?.Remaining ?? 0f) - 1e-3f), UiPlace.At(AnchorPreset.TopRight, -30f, 286f, 260f, 60f), 26f);
        statusFormat = status.GetComponent<LocalizationFormatText>();
        warning = HostUi.Label(window, "Warning", "ads.sim.noreward", UiPlace.At(AnchorPreset.TopRight, -30f, 346f, 260f, 80f), 20f, TextAlign.UpperCenter, ShellStyle.Quiet).GetComponent<LocalizationText>();

        // The advertiser is reached with the pointer only: Enter or A pressed to get past the ad must never count as a click.
        HostUi.Button(window, "LearnMore", "ads.sim.learnmore", UiPlace.At(AnchorPreset.BottomLeft, 30f, -34f, 260f, 64f), Click).navigable = false;
        close = HostUi.Button(window, "Close", "host.video.close", UiPlace.At(AnchorPreset.BottomRight, -30f, -34f, 260f, 64f), Close, Ui.KeyName(KeyCode.Escape));
        close.targetGraphic!.color = ShellStyle.Accent;
        close.preferredFocus = true;
        close.gameObject.SetActive(false);
        closeCaption = close.transform.Find("Label")!.gameObject.GetComponent<LocalizationText>();
        fullScreen.SetActive(false);
    }

    private void BuildBanner(Canvas canvas)
    {
        var strip = Ui.Panel(canvas, "Banner", UiPlace.At(AnchorPreset.TopLeft, 0f, 0f, 468f, 60f), BannerColor);
        strip.cornerRadius = 6f;
        banner = strip.gameObject;
        var button = banner.AddComponent<Button>();
        button.targetGraphic = strip;
        // A banner is clicked with the pointer; it never takes the focus from the screen's own controls.
        button.navigable = false;
        button.onClick.AddListener(ClickBanner);

        var edge = Ui.Panel(strip, "Edge", new UiPlace(AnchorPreset.StretchTop, new Vector2(0f, 1.5f), new Vector2(0f, 3f)), ShellStyle.AccentBright.WithAlpha(0.8f));
        edge.raycastTarget = false;
        var icon = Ui.Image(strip, "Icon", UiPlace.At(AnchorPreset.Left, 10f, 0f, 52f, 26f), Color.white, AdArt.Jet);
        icon.raycastTarget = false;
        bannerCopy = HostUi.Label(strip, "Copy", "ads.sim.banner", new UiPlace(AnchorPreset.StretchAll, new Vector2(-6f, 0f), new Vector2(-148f, -8f)), 20f);
        var tag = Ui.Panel(strip, "Tag", UiPlace.At(AnchorPreset.TopRight, -6f, 8f, 40f, 20f), TagColor);
        tag.raycastTarget = false;
        tag.cornerRadius = 4f;
        HostUi.Label(tag, "Text", "host.video.ad", UiPlace.Fill(), 13f, TextAlign.MiddleCenter, Color.black);
        bannerNetwork = Ui.Label(strip, "Network", string.Empty, UiPlace.At(AnchorPreset.BottomRight, -6f, -5f, 120f, 16f), 12f, TextAlign.MiddleRight, ShellStyle.Quiet.WithAlpha(0.85f));
        banner.SetActive(false);
    }
}

using System.Numerics;
using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Scenes.Parts;
using SkyMech.Game.Shell;

namespace SkyMech.Game.SimulatedAds;

public enum SimulatedAdKind
{
    Interstitial,
    Rewarded,
}

/// <summary>One full-screen ad to show and where its outcome goes.</summary>
public sealed record FullScreenAd(SimulatedAdKind Kind, string Network, float Seconds)
{
    /// <summary>The player went to the advertiser ("Learn more" or the picture).</summary>
    public Action? Clicked { get; init; }

    /// <summary>A rewarded video was watched to its end: the reward is earned now, before the close.</summary>
    public Action? Finished { get; init; }

    /// <summary>The ad went away; true when it had run its whole countdown.</summary>
    public Action<bool>? Closed { get; init; }
}

/// <summary>
/// What the simulated ad network draws: the full-screen interstitial or rewarded placeholder (a countdown,
/// then the close button) and a banner strip, on a canvas of their own above the game's dialogs that survives
/// scene loads. Real time drives the countdown, so a paused game still sees the ad end.
/// </summary>
public sealed class SimulatedAdView : Behaviour
{
    /// <summary>The canvas object; the parts are "SimulatedAds/FullScreen" and "SimulatedAds/Banner".</summary>
    public const string ObjectName = "SimulatedAds";

    /// <summary>Above the dialogs and the consent dialog, below the host's pages and toasts.</summary>
    public const int CanvasOrder = 80;

    public const float ClickedNoteSeconds = 2f;

    private static readonly Color TagColor = new(1f, 0.8f, 0.1f, 1f);
    private static readonly Color BannerColor = new(0.09f, 0.13f, 0.22f, 0.97f);

    private static SimulatedAdView? current;

    private FullScreenAd? ad;
    private float left;
    private bool finished;
    private float animation;
    private float clickedNoteLeft;

    private GameObject? fullScreen;
    private Text? title;
    private Text? network;
    private Image? dialFill;
    private Text? seconds;
    private Text? status;
    private LocalizationFormatText? statusFormat;
    private Button? close;
    private GameObject? clickedNote;
    private RectTransform? jet;

    private GameObject? banner;
    private Text? bannerNetwork;
    private Action? bannerClicked;
    private bool bannerRequested;
    private AdPosition bannerPosition;
    private Vector2 bannerSize;

    /// <summary>The view of this process, built on first use.</summary>
    public static SimulatedAdView Current => current.IsAlive() ? current! : Create();

    public bool IsFullScreenShowing => fullScreen is { activeSelf: true };

    public FullScreenAd? Showing => IsFullScreenShowing ? ad : null;

    public float SecondsLeft => IsFullScreenShowing ? left : 0f;

    public bool CanClose => close is { interactable: true };

    /// <summary>A banner was asked for; it is hidden while no spot leaves the screen's controls clear.</summary>
    public bool IsBannerRequested => bannerRequested;

    public bool IsBannerVisible => banner is { activeSelf: true };

    /// <summary>The banner's rectangle in reference units while it is visible.</summary>
    public Rect? BannerRect => IsBannerVisible ? banner!.GetComponent<RectTransform>()!.GetReferenceRect() : null;

    public void ShowFullScreen(FullScreenAd request)
    {
        if (IsFullScreenShowing)
        {
            // One at a time, as a phone shows them: the one on screen ends first.
            End(false);
        }

        ad = request;
        left = MathF.Max(0f, request.Seconds);
        finished = false;
        clickedNoteLeft = 0f;
        clickedNote!.SetActive(false);
        title!.gameObject.GetComponent<LocalizationText>()!.key = request.Kind == SimulatedAdKind.Rewarded ? "host.video.title" : "ads.sim.interstitial";
        network!.text = request.Network;
        fullScreen!.SetActive(true);
        fullScreen.transform.SetAsLastSibling();
        Refresh();
        if (left <= 0f)
        {
            Finish();
        }
    }

    /// <summary>The close button, Escape or B: only once the countdown allows it.</summary>
    public void Close()
    {
        if (IsFullScreenShowing && CanClose)
        {
            End(finished);
        }
    }

    /// <summary>"Learn more" or the picture: reported each time, as a network counts clicks.</summary>
    public void Click()
    {
        if (!IsFullScreenShowing)
        {
            return;
        }

        clickedNoteLeft = ClickedNoteSeconds;
        clickedNote!.SetActive(true);
        ad?.Clicked?.Invoke();
    }

    public void ShowBanner(AdPosition position, AdmobBannerSize size, string networkName, Action? clicked)
    {
        bannerPosition = position;
        bannerSize = BannerLayout.SizeOf(size, Canvas.screenReferenceRect);
        bannerNetwork!.text = networkName;
        bannerClicked = clicked;
        bannerRequested = true;
        var rt = banner!.GetComponent<RectTransform>()!;
        rt.sizeDelta = bannerSize;
        bool tall = bannerSize.Y > 120f;
        banner.transform.Find("Copy")!.gameObject.GetComponent<Text>()!.fontSize = tall ? 26f : MathF.Min(22f, bannerSize.Y * 0.4f);
        LayOutBanner();
    }

    public void HideBanner()
    {
        bannerClicked = null;
        bannerRequested = false;
        bannerNetwork!.text = string.Empty;
        banner!.SetActive(false);
    }

    public void ClickBanner()
    {
        if (IsBannerVisible)
        {
            bannerClicked?.Invoke();
        }
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        animation += dt;
        if (IsFullScreenShowing)
        {
            Tick(dt);
        }

        if (IsBannerRequested)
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

    private void Tick(float dt)
    {
        if (!finished)
        {
            left = MathF.Max(0f, left - dt);
            if (left <= 0f)
            {
                Finish();
            }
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

        Refresh();
    }

    private void Finish()
    {
        finished = true;
        left = 0f;
        close!.interactable = true;
        UiSystem.Current.Focus(close);
        Refresh();
        if (ad?.Kind == SimulatedAdKind.Rewarded)
        {
            ad.Finished?.Invoke();
        }
    }

    private void End(bool complete)
    {
        var ending = ad;
        ad = null;
        fullScreen!.SetActive(false);
        ending?.Closed?.Invoke(complete);
    }

    private void Refresh()
    {
        if (ad is null)
        {
            return;
        }

        float total = MathF.Max(ad.Seconds, 0.001f);
        dialFill!.fillAmount = finished ? 1f : 1f - (left / total);
        seconds!.text = ((int)MathF.Ceiling(left - 1e-3f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        close!.interactable = finished;
        string key = finished
            ? ad.Kind == SimulatedAdKind.Rewarded ? "host.video.done" : "ads.sim.closable"
            : ad.Kind == SimulatedAdKind.Rewarded ? "host.video.remaining" : "ads.sim.closein";
        if (statusFormat!.key != key)
        {
            statusFormat.key = key;
        }

        status!.color = finished && ad.Kind == SimulatedAdKind.Rewarded ? HostUi.Success : ShellStyle.Quiet;
    }

    private void LayOutBanner()
    {
        var rt = banner!.GetComponent<RectTransform>()!;
        bool free = BannerLayout.TryPlace(bannerPosition, bannerSize, Canvas.screenReferenceRect, BannerLayout.ControlsToKeepClear(banner), out var place);
        if (free)
        {
            rt.SetAnchors(AnchorPreset.TopLeft);
            rt.anchoredPosition = new Vector2(place.x - Canvas.screenReferenceRect.x, place.y - Canvas.screenReferenceRect.y);
        }

        if (banner.activeSelf != free)
        {
            banner.SetActive(free);
        }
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
        title = HostUi.Label(window, "Title", "ads.sim.interstitial", UiPlace.At(AnchorPreset.TopLeft, 118f, 20f, 480f, 46f), 32f, TextAlign.MiddleLeft);
        network = Ui.Label(window, "Network", string.Empty, UiPlace.At(AnchorPreset.TopRight, -30f, 22f, 300f, 22f), 16f, TextAlign.MiddleRight, ShellStyle.Quiet);
        HostUi.Label(window, "Simulated", "ads.sim.simulated", UiPlace.At(AnchorPreset.TopRight, -30f, 44f, 300f, 22f), 16f, TextAlign.MiddleRight, ShellStyle.Quiet.WithAlpha(0.8f));

        // The advert itself: the sky with the jet weaving across, the game's name and a line; a click on it is a click on the ad.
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
        clickedNote = Ui.Panel(picture, "Clicked", UiPlace.At(AnchorPreset.Top, 0f, 14f, 520f, 44f), new Color(0f, 0f, 0f, 0.7f)).gameObject;
        clickedNote.GetComponent<Image>()!.cornerRadius = 10f;
        clickedNote.GetComponent<Image>()!.raycastTarget = false;
        HostUi.Label(clickedNote.GetComponent<Image>()!, "Text", "ads.sim.clicked", UiPlace.Fill(6f), 20f);
        clickedNote.SetActive(false);

        // Countdown: a dial filling up with the seconds in the middle and a line saying what the end brings.
        var dial = Ui.Panel(window, "Dial", UiPlace.At(AnchorPreset.TopRight, -86f, 100f, 170f, 170f), Ui.TrackColor);
        dial.raycastTarget = false;
        dial.cornerRadius = 85f;
        dialFill = Ui.Panel(dial, "Fill", UiPlace.Fill(), Ui.AccentColor);
        dialFill.raycastTarget = false;
        dialFill.type = ImageType.Filled;
        dialFill.fillMethod = FillMethod.Radial360;
        dialFill.fillOrigin = (int)Origin360.Top;
        var hole = Ui.Panel(dial, "Hole", UiPlace.Fill(16f), HostUi.WindowColor);
        hole.raycastTarget = false;
        hole.cornerRadius = 70f;
        seconds = Ui.Label(hole, "Seconds", "5", UiPlace.Fill(), 60f);
        status = HostUi.FormatLabel(window, "Status", "ads.sim.closein", () => (int)MathF.Ceiling(left - 1e-3f), UiPlace.At(AnchorPreset.TopRight, -30f, 290f, 260f, 80f), 26f);
        statusFormat = status.GetComponent<LocalizationFormatText>();

        HostUi.Button(window, "LearnMore", "ads.sim.learnmore", UiPlace.At(AnchorPreset.BottomLeft, 30f, -34f, 260f, 64f), Click);
        close = HostUi.Button(window, "Close", "host.video.close", UiPlace.At(AnchorPreset.BottomRight, -30f, -34f, 260f, 64f), Close, Ui.KeyName(KeyCode.Escape));
        close.targetGraphic!.color = ShellStyle.Accent;
        close.preferredFocus = true;
        close.interactable = false;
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

        var edge = Ui.Panel(strip, "Edge", new UiPlace(AnchorPreset.StretchTop, Vector2.Zero, new Vector2(0f, 3f)), ShellStyle.AccentBright.WithAlpha(0.8f));
        edge.raycastTarget = false;
        var icon = Ui.Image(strip, "Icon", UiPlace.At(AnchorPreset.Left, 10f, 0f, 52f, 26f), Color.white, AdArt.Jet);
        icon.raycastTarget = false;
        var copy = HostUi.Label(strip, "Copy", "ads.sim.banner", new UiPlace(AnchorPreset.StretchAll, new Vector2(-10f, 0f), new Vector2(-160f, 0f)), 20f, TextAlign.MiddleCenter);
        copy.raycastTarget = false;
        var tag = Ui.Panel(strip, "Tag", UiPlace.At(AnchorPreset.TopRight, -6f, 6f, 40f, 20f), TagColor);
        tag.raycastTarget = false;
        tag.cornerRadius = 4f;
        HostUi.Label(tag, "Text", "host.video.ad", UiPlace.Fill(), 13f, TextAlign.MiddleCenter, Color.black);
        bannerNetwork = Ui.Label(strip, "Network", string.Empty, UiPlace.At(AnchorPreset.BottomRight, -6f, -4f, 160f, 16f), 11f, TextAlign.MiddleRight, ShellStyle.Quiet.WithAlpha(0.8f));
        bannerNetwork.raycastTarget = false;
        banner.SetActive(false);
    }
}

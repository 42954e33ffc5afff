/*
 * Draws everything the simulated host puts on screen: a rewarded video, three information pages,
 * an exit dialog and short tips. Create builds the canvas with all panels hidden; after that
 * PlayVideo and ShowPage only switch those panels on, while each toast is made and destroyed as
 * needed. Update drives the video and the toasts. A video runs in two phases, a countdown and then
 * a brief "done" notice, and its outcome goes back to the host through VideoCompleted or
 * VideoClosedEarly.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.HostBridge;

/// <summary>
/// What the simulated host draws: the rewarded-video overlay, its pages and its tips, on a canvas above the
/// game's own that survives scene loads. Everything runs on real time, so a paused game still sees its video end.
/// </summary>
public sealed class SimulatedHostView : Behaviour
{
    /// <summary>The root object of the host's canvas; the overlays are "HostOverlay/Video", "HostOverlay/Privacy", ...</summary>
    public const string ObjectName = "HostOverlay";

    /// <summary>
    /// How long the "done" notice stays up after the countdown. The reward has already been
    /// reported by then.
    /// </summary>
    public const float RewardShownSeconds = 1.5f;
    public const float ToastSeconds = 2.6f;
    /// <summary>
    /// Part of ToastSeconds, not added to it: fading starts at 2.1 s and ends at 2.6 s.
    /// </summary>
    public const float ToastFadeSeconds = 0.5f;
    public const int MaxToasts = 3;

    private static readonly Color ToastColor = new(0.05f, 0.06f, 0.09f, 0.9f);

    /// <summary>
    /// Oldest first. ShowToast drops from the front and LayOutToasts walks from the back, so new
    /// entries must be appended.
    /// </summary>
    private readonly List<Toast> toasts = new();

    private SimulatedHost? host;
    private Canvas? canvas;

    private GameObject? video;
    private Image? barFill;
    private Image? dialFill;
    private Text? secondsLabel;
    private GameObject? remaining;
    private GameObject? done;
    private RectTransform? jet;
    private Image? adTag;
    private float videoLength;
    private float videoLeft;
    private float rewardShownLeft;
    /// <summary>
    /// Tells the two phases apart while the video panel is active: false during the countdown, true
    /// during the "done" notice.
    /// </summary>
    private bool videoFinished;
    /// <summary>
    /// Running total of real seconds that serves as the phase of the sine motions. It is not reset
    /// for a new video.
    /// </summary>
    private float animation;

    private GameObject? privacy;
    private GameObject? age;
    private Image? ageBadge;
    private GameObject? moreGames;
    private ChoiceDialog? exit;

    /// <summary>
    /// Stays true through the "done" notice as well, since it only asks whether the panel is
    /// active. TickVideo depends on that to time the notice and hide the panel.
    /// </summary>
    public bool IsVideoPlaying => video is not null && video.activeSelf;

    /// <summary>Real seconds left on the video that is playing.</summary>
    public float VideoSecondsLeft => IsVideoPlaying && !videoFinished ? videoLeft : 0f;

    public int ToastCount => toasts.Count;

    public static SimulatedHostView Create(SimulatedHost host)
    {
        using (Runtime.Current.DeferActivation())
        {
            var canvas = Ui.Canvas(ObjectName, CanvasOrders.Host);
            DontDestroyOnLoad(canvas.gameObject);
            var view = canvas.gameObject.AddComponent<SimulatedHostView>();
            // Both fields must be set before Build, which parents every panel to the canvas.
            view.host = host;
            view.canvas = canvas;
            view.Build();
            return view;
        }
    }

    /// <summary>
    /// Restarts the countdown even if a video is showing. The replaced video is reported neither as
    /// completed nor as closed early. Zero or negative lengths become 0.1 s.
    /// </summary>
    public void PlayVideo(float seconds)
    {
        // A newer request replaces the one playing, as the bridge replaces its reward action.
        videoLength = MathF.Max(0.1f, seconds);
        videoLeft = videoLength;
        videoFinished = false;
        remaining!.SetActive(true);
        done!.SetActive(false);
        video!.SetActive(true);
        // Moved behind its siblings in order, so that an open page does not cover it.
        video.transform.SetAsLastSibling();
        // Refreshes the bar and dial now, so they do not show the previous video's end state until
        // the next Update.
        ShowVideoProgress();
    }

    /// <summary>The close button: before the end the video is abandoned and nothing is granted.</summary>
    public void CloseVideo()
    {
        if (!IsVideoPlaying)
        {
            return;
        }

        video!.SetActive(false);
        // Closing during the "done" notice only hides the panel: the host has already been told of
        // the completion.
        if (!videoFinished)
        {
            host?.VideoClosedEarly();
        }
    }

    public void ShowPage(HostPage page)
    {
        // Exit is a ChoiceDialog and is opened through its own Open, not by activating the panel
        // as the other pages are.
        if (page == HostPage.Exit)
        {
            exit!.transform.SetAsLastSibling();
            exit.Open();
            return;
        }

        if (page == HostPage.Age)
        {
            // Looked up at each showing because the host's Age can be changed at run time. If no
            // badge is found, the image is hidden and the text stands alone.
            var badge = Resources.Load<Texture2D>(AgeBadges.PathFor(host!.Age));
            ageBadge!.sprite = badge;
            ageBadge.gameObject.SetActive(badge is not null);
        }

        var panel = PageObject(page);
        panel.transform.SetAsLastSibling();
        panel.SetActive(true);
    }

    public bool IsPageOpen(HostPage page) => PageObject(page).activeSelf;

    public void ClosePage(HostPage page)
    {
        if (page == HostPage.Exit)
        {
            // Goes through the dialog as the negative answer, so that the dialog handles its own
            // closing.
            exit!.Choose(false);
        }
        else
        {
            PageObject(page).SetActive(false);
        }
    }

    public void ShowToast(string text)
    {
        // Makes room before adding, so a fourth toast pushes out the oldest and the count never
        // exceeds MaxToasts.
        while (toasts.Count >= MaxToasts)
        {
            Destroy(toasts[0].panel.gameObject);
            toasts.RemoveAt(0);
        }

        var panel = Ui.Panel(canvas!, "Toast", UiPlace.At(AnchorPreset.Bottom, 0f, -120f, 300f, 60f), ToastColor);
        panel.raycastTarget = false;
        panel.cornerRadius = 30f;
        var label = Ui.Label(panel, "Text", text, UiPlace.Fill(12f), 26f);
        label.shadowColor = new Color(0f, 0f, 0f, 0.6f);
        var size = label.GetPreferredSize(900f);
        // The panel grows with its text, within limits: text measured at 400 by 50 gives 464 by
        // 78, and a short word still gets 220 by 60.
        panel.rectTransform!.sizeDelta = new Vector2(Math.Clamp(size.X + 64f, 220f, 1000f), MathF.Max(60f, size.Y + 28f));
        toasts.Add(new Toast(panel, label));
        // The new toast takes the bottom slot, so the earlier ones have to move.
        LayOutToasts();
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        animation += dt;
        if (IsVideoPlaying)
        {
            TickVideo(dt);
        }

        TickToasts(dt);
    }

    private void TickVideo(float dt)
    {
        // The countdown and the notice never advance in the same frame. The flag is set before the
        // host is told, so one video reports completion once.
        if (!videoFinished)
        {
            videoLeft -= dt;
            if (videoLeft <= 0f)
            {
                videoLeft = 0f;
                videoFinished = true;
                rewardShownLeft = RewardShownSeconds;
                remaining!.SetActive(false);
                done!.SetActive(true);
                host?.VideoCompleted();
            }
        }
        else
        {
            rewardShownLeft -= dt;
            if (rewardShownLeft <= 0f)
            {
                video!.SetActive(false);
            }
        }

        ShowVideoProgress();
        if (jet is not null)
        {
            // The vertical sine runs at twice the horizontal rate, which traces a flat figure of
            // eight, 150 units to each side and 34 up and down.
            jet.anchoredPosition = new Vector2(MathF.Sin(animation * 0.9f) * 150f, MathF.Sin(animation * 1.8f) * 34f);
        }

        if (adTag is not null)
        {
            // Pulses the opacity between 0.5 and 1.
            adTag.color = new Color(1f, 0.8f, 0.1f, 0.75f + (0.25f * MathF.Sin(animation * 5f)));
        }
    }

    private void ShowVideoProgress()
    {
        // With 2 s left of 5 s this is 1 - 0.4 = 0.6. The guard avoids dividing by zero when no
        // length has been set.
        float progress = videoLength > 0f ? 1f - (videoLeft / videoLength) : 1f;
        barFill!.fillAmount = progress;
        dialFill!.fillAmount = progress;
        // Rounds up, so 4.2 s left shows 5 and 0 appears only at the end. Taking off a thousandth
        // keeps a tiny excess such as 3.0005 from showing as 4. The "Remaining" label uses the
        // same formula; keep the two alike.
        secondsLabel!.text = ((int)MathF.Ceiling(videoLeft - 1e-3f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void TickToasts(float dt)
    {
        bool removed = false;
        // Runs backwards so that RemoveAt does not make the loop skip an entry.
        for (int i = toasts.Count - 1; i >= 0; i--)
        {
            var t = toasts[i];
            t.age += dt;
            if (t.age >= ToastSeconds)
            {
                Destroy(t.panel.gameObject);
                toasts.RemoveAt(i);
                removed = true;
                continue;
            }

            // Opacity is the smaller of two ramps: up over the first 0.15 s, down over the last
            // 0.5 s. At 2.35 s the second gives 0.25 / 0.5 = 0.5, and the panel, itself 0.9
            // opaque, is drawn at 0.45.
            float fadeIn = MathF.Min(1f, t.age / 0.15f);
            float fadeOut = MathF.Min(1f, (ToastSeconds - t.age) / ToastFadeSeconds);
            float alpha = MathF.Min(fadeIn, fadeOut);
            t.panel.color = ToastColor.WithAlpha(ToastColor.a * alpha);
            t.label.color = Color.white.WithAlpha(alpha);
        }

        if (removed)
        {
            LayOutToasts();
        }
    }

    /// <summary>Newest at the bottom, older ones pushed up.</summary>
    private void LayOutToasts()
    {
        // Each step is the toast's own height plus a gap of 12. Two toasts of height 60 sit at
        // -120 (newest) and -192.
        float y = -120f;
        for (int i = toasts.Count - 1; i >= 0; i--)
        {
            var rt = toasts[i].panel.rectTransform!;
            rt.anchoredPosition = new Vector2(0f, y);
            y -= rt.sizeDelta.Y + 12f;
        }
    }

    /// <summary>
    /// The pages exist only once Build has run. Exit is reached through the default arm.
    /// </summary>
    private GameObject PageObject(HostPage page) => page switch
    {
        HostPage.Privacy => privacy!,
        HostPage.Age => age!,
        HostPage.MoreGames => moreGames!,
        _ => exit!.gameObject,
    };

    private void Build()
    {
        BuildVideo();
        privacy = BuildPage("Privacy", "host.privacy.title", HostPage.Privacy, out var privacyWindow);
        HostUi.Label(privacyWindow, "Body", "host.privacy.body", UiPlace.At(AnchorPreset.Top, 0f, 110f, 620f, 150f), HostUi.BodySize);

        age = BuildPage("Age", "host.age.title", HostPage.Age, out var ageWindow);
        ageBadge = Ui.Image(ageWindow, "Badge", UiPlace.At(AnchorPreset.Top, 0f, 96f, 96f, 96f), Color.white);
        ageBadge.raycastTarget = false;
        ageBadge.preserveAspect = true;
        // The age is fetched through a function, not fixed here, so the label can follow a later
        // change on the host.
        HostUi.FormatLabel(ageWindow, "Body", "host.age.body", () => host?.Age ?? 0, UiPlace.At(AnchorPreset.Top, 0f, 204f, 620f, 70f), HostUi.BodySize);

        moreGames = BuildPage("MoreGames", "host.more.title", HostPage.MoreGames, out var moreWindow);
        BuildMoreGamesTiles(moreWindow);
        HostUi.Label(moreWindow, "Body", "host.more.body", UiPlace.At(AnchorPreset.Top, 0f, 224f, 620f, 50f), HostUi.BodySize);

        BuildExit();
    }

    private void BuildVideo()
    {
        var blocker = HostUi.Blocker(canvas!, "Video");
        video = blocker.gameObject;
        // Escape and the Close button both run CloseVideo, so leaving early is reported the same
        // way by either route.
        HostUi.OnEscape(video, CloseVideo);
        var window = HostUi.Window(blocker, 760f, 500f);
        HostUi.Label(window, "Title", "host.video.title", UiPlace.At(AnchorPreset.Top, 0f, 18f, 700f, 60f), HostUi.TitleSize);

        // The "advert": a sky picture with a little jet weaving across it.
        var ad = Ui.Image(window, "Ad", UiPlace.Box(40f, 96f, 448f, 252f), Color.white, AdArt.Sky);
        ad.raycastTarget = false;
        var jetImage = Ui.Image(ad, "Jet", UiPlace.Center(96f, 48f), Color.white, AdArt.Jet);
        jetImage.raycastTarget = false;
        jet = jetImage.rectTransform;
        var brand = HostUi.Label(ad, "Brand", "app.title", UiPlace.At(AnchorPreset.Bottom, 0f, -14f, 420f, 52f), 40f);
        brand.shadowColor = new Color(0f, 0f, 0f, 0.7f);
        // This colour is only the start value; TickVideo rewrites it on each tick of the video, so
        // a new tint has to be changed there too.
        adTag = Ui.Panel(ad, "Tag", UiPlace.At(AnchorPreset.TopLeft, 10f, 10f, 64f, 30f), new Color(1f, 0.8f, 0.1f, 1f));
        adTag.raycastTarget = false;
        adTag.cornerRadius = 6f;
        HostUi.Label(adTag, "Text", "host.video.ad", UiPlace.Fill(), 18f, TextAlign.MiddleCenter, Color.black);

        // Countdown: a dial that fills up with the seconds in its middle.
        (dialFill, secondsLabel) = HostUi.Dial(window, UiPlace.At(AnchorPreset.TopRight, -56f, 110f, 140f, 140f), 14f, 52f);

        // The function reads videoLeft when it is called, not while building. Only the GameObject
        // is kept, since PlayVideo and TickVideo merely switch the label on and off.
        remaining = HostUi.FormatLabel(window, "Remaining", "host.video.remaining", () => (int)MathF.Ceiling(videoLeft - 1e-3f), UiPlace.At(AnchorPreset.TopRight, -26f, 268f, 200f, 44f), 26f).gameObject;

        var bar = Ui.Panel(window, "Bar", UiPlace.Box(40f, 372f, 680f, 14f), Ui.TrackColor);
        bar.raycastTarget = false;
        bar.cornerRadius = 7f;
        barFill = Ui.Panel(bar, "Fill", UiPlace.Fill(), Ui.AccentColor);
        barFill.raycastTarget = false;
        barFill.cornerRadius = 7f;
        barFill.type = ImageType.Filled;
        barFill.fillMethod = FillMethod.Horizontal;
        barFill.fillOrigin = (int)OriginHorizontal.Left;

        done = HostUi.Label(window, "Done", "host.video.done", UiPlace.At(AnchorPreset.BottomLeft, 40f, -30f, 440f, 56f), 30f, TextAlign.MiddleLeft, HostUi.Success).gameObject;
        done.SetActive(false);
        HostUi.Button(window, "Close", "host.video.close", UiPlace.At(AnchorPreset.BottomRight, -40f, -30f, 200f, 60f), CloseVideo, Ui.KeyName(KeyCode.Escape));
        video.SetActive(false);
    }

    /// <summary>
    /// Builds the frame shared by the plain pages and returns its hidden root. The window is handed
    /// out so that the caller can add its own content, and the captured page value ties Escape and
    /// the Close button to the right panel.
    /// </summary>
    private GameObject BuildPage(string name, string titleKey, HostPage page, out Image window)
    {
        var blocker = HostUi.Blocker(canvas!, name);
        HostUi.OnEscape(blocker.gameObject, () => ClosePage(page));
        window = HostUi.Window(blocker, 720f, 420f);
        HostUi.Label(window, "Title", titleKey, UiPlace.At(AnchorPreset.Top, 0f, 22f, 660f, 60f), HostUi.TitleSize);
        HostUi.Button(window, "Close", "host.close", UiPlace.At(AnchorPreset.Bottom, 0f, -30f, 220f, 60f), () => ClosePage(page), Ui.KeyName(KeyCode.Escape));
        blocker.gameObject.SetActive(false);
        return blocker.gameObject;
    }

    /// <summary>A row of coloured "game icons" so the page is not just a sentence.</summary>
    private static void BuildMoreGamesTiles(Image window)
    {
        var colors = new[] { new Color(0.9f, 0.35f, 0.3f), new Color(0.3f, 0.7f, 0.4f), new Color(0.3f, 0.5f, 0.9f), new Color(0.85f, 0.65f, 0.2f) };
        for (int i = 0; i < colors.Length; i++)
        {
            // The offsets are -180, -60, 60 and 180, which centre four tiles of width 100 with
            // gaps of 20. The 1.5 is half of (4 - 1), so it must change if a colour is added or
            // removed.
            var tile = Ui.Panel(window, "Game" + (i + 1), UiPlace.At(AnchorPreset.Top, (i - 1.5f) * 120f, 100f, 100f, 100f), colors[i]);
            tile.raycastTarget = false;
            tile.cornerRadius = 22f;
            var icon = Ui.Image(tile, "Icon", UiPlace.Center(64f, 32f), Color.white, AdArt.Jet);
            icon.raycastTarget = false;
        }
    }

    private void BuildExit()
    {
        var blocker = HostUi.Blocker(canvas!, "Exit");
        var window = HostUi.Window(blocker, 640f, 300f);
        HostUi.Label(window, "Title", "host.exit.title", UiPlace.At(AnchorPreset.Top, 0f, 40f, 600f, 70f), HostUi.TitleSize);
        var yes = HostUi.Button(window, "Yes", "host.exit.yes", UiPlace.At(AnchorPreset.Bottom, -150f, -40f, 260f, 64f));
        var no = HostUi.Button(window, "No", "host.exit.no", UiPlace.At(AnchorPreset.Bottom, 150f, -40f, 260f, 64f));
        // The dialog sits on the blocker itself, so PageObject can return its GameObject as the
        // page's root.
        exit = blocker.gameObject.AddComponent<ChoiceDialog>();
        exit.yes = yes;
        exit.no = no;
        // Confirming ends the whole program, not just the simulated host's page.
        exit.onYes = () =>
        {
            Debug.Log("SimulatedHost: exit confirmed, quitting");
            Application.Quit();
        };
        exit.onNo = () => Debug.Log("SimulatedHost: exit cancelled");
        blocker.gameObject.SetActive(false);
    }

    /// <summary>
    /// Has to be a class: TickToasts adds to age through a reference taken from the list, and with
    /// a struct that would change only a copy.
    /// </summary>
    private sealed class Toast
    {
        public readonly Image panel;
        public readonly Text label;
        public float age;

        public Toast(Image panel, Text label)
        {
            this.panel = panel;
            this.label = label;
        }
    }
}

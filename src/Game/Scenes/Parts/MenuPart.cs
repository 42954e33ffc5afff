/*
 * Builds the main menu and its three dialogs from code and wires their buttons to the handler
 * components. Build creates the dialogs first, because the menu handler takes references to them,
 * then the menu root with its 3D background, buttons and cross promotion. It stores the menu and
 * the rate-us dialog in the shared GamePlayContext and returns the components to the caller.
 * Buttons get their click in one of two ways: a handler method passed at creation, or a ButtonMgr
 * attached through Channel.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>The main menu with its live background, and the settings, rate-us and about dialogs.</summary>
public static class MenuPart
{
    /// <summary>
    /// These are the object names of the four roots built here, so a changed value also affects
    /// code that looks a root up by name.
    /// </summary>
    public const string MainMenuName = "MainMenu";
    public const string SettingsName = "Settings";
    public const string RateUsName = "RateUs";
    public const string AboutName = "About";

    /// <summary>
    /// Carries the components themselves, not their objects. LanguageButton is the one menu button
    /// handed out, so the caller can reach it without searching the hierarchy.
    /// </summary>
    public sealed record Result(MainMenuHandler Menu, Button LanguageButton, settings Settings, RateUsHandler RateUs, AboutUsHandler About, MainMenuLive Live);

    /// <summary>
    /// Needs Dialogs, Screens, LevelSelection and Bridge to be set in the context beforehand, and
    /// fills in MainMenu and RateUsDialog before it returns.
    /// </summary>
    public static Result Build(GamePlayContext context)
    {
        using (Runtime.Current.DeferActivation())
        {
            var settingsDialog = BuildSettings(context.Dialogs);
            var rateUs = BuildRateUs(context.Dialogs);
            var about = BuildAbout(context.Dialogs);

            var root = Ui.Create(context.Screens, MainMenuName, UiPlace.Fill());
            // Switched off before any component is added, so the menu and everything under it, the
            // live city included, stays inactive until the root is shown.
            root.gameObject.SetActive(false);
            var menu = root.gameObject.AddComponent<MainMenuHandler>();
            menu.settingsDialogue = settingsDialog.gameObject;
            menu.levelSelection = context.LevelSelection;
            menu.aboutDialogue = about.gameObject;
            // The handler is bound to the menu component, so that component has to exist by this
            // point.
            root.gameObject.AddComponent<BackAction>().onBack = menu.BackPressed;

            // The 3D background sits under the menu so it lives and dies with it.
            var live = MenuWorldPart.Build(root.transform, ShellContent.Current.MenuWorld);
            var lang = BuildMenuScreen(root, menu, context.Bridge);
            CrossPromoPart.Build(root);

            context.MainMenu = root.gameObject;
            context.RateUsDialog = rateUs.gameObject;
            return new Result(menu, lang, settingsDialog, rateUs, about, live);
        }
    }

    /// <summary>
    /// Lays out the menu in fixed coordinates. The left column starts at x 70 and is 380 wide;
    /// Play, Settings and Exit follow each other with gaps of 16, for example Play from 232 to 310
    /// and Settings from 326. Returns the language button.
    /// </summary>
    private static Button BuildMenuScreen(RectTransform root, MainMenuHandler menu, HostBridge.Constant? bridge)
    {
        // A soft dark band on the left keeps the column readable over the moving city.
        var shade = Ui.Panel(root, "Shade", new UiPlace(AnchorPreset.StretchLeft, Vector2.Zero, new Vector2(520f, 0f)), new Color(0.02f, 0.04f, 0.08f, 0.55f));
        // Decoration must not catch the pointer; the same goes for the edge, the title rule and
        // the age badge.
        shade.raycastTarget = false;
        // Starts at x 520, exactly where the shade ends, so the two numbers have to change
        // together.
        var shadeEdge = Ui.Panel(root, "ShadeEdge", new UiPlace(AnchorPreset.StretchLeft, new Vector2(520f, 0f), new Vector2(3f, 0f)), ShellStyle.PanelEdge);
        shadeEdge.raycastTarget = false;

        var title = ShellStyle.Label(root, "Title", "app.title", UiPlace.Box(70f, 56f, 440f, 84f), 60f, TextAlign.MiddleLeft, Color.white);
        title.shadowColor = new Color(0f, 0.2f, 0.6f, 0.65f);
        title.shadowOffset = new Vector2(3f, 3f);
        ShellStyle.Label(root, "Tagline", "menu.tagline", UiPlace.Box(72f, 142f, 440f, 34f), 24f, TextAlign.MiddleLeft, ShellStyle.AccentBright);
        var accent = Ui.Panel(root, "TitleRule", UiPlace.Box(72f, 186f, 120f, 4f), ShellStyle.Gold);
        accent.raycastTarget = false;

        ShellStyle.Button(root, "Play", "menu.play", UiPlace.Box(70f, 232f, 380f, 78f), menu.PlayButtonClicked, KeyCode.Return, color: ShellStyle.Accent, size: 34f);
        ShellStyle.Button(root, "Settings", "menu.settings", UiPlace.Box(70f, 326f, 380f, 60f), menu.SettingsClicked, KeyCode.S);

        // Escape reaches the exit flow only through a host, which asks before quitting.
        bool hostAsks = bridge is not null && !bridge.isTest && bridge.host is not null;
        // No click handler and no KeyCode are given: the click comes from ButtonMgr, and the back
        // key from the BackAction on the menu root. The hint is therefore just text, and stays
        // empty unless the bridge exists, is not in test mode and has a host.
        var exit = ShellStyle.Button(root, "Exit", "menu.exit", UiPlace.Box(70f, 402f, 380f, 60f), null, keyHint: hostAsks ? "Esc" : string.Empty);
        Channel(exit, ButtonMgr.BTN.EXIT);

        // Pages of the host: only some channels show them, so they sit in a row where a gap is not missed.
        var moreGames = ShellStyle.Button(root, "MoreGames", "menu.more", UiPlace.Box(70f, 620f, 184f, 48f), null, KeyCode.M, color: ShellStyle.Secondary, size: 22f);
        // This button and the next are 184 wide with a gap of 12, so together they span the 380 of
        // the column above: 184 + 12 + 184.
        Channel(moreGames, ButtonMgr.BTN.MOREGAME);
        var privacy = ShellStyle.Button(root, "Privacy", "menu.privacy", UiPlace.Box(266f, 620f, 184f, 48f), null, KeyCode.P, color: ShellStyle.Secondary, size: 22f);
        Channel(privacy, ButtonMgr.BTN.YINSI);
        var support = ShellStyle.Button(root, "Support", "menu.service", UiPlace.Box(462f, 620f, 184f, 48f), null, color: ShellStyle.Secondary, size: 22f);
        Channel(support, ButtonMgr.BTN.KEFU);

        var lang = ShellStyle.Button(root, "Lang", "menu.lang", UiPlace.At(AnchorPreset.TopRight, -40f, 36f, 180f, 54f), null, KeyCode.L, color: ShellStyle.Secondary, size: 24f);
        Channel(lang, ButtonMgr.BTN.LANG);

        // Created without a caption because a localised label is added as a child below. Its right
        // edge is 236 from the screen's edge, which leaves 16 beside the language button (40 + 180
        // = 220).
        var age = Ui.Button(root, "Age", string.Empty, UiPlace.At(AnchorPreset.TopRight, -236f, 36f, 150f, 54f));
        age.targetGraphic!.color = ShellStyle.Secondary;
        var badge = Ui.Image(age, "img", UiPlace.Center(46f, 46f), Color.white);
        badge.raycastTarget = false;
        badge.preserveAspect = true;
        ShellStyle.Label(age, "Text", "menu.age", UiPlace.Fill(6f), 22f);
        Channel(age, ButtonMgr.BTN.AGE);

        ShellStyle.Button(root, "About", "menu.about", UiPlace.At(AnchorPreset.BottomRight, -40f, -36f, 160f, 48f), menu.ShowAboutDialogue, KeyCode.I, color: ShellStyle.Secondary, size: 22f);
        return lang;
    }

    /// <summary>The channel decides whether the button shows; the component also wires its click.</summary>
    private static void Channel(Button button, ButtonMgr.BTN kind) => button.gameObject.AddComponent<ButtonMgr>().name = kind;

    /// <summary>
    /// Builds the settings dialog around one settings component, which is added first because the
    /// controls bind to its methods as they are created. The helpers then store the controls in its
    /// fields.
    /// </summary>
    private static settings BuildSettings(Canvas dialogs)
    {
        // Sound on the left, language and display on the right.
        var root = ShellStyle.Dialog(dialogs, SettingsName, new Vector2(1100f, 500f), "settings.title");
        var s = root.gameObject.AddComponent<settings>();
        // Centre of the left column, from which its controls are offset. The music label is
        // centred at -410 and 220 wide, so it starts at -520, inside the dialog's left edge at
        // -550.
        const float left = -210f;

        ShellStyle.Label(root, "MusicLabel", "settings.music", UiPlace.Center(220f, 36f, left - 200f, -112f), ShellStyle.BodySize, TextAlign.MiddleLeft);
        // Centred elsewhere than the label but wider, so both start at -520 and read as one block:
        // -250 minus half of 540.
        ShellStyle.Label(root, "MusicHint", "settings.musichint", UiPlace.Center(540f, 26f, left - 40f, -78f), 18f, TextAlign.MiddleLeft, ShellStyle.Quiet);
        s.musicSlider = Ui.Slider(root, "Music", UiPlace.Center(300f, 24f, left + 120f, -112f), onValueChanged: s.MusicSliderValueChanged);
        Percent(root, "MusicValue", s.musicSlider, left + 300f, -112f);

        ShellStyle.Label(root, "SoundLabel", "settings.sound", UiPlace.Center(220f, 36f, left - 200f, -18f), ShellStyle.BodySize, TextAlign.MiddleLeft);
        s.soundSlider = Ui.Slider(root, "Sound", UiPlace.Center(300f, 24f, left + 120f, -18f), onValueChanged: s.SoundSliderValueChanged);
        Percent(root, "SoundValue", s.soundSlider, left + 300f, -18f);

        // The sound test has its own component on the dialog root, apart from the settings
        // handler.
        var tester = root.gameObject.AddComponent<Testing>();
        ShellStyle.Button(root, "Test", "settings.test", UiPlace.Center(260f, 58f, left - 145f, 80f), tester.ButtonClicked, KeyCode.T, color: ShellStyle.Secondary);
        ShellStyle.Button(root, "Rate", "settings.rate", UiPlace.Center(260f, 58f, left + 145f, 80f), s.RateUsClicked, KeyCode.R, color: ShellStyle.Secondary);
        // The Esc hint comes without a KeyCode. The same method is given to the BackAction below,
        // so button and back key leave the dialog along one path.
        ShellStyle.Button(root, "Back", "settings.back", UiPlace.Center(300f, 62f, 0f, 180f), s.BackButtonClicked, keyHint: "Esc", color: ShellStyle.Accent);

        // Separates the columns at x 190; the right one is centred on 375 and 320 wide, so it runs
        // from 215 to 535.
        var divider = Ui.Panel(root, "Divider", UiPlace.Center(2f, 270f, 190f, -10f), ShellStyle.PanelEdge.WithAlpha(0.35f));
        divider.raycastTarget = false;
        BuildLanguageChoice(root, s);
        BuildDisplay(root, s);

        root.gameObject.AddComponent<BackAction>().onBack = s.BackButtonClicked;
        return s;
    }

    /// <summary>Chinese or English, each written in its own language; shown when no host channel decides.</summary>
    private static void BuildLanguageChoice(RectTransform root, settings s)
    {
        var row = Ui.Create(root, "Language", UiPlace.Center(320f, 96f, 375f, -96f));
        ShellStyle.Label(row, "Label", "settings.lang", UiPlace.At(AnchorPreset.TopLeft, 0f, 0f, 320f, 36f), ShellStyle.BodySize, TextAlign.MiddleLeft);
        // The captions are literal text rather than localisation keys, so each stays readable
        // whatever language is active. The handler receives the short code.
        s.chinese = Ui.Button(row, "Zh", "中文", UiPlace.At(AnchorPreset.BottomLeft, 0f, 0f, 150f, 50f), () => s.LanguageChosen("zh"));
        s.english = Ui.Button(row, "En", "English", UiPlace.At(AnchorPreset.BottomRight, 0f, 0f, 150f, 50f), () => s.LanguageChosen("en"));
        // The row holds the label and both buttons, so switching this one object hides or shows
        // the whole choice.
        s.languageRow = row.gameObject;
    }

    /// <summary>
    /// Builds the display options and hands the controls to the settings component. In these lines
    /// Toggle(...) is the helper below, which returns the caption, while the type argument Toggle
    /// is the UI component; the search through the parents gets from the localised caption back to
    /// the toggle that owns it.
    /// </summary>
    private static void BuildDisplay(RectTransform root, settings s)
    {
        s.fullscreenToggle = ShellStyle.Localize(Toggle(root, "Fullscreen", UiPlace.Center(320f, 36f, 375f, -6f), s.FullscreenChanged), "settings.fullscreen").GetComponentInParent<Toggle>();
        s.vsyncToggle = ShellStyle.Localize(Toggle(root, "VSync", UiPlace.Center(320f, 36f, 375f, 44f), s.VSyncChanged), "settings.vsync").GetComponentInParent<Toggle>();
        ShellStyle.Label(root, "FrameCapLabel", "settings.framecap", UiPlace.Center(180f, 36f, 305f, 98f), ShellStyle.BodySize, TextAlign.MiddleLeft);
        // Label and button share the row: the label covers 215 to 395, the button 405 to 535,
        // which keeps the column's outer edges.
        s.frameCapButton = Ui.Button(root, "FrameCap", string.Empty, UiPlace.Center(130f, 48f, 470f, 98f), s.FrameCapClicked);
        s.frameCapButton.targetGraphic!.color = ShellStyle.Secondary;
    }

    /// <summary>A toggle whose caption the caller localises; returns the caption.</summary>
    private static Text Toggle(RectTransform root, string name, UiPlace place, Action<bool> changed)
    {
        // Starts unchecked with an empty caption. The next line relies on Ui.Toggle naming its
        // caption child "Label"; under another name the lookup would fail with a null reference.
        var toggle = Ui.Toggle(root, name, string.Empty, place, false, changed);
        return toggle.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
    }

    /// <summary>
    /// Adds an empty label and links it to the slider, so the slider must already exist. The text
    /// is left to SliderPercentLabel.
    /// </summary>
    private static void Percent(RectTransform root, string name, Slider slider, float x, float y)
    {
        var label = Ui.Label(root, name, string.Empty, UiPlace.Center(80f, 30f, x, y), 22f, TextAlign.MiddleRight, ShellStyle.Quiet);
        label.gameObject.AddComponent<SliderPercentLabel>().slider = slider;
    }

    private static RateUsHandler BuildRateUs(Canvas dialogs)
    {
        var root = ShellStyle.Dialog(dialogs, RateUsName, new Vector2(620f, 400f), "rate.title");
        var r = root.gameObject.AddComponent<RateUsHandler>();
        var body = ShellStyle.Label(root, "Body", "rate.body", UiPlace.Center(520f, 90f, 0f, -40f), ShellStyle.BodySize);
        body.color = ShellStyle.Quiet;
        Stars(root);
        ShellStyle.Button(root, "Rate", "rate.rate", UiPlace.Center(300f, 62f, 0f, 90f), r.RateUsClicked, KeyCode.Return, color: ShellStyle.Accent);
        ShellStyle.Button(root, "NotNow", "rate.notnow", UiPlace.Center(220f, 52f, -125f, 160f), r.NotNowClicked, keyHint: "Esc", color: ShellStyle.Secondary, size: 22f);
        ShellStyle.Button(root, "Never", "rate.never", UiPlace.Center(220f, 52f, 125f, 160f), r.NeverClicked, KeyCode.N, color: ShellStyle.Secondary, size: 22f);
        // Going back counts as "not now", never as "never", so dismissing the dialog takes the
        // milder of the two refusals.
        root.gameObject.AddComponent<BackAction>().onBack = r.NotNowClicked;
        return r;
    }

    /// <summary>Five gold diamonds: a star rating without needing a picture.</summary>
    private static void Stars(RectTransform root)
    {
        for (int i = 0; i < 5; i++)
        {
            // Subtracting 2 centres the row on the dialog: the offsets run -88, -44, 0, 44, 88,
            // and a width of 26 leaves gaps of 18.
            var star = Ui.Panel(root, $"Star{i + 1}", UiPlace.Center(26f, 26f, (i - 2) * 44f, 18f), ShellStyle.Gold);
            star.cornerRadius = 6f;
            star.raycastTarget = false;
        }
    }

    /// <summary>
    /// Builds the about dialog on the same pattern as the others: handler component first, then
    /// buttons bound to its methods, then the back key on the same method as the Back button.
    /// </summary>
    private static AboutUsHandler BuildAbout(Canvas dialogs)
    {
        var root = ShellStyle.Dialog(dialogs, AboutName, new Vector2(640f, 430f), "about.title");
        var a = root.gameObject.AddComponent<AboutUsHandler>();
        var body = ShellStyle.Label(root, "Body", "about.body", UiPlace.Center(540f, 110f, 0f, -40f), 24f);
        body.color = ShellStyle.Quiet;
        ShellStyle.Button(root, "Privacy", "about.privacy", UiPlace.Center(250f, 58f, -135f, 70f), a.PrivacyPolicy, KeyCode.P, color: ShellStyle.Secondary);
        ShellStyle.Button(root, "MoreApps", "about.moreapps", UiPlace.Center(250f, 58f, 135f, 70f), a.MoreAppsButton, KeyCode.M, color: ShellStyle.Secondary);
        // Back is marked for focus ahead of the two buttons that lead elsewhere.
        ShellStyle.Button(root, "Back", "about.back", UiPlace.Center(300f, 62f, 0f, 158f), a.BackButtonClicked, keyHint: "Esc", color: ShellStyle.Accent).preferredFocus = true;
        root.gameObject.AddComponent<BackAction>().onBack = a.BackButtonClicked;
        return a;
    }
}

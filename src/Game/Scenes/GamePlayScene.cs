/*
 * Builds the game scene in code, in one of two forms. If an intro is pending, Build creates only
 * the host and the intro and returns; otherwise it creates the full scene. There each part adds
 * its objects and shares some through a GamePlayContext, after which Build connects the menu,
 * level and HUD with each other and with the GameManager. That wiring has to follow the parts,
 * since it reads what they produced. Prepare is the separate warm-up for asynchronous loads and
 * reports progress as it goes.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.DesktopAds;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Kits.Character;
using SkyMech.Game.Scenes.Parts;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Scenes;

/// <summary>The game scene: menu, selection screens, dialogs and the level.</summary>
public static class GamePlayScene
{
    public const string DialogsName = "Dialogs";
    public const string LoadingName = "Loading";

    public static void Build()
    {
        var content = ShellContent.Current;
        UiSystem.Current.autoFocus = true;
        // The flag is cleared inside, so the next call takes the full path; left set, the intro
        // would be built again.
        if (SplashVideo.introPending)
        {
            // Coming from the health screen: this first build is the intro, which then loads the full scene.
            SplashVideo.introPending = false;
            HostPart.Build(HostOptions.Current);
            IntroPart.Build(content.Intro, content.MenuWorld.RobotVariant);
            return;
        }

        SetLook();
        var context = new GamePlayContext(
            Ui.Canvas("Canvas", CanvasOrders.Screen),
            Ui.Canvas(DialogsName, CanvasOrders.Dialog));
        // The bridge and the sound go into the context first, so the parts that receive it later
        // find them there.
        context.Bridge = HostPart.Build(HostOptions.Current);
        context.Sound = SoundPart.Build();
        // The ad facade and the consent dialog survive loads; the first build of a run adds them.
        var consentDialog = AdsPart.EnsureBuilt();

        ProgressionPart.Build(context);
        var menu = MenuPart.Build(context);
        menu.About.consentDialouge = consentDialog;
        var level = GameplayPart.Build(context);
        var hud = HudPart.Build(context);
        // The hero is looked for among inactive children too. Without a player, null is passed on
        // here and to the radar and mission markers.
        EnemyMarkers.Attach(hud.Root.GetComponent<RectTransform>()!, level.Hub.myPlayer?.GetComponentInChildren<HeroCtrl>(true));
        level.Hub.bl_MiniMaphandler = RadarDots.Attach(hud.jetMap, level.Hub.myPlayer?.transform);
        MissionMarkers.Attach(hud.Root.GetComponent<RectTransform>()!, level.Hub.myPlayer?.transform);

        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.mainMenu = context.MainMenu;
        // A copy taken now: a screen added to the context after this line would not reach the
        // manager.
        manager.ssDetails = context.SelectionScreens.ToArray();
        manager.Environment = level.Environment;
        manager.levelHandler = level.levelHandler;
        manager.gpManager = level.gpManager;
        manager.gpUiManager = hud.Root;
        manager.character = level.character;
        manager.npcManager = level.npcManager;
        manager.mainCam = level.mainCam;
        manager.robotControls = hud.robotControls;
        manager.jetControls = hud.jetControls;
        manager.jetMap = hud.jetMap;
        manager.convertToJetButton = hud.convertToJetButton;
        menu.LanguageButton.onClick.AddListener(manager.onChangeLangClick);
        // The level is built before the HUD, so its links to the HUD can only be filled in here,
        // once both exist.
        level.Hub.gpUiManager = hud.gpUiManager;
        GameplayPart.BindHud(level, hud.gpUiManager);
        HudPart.BindRobot(hud, level.Hub);
        HudPart.BindJet(hud, level.Hub);
        // With no world the loop runs over an empty list, so a level without one needs no check.
        foreach (var pad in level.World?.Pads ?? [])
        {
            pad.transformButtons = hud.transformButtons;
        }

        hud.gpUiManager.myPlayer = level.Hub.myPlayer;
        TutorialPart.Build(hud, level, GameConstants.currentLevel);
        MissionPart.Build(level, hud);

        BuildBanners(context, hud.gpUiManager);
        new GameObject("BackRouter").AddComponent<BackRouter>();
        SaveNoticePart.Build();
        BuildLoadingOverlay(content.Loading);
    }

    /// <summary>Work spread over frames before an asynchronous load builds the scene; yields progress.</summary>
    public static IEnumerable<float> Prepare()
    {
        var content = ShellContent.Current;
        yield return 0.05f;
        // Maps each share from 0..1 onto 0.05..0.90: a share of 0.5 yields 0.05 + 0.425 = 0.475.
        // The last tenth is left for the steps after warming.
        foreach (float share in ShellModels.Warm(content))
        {
            yield return 0.05f + (0.85f * share);
        }
    }

    private static void SetLook()
    {
        RenderSettings.skyColor = new Color(0.33f, 0.55f, 0.86f);
        RenderSettings.horizonColor = new Color(0.86f, 0.8f, 0.74f);
        // The light travels towards +Z, and the robot showroom is turned to match; reversing the
        // sign of Z would light the robot on show from behind.
        RenderSettings.sunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.7f, 0.55f));
        RenderSettings.sunColor = new Color(1f, 0.9f, 0.78f);
        RenderSettings.sunIntensity = 0.95f;
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.8f, 0.8f, 0.82f);
        RenderSettings.fogStartDistance = 50f;
        RenderSettings.fogEndDistance = 220f;
    }

    /// <summary>With the simulated ad network on, the screens' banners: dialogs first, then the screen under them.</summary>
    private static void BuildBanners(GamePlayContext context, GpUiManager ui)
    {
        if (!SimulatedAdsSetting.Current.Enabled)
        {
            return;
        }

        var banners = new GameObject("Banners").AddComponent<GameBanners>()
            .Add(ui.pauseDialogue, GameBanners.PausePlacement)
            .Add(ui.levelCompleteDialogue, GameBanners.WonPlacement)
            .Add(ui.levelFailDialogue, GameBanners.RestartPlacement);
        // The selection screens all use the same placement, and they are added ahead of the menu.
        foreach (var screen in context.SelectionScreens)
        {
            banners.Add(screen, GameBanners.LevelCardPlacement);
        }

        banners.Add(context.MainMenu, GameBanners.MenuPlacement);
    }

    private static void BuildLoadingOverlay(ShellContent.LoadingData data)
    {
        var canvas = Ui.Canvas(LoadingName, CanvasOrders.Loading);
        // The canvas is already active, so activation is held back until the block ends; otherwise
        // LoadingHandler could start before its layer, bar and fade amount are set.
        using (Runtime.Current.DeferActivation())
        {
            var (layer, bar) = ShellStyle.LoadingScreen(canvas, "Layer");
            var handler = canvas.gameObject.AddComponent<LoadingHandler>();
            handler.LoadingLayer = layer;
            handler.progressBar = bar;
            handler.alphaDecreaseAmount = data.AlphaDecreaseAmount;
        }
    }
}

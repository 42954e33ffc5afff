/*
 * Creates the robot selection inactive and returns the RobotSelectionHandler that runs it. Build
 * copies the robot data into arrays on the handler, then adds the 3D showroom, the bar, arrows,
 * stats, coin offer and dialogs, storing in the handler each object it has to change later. One
 * index selects the same robot in the data arrays and among the showroom models. Buttons call the
 * handler's click methods directly, and the back actions of the screen and the confirmation first
 * check that the matching button is interactable.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Content.Models;
using static SkyMech.Game.Progression.ProgressionStyle;
using Color = SkyMech.Engine.Color;

namespace SkyMech.Game.Progression.Screens;

/// <summary>
/// Builds the robot selection: the robots on a turntable in front of their own camera, seen through the
/// left and centre of the screen, the stats panel on the right, the coin offer, and the three unlock dialogs.
/// </summary>
public static class RobotSelectionScreen
{
    public const string RootName = "RobotSelection";

    /// <summary>Far above any level's geometry, so the showroom camera sees only the showroom.</summary>
    public static readonly Vector3 ShowroomPosition = new(0f, 500f, 0f);

    /// <summary>Camera offset from the turntable: back along +Z and to the side, so the robot sits left of the stats panel.</summary>
    public static readonly Vector3 CameraOffset = new(-1.33f, 1.40f, 6.0f);

    public const float CameraFieldOfView = 40f;

    /// <summary>Where the stats panel sits (right edge, below the top bar).</summary>
    public static readonly UiPlace StatsPlace = UiPlace.At(AnchorPreset.TopRight, -24f, 112f, 420f, 460f);

    public static RobotSelectionHandler Build(Component parent, ProgressionContent content)
    {
        var rootRt = Ui.Create(parent, RootName, UiPlace.Fill());
        var root = rootRt.gameObject;
        // Inactive before the handler and the camera are added, so neither runs while the
        // handler's fields are still being filled.
        root.SetActive(false);
        var h = root.AddComponent<RobotSelectionHandler>();
        var robots = content.Robots;
        // The arrays run in parallel: position i is the same robot in each of them, so they must
        // keep the order of content.Robots, without filtering or sorting just one.
        h.staminaDetails = robots.Select(r => r.Stamina).ToArray();
        h.healthDetails = robots.Select(r => r.Health).ToArray();
        h.energyDetails = robots.Select(r => r.Energy).ToArray();
        h.powerDetails = robots.Select(r => r.Power).ToArray();
        h.costDetails = robots.Select(r => r.Price).ToArray();
        h.nameKeys = robots.Select(r => r.NameKey).ToArray();

        // Given the same count, so robotSprites[i] is the model for the details at i.
        h.robotSprites = BuildShowroom(root, robots.Count);

        var bar = Ui.Panel(rootRt, "TopBar", UiPlace.At(AnchorPreset.StretchTop, 0f, 0f, 0f, TopBarHeight), Bar);
        h.backButton = ProgressionUi.Button(bar, "Back", "rs.back", UiPlace.At(AnchorPreset.Left, 24f, 0f, 170f, 56f), h.BackClicked, keyHint: "Esc").gameObject;
        ProgressionUi.Label(bar, "Title", "rs.title", UiPlace.Center(620f, 64f), TitleSize);
        h.totalCoinsText = ProgressionUi.CoinCounter(bar, UiPlace.At(AnchorPreset.Right, -24f, 0f, 250f, 56f));

        var name = ProgressionUi.Label(rootRt, "RobotName", " ", UiPlace.Box(120f, 108f, 600f, 56f), 44f, color: Gold);
        name.shadowColor = new Color(0f, 0f, 0f, 0.7f);
        h.robotName = name.GetComponent<Shell.LocalizationText>();

        // The flag gives the direction: true for left, false for right.
        h.leftArrow = Arrow(rootRt, "LeftArrow", "<", 40f, () => h.ArrowClicked(true), KeyCode.LeftArrow, "←");
        h.rightArrow = Arrow(rootRt, "RightArrow", ">", 712f, () => h.ArrowClicked(false), KeyCode.RightArrow, "→");

        BuildStats(rootRt, h);

        var offer = Ui.Panel(rootRt, "FreeReward", UiPlace.At(AnchorPreset.BottomRight, -24f, -20f, 420f, 108f), Track);
        offer.cornerRadius = 16f;
        ProgressionUi.Label(offer, "Caption", "reward.offer", UiPlace.Box(18f, 8f, 384f, 30f), SmallSize, TextAlign.MiddleLeft, Gold);
        var watch = ProgressionUi.Button(offer, "WatchVideo", "rs.watch", UiPlace.Box(18f, 42f, 384f, 56f), h.watchVideoToGetCoins, KeyCode.V, color: Video, fontSize: 22f);
        h.watchVideoButton = watch.gameObject;
        // The cooldown sits on the screen root, not on the offer it is given as RewardProps, so
        // hiding the offer does not switch the cooldown off with it.
        var coolDown = root.AddComponent<RewardBtnTime>();
        coolDown.btns.Add(watch);
        coolDown.RewardProps = offer.gameObject;

        BuildDialogs(rootRt, h);
        // The button's state is read at each press, so back does nothing for as long as the
        // handler keeps the back button disabled.
        ProgressionUi.Back(root, () =>
        {
            if (h.backButton.GetComponent<Button>()!.interactable)
            {
                h.BackClicked();
            }
        });
        return h;
    }

    /// <summary>The camera looking at the turntable; the robots are its children, one shown at a time.</summary>
    private static GameObject[] BuildShowroom(GameObject root, int count)
    {
        // Being a child of the screen root, the showroom and its camera are switched on and off
        // together with the screen.
        var showroom = new GameObject("Showroom", root.transform);
        showroom.transform.localPosition = ShowroomPosition;

        // Turned round so the camera looks the way the sun shines: the robot on show is lit from the front.
        showroom.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        var cameraGo = new GameObject("Camera", showroom.transform) { tag = "MainCamera" };
        cameraGo.transform.localPosition = CameraOffset;
        // This half turn and the showroom's own add up to a full turn, so relative to the screen
        // root the camera has no turn left, while its offset (-1.33, 1.40, 6.0) becomes (1.33,
        // 1.40, -6.0). Changing one of the two turns alone points the camera away from the robot.
        cameraGo.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var camera = cameraGo.AddComponent<Camera>();
        camera.fieldOfView = CameraFieldOfView;
        camera.nearClipPlane = 0.1f;
        // The robot stands about 6 units away, well inside this range, while a level some 500
        // units below lies beyond it.
        camera.farClipPlane = 60f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.07f, 0.09f, 0.14f);

        // The pedestal and rim are siblings of the turntable, not children, so they stay still
        // while the robot turns.
        var pedestal = new GameObject("Pedestal", showroom.transform).AddComponent<MeshRenderer>();
        pedestal.mesh = PedestalMesh();
        var rim = new GameObject("Rim", showroom.transform).AddComponent<MeshRenderer>();
        // Lies low on the pedestal and reaches 0.07 beyond its radius of 1.15, which leaves a thin
        // ring visible. The mesh is white so that the tint comes from the renderer's colour alone.
        rim.mesh = new MeshBuilder().AddCylinder(new Vector3(0f, -0.19f, 0f), 1.22f, 0.04f, 32, Color.white).Build("ShowroomRim");
        rim.color = new Color(0.5f, 1.1f, 1.8f);

        var turntable = new GameObject("Turntable", showroom.transform);
        turntable.AddComponent<Turntable>();
        var robots = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            var robot = new GameObject($"Robot{i}", turntable.transform);
            // The remainder keeps the variant in range: with more robots than variants the models
            // start again from variant 0.
            robot.AddComponent<MeshRenderer>().mesh = ModelLibrary.HeroRobot(i % ModelLibrary.HeroVariantCount);
            // All start hidden; the handler receives the array and picks the one to show.
            robot.SetActive(false);
            robots[i] = robot;
        }

        return robots;
    }

    /// <summary>
    /// Two stacked discs: the wide base spans y = -0.22 to -0.02 and the narrower top -0.02 to 0.
    /// The upper face is thus at height 0, level with the turntable's origin, where the robots are
    /// placed.
    /// </summary>
    private static Mesh PedestalMesh()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0f, -0.12f, 0f), 1.15f, 0.2f, 32, Color.FromHex("#2A3140"));
        b.AddCylinder(new Vector3(0f, -0.01f, 0f), 1.0f, 0.02f, 32, Color.FromHex("#4A5568"));
        return b.Build("ShowroomPedestal");
    }

    /// <summary>
    /// Relies on how Ui.Button builds its result: an Image as target graphic and a child named
    /// "Label" with a Text. If either changes, the cast or the lookup fails while the screen is
    /// being built.
    /// </summary>
    private static GameObject Arrow(Component parent, string name, string glyph, float x, Action onClick, KeyCode key, string hint)
    {
        var button = Ui.Button(parent, name, glyph, UiPlace.Box(x, 340f, 88f, 104f), onClick, key, hint);
        ((Image)button.targetGraphic!).cornerRadius = 20f;
        button.transform.Find("Label")!.GetComponent<Text>()!.fontSize = 52f;
        return button.gameObject;
    }

    /// <summary>
    /// The captions, object names, StatColors and bars share one index, in the order stamina,
    /// health, energy, power. The assignment after the loop depends on that order, so a reordering
    /// must be made in all of them.
    /// </summary>
    private static void BuildStats(Component parent, RobotSelectionHandler h)
    {
        var panel = Ui.Panel(parent, "StatsPanel", StatsPlace, Panel);
        panel.cornerRadius = 18f;
        string[] keys = ["rs.stamina", "rs.health", "rs.energy", "rs.power"];
        string[] names = ["Stamina", "Health", "Energy", "Power"];
        var bars = new Image[4];
        for (int i = 0; i < 4; i++)
        {
            // Rows start at 28, 80, 132 and 184. The extra 9 for the track centres its 22 units in
            // the 40-unit caption: (40 - 22) / 2.
            float y = 28f + (i * 52f);
            var caption = ProgressionUi.Label(panel, names[i] + "Caption", keys[i], UiPlace.Box(24f, y, 120f, 40f), BodySize, TextAlign.MiddleLeft);
            caption.wrap = false;
            var track = Ui.Panel(panel, names[i], UiPlace.Box(150f, y + 9f, 246f, 22f), ProgressionStyle.Track);
            track.cornerRadius = 11f;
            var fill = Ui.Panel(track, "Fill", UiPlace.Fill(), StatColors[i]);
            fill.cornerRadius = 11f;
            fill.raycastTarget = false;
            // As a filled image the bar keeps its full size and shows a share of itself from the
            // left, so a stat changes the fill and not the layout.
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillOrigin = (int)OriginHorizontal.Left;
            bars[i] = fill;
        }

        (h.stamina, h.health, h.energy, h.power) = (bars[0], bars[1], bars[2], bars[3]);

        ProgressionUi.Label(panel, "PriceCaption", "rs.price", UiPlace.Box(24f, 238f, 120f, 44f), BodySize, TextAlign.MiddleLeft).wrap = false;
        ProgressionUi.Coin(panel, "PriceCoin", UiPlace.Box(150f, 244f, 32f, 32f));
        h.cost = Ui.Label(panel, "Cost", "0", UiPlace.Box(194f, 238f, 200f, 44f), 34f, TextAlign.MiddleLeft, Gold);

        var badge = Ui.Panel(panel, "SelectedImage", UiPlace.Box(24f, 298f, 372f, 46f), Good.WithAlpha(0.85f));
        badge.cornerRadius = 23f;
        badge.raycastTarget = false;
        ProgressionUi.Label(badge, "Label", "rs.unlocked", UiPlace.Fill(4f), 24f);
        h.selectedImage = badge.gameObject;

        // Where the badge is: the badge is hidden while the guided unlock runs.
        var hint = ProgressionUi.Label(panel, "TutorialHint", "rs.tutorial", UiPlace.Box(24f, 298f, 372f, 46f), BodySize, color: Gold);
        h.tutorialHint = hint.gameObject;
        h.tutorialHint.SetActive(false);

        // Centred so the attention pulse swells evenly.
        var buttonPlace = UiPlace.Center(372f, 76f, 0f, 168f);
        // Select and buy share one place and the Return key, so only one should be active at a
        // time; the handler gets both objects to switch between them.
        h.selectButton = ProgressionUi.Button(panel, "SelectButton", "rs.select", buttonPlace, h.SelectClicked, KeyCode.Return, color: Primary, fontSize: 30f).gameObject;
        var buy = ProgressionUi.Button(panel, "BuyButton", "rs.buy", buttonPlace, h.BuyClicked, KeyCode.Return, color: Video, fontSize: 30f);
        buy.gameObject.AddComponent<AttentionPulse>();
        h.buyButton = buy.gameObject;
    }

    /// <summary>
    /// Adds three hidden dialogs and stores their roots in the handler, which decides when to show
    /// them. Each has its own back action that does the same as its dismissing button.
    /// </summary>
    private static void BuildDialogs(Component parent, RobotSelectionHandler h)
    {
        var confirm = ProgressionUi.Dialog(parent, "ConfirmationDialogue", 620f, 310f, out var confirmRoot);
        confirmRoot.SetActive(false);
        ProgressionUi.Label(confirm, "Text", "rs.confirm", UiPlace.Box(40f, 40f, 540f, 130f), 30f);
        h.noButton = ProgressionUi.Button(confirm, "No", "rs.no", UiPlace.Center(230f, 70f, -135f, 90f), h.NoClicked, keyHint: "Esc").gameObject;
        var yes = ProgressionUi.Button(confirm, "Yes", "rs.yes", UiPlace.Center(230f, 70f, 135f, 90f), h.YesClicked, KeyCode.Return, color: Primary);
        yes.gameObject.AddComponent<AttentionPulse>();
        h.yesButton = yes.gameObject;
        h.confirmationDialogue = confirmRoot;
        // Back counts as No, and is ignored while the No button is disabled.
        ProgressionUi.Back(confirmRoot, () =>
        {
            if (h.noButton.GetComponent<Button>()!.interactable)
            {
                h.NoClicked();
            }
        });

        var success = ProgressionUi.Dialog(parent, "PurchaseSuccessfulDialogue", 560f, 290f, out var successRoot);
        successRoot.SetActive(false);
        ProgressionUi.Coin(success, "Coin", UiPlace.At(AnchorPreset.Top, 0f, 28f, 56f, 56f));
        ProgressionUi.Label(success, "Text", "rs.success", UiPlace.Box(30f, 96f, 500f, 64f), 44f, color: Gold);
        // The argument tells the handler which dialog was closed: false for the successful
        // purchase, true for too few coins. The button and the back action of a dialog must pass
        // the same value.
        var ok = ProgressionUi.Button(success, "Ok", "rs.ok", UiPlace.Center(240f, 70f, 0f, 85f), () => h.OkButtonClicked(false), KeyCode.Return, color: Primary);
        ok.gameObject.AddComponent<AttentionPulse>();
        h.okButton = ok.gameObject;
        h.purchaseSuccessfulDialogue = successRoot;
        ProgressionUi.Back(successRoot, () => h.OkButtonClicked(false));

        var poor = ProgressionUi.Dialog(parent, "NotEnoughCoinsDialogue", 560f, 290f, out var poorRoot);
        poorRoot.SetActive(false);
        ProgressionUi.Coin(poor, "Coin", UiPlace.At(AnchorPreset.Top, 0f, 28f, 56f, 56f));
        ProgressionUi.Label(poor, "Text", "rs.nocoins", UiPlace.Box(30f, 96f, 500f, 64f), 38f);
        ProgressionUi.Button(poor, "Ok", "rs.ok", UiPlace.Center(240f, 70f, 0f, 85f), () => h.OkButtonClicked(true), KeyCode.Return, color: Primary);
        h.notEnoughCoinsDialogue = poorRoot;
        ProgressionUi.Back(poorRoot, () => h.OkButtonClicked(true));
    }
}

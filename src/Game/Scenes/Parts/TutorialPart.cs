/*
 * Builds a level's tutorial in code and wires it to one TutorialHandler, which holds the
 * references needed to run the steps. Build checks its preconditions, hangs the controls under the
 * HUD root and places two trigger targets in the level's own content. The helper methods create
 * their pieces switched off and either return the object or store it on the handler; the walk
 * target and its ring stay active. The handler has to exist before the fly button and the targets,
 * because both keep a reference to it.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Gameplay.Tutorial;
using SkyMech.Game.Gameplay.Worlds;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.Kits.Character;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>
/// The tutorial of the level whose world names its targets: the prompt panel, hints, its fly button and the
/// fade on top of the HUD, and the two targets with their markers in the level's own content.
/// </summary>
public static class TutorialPart
{
    public const string RootName = "Tutorial";
    public const string WalkPointName = "TutorialWalkPoint";
    public const string FlightPointName = "TutorialFlightPoint";

    /// <summary>The level's opening plays out before the intro fade starts.</summary>
    public const float StartDelay = 5f;

    public const float FadeDelay = 0.04f;
    public const float FadeAmount = 0.06f;

    /// <summary>
    /// Text keys of the same form as those passed to the labels below, not display text; the array
    /// goes to the handler in this order.
    /// </summary>
    public static readonly string[] Prompts =
        ["tutorial.0", "tutorial.1", "tutorial.2", "tutorial.3", "tutorial.4", "tutorial.5", "tutorial.6"];

    /// <summary>
    /// Components above 1 make the glow brighter than plain white; the same colour goes into the
    /// ring's mesh and its renderer.
    /// </summary>
    private static readonly Color WalkGlow = new(1.8f, 1.5f, 0.3f);
    private static readonly Color FlightGlow = new(0.35f, 1.9f, 0.6f);
    private static readonly Color Hint = new(1f, 1f, 1f, 0.16f);
    private static readonly Color TargetDot = Color.FromHex("#4CFF8A");

    /// <summary>Adds the tutorial when the level's world has one; null otherwise.</summary>
    public static TutorialHandler? Build(HudPart.Result hud, GameplayPart.Result level, int levelIndex)
    {
        // Checks everything before creating anything, so a null result leaves the HUD and level
        // untouched. Both target positions must be present, and the index must name an existing
        // child: with 11 children, 10 passes and 11 gives null. The patterns also bind walk,
        // flight and robot as non-null for the code below.
        if (level.World?.Data.Tutorial is not { Walk: { } walk, Flight: { } flight }
            || levelIndex < 0 || levelIndex >= level.levelHandler.transform.childCount
            || level.Hub.myPlayer is not { } robot)
        {
            return null;
        }

        // Activation waits until this block is left, so the components added inside it have their
        // fields filled in first.
        using (Runtime.Current.DeferActivation())
        {
            // The targets become children of this level's content, so they are switched on and off
            // along with it.
            var content = level.levelHandler.transform.GetChild(levelIndex);
            var root = Ui.Create(hud.Root.GetComponent<RectTransform>()!, RootName, UiPlace.Fill());
            var tutorial = root.gameObject.AddComponent<TutorialHandler>();
            tutorial.tutorialTexts = Prompts;
            tutorial.myPlayer = robot.transform;
            tutorial.StartPosition = level.World.StartPoint;
            tutorial.startDelay = StartDelay;
            tutorial.fadeDelay = FadeDelay;
            tutorial.fadeAmount = FadeAmount;

            // The tutorial's own stick, over the HUD's: the HUD's controls come up only with the objective.
            var stick = Ui.Joystick<HudJoystick>(root, "Stick", UiPlace.At(AnchorPreset.BottomLeft, 60f, -60f, 200f, 200f));
            stick.gameObject.SetActive(false);
            tutorial.joyStickButton = stick.gameObject;
            BuildHeading(root, tutorial);
            tutorial.touchDetails = BuildLookHints(root);
            tutorial.pointerToFly = Pill(root, "PointerToFly", "tutorial.hint.fly", UiPlace.At(AnchorPreset.BottomRight, -40f, -352f, 300f, 50f));
            tutorial.FlyButton = BuildFlyButton(root, tutorial, hud.gpUiManager, robot.GetComponent<HeroCtrl>());

            var walkPoint = Target(content, WalkPointName, walk, new Vector3(5f, 6f, 5f), tutorial, false);
            Marker(walkPoint, "Ring", WorldBuilder.Ring(2.2f, WalkGlow), WalkGlow);
            tutorial.playerPoint = walkPoint.gameObject;

            var flightPoint = Target(content, FlightPointName, flight, new Vector3(10f, 40f, 10f), tutorial, true);
            var beacon = Marker(flightPoint, "Beacon", WorldBuilder.Beacon(), FlightGlow);
            // Only the beacon is hidden, not flightPoint, whose trigger box stays active. The
            // handler therefore gets the marker as secondPosition, but the whole target as
            // playerPoint.
            beacon.SetActive(false);
            tutorial.secondPosition = beacon;
            tutorial.mapData = BuildMap(root, robot.transform, flightPoint, level.mainCam.transform);

            var black = Ui.Panel(root, "Fade", UiPlace.Fill(), Color.black);
            black.gameObject.SetActive(false);
            tutorial.blackImage = black;
            return tutorial;
        }
    }

    /// <summary>
    /// The handler gets two references: the panel to show or hide, and the label, which starts
    /// empty, to write prompts into. Raycasts are off on the panel and stripe so they don't take
    /// touches meant for what lies beneath.
    /// </summary>
    private static void BuildHeading(RectTransform root, TutorialHandler tutorial)
    {
        var heading = Ui.Panel(root, "Heading", UiPlace.At(AnchorPreset.Top, 0f, 216f, 720f, 96f), ShellStyle.Panel.WithAlpha(0.85f));
        heading.cornerRadius = 16f;
        heading.raycastTarget = false;
        var stripe = Ui.Panel(heading, "Stripe", UiPlace.At(AnchorPreset.Left, 0f, 0f, 8f, 96f), ShellStyle.Gold);
        stripe.cornerRadius = 4f;
        stripe.raycastTarget = false;
        ShellStyle.Label(heading, "Title", "tutorial.title", UiPlace.At(AnchorPreset.TopLeft, 24f, 6f, 300f, 26f), 18f, TextAlign.MiddleLeft, ShellStyle.Gold);
        tutorial.tutorialTextField = Ui.Label(heading, "Prompt", string.Empty, UiPlace.At(AnchorPreset.Bottom, 8f, -8f, 680f, 58f), 24f, TextAlign.MiddleCenter, Color.white);
        heading.gameObject.SetActive(false);
        tutorial.tutorialHeading = heading.gameObject;
    }

    /// <summary>The touch pad's area outlined, and a finger dragging across it.</summary>
    private static GameObject[] BuildLookHints(RectTransform root)
    {
        // In the band between the prompt panel and the HUD's buttons, so it covers neither.
        var area = Ui.Panel(root, "LookHint", UiPlace.At(AnchorPreset.Right, -300f, 16f, 420f, 110f), Hint);
        area.cornerRadius = 24f;
        area.raycastTarget = false;
        ShellStyle.Label(area, "Text", "tutorial.hint.look", UiPlace.At(AnchorPreset.Bottom, 0f, -6f, 400f, 36f), 22f, TextAlign.MiddleCenter, Color.white);
        var finger = Ui.Panel(root, "LookFinger", UiPlace.At(AnchorPreset.Right, -486f, -4f, 40f, 40f), new Color(1f, 1f, 1f, 0.85f));
        finger.cornerRadius = 20f;
        finger.raycastTarget = false;
        finger.gameObject.AddComponent<HintSweep>();
        // The finger is a sibling of the area, not its child, so hiding one leaves the other
        // showing. Both are switched off here and both are returned, area first.
        area.gameObject.SetActive(false);
        finger.gameObject.SetActive(false);
        return [area.gameObject, finger.gameObject];
    }

    private static GameObject Pill(RectTransform root, string name, string key, UiPlace place)
    {
        var pill = Ui.Panel(root, name, place, ShellStyle.Panel.WithAlpha(0.85f));
        // Half the height gives fully rounded ends: a height of 50 gives a radius of 25.
        pill.cornerRadius = place.size.Y / 2f;
        pill.raycastTarget = false;
        ShellStyle.Label(pill, "Text", key, UiPlace.Fill(), 20f, TextAlign.MiddleCenter, ShellStyle.Gold);
        pill.gameObject.SetActive(false);
        return pill.gameObject;
    }

    /// <summary>
    /// Sits over the HUD's fly button, so its key goes to this one while it shows. A press takes off or lands
    /// the robot as the step asks, whatever the robot did meanwhile, and then advances the tutorial.
    /// </summary>
    private static GameObject BuildFlyButton(RectTransform root, TutorialHandler tutorial, GpUiManager ui, HeroCtrl? robot)
    {
        void Clicked()
        {
            // Example: with isFlying false the step wants flight. A robot on the ground reports
            // false, so the HUD's press is passed on; one already in the air reports true, so the
            // press is skipped and only the tutorial advances. The flag is read before
            // FlyButtonClicked runs, and without a robot the press is passed on regardless.
            bool wantFlight = !tutorial.isFlying;
            if (robot is null || robot.PlayerState() != wantFlight)
            {
                ui.flyButtonPressed();
            }

            tutorial.FlyButtonClicked();
        }

        // The size of 110 pairs with the corner radius of 55 set below, which makes the button
        // round; change them together.
        var button = ShellStyle.Button(root, "FlyButton", "game.hud.fly", UiPlace.At(AnchorPreset.BottomRight, -70f, -230f, 110f, 110f), Clicked, FlyControl.ToggleKey, null, ShellStyle.Gold, 22f);
        button.altHotkey = KeyCode.GamepadSouth;
        button.gameObject.AddComponent<FlyControl>().hero = robot;
        ((Image)button.targetGraphic!).cornerRadius = 55f;
        ShellStyle.Caption(button).color = ShellStyle.Panel;
        button.gameObject.AddComponent<HintPulse>();
        button.gameObject.SetActive(false);
        return button.gameObject;
    }

    /// <summary>
    /// The player dot stays at the centre, as the radar is given only the target dot to move. Radar
    /// and distance label must share the same from and to, or direction and number would describe
    /// different pairs.
    /// </summary>
    private static GameObject BuildMap(RectTransform root, Transform robot, Transform target, Transform view)
    {
        var map = Ui.Panel(root, "MapHint", UiPlace.At(AnchorPreset.TopRight, -24f, 84f, 180f, 180f), new Color(0.05f, 0.12f, 0.1f, 0.85f));
        map.cornerRadius = 90f;
        map.raycastTarget = false;
        var me = Ui.Panel(map, "Player", UiPlace.Center(14f, 14f), ShellStyle.Gold);
        me.cornerRadius = 7f;
        me.raycastTarget = false;
        var dot = Ui.Panel(map, "Target", UiPlace.Center(18f, 18f), TargetDot);
        dot.cornerRadius = 9f;
        dot.raycastTarget = false;
        var radar = map.gameObject.AddComponent<BeaconRadar>();
        radar.from = robot;
        radar.to = target;
        radar.view = view;
        radar.dot = dot.rectTransform;
        var distance = Ui.Label(map, "Distance", string.Empty, UiPlace.At(AnchorPreset.Bottom, 0f, 34f, 200f, 30f), 20f, TextAlign.MiddleCenter, TargetDot);
        var meter = distance.gameObject.AddComponent<BeaconDistance>();
        meter.from = robot;
        meter.to = target;
        map.gameObject.SetActive(false);
        return map.gameObject;
    }

    private static Transform Target(Transform content, string name, float[] at, Vector3 size, TutorialHandler tutorial, bool final)
    {
        var go = new GameObject(name, content);
        // The two numbers are world X and Z, with the height fixed at 0; an array shorter than two
        // throws.
        go.transform.position = new Vector3(at[0], 0f, at[1]);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Raises the box by half its height so that it stands on the target's origin: a height of
        // 6 spans 0 to 6, and the flight target's 40 spans 0 to 40, within reach of a robot in the
        // air.
        box.center = new Vector3(0f, size.Y / 2f, 0f);
        box.size = size;
        var point = go.AddComponent<TutorialWalkPoint>();
        point.tutorialHandler = tutorial;
        point.isLevelComplete = final;
        return go.transform;
    }

    /// <summary>
    /// The mesh gets an object of its own under the point, so it can be hidden without switching
    /// off the trigger.
    /// </summary>
    private static GameObject Marker(Transform point, string name, Mesh mesh, Color glow)
    {
        var go = new GameObject(name, point);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.color = glow;
        return go;
    }
}

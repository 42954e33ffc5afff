/*
 * Builds the level's HUD and dialogs in code, then wires them to the gameplay objects in later
 * steps. Build creates an inactive root with the look pad, meters, map, robot controls and jet
 * controls, hands the handles to GpUiManager and returns the ones later steps need in a Result.
 * BindRobot then connects fire, lock-on and flight to the hub and the robot, and BindJet connects
 * the jet and wraps the look-pad handlers that BindRobot set, so it has to run second. Both find
 * many controls by object name, so the names given while building are a contract with the lookups.
 */
using System.Globalization;
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Gameplay;
using SkyMech.Game.Gameplay.Jet;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Kits.Character;
using SkyMech.Game.Kits.Flight;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>
/// The level's HUD on the screens canvas and its dialogs on the dialogs canvas. The HUD root is built
/// inactive; the scene flow switches it on when a level starts.
/// </summary>
public static class HudPart
{
    public const string HudName = "GamePlayUI";

    private static readonly Color HealthColor = Palette.Health;
    private static readonly Color TimeColor = Palette.AccentBright;
    private static readonly Color StaminaColor = Palette.Gold;
    private static readonly Color Control = Palette.HudControl;
    private static readonly Color Fire = Palette.Fire;
    private static readonly Color Video = Palette.Video;

    /// <summary>Restart on the level's dialogs: a key no control of play uses (R fires the rocket).</summary>
    public const KeyCode RestartKey = KeyCode.Backspace;

    /// <summary>The jet-form video offer during play (the level's dialogs use V for their own video, but only while open).</summary>
    public const KeyCode JetVideoKey = KeyCode.V;

    /// <summary>Seconds a level dialog's keys wait after it opens.</summary>
    public const float DialogKeyGuard = 0.6f;
    /// <summary>
    /// Shares its palette entry with TimeColor, so a change there recolours both the timer and the
    /// jet's health bar.
    /// </summary>
    private static readonly Color JetColor = Palette.AccentBright;

    /// <summary>What the scene flow and the later gameplay parts wire to.</summary>
    public sealed record Result(
        GpUiManager gpUiManager,
        GameObject robotControls,
        GameObject jetControls,
        GameObject jetMap,
        GameObject convertToJetButton,
        Button lockOnButton,
        LookFirePad lookPad,
        Button fireButton)
    {
        /// <summary>
        /// The manager sits on the HUD root itself, so its game object is the one that name lookups
        /// such as AddDamage start from.
        /// </summary>
        public GameObject Root => gpUiManager.gameObject;

        /// <summary>The group a take-off pad shows while the robot stands on it.</summary>
        public GameObject? transformButtons { get; init; }
    }

    /// <summary>
    /// The helpers run in an order that later steps rely on: the convert button exists before the
    /// take-off button mirrors it, and the control sets exist before their children are looked up
    /// by name. The returned fire and lock-on buttons do nothing until BindRobot adds their
    /// listeners.
    /// </summary>
    public static Result Build(GamePlayContext context)
    {
        // The scope covers the dialogs as well, which hang on another canvas and so are not held
        // back by the inactive root. The Result is created before the scope closes.
        using (Runtime.Current.DeferActivation())
        {
            var root = Ui.Create(context.Screens, HudName, UiPlace.Fill());
            // The root goes off before it gets any component or child, so the HUD is assembled
            // while inactive.
            root.gameObject.SetActive(false);
            var ui = root.gameObject.AddComponent<GpUiManager>();
            root.gameObject.AddComponent<NoFocusNavigation>();

            // The pad fills the whole HUD, so it is built before the other controls and they
            // follow it in sibling order. Built later, it would lie across the buttons and take
            // their touches.
            var pad = BuildLookPad(root, ui);
            var glow = Ui.Panel(root, "Glow", UiPlace.Fill(), new Color(1f, 0f, 0f, 0.22f));
            // The glow covers the full screen too; as a raycast target it would swallow the
            // touches meant for the controls whenever it shows.
            glow.raycastTarget = false;
            glow.gameObject.SetActive(false);
            ui.GlowImage = glow.gameObject;

            HitDirectionCue.Build(root);
            BuildMeters(root, ui);
            BuildTopRight(root, ui, out var jetMap);
            var robot = BuildRobotControls(root, ui, out var lockOn, out var fire);
            var jet = BuildJetControls(root, ui);
            // A child of the root rather than of the robot's set, so it has its own on/off state.
            // It shares its place and its keys with the jet's ToRobot button; both start hidden,
            // and showing them together would stack them and let one key press reach both.
            var convert = Round(root, "ConvertToJet", "game.convert", UiPlace.At(AnchorPreset.BottomRight, -500f, -40f, 120f, 120f), ShellStyle.Accent, KeyCode.T, KeyCode.GamepadEast);
            convert.onClick.AddListener(ui.SwitchJetModePressed);
            convert.gameObject.SetActive(false);
            var padGroup = BuildTakeOff(root, ui, convert.gameObject);
            // The jet-form offer belongs to the robot's set: in the jet it has nothing left to offer.
            // With keys of its own it joins the key-hint bar, rather than floating alone mid-screen once the round buttons give way.
            var toJetVideo = ShellStyle.Button(robot.transform, "JetVideo", "game.hud.jetvideo", UiPlace.At(AnchorPreset.BottomRight, -500f, -174f, 140f, 48f), ui.unlockToJet, JetVideoKey, color: Video, size: 20f);
            toJetVideo.altHotkey = KeyCode.GamepadDpadUp;
            ui.toJetVideoBtn = toJetVideo.gameObject;

            // These are direct children of the robot's set, found by the names given in
            // BuildRobotControls. Renaming one there makes Find come back empty and the build fail
            // here. The same three objects also go into weaponsOnly below, so two components hold
            // them.
            ui.commonControls = [robot.transform.Find("Fire")!.gameObject, robot.transform.Find("Rocket")!.gameObject, robot.transform.Find("Equip")!.gameObject];
            var kind = root.gameObject.AddComponent<HudLevelKind>();
            // Resolves a slash-separated path below the given parent; a path that matches nothing
            // fails at build time instead of leaving a gap in the list.
            GameObject Part(Transform under, string path) => under.Find(path)!.gameObject;
            kind.killsOnly = [Part(root.transform, "Kills"), Part(root.transform, "AddDamage")];
            kind.weaponsOnly = [Part(robot.transform, "Fire"), Part(robot.transform, "Rocket"), Part(robot.transform, "Equip"), Part(robot.transform, "LockOn")];
            // Meter derives these names from its own argument: "Timer" gives TimerLabel and
            // TimerTrack under the Meters panel. The fill is a child of the track and so goes with
            // it.
            kind.timerOnly = [Part(root.transform, "Meters/TimerLabel"), Part(root.transform, "Meters/TimerTrack"), Part(root.transform, "AddTime")];
            // The Pause button listens to GamepadStart and merely shows "Esc" as its hint; the
            // back action is a second way to the same pause dialog.
            root.gameObject.AddComponent<BackAction>().onBack = ui.ShowPauseDialogue;
            // Runs after the jet-form video button has been added, because the key-hint bar
            // collects the children the robot's set has at this moment. A keyed button added later
            // would be missing from it.
            BuildKeyHints(root, robot, jet, convert);

            BuildDialogs(context, ui, jetMap);
            return new Result(ui, robot, jet, jetMap, convert.gameObject, lockOn, pad, fire) { transformButtons = padGroup };
        }
    }

    /// <summary>
    /// The controls the scene binds straight to the hub and the robot: fire (button, its keys and the look pad)
    /// opens the barrels on press and closes them on release; lock-on toggles the robot's lock and its caption.
    /// </summary>
    public static void BindRobot(Result hud, GamePlayManager hub)
    {
        // One handler for the button and the look pad, so both ways of firing do the same two
        // things. The second call is skipped when there is no Constant instance.
        void FireDown()
        {
            hub.OnFireDown();
            Constant.Instance?.wuchu();
        }

        hud.fireButton.onPress.AddListener(FireDown);
        hud.fireButton.onRelease.AddListener(hub.OnFireUp);
        // These are plain assignments that replace an earlier handler, not listeners that add up.
        // Running BindRobot after BindJet would therefore drop the jet's wrapper and leave the pad
        // firing for the robot alone.
        hud.lookPad.onFireDown = FireDown;
        hud.lookPad.onFireUp = hub.OnFireUp;
        // BuildMeters creates this button without a click handler because the hub is not known at
        // that point.
        Bind(hud.Root, "AddDamage", hub.clickAddDamage);

        // Without a player, or a HeroCtrl on it, fire and the damage boost stay wired, but lock-on
        // and the fly control get no robot. The player therefore has to be set on the hub before
        // this call.
        if (hub.myPlayer?.GetComponent<HeroCtrl>() is { } robot)
        {
            // The robot writes the caption in the player's language, so the label carries no string key.
            robot.autoText = ShellStyle.Caption(hud.lockOnButton);
            // FlyControl was added while the HUD was being built, before a robot was at hand, so
            // it receives its hero here.
            hud.robotControls.transform.Find("Fly")!.GetComponent<FlyControl>()!.hero = robot;
            hud.lockOnButton.onClick.AddListener(robot.AutoAim);
        }
    }

    /// <summary>
    /// The jet's controls go to its controller and the hub's altitude routines; the open screen's left button
    /// fires whichever body is in play.
    /// </summary>
    public static void BindJet(Result hud, GamePlayManager hub)
    {
        // Both form-switch buttons reach the hub before the check for a jet, so the hub has them
        // even when the method returns early.
        hub.jetButton = hud.convertToJetButton;
        hub.robotButton = hud.jetControls.transform.Find("ToRobot")!.gameObject;
        // The repair button was created without a handler and gets it here, ahead of the jet
        // check, since it calls the hub and not the jet's controller.
        Bind(hud.jetControls, "JetFullHealth", hub.clickJetFullHealth);
        if (hub.jet?.GetComponent<PlayerController>() is not { } jet)
        {
            // With no jet controller the look pad keeps the handlers BindRobot gave it, so firing
            // goes on working for the robot.
            return;
        }

        Hold(hud.jetControls, "Gun", jet.BulletButton);
        Hold(hud.jetControls, "Rocket", jet.RocketButton);
        Hold(hud.jetControls, "Climb", hub.upClicked);
        Hold(hud.jetControls, "Dive", hub.downClicked);
        Bind(hud.jetControls, "Camera", jet.SwitchCamera);

        // Nothing in the game answers the HUD's boost events; the button works the kit's afterburner itself.
        if (hub.jet.GetComponent<FlightSystem>() is { } flight)
        {
            Hold(hud.jetControls, "Boost", flight.Boost);
        }

        // The robot's handlers are saved before they are replaced, so that the new ones can pass
        // on to them. If BindRobot has not run they are null and robot fire from the pad does
        // nothing; a second call of BindJet would wrap the first wrapper.
        var robotFireDown = hud.lookPad.onFireDown;
        var robotFireUp = hud.lookPad.onFireUp;
        // The form is read at the moment of the press, not when binding, so one pad serves both
        // bodies across transformations.
        hud.lookPad.onFireDown = () =>
        {
            if (hub.isJetForm)
            {
                jet.BulletButton(true);
            }
            else
            {
                robotFireDown?.Invoke();
            }
        };
        hud.lookPad.onFireUp = () =>
        {
            // The shouldShoot check covers a change of form during a hold. If the press began in
            // the jet and the release comes as the robot, isJetForm is already false, but a jet
            // still marked as shooting gets its stop call instead of firing on.
            if (hub.isJetForm || jet.shouldShoot)
            {
                jet.BulletButton(false);
            }
            else
            {
                robotFireUp?.Invoke();
            }
        };
    }

    /// <summary>
    /// Turns a press and release pair into one bool call: true on press, false on release. The name
    /// must be a direct child of the root that carries a Button. Listeners add up, so binding the
    /// same control twice calls the action twice.
    /// </summary>
    private static void Hold(GameObject root, string name, Action<bool> action)
    {
        var button = root.transform.Find(name)!.GetComponent<Button>()!;
        button.onPress.AddListener(() => action(true));
        button.onRelease.AddListener(() => action(false));
    }

    private static void Bind(GameObject root, string name, Action action) =>
        root.transform.Find(name)!.GetComponent<Button>()!.onClick.AddListener(() => action());

    /// <summary>
    /// The compact bar that stands in for the sticks and round buttons while the keyboard or a gamepad is in use;
    /// it names the robot's, the jet's and the transform button's keys, whichever are on.
    /// </summary>
    private static void BuildKeyHints(RectTransform root, GameObject robot, GameObject jet, Button convert)
    {
        var panel = Ui.Panel(root, "KeyHints", UiPlace.At(AnchorPreset.Bottom, 0f, -12f, 1200f, 42f), ShellStyle.Panel.WithAlpha(0.72f));
        panel.cornerRadius = 12f;
        panel.raycastTarget = false;
        var bar = root.gameObject.AddComponent<KeyHintBar>();
        bar.bar = panel.gameObject;
        bar.label = Ui.Label(panel, "Text", string.Empty, UiPlace.Fill(8f), 19f, TextAlign.MiddleCenter, Color.white);

        // Two lists with different contents: sets takes the objects the bar stands in for, sticks
        // included, while buttons takes those whose keys can be named. The convert button is added
        // by hand to both because it hangs on the root, outside the two sets walked below.
        var sets = new List<GameObject> { convert.gameObject };
        var buttons = new List<Button>();
        foreach (var controls in new[] { robot, jet })
        {
            // Looks at direct children and does not test whether they are active, so controls that
            // start hidden, such as PickUp and ToRobot, are collected too.
            for (int i = 0; i < controls.transform.childCount; i++)
            {
                var part = controls.transform.GetChild(i).gameObject;
                // A button joins if it has a keyboard key or a gamepad key; one with neither falls
                // through and stays out of both lists. Sticks go into sets alone, and children
                // that are neither, such as plain images, are passed over.
                if (part.GetComponent<Button>() is { } b && (b.hotkey != KeyCode.None || b.altHotkey != KeyCode.None))
                {
                    sets.Add(part);
                    buttons.Add(b);
                }
                else if (part.GetComponent<Joystick>() is not null)
                {
                    sets.Add(part);
                }
            }
        }

        buttons.Add(convert);
        bar.touchSets = sets.ToArray();
        bar.buttons = buttons.ToArray();
    }

    private static LookFirePad BuildLookPad(RectTransform root, GpUiManager ui)
    {
        var rt = Ui.Create(root, "LookPad", UiPlace.Fill());
        // The clear image draws nothing but gives the pad a surface that touches can land on.
        rt.gameObject.AddComponent<Image>().color = Color.clear;
        var pad = rt.gameObject.AddComponent<LookFirePad>();
        pad.sensitivity = 0.1f;
        return pad;
    }

    private static void BuildMeters(RectTransform root, GpUiManager ui)
    {
        var panel = Ui.Panel(root, "Meters", UiPlace.At(AnchorPreset.TopLeft, 24f, 20f, 380f, 132f), ShellStyle.Panel.WithAlpha(0.7f));
        panel.cornerRadius = 14f;
        panel.raycastTarget = false;
        // Meter returns the coloured fill, not the track, so the manager changes a value by
        // setting fillAmount between 0 and 1.
        ui.healthBarFiller = Meter(panel, "Health", "game.hud.health", 0, HealthColor, 1f);
        ui.timerFiller = Meter(panel, "Timer", "game.hud.time", 1, TimeColor, 1f);
        ui.staminaFiller = Meter(panel, "Stamina", "game.hud.stamina", 2, StaminaColor, 1f);
        ui.tHealth = Ui.Label(panel, "HealthValue", "0", UiPlace.At(AnchorPreset.TopRight, -12f, 10f, 64f, 30f), 22f, TextAlign.MiddleRight, HealthColor);

        // The three video buttons form a row under the meters panel: y is 20 + 132 + 8 = 160, and
        // the steps are 24, 152 and 280 with gaps of 8. The last one ends at 280 + 124 = 404,
        // level with the panel's right edge at 24 + 380.
        ShellStyle.Button(root, "AddTime", "game.hud.addtime", UiPlace.At(AnchorPreset.TopLeft, 24f, 160f, 120f, 44f), ui.clickAddTime, color: Video, size: 20f);
        ShellStyle.Button(root, "FullHealth", "game.hud.fullhealth", UiPlace.At(AnchorPreset.TopLeft, 152f, 160f, 120f, 44f), ui.clickFullHealth, color: Video, size: 20f);

        // The weapon boost and the jet's repair are the hub's; BindRobot wires them.
        ShellStyle.Button(root, "AddDamage", "game.hud.adddamage", UiPlace.At(AnchorPreset.TopLeft, 280f, 160f, 124f, 44f), null, color: Video, size: 20f);

        var kills = Ui.Panel(root, "Kills", UiPlace.At(AnchorPreset.Top, 0f, 20f, 220f, 72f), ShellStyle.Panel.WithAlpha(0.7f));
        kills.cornerRadius = 14f;
        kills.raycastTarget = false;
        ShellStyle.Label(kills, "Caption", "game.hud.kills", UiPlace.At(AnchorPreset.Top, 0f, 4f, 200f, 26f), 20f, TextAlign.MiddleCenter, ShellStyle.Quiet);
        ui.criminalCount = Ui.Label(kills, "Count", "0", UiPlace.At(AnchorPreset.Bottom, 0f, -4f, 200f, 40f), 34f, TextAlign.MiddleCenter, ShellStyle.Gold);
        var level = Ui.Label(root, "Level", string.Empty, UiPlace.At(AnchorPreset.Top, 0f, 96f, 220f, 30f), 22f, TextAlign.MiddleCenter, ShellStyle.Quiet);
        // It stands on the open sky, not on a panel: a dark edge keeps it readable over clouds and smoke alike.
        level.outlineColor = new Color(0f, 0f, 0f, 0.7f);
        var format = level.gameObject.AddComponent<LocalizationFormatText>();
        format.key = "game.placeholder";
        // The stored level counts from zero, so level 0 is shown as 1. The text is set once per
        // build; a HUD kept across a level change would go on showing the old number.
        format.argument = (GameConstants.currentLevel + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Builds one labelled bar and returns its fill. The child names are the given name plus
    /// "Label" and "Track", which the timer lookup in Build depends on, and the fill must stay a
    /// direct child of the track because BuildJetControls reaches the track through its parent.
    /// </summary>
    private static Image Meter(Component parent, string name, string key, int row, Color color, float value)
    {
        // Rows are 40 apart and start at 12, so rows 0, 1 and 2 lie at 12, 52 and 92. The last
        // label ends at 122, inside the panel's 132; a fourth row would need a taller panel.
        float y = 12f + (row * 40f);
        ShellStyle.Label(parent, name + "Label", key, UiPlace.At(AnchorPreset.TopLeft, 14f, y, 96f, 30f), 20f, TextAlign.MiddleLeft, ShellStyle.Quiet);
        // The track is 16 high beside a label of 30, so the offset of 7 centres it: (30 - 16) / 2.
        var track = Ui.Panel(parent, name + "Track", UiPlace.At(AnchorPreset.TopLeft, 112f, y + 7f, 180f, 16f), new Color(1f, 1f, 1f, 0.12f));
        track.cornerRadius = 8f;
        track.raycastTarget = false;
        var fill = Ui.Panel(track, "Fill", UiPlace.Fill(), color);
        fill.cornerRadius = 8f;
        fill.raycastTarget = false;
        // The fill amount has an effect on a filled image, so the type is set along with it; at
        // 0.5, half of the 180-wide track is coloured.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = value;
        return fill;
    }

    private static void BuildTopRight(RectTransform root, GpUiManager ui, out GameObject jetMap)
    {
        var pause = ShellStyle.Button(root, "Pause", "game.hud.pause", UiPlace.At(AnchorPreset.TopRight, -24f, 20f, 130f, 52f), ui.ShowPauseDialogue, KeyCode.GamepadStart, "Esc", ShellStyle.Secondary, 22f);
        // Resume on the pause dialog uses GamepadStart as well. Blocking this key while something
        // covers the button keeps one press from both closing and reopening the pause.
        pause.hotkeyBlockedByCover = true;

        var map = Ui.Panel(root, "JetMap", UiPlace.At(AnchorPreset.TopRight, -24f, 84f, 160f, 160f), new Color(0.05f, 0.12f, 0.1f, 0.8f));
        // Half of the 160 side, which makes the square panel a circle; the dot does the same with
        // 7 of 14.
        map.cornerRadius = 80f;
        map.raycastTarget = false;
        var dot = Ui.Panel(map, "Player", UiPlace.Center(14f, 14f), ShellStyle.Gold);
        dot.cornerRadius = 7f;
        dot.raycastTarget = false;
        jetMap = map.gameObject;
        jetMap.SetActive(false);
        // The same map object also goes to the Result and to the pause handler, so several owners
        // can switch it and none may destroy it alone.
        ui.jetmap = jetMap;
    }

    private static GameObject BuildRobotControls(RectTransform root, GpUiManager ui, out Button lockOn, out Button fire)
    {
        var controlsRt = Ui.Create(root, "RobotControls", UiPlace.Fill());
        var controls = controlsRt.gameObject;
        Ui.Joystick<HudJoystick>(controls.transform, "Stick", UiPlace.At(AnchorPreset.BottomLeft, 60f, -60f, 200f, 200f));
        Crosshair.Build(controlsRt);

        // No listener is added here: fire needs press and release rather than a click, and
        // BindRobot supplies both.
        fire = Round(controlsRt, "Fire", "game.hud.fire", UiPlace.At(AnchorPreset.BottomRight, -60f, -60f, 150f, 150f), Fire, KeyCode.J, KeyCode.GamepadRightTrigger, "J / LMB");

        var rocket = Round(controlsRt, "Rocket", "game.hud.rocket", UiPlace.At(AnchorPreset.BottomRight, -230f, -50f, 110f, 110f), Control, KeyCode.R, KeyCode.GamepadRightShoulder);
        rocket.onClick.AddListener(ui.rocketFireButtonPressed);
        var cooldown = Ui.Panel(rocket, "Cooldown", UiPlace.Fill(), new Color(0f, 0f, 0f, 0.55f));
        cooldown.cornerRadius = 55f;
        cooldown.raycastTarget = false;
        cooldown.type = ImageType.Filled;
        // A clock sweep inside the round button: a vertical fill of a round image showed as a pill below it.
        cooldown.fillMethod = FillMethod.Radial360;
        cooldown.fillOrigin = (int)Origin360.Top;
        cooldown.fillAmount = 0f;
        cooldown.gameObject.SetActive(false);
        // Puts the dark sweep before the caption in sibling order, so it shades the button and not
        // the text.
        cooldown.transform.SetAsFirstSibling();
        ui.rocketLauncherButton = rocket;

        // The key is taken from FlyControl, so the button and the component that handles flying
        // cannot drift apart.
        var fly = Round(controlsRt, "Fly", "game.hud.fly", UiPlace.At(AnchorPreset.BottomRight, -70f, -230f, 110f, 110f), Control, FlyControl.ToggleKey, KeyCode.GamepadSouth);
        fly.onClick.AddListener(ui.flyButtonPressed);
        fly.gameObject.AddComponent<FlyControl>();
        var equip = Round(controlsRt, "Equip", "game.hud.equip", UiPlace.At(AnchorPreset.BottomRight, -230f, -190f, 96f, 96f), Control, KeyCode.Tab, KeyCode.GamepadNorth);
        equip.onClick.AddListener(ui.equipWeaponButtonPressed);
        // The null string key takes Round's path without a localized caption, because the robot
        // writes this text itself once BindRobot has handed it the label.
        lockOn = Round(controlsRt, "LockOn", null, UiPlace.At(AnchorPreset.BottomRight, -340f, -194f, 150f, 88f), Control, KeyCode.F, KeyCode.GamepadLeftShoulder);
        // Overrides the size Round worked out, which for a height of 88 is 17.6.
        ShellStyle.Caption(lockOn).fontSize = 17f;

        var pickUp = Round(controlsRt, "PickUp", "game.hud.pickup", UiPlace.At(AnchorPreset.BottomRight, -360f, -50f, 110f, 110f), ShellStyle.Accent, KeyCode.E, KeyCode.GamepadWest);
        pickUp.onClick.AddListener(ui.pickUpButtonPressed);
        pickUp.gameObject.SetActive(false);
        ui.rescueControls = [pickUp.gameObject];

        controls.SetActive(false);
        ui.robotCanvas = controls;
        return controls;
    }

    /// <summary>
    /// The jet's set: the plane stick, gun, rockets, climb and dive, camera, the way back to the robot (shown by
    /// the hub once the jet is up) and the jet's own five-step health bar with its repair button.
    /// </summary>
    private static GameObject BuildJetControls(RectTransform root, GpUiManager ui)
    {
        var controlsRt = Ui.Create(root, "JetControls", UiPlace.Fill());
        var controls = controlsRt.gameObject;
        // Same place as the robot's stick but with axis names of its own, so steering the jet does
        // not feed the axes the robot's stick uses.
        Ui.Joystick<HudJoystick>(controls.transform, "Stick", UiPlace.At(AnchorPreset.BottomLeft, 60f, -60f, 200f, 200f), "PlaneHorizontal", "PlaneVertical");
        // Gun, Rocket, Climb, Dive and Camera get no action here; BindJet finds them by these
        // names and connects them. They reuse keys of the robot's set, such as J and R, which
        // works as long as one set is on at a time.
        Round(controlsRt, "Gun", "game.hud.gun", UiPlace.At(AnchorPreset.BottomRight, -60f, -60f, 150f, 150f), Fire, KeyCode.J, KeyCode.GamepadRightTrigger, "J / LMB");
        Round(controlsRt, "Rocket", "game.hud.rocket", UiPlace.At(AnchorPreset.BottomRight, -230f, -50f, 110f, 110f), Control, KeyCode.R, KeyCode.GamepadRightShoulder);
        Round(controlsRt, "Climb", "game.hud.climb", UiPlace.At(AnchorPreset.BottomRight, -70f, -230f, 110f, 110f), Control, KeyCode.Space, KeyCode.GamepadSouth);
        Round(controlsRt, "Dive", "game.hud.dive", UiPlace.At(AnchorPreset.BottomRight, -230f, -190f, 96f, 96f), Control, KeyCode.LeftControl, KeyCode.GamepadLeftShoulder, "Ctrl");
        Round(controlsRt, "Camera", "game.hud.camera", UiPlace.At(AnchorPreset.BottomRight, -360f, -56f, 96f, 96f), Control, KeyCode.C, KeyCode.GamepadNorth);
        var boost = Round(controlsRt, "Boost", "game.hud.boost", UiPlace.At(AnchorPreset.BottomRight, -360f, -190f, 96f, 96f), Control, KeyCode.LeftShift, KeyCode.GamepadLeftTrigger, "Shift");
        // These listeners tell the UI manager; BindJet adds the flight system's boost to the same
        // press and release, so the button ends up with both.
        boost.onPress.AddListener(ui.JetBoostPressed);
        boost.onRelease.AddListener(ui.JetBoostDactive);
        var toRobot = Round(controlsRt, "ToRobot", "game.hud.torobot", UiPlace.At(AnchorPreset.BottomRight, -500f, -40f, 120f, 120f), ShellStyle.Accent, KeyCode.T, KeyCode.GamepadEast);
        toRobot.onClick.AddListener(ui.SwitchRobotModePressed);
        toRobot.gameObject.SetActive(false);

        // Continues the column under the video buttons: 160 + 44 + 8 = 212, and the repair button
        // follows at 212 + 52 + 8 = 272.
        var panel = Ui.Panel(controlsRt, "JetHealth", UiPlace.At(AnchorPreset.TopLeft, 24f, 212f, 380f, 52f), ShellStyle.Panel.WithAlpha(0.7f));
        panel.cornerRadius = 14f;
        panel.raycastTarget = false;
        var bar = Meter(panel, "Jet", "game.hud.jet", 0, JetColor, 1f);
        var track = bar.transform.parent!;
        // The track is 180 wide, so a fifth is 36 and the four notches stand at 36, 72, 108 and
        // 144. They are added after the fill and so lie over it. A change to the track's width in
        // Meter has to be matched here.
        for (int i = 1; i < 5; i++)
        {
            // Five steps of hits: the notches show where each one leaves the bar.
            var notch = Ui.Panel(track, "Notch" + i.ToString(CultureInfo.InvariantCulture), UiPlace.At(AnchorPreset.Left, 36f * i, 0f, 3f, 16f), ShellStyle.Panel);
            notch.raycastTarget = false;
        }

        ShellStyle.Button(controlsRt, "JetFullHealth", "game.hud.jetheal", UiPlace.At(AnchorPreset.TopLeft, 24f, 272f, 150f, 44f), null, color: Video, size: 20f);
        controls.SetActive(false);
        ui.jetCanvas = controls;
        return controls;
    }

    /// <summary>A round (or pill) control; without a key its caption is written by whoever owns it.</summary>
    /// <summary>
    /// On a take-off pad a large take-off button joins the small to-jet one; it shows only while that one does, so
    /// the opening, a transformation and the jet form keep it off.
    /// </summary>
    private static GameObject BuildTakeOff(RectTransform root, GpUiManager ui, GameObject convert)
    {
        var group = Ui.Create(root, "TransformButtons", UiPlace.Fill());
        // "T" is just the hint. The key itself belongs to the convert button, which is on whenever
        // this one shows; a hotkey here as well would ask for the switch twice on one press.
        var button = ShellStyle.Button(group, "TakeOff", "game.takeoff", UiPlace.At(AnchorPreset.Bottom, -130f, -190f, 280f, 80f), ui.SwitchJetModePressed, keyHint: "T", color: ShellStyle.Accent, size: 30f);
        // The mirror sits on the group and not on the button it switches, since a component on the
        // hidden button could not turn it back on. Two conditions have to hold: the group is on
        // and the convert button shows.
        var mirror = group.gameObject.AddComponent<ShowWhile>();
        mirror.source = convert;
        mirror.target = button.gameObject;
        group.gameObject.SetActive(false);
        return group.gameObject;
    }

    /// <summary>
    /// Creates a control without a click action; callers add listeners for click, press or release.
    /// The corner radius is half the shorter side, so 150 by 150 gives a circle and 150 by 88 a
    /// pill with a radius of 44.
    /// </summary>
    private static Button Round(Component parent, string name, string? key, UiPlace place, Color color, KeyCode key1, KeyCode pad, string? hint = null)
    {
        // A fifth of the height, capped at 24: a 96-high button gets 19.2, a 110-high one 22, and
        // a 150-high one would get 30 but stops at 24.
        float size = MathF.Min(24f, place.size.Y * 0.2f);
        Button button;
        if (key is null)
        {
            button = Ui.Button(parent, name, string.Empty, place, null, key1, hint);
            ShellStyle.Caption(button).fontSize = size;
            // This path's factory takes no colour, so it is set on the graphic afterwards.
            button.targetGraphic!.color = color;
        }
        else
        {
            button = ShellStyle.Button(parent, name, key, place, null, key1, hint, color, size);
        }

        button.altHotkey = pad;
        ((Image)button.targetGraphic!).cornerRadius = MathF.Min(place.size.X, place.size.Y) / 2f;
        return button;
    }

    private static void BuildDialogs(GamePlayContext context, GpUiManager ui, GameObject jetMap)
    {
        var dialogs = context.Dialogs;

        // Objective.
        var objective = ShellStyle.Dialog(dialogs, "ObjectiveDialog", new Vector2(720f, 380f), "game.objective.title");
        var handler = objective.gameObject.AddComponent<ObjectiveDialogueHandler>();
        handler.objectiveTextField = Ui.Label(objective, "Objective", string.Empty, UiPlace.Center(620f, 150f, 0f, 10f), ShellStyle.BodySize, TextAlign.MiddleCenter, ShellStyle.Quiet);
        ShellStyle.Button(objective, "Ok", "game.objective.ok", UiPlace.Center(240f, 64f, 0f, 130f), handler.OkButtonClicked, KeyCode.Return, color: ShellStyle.Accent);
        // Going back counts as accepting the objective, so the dialog has the same outcome
        // whichever way it is closed.
        objective.gameObject.AddComponent<BackAction>().onBack = handler.OkButtonClicked;
        ui.objectiveDialogue = objective.gameObject;

        // Level complete.
        var complete = ShellStyle.Dialog(dialogs, "LevelCompleteDialog", new Vector2(760f, 460f), "game.complete.title");
        var completeEnd = complete.gameObject.AddComponent<LevelEndHandler>();
        var coins = Ui.Panel(complete, "CoinField", UiPlace.Center(300f, 60f, 0f, -60f), ShellStyle.Gold.WithAlpha(0.2f));
        coins.cornerRadius = 30f;
        coins.raycastTarget = false;
        ShellStyle.Label(coins, "Text", "game.complete.coins", UiPlace.Fill(), 30f, TextAlign.MiddleCenter, ShellStyle.Gold);
        // The coin panel starts hidden and is handed to the manager, while the balance below is
        // visible whenever the dialog is.
        coins.gameObject.SetActive(false);
        ui.coinField = coins.gameObject;
        ShellStyle.Label(complete, "BalanceLabel", "game.complete.balance", UiPlace.Center(200f, 40f, -108f, 10f), ShellStyle.BodySize, TextAlign.MiddleRight, ShellStyle.Quiet);
        ui.coinText = Ui.Label(complete, "Balance", "0", UiPlace.Center(200f, 40f, 108f, 10f), 30f, TextAlign.MiddleLeft, ShellStyle.Gold);
        EndButtons(complete, completeEnd, "Next", "game.next", completeEnd.NextClicked, "game.video.bonus");
        complete.gameObject.AddComponent<BackAction>().onBack = completeEnd.HomeClicked;
        ui.levelCompleteDialogue = complete.gameObject;

        // Level failed, with its stamped reasons.
        var fail = ShellStyle.Dialog(dialogs, "LevelFailDialog", new Vector2(760f, 460f), "game.fail.title");
        var failEnd = fail.gameObject.AddComponent<LevelEndHandler>();
        // Index 0 is the time reason and index 1 the destroyed one; keep that order for whoever
        // picks by index. Both stamps start hidden and share one spot, so showing both would
        // overlap them.
        ui.reasonsOfLevelFail = [Stamp(fail, "ReasonTime", "game.fail.time"), Stamp(fail, "ReasonDestroyed", "game.fail.destroyed")];
        var coins2 = Ui.Label(fail, "CoinField2", string.Empty, UiPlace.Center(300f, 40f, 0f, 40f), 26f, TextAlign.MiddleCenter, ShellStyle.Gold);
        coins2.gameObject.SetActive(false);
        ui.coinField2 = coins2.gameObject;
        EndButtons(fail, failEnd, "Restart", "game.restart", failEnd.RestartClicked, "game.video.skip");
        fail.gameObject.AddComponent<BackAction>().onBack = failEnd.HomeClicked;
        ui.levelFailDialogue = fail.gameObject;

        // Pause.
        var pause = ShellStyle.Dialog(dialogs, "PauseDialog", new Vector2(560f, 420f), "game.pause.title");
        var pauseHandler = pause.gameObject.AddComponent<PauseHandler>();
        pauseHandler.jetmap = jetMap;
        ShellStyle.Button(pause, "Resume", "game.resume", UiPlace.Center(320f, 60f, 0f, -30f), pauseHandler.ResumeClicked, KeyCode.GamepadStart, "Esc", ShellStyle.Accent);
        ShellStyle.Button(pause, "Restart", "game.restart", UiPlace.Center(320f, 60f, 0f, 45f), pauseHandler.RestartClicked, RestartKey, color: ShellStyle.Secondary);
        ShellStyle.Button(pause, "Home", "game.home", UiPlace.Center(320f, 60f, 0f, 120f), pauseHandler.HomeClicked, KeyCode.H, color: ShellStyle.Secondary);
        pause.gameObject.AddComponent<BackAction>().onBack = pauseHandler.ResumeClicked;
        ui.pauseDialogue = pause.gameObject;

        // Revive offer and double health offer.
        var revive = Offer(dialogs, "ReviveDialog", "game.revive.title", "game.revive.body", ui.clickRevive, ui.closeRevive);
        ui.reviveDialog = revive;
        // Declared before the call because the close action captures the variable that the call's
        // result fills. The action reads it when clicked, and by then it is set.
        GameObject? doubleHealth = null;
        doubleHealth = Offer(dialogs, "DoubleHealthDialog", "game.double.title", "game.double.body", ui.clickDoubleHealth, () => doubleHealth!.SetActive(false));
        ui.doubleHealthDialog = doubleHealth;

        // Runs once all six dialogs have their buttons, since the guard is written to the buttons
        // that exist now. A new level dialog has to be added to this list to get the delay.
        foreach (var dialog in new[] { objective.gameObject, complete.gameObject, fail.gameObject, pause.gameObject, revive, doubleHealth })
        {
            GuardKeys(dialog);
        }

        // The rating dialog is taken ready-made from the context and does not get the key guard.
        ui.rateUsDialogue = context.RateUsDialog;
        ui.dummyLoading = Loading(dialogs, "DummyLoading");
        ui.realLoading = Loading(dialogs, "RealLoading");
    }

    /// <summary>
    /// The level's dialogs open in the middle of play: their keys wait a moment, and a key still held from play
    /// counts only once let go, so firing a last rocket never restarts the level.
    /// </summary>
    private static void GuardKeys(GameObject dialog)
    {
        // The true argument includes inactive buttons; without it, those hidden at build time
        // would miss the guard.
        foreach (var button in dialog.GetComponentsInChildren<Button>(true))
        {
            button.hotkeyGuard = DialogKeyGuard;
        }
    }

    /// <summary>
    /// Lays out the bottom row shared by the two end dialogs. With "Next" it reads Home, Restart,
    /// Next at -230, 0 and 230; with "Restart" the main button takes the middle and the right stays
    /// empty.
    /// </summary>
    private static void EndButtons(RectTransform dialog, LevelEndHandler end, string name, string key, Action main, string videoKey)
    {
        ShellStyle.Button(dialog, "Home", "game.home", UiPlace.Center(200f, 60f, -230f, 110f), end.HomeClicked, KeyCode.H, color: ShellStyle.Secondary);
        // The name doubles as the switch: when the main action is already Restart, a second button
        // of that name would land on the same spot. Restart then answers to Return instead of
        // RestartKey.
        if (name != "Restart")
        {
            ShellStyle.Button(dialog, "Restart", "game.restart", UiPlace.Center(200f, 60f, 0f, 110f), end.RestartClicked, RestartKey, color: ShellStyle.Secondary);
        }

        ShellStyle.Button(dialog, name, key, UiPlace.Center(200f, 60f, name == "Restart" ? 0f : 230f, 110f), main, KeyCode.Return, color: ShellStyle.Accent);
        ShellStyle.Button(dialog, "WatchVideo", videoKey, UiPlace.Center(320f, 52f, 0f, 185f), end.WatchVideoClicked, KeyCode.V, color: Video, size: 22f);
    }

    private static GameObject Stamp(RectTransform dialog, string name, string key)
    {
        var stamp = Ui.Panel(dialog, name, UiPlace.Center(420f, 84f, 0f, -20f), new Color(0.75f, 0.1f, 0.1f, 0.85f));
        stamp.cornerRadius = 10f;
        stamp.raycastTarget = false;
        ShellStyle.Label(stamp, "Text", key, UiPlace.Fill(), 44f, TextAlign.MiddleCenter, Color.white);
        stamp.gameObject.SetActive(false);
        return stamp.gameObject;
    }

    /// <summary>
    /// Both offers share this layout and the watch caption, and differ in title, body and actions.
    /// Returning the dialog lets the caller register it and guard its keys.
    /// </summary>
    private static GameObject Offer(Canvas dialogs, string name, string title, string body, Action watch, Action close)
    {
        var dialog = ShellStyle.Dialog(dialogs, name, new Vector2(640f, 360f), title);
        ShellStyle.Label(dialog, "Body", body, UiPlace.Center(560f, 90f, 0f, -10f), ShellStyle.BodySize, TextAlign.MiddleCenter, ShellStyle.Quiet);
        ShellStyle.Button(dialog, "Watch", "game.revive.watch", UiPlace.Center(240f, 60f, -135f, 110f), watch, KeyCode.Return, color: Video);
        // The button has no key of its own although it shows "Esc": the back action below runs the
        // same close, and a key here too could run it twice.
        ShellStyle.Button(dialog, "Close", "game.close", UiPlace.Center(240f, 60f, 135f, 110f), close, KeyCode.None, "Esc", ShellStyle.Secondary);
        dialog.gameObject.AddComponent<BackAction>().onBack = close;
        return dialog.gameObject;
    }

    private static GameObject Loading(Canvas dialogs, string name)
    {
        var (layer, _) = ShellStyle.LoadingScreen(dialogs, name);
        // The layer has to catch touches while it is up, or the controls beneath it could still be
        // pressed during loading.
        layer.raycastTarget = true;
        layer.gameObject.SetActive(false);
        return layer.gameObject;
    }
}

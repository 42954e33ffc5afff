using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;
using SkyMech.Game.GameplayUi;

namespace SkyMech.Game.Tests.Gameplay;

/// <summary>
/// A scripted player for a level in robot form. It sees what a player sees (enemies in the world, the HUD) and
/// acts only through the player's inputs: keys, the movement and look axes, and clicks on visible controls.
/// </summary>
public sealed class Autopilot
{
    public const string ObjectiveOk = "Dialogs/ObjectiveDialog/Ok";
    public const string RocketButton = "Canvas/GamePlayUI/RobotControls/Rocket";
    public const string KillCount = "Canvas/GamePlayUI/Kills/Count";
    public const string PickUpButton = "Canvas/GamePlayUI/RobotControls/PickUp";
    public const string Tutorial = "Canvas/GamePlayUI/Tutorial";
    public const string TutorialFly = Tutorial + "/FlyButton";

    public const string JetBody = "Character/Jet";
    public const string ToJetButton = "Canvas/GamePlayUI/ConvertToJet";
    public const string ToRobotButton = "Canvas/GamePlayUI/JetControls/ToRobot";

    private const float SafeHeight = 30f;
    private const float JetGunRange = 220f;
    private const float JetRocketRange = 300f;

    private readonly HeadlessHost host;
    private bool transformWanted;
    private bool transformKeyHeld;
    private bool gunHeld;
    private int rocketFrames;
    private int nextRocketFrame;
    private bool firing;
    private bool rocketHeld;
    private GameObject? shotAt;
    private int shootingFrames;
    private int stillFrames;
    private Vector3 lastPosition;
    private int detourFrames;
    private float detourSide = 1f;
    private readonly List<KeyCode> tapped = new();
    private readonly List<KeyCode> released = new();
    private GameObject? detourTarget;
    private int detoursOnTarget;
    private GameObject? skipped;
    private int skippedUntil;
    private const int SkipFrames = 1200;
    private const float SelfDefence = 25f;
    private bool climbHeld;
    private float hopCeiling;
    private bool tutorialSeen;

    public Autopilot(HeadlessHost host) => this.host = host;

    /// <summary>Distance at which the robot stops closing in and opens fire.</summary>
    public float FiringDistance { get; init; } = 12f;

    /// <summary>Sideways miss (metres) of the gun line under which the robot counts as aimed.</summary>
    public float AimTolerance { get; init; } = 0.3f;

    /// <summary>Sideways miss (metres) at which the tracers still strike a soldier.</summary>
    public float HitTolerance { get; init; } = 0.6f;

    private const int BlockedFrames = 60;
    private const int DetourFrames = 90;

    private static float RobotRigRange => SkyMech.Game.Gameplay.Hub.RobotRig.GunRange * 0.9f;

    public int Frames { get; private set; }

    /// <summary>The enemy plane the jet is after, if any is left.</summary>
    public GameObject? JetTarget { get; private set; }

    /// <summary>Rockets the jet has sent.</summary>
    public int RocketsFired { get; private set; }

    /// <summary>The enemy the autopilot is steering toward, if any is in sight.</summary>
    public GameObject? Target { get; private set; }

    /// <summary>Plays one frame: reads the screen, sets the inputs, then steps the host.</summary>
    public void Step()
    {
        if (rocketHeld)
        {
            host.SetKey(KeyCode.R, false);
            rocketHeld = false;
        }

        // A key tapped last frame comes up this frame, so the next tap is a fresh press.
        released.Clear();
        foreach (var key in tapped)
        {
            host.SetKey(key, false);
            released.Add(key);
        }

        tapped.Clear();

        if (IsShown(ObjectiveOk))
        {
            Release();
            host.ClickControl(ObjectiveOk);
            Frames += 2;
            return;
        }

        RecordPrompt();
        if (IsShown(TutorialFly))
        {
            Release();
            host.ClickControl(TutorialFly);
            Frames += 2;
            return;
        }

        if (transformKeyHeld)
        {
            host.SetKey(KeyCode.T, false);
            transformKeyHeld = false;
        }
        else if (transformWanted && ModeButtonShown())
        {
            // The player's own key, pressed only once the mode button is on screen.
            Release();
            ReleaseJet();
            host.SetKey(KeyCode.T, true);
            transformKeyHeld = true;
            transformWanted = false;
        }

        if (IsShown(JetBody))
        {
            DriveJet();
        }
        else if (!FollowTutorial())
        {
            ReleaseJet();
            Drive();
        }

        host.Step();
        Frames++;
    }

    /// <summary>The tutorial's prompts went by in this order (each shown once).</summary>
    public List<string> TutorialPrompts { get; } = new();

    /// <summary>
    /// While the tutorial runs, a player does what its prompt asks: walk to the ring, wait out the hints, fly to
    /// the beacon. Its fly button is pressed where it shows. Once it is over, the hunt starts.
    /// </summary>
    private bool FollowTutorial()
    {
        if (!IsShown(Tutorial))
        {
            return false;
        }

        bool prompting = IsShown(Tutorial + "/Heading");
        tutorialSeen |= prompting;

        // The opening and the fades come first; after the last press the tutorial is only closing.
        if (!prompting && tutorialSeen && !IsShown(Tutorial + "/Fade"))
        {
            return false;
        }

        var goal = Shown("TutorialWalkPoint/Ring") ?? Shown("TutorialFlightPoint/Beacon");
        var robot = host.Find("Character/Robot");
        var cam = GameObject.FindWithTag("MainCamera");
        if (goal is null || robot is null || cam is null || !prompting)
        {
            Release();
            return true;
        }

        var to = goal.transform.position - robot.transform.position;
        float viewError = DeltaAngle(Yaw(cam.transform.forward), Yaw(to));
        host.SetAxis("Horizontal_Touch", Math.Clamp(viewError / 20f, -1f, 1f));
        host.SetAxis("Vertical", MathF.Abs(viewError) < 45f ? 1f : 0f);
        host.SetAxis("Horizontal", 0f);
        SetFiring(false);
        return true;
    }

    private void RecordPrompt()
    {
        if (IsShown(Tutorial + "/Heading") && host.ReadLabel(Tutorial + "/Heading/Prompt") is { Length: > 0 } prompt
            && (TutorialPrompts.Count == 0 || TutorialPrompts[^1] != prompt))
        {
            TutorialPrompts.Add(prompt);
        }
    }

    private GameObject? Shown(string path) => GameObject.Find(path.Split('/')[0]) is { } point
        && point.transform.Find(path.Split('/')[1]) is { } child && child.gameObject.activeInHierarchy ? child.gameObject : null;

    /// <summary>Asks for a transformation: the T key goes down as soon as the mode button of the active body shows.</summary>
    public void Transform() => transformWanted = true;

    /// <summary>Plays until <paramref name="done"/> holds or the frame budget runs out; true when it held.</summary>
    public bool PlayUntil(Func<bool> done, int maxFrames)
    {
        while (Frames < maxFrames)
        {
            if (done())
            {
                return true;
            }

            Step();
        }

        return done();
    }

    /// <summary>The HUD's kill counter, "killed/target".</summary>
    public int KillsShown()
    {
        string text = host.ReadLabel(KillCount);
        int slash = text.IndexOf('/', StringComparison.Ordinal);
        return int.Parse(slash < 0 ? text : text[..slash], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// In the jet: turn and pitch toward the nearest enemy plane with the stick, keep off the rooftops, hold the gun
    /// while the plane sits on the nose, and send a rocket whenever the indicator has it locked.
    /// </summary>
    private void DriveJet()
    {
        var jet = host.Find(JetBody)!.transform;
        JetTarget = NearestPlane(jet.position);
        if (JetTarget is null)
        {
            ReleaseJet();
            return;
        }

        var local = Vector3.Transform(JetTarget.transform.position - jet.position, Quaternion.Inverse(jet.rotation));
        float distance = local.Length();
        float yawError = MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
        float pitchError = MathF.Atan2(local.Y, new Vector2(local.X, local.Z).Length()) * MathUtil.Rad2Deg;

        // The stick is a flight stick: pulling back (down on the keys) lifts the nose. Kept under the steep
        // range, where the jet halves the turn.
        float pitch = jet.position.Y < SafeHeight ? -0.7f : Math.Clamp(-pitchError / 15f, -0.7f, 0.7f);
        host.SetAxis("PlaneHorizontal", Math.Clamp(yawError / 25f, -1f, 1f));
        host.SetAxis("PlaneVertical", pitch);

        bool onNose = local.Z > 0f && MathF.Abs(yawError) < 5f && MathF.Abs(pitchError) < 5f && distance < JetGunRange;
        if (rocketFrames > 0)
        {
            // A rocket is on its way out; its release stops every jet weapon, the gun is pressed again after.
            rocketFrames--;
            if (rocketFrames == 0)
            {
                host.SetKey(KeyCode.R, false);
            }

            return;
        }

        var indicator = host.Find(JetBody)!.GetComponent<SkyMech.Game.Kits.Flight.Indicator>();
        if (indicator?.Locked is not null && distance < JetRocketRange && Frames >= nextRocketFrame)
        {
            SetGun(false);
            host.SetKey(KeyCode.R, true);
            rocketFrames = 3;
            nextRocketFrame = Frames + 45;
            RocketsFired++;
            return;
        }

        SetGun(onNose);
    }

    private void SetGun(bool on)
    {
        if (on != gunHeld)
        {
            host.SetKey(KeyCode.J, on);
            gunHeld = on;
        }
    }

    private void ReleaseJet()
    {
        SetGun(false);
        if (rocketFrames > 0)
        {
            host.SetKey(KeyCode.R, false);
            rocketFrames = 0;
        }

        host.SetAxis("PlaneHorizontal", 0f);
        host.SetAxis("PlaneVertical", 0f);
    }

    private bool ModeButtonShown() => IsShown(IsShown(JetBody) ? ToRobotButton : ToJetButton);

    private GameObject? NearestPlane(Vector3 from)
    {
        GameObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var plane in host.FindComponents<SkyMech.Game.Kits.Flight.EnemyPlaneAI>(includeInactive: false))
        {
            var damage = plane.GetComponent<SkyMech.Game.Kits.Flight.DamageManager>();
            if (!plane.gameObject.activeInHierarchy || damage is null || damage.isDead)
            {
                continue;
            }

            float d = Vector3.DistanceSquared(plane.transform.position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = plane.gameObject;
            }
        }

        return best;
    }

    private void Drive()
    {
        var robot = host.Find("Character/Robot");
        var cam = GameObject.FindWithTag("MainCamera");
        if (robot is null || !robot.activeInHierarchy || cam is null)
        {
            Release();
            return;
        }

        var me = robot.transform.position;
        Target = NearestEnemy(me, Frames < skippedUntil ? skipped : null);

        // Past the kill target a rescue comes first, unless a gunner stands close enough to hurt.
        if (Target is not null && !KillsWanted() && (Target.transform.position - me).Length() > SelfDefence)
        {
            Target = null;
        }
        if (Target is null)
        {
            if (NearestPlace(me) is { } place)
            {
                SetFiring(false);
                GoTo(robot, cam, place);
                return;
            }

            Release();
            return;
        }

        // Blocked again and again on the way to this one: fly over what stands between.
        var toTarget = Target.transform.position - me;
        if (Target == detourTarget && detoursOnTarget >= 4 && new Vector2(toTarget.X, toTarget.Z).Length() > FiringDistance)
        {
            SetFiring(false);
            GoTo(robot, cam, new Vector3(Target.transform.position.X, 0f, Target.transform.position.Z));
            return;
        }

        if (robot.GetComponent<SkyMech.Game.Kits.Character.HeroCtrl>() is { } walker && walker.PlayerState())
        {
            // Landed from a hop near the target, or about to: come down before fighting.
            Hold(KeyCode.Space, false);
            Tap(FlyControl.ToggleKey);
            return;
        }

        Hold(KeyCode.Space, false);

        var to = Target.transform.position - me;
        float distance = new Vector2(to.X, to.Z).Length();

        // A player puts the crosshair on the enemy: the guns follow the centre of the view, which looks over
        // the robot's shoulder, so the view is turned onto the enemy from where the camera stands.
        var fromView = Target.transform.position - cam.transform.position;
        float wanted = Yaw(fromView);

        // The robot walks relative to the camera, so turning the view is what steers it.
        float viewError = DeltaAngle(Yaw(cam.transform.forward), wanted);
        host.SetAxis("Horizontal_Touch", Math.Clamp(viewError / 20f, -1f, 1f));

        var flat = new Vector3(to.X, 0f, to.Z);
        float miss = Vector3.Dot(new Vector3(fromView.X, 0f, fromView.Z), Flat(cam.transform.right));
        // Firing turns the robot to the view, so what counts is that the enemy is in front of the camera.
        bool ahead = Vector3.Dot(Vector3.Normalize(flat), Flat(cam.transform.forward)) > MathF.Cos(30f * MathUtil.Deg2Rad);
        bool aimed = ahead && MathF.Abs(miss) < AimTolerance;
        bool inRange = distance <= FiringDistance;

        // Close in; once in range keep stepping gently only while the body still has to turn toward the target.
        float forward = !inRange ? 1f : (aimed || distance < FiringDistance * 0.5f ? 0f : 0.5f);
        TrackBlocking(me, forward > 0f);
        if (detourFrames > 0)
        {
            // Something stands in the way (tracers strike a truck, the robot walks into a wall): side-step around it.
            detourFrames--;
            host.SetAxis("Vertical", 0.6f);
            host.SetAxis("Horizontal", detourSide);
            SetFiring(false);
            return;
        }

        host.SetAxis("Vertical", MathF.Abs(viewError) < 45f ? forward : 0f);
        host.SetAxis("Horizontal", 0f);

        bool shoot = distance <= RobotRigRange && ahead && MathF.Abs(miss) < HitTolerance;
        SetFiring(shoot);
        shootingFrames = shoot && shotAt == Target ? shootingFrames + 1 : 0;
        shotAt = shoot ? Target : null;

        if (shoot && RocketReady())
        {
            host.SetKey(KeyCode.R, true);
            rocketHeld = true;
        }
    }

    /// <summary>
    /// The way a player does a rescue: walk to the marker; fly up to a roof or over whatever blocks the way; press
    /// the pick-up control when it comes up; carry the person to the next marker.
    /// </summary>
    private void GoTo(GameObject robot, GameObject cam, Vector3 place)
    {
        if (IsShown(PickUpButton))
        {
            Release();
            Tap(KeyCode.E);
            return;
        }

        var hero = robot.GetComponent<SkyMech.Game.Kits.Character.HeroCtrl>();
        if (hero is null || !hero.enabled)
        {
            Release();
            return;
        }

        var me = robot.transform.position;
        var to = place - me;
        float distance = new Vector2(to.X, to.Z).Length();
        bool flying = hero.PlayerState();
        float stamina = host.FindComponent<SkyMech.Game.GameplayUi.GpUiManager>()?.staminaFiller?.fillAmount ?? 1f;
        bool roof = place.Y > 1.5f;

        TrackBlocking(me, !flying);
        if (!flying && (roof && distance < 60f || detourFrames > 0) && stamina > 0.5f)
        {
            // Take off and climb above the roof or the obstacle.
            hopCeiling = roof ? place.Y + 4f : me.Y + 14f;
            detourFrames = 0;
            Tap(KeyCode.Space);
            climbHeld = true;
            return;
        }

        float viewError = DeltaAngle(Yaw(cam.transform.forward), Yaw(to));
        host.SetAxis("Horizontal_Touch", Math.Clamp(viewError / 20f, -1f, 1f));
        host.SetAxis("Horizontal", 0f);
        if (flying)
        {
            if (roof && distance < 1.5f)
            {
                // Over the roof: sink into the spot (the pick-up control then lands the robot).
                Hold(KeyCode.Space, false);
                host.SetKey(KeyCode.LeftControl, true);
                host.SetAxis("Vertical", 0f);
                return;
            }

            host.SetKey(KeyCode.LeftControl, false);
            climbHeld = me.Y < hopCeiling;
            Hold(KeyCode.Space, climbHeld);
            bool high = me.Y > hopCeiling - 3f;
            host.SetAxis("Vertical", high && MathF.Abs(viewError) < 45f ? (distance < 4f ? 0.3f : 1f) : 0f);

            // Back on the ground near the spot, or before the thrusters run dry.
            if (!roof && (distance < 6f || stamina < 0.12f || (high && stamina < 0.5f && distance > 30f)))
            {
                Hold(KeyCode.Space, false);
                Tap(FlyControl.ToggleKey);
            }

            return;
        }

        host.SetKey(KeyCode.LeftControl, false);
        host.SetAxis("Vertical", MathF.Abs(viewError) < 45f ? 1f : 0.2f);
    }

    private void Tap(KeyCode key)
    {
        if (released.Contains(key))
        {
            return;
        }

        host.SetKey(key, true);
        tapped.Add(key);
    }

    private void Hold(KeyCode key, bool down)
    {
        if (!tapped.Contains(key) && !released.Contains(key))
        {
            host.SetKey(key, down);
        }
    }

    /// <summary>Shooting first while the level still wants kills (the HUD's counter, or any robot in an arena).</summary>
    private bool KillsWanted()
    {
        string text = host.ReadLabel(KillCount);
        int slash = text.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0 || !int.TryParse(text[..slash], out int kills) || !int.TryParse(text[(slash + 1)..], out int target))
        {
            return true;
        }

        return target == 0 || kills < target || SkyMech.Game.Gameplay.Missions.MissionMarker.Live.Count == 0;
    }

    /// <summary>The nearest place on the mission markers: the person to reach, or where to carry them.</summary>
    private static Vector3? NearestPlace(Vector3 from)
    {
        Vector3? best = null;
        foreach (var marker in SkyMech.Game.Gameplay.Missions.MissionMarker.Live)
        {
            var at = marker.transform.position;
            if (best is null || Vector3.DistanceSquared(at, from) < Vector3.DistanceSquared(best.Value, from))
            {
                best = at;
            }
        }

        return best;
    }

    /// <summary>A soldier drops within a fraction of a second of steady fire, and a walking robot moves.</summary>
    private void TrackBlocking(Vector3 me, bool walking)
    {
        stillFrames = walking && Vector3.DistanceSquared(me, lastPosition) < 0.0004f ? stillFrames + 1 : 0;
        lastPosition = me;
        if (detourFrames == 0 && (shootingFrames > BlockedFrames || stillFrames > BlockedFrames))
        {
            detourFrames = DetourFrames;
            detourSide = -detourSide;
            shootingFrames = 0;
            stillFrames = 0;

            // A target that keeps a building between itself and the robot is left for later, as a player would.
            detoursOnTarget = Target == detourTarget ? detoursOnTarget + 1 : 1;
            detourTarget = Target;
            if (detoursOnTarget >= 5 && Target is not null)
            {
                skipped = Target;
                skippedUntil = Frames + SkipFrames;
                detoursOnTarget = 0;
            }
        }
    }

    private void SetFiring(bool on)
    {
        if (on != firing)
        {
            host.SetKey(KeyCode.J, on);
            firing = on;
        }
    }

    private bool RocketReady()
    {
        var button = host.FindControl<Button>(RocketButton);
        return button is not null && button.gameObject.activeInHierarchy && button.IsInteractable()
            && host.Find(RocketButton + "/Cooldown") is not { activeSelf: true };
    }

    private bool IsShown(string path) => host.Find(path) is { activeInHierarchy: true };

    private void Release()
    {
        host.SetAxis("Horizontal_Touch", 0f);
        host.SetAxis("Vertical", 0f);
        host.SetAxis("Horizontal", 0f);
        SetFiring(false);
    }

    private static GameObject? NearestEnemy(Vector3 from, GameObject? skip)
    {
        GameObject? best = null;
        float bestDistance = float.MaxValue;
        var enemies = GameObject.FindGameObjectsWithTag("Enemy");
        foreach (var enemy in enemies)
        {
            if (!enemy.activeInHierarchy || (enemy == skip && enemies.Length > 1))
            {
                continue;
            }

            float d = Vector3.DistanceSquared(enemy.transform.position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = enemy;
            }
        }

        return best;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(f);
    }

    private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * MathUtil.Rad2Deg;

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}

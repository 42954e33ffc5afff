using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;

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

    private readonly HeadlessHost host;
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
    private bool climbHeld;
    private float hopCeiling;

    public Autopilot(HeadlessHost host) => this.host = host;

    /// <summary>Distance at which the robot stops closing in and opens fire.</summary>
    public float FiringDistance { get; init; } = 12f;

    /// <summary>Sideways miss (metres) of the gun line under which the robot counts as aimed.</summary>
    public float AimTolerance { get; init; } = 0.2f;

    /// <summary>Sideways miss (metres) at which the tracers still strike a soldier.</summary>
    public float HitTolerance { get; init; } = 0.3f;

    private const int BlockedFrames = 60;
    private const int DetourFrames = 90;

    private static float RobotRigRange => SkyMech.Game.Gameplay.Hub.RobotRig.GunRange * 0.9f;

    public int Frames { get; private set; }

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

        Drive();
        host.Step();
        Frames++;
    }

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
        Target = KillsWanted() ? NearestEnemy(me, Frames < skippedUntil ? skipped : null) : null;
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
        if (Target == detourTarget && detoursOnTarget >= 2 && new Vector2(toTarget.X, toTarget.Z).Length() > FiringDistance)
        {
            SetFiring(false);
            GoTo(robot, cam, new Vector3(Target.transform.position.X, 0f, Target.transform.position.Z));
            return;
        }

        if (robot.GetComponent<SkyMech.Game.Kits.Character.HeroCtrl>() is { } walker && walker.PlayerState())
        {
            // Landed from a hop near the target, or about to: come down before fighting.
            Hold(KeyCode.Space, false);
            Tap(KeyCode.Space);
            return;
        }

        Hold(KeyCode.Space, false);

        var to = Target.transform.position - me;
        float distance = new Vector2(to.X, to.Z).Length();

        // A player puts the tracers, not the robot's nose, on the enemy: where the guns' lines run at this
        // distance (right or left of the centre line) decides how much to turn.
        float offset = GunOffset(robot, distance);
        float wanted = Yaw(to) - (MathF.Asin(Math.Clamp(offset / MathF.Max(distance, 1f), -1f, 1f)) * MathUtil.Rad2Deg);

        // The robot walks relative to the camera, so turning the view is what steers it.
        float viewError = DeltaAngle(Yaw(cam.transform.forward), wanted);
        host.SetAxis("Horizontal_Touch", Math.Clamp(viewError / 20f, -1f, 1f));

        var flat = new Vector3(to.X, 0f, to.Z);
        float miss = Vector3.Dot(flat, Flat(robot.transform.right)) - offset;
        bool ahead = Vector3.Dot(flat, Flat(robot.transform.forward)) > 0f;
        bool aimed = ahead && MathF.Abs(miss) < AimTolerance;
        bool inRange = distance <= FiringDistance;

        // Close in; once in range keep stepping gently only while the body still has to turn toward the target.
        float forward = !inRange ? 1f : (aimed ? 0f : 0.5f);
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
                Tap(KeyCode.Space);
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

    /// <summary>How far right of the robot's centre the guns' lines run at the given distance ahead.</summary>
    private static float GunOffset(GameObject robot, float distance)
    {
        float sum = 0f;
        int n = 0;
        var forward = Flat(robot.transform.forward);
        var right = Flat(robot.transform.right);
        foreach (var name in new[] { "MiniGunTurret", "MiniGun2Turret" })
        {
            if (robot.transform.Find(name) is { } turret)
            {
                var start = turret.position - robot.transform.position;
                var dir = Flat(turret.forward);
                float along = Vector3.Dot(dir, forward);
                float t = along > 1e-3f ? (distance - Vector3.Dot(start, forward)) / along : 0f;
                sum += Vector3.Dot(start + (dir * t), right);
                n++;
            }
        }

        return n == 0 ? 0f : sum / n;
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

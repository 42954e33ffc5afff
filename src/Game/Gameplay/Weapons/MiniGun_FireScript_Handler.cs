using System.Collections;
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Kits.Shooter;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Gameplay.Weapons;

/// <summary>
/// One of the robot's two miniguns: a hit-scan line from <see cref="startPosition"/> to the gun's first child,
/// tested every frame while fire is held. Damage is the hub's, on <see cref="GunBulletsFired"/>.
/// </summary>
public sealed class MiniGun_FireScript_Handler : Behaviour
{
    public const float ImpactLifetime = 1f;
    public const float ShellInterval = 0.1f;
    public const float FiringShake = 0.001f;

    public delegate void BulletsFired(GameObject enemy);

    /// <summary>Raised for each frame's hit on an enemy while firing.</summary>
    public static event BulletsFired? GunBulletsFired;

    public bool gunStartFiring;
    public bool firing;
    public bool stopping = true;
    public bool once;

    public Transform? startPosition;

    public RaycastHit hit;

    /// <summary>Impact effect template; a spark burst when the scene gives none.</summary>
    public GameObject? fireParticle;

    public GameObject? emptyshells;
    public GameObject? emptyShellSpawn_location;
    public GameObject? emptyShellSpawn_locationForGun2;
    public bool gunOne = true;

    public GameObject? miniGun_FrontSideRotator;

    public ICameraShake? cam;

    public Transform? newTarget;

    public Transform? ParentTransform;

    private Quaternion? restRotation;

    /// <summary>
    /// The player's view: while firing without a lock the gun turns to what the centre of the screen shows, so
    /// the crosshair is where the bullets go. Unset, the gun keeps its fixed convergence.
    /// </summary>
    public Transform? aimView;

    /// <summary>Widest turn from the robot's heading the gun makes to follow the view.</summary>
    public float aimCone = 35f;

    /// <summary>How far the view's centre line is followed into the scene.</summary>
    public float aimReach = 80f;

    /// <summary>How far from the view's centre line an enemy's chest still draws the guns onto it.</summary>
    public float aimAssist = 0.7f;

    public float healthOfEnemy = 1f;

    /// <summary>The rounds drawn down the line while firing: speed (m/s), gap between rounds, streak length and width (m).</summary>
    public const float TracerSpeed = 160f;
    public const float TracerSpacing = 8f;
    public const float TracerLength = 4.5f;
    public const float TracerWidth = 0.13f;
    private const int MaxTracers = 14;

    /// <summary>Tracer colour drawn along the line while firing.</summary>
    public Color tracerColor = new(1f, 0.85f, 0.35f);

    private static readonly WaitForSeconds ShellWait = new(ShellInterval);

    private readonly RaycastHit[] hits = new RaycastHit[8];
    private Coroutine? shellRoutine;
    private bool hasHit;
    private int frame;

    /// <summary>Bound through the hub to the fire button.</summary>
    public void fireButton_State(bool check) => gunStartFiring = check;

    protected override void OnDisable()
    {
        // A gun put away while firing (the robot dies, turns into the jet, the level ends) takes its loop along.
        if (firing)
        {
            SoundManager.Instance?.SetMiniGunFiredSound(false);
        }

        // Routines die with the object; forget ours so firing after a re-enable ejects shells again.
        shellRoutine = null;
        once = false;
        firing = false;
        stopping = true;
        newTarget = null;
    }

    protected override void Start()
    {
        if (ParentTransform.IsAlive())
        {
            restRotation = ParentTransform!.localRotation;
        }
    }

    protected override void Update()
    {
        if (!ParentTransform.IsAlive())
        {
            return;
        }

        if (newTarget.IsAlive() && healthOfEnemy > 0f)
        {
            ParentTransform!.LookAt(newTarget!.position, Vector3.UnitY);
        }
        else if (restRotation is { } rest)
        {
            // Without a target the turret goes back to where the robot aims, not where the last target died.
            ParentTransform!.localRotation = rest;
            if (gunStartFiring)
            {
                AimAtView();
            }
        }
    }

    protected override void LateUpdate()
    {
        // A trigger still held at the winning kill or at death fires no more.
        if (GameConstants.levelComplete || GameConstants.levelFailed)
        {
            gunStartFiring = false;
        }

        var end = LineEnd();

        // Only a firing gun uses the line, and testing it is a raycast through the whole level: skip it otherwise.
        hasHit = gunStartFiring && startPosition.IsAlive() && end is not null && TestLine(startPosition!.position, end.Value);
        if (hasHit)
        {
            OnHit();
        }

        if (gunStartFiring)
        {
            firing = true;
            stopping = false;
            if (!once)
            {
                once = true;
                shellRoutine ??= StartCoroutine(EjectShells());
            }

            SoundManager.Instance?.SetMiniGunFiredSound(true);
            if (cam is not null && !cam.IsShaking)
            {
                cam.Shake(FiringShake);
            }

            SetMuzzleFlash(true);
            DrawTracer(end);
        }
        else
        {
            firing = false;
            stopping = true;
            newTarget = null;
            once = false;
            SoundManager.Instance?.SetMiniGunFiredSound(false);
            SetMuzzleFlash(false);
        }
    }

    /// <summary>
    /// Turns the gun onto the first thing on the view's centre line, if that lies ahead of the robot. An enemy
    /// within <see cref="aimAssist"/> of the line counts as on it: the two guns sit beside the view, so without
    /// this the lines would cross the crosshair's line at one distance only.
    /// </summary>
    private void AimAtView()
    {
        if (!aimView.IsAlive() || ParentTransform!.parent is not { } body)
        {
            return;
        }

        var from = aimView!.position;
        var dir = aimView.forward;
        float reach = aimReach;
        int n = Physics.RaycastNonAlloc(from, dir, hits, aimReach);
        for (int i = 0; i < n; i++)
        {
            if (!WeaponTags.IsOnPlayer(hits[i].gameObject))
            {
                reach = hits[i].distance;
                break;
            }
        }

        var point = from + (dir * reach);
        var live = CharacterDamage.Live;
        float nearest = reach + aimAssist;
        for (int i = 0; i < live.Count; i++)
        {
            var enemy = live[i].transform;
            var chest = enemy.childCount > 1 ? enemy.GetChild(1).position : enemy.position;
            float along = Vector3.Dot(chest - from, dir);
            if (along > 0f && along < nearest && Vector3.DistanceSquared(chest, from + (dir * along)) < aimAssist * aimAssist)
            {
                nearest = along;
                point = chest;
            }
        }

        var to = point - ParentTransform.position;
        if (to.LengthSquared() > 1f && Vector3.Dot(body.forward, Vector3.Normalize(to)) >= MathF.Cos(aimCone * MathUtil.Deg2Rad))
        {
            ParentTransform.LookAt(point, Vector3.UnitY);
        }
    }

    private Vector3? LineEnd() => transform.childCount > 0 ? transform.GetChild(0).position : null;

    /// <summary>First collider on the line that is not part of the robot itself.</summary>
    private bool TestLine(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-5f)
        {
            return false;
        }

        int n = Physics.RaycastNonAlloc(from, d / length, hits, length);
        for (int i = 0; i < n; i++)
        {
            if (!WeaponTags.IsOnPlayer(hits[i].gameObject))
            {
                hit = hits[i];
                return true;
            }
        }

        return false;
    }

    private void OnHit()
    {
        var struck = hit.gameObject;
        var enemy = WeaponTags.SelfOrParent(struck, WeaponTags.Enemy);
        if (enemy is not null)
        {
            GunBulletsFired?.Invoke(enemy);
            SpawnImpact(hit.point, enemy.transform.rotation);
            var damage = enemy.GetComponent<CharacterDamage>();
            healthOfEnemy = damage is not null ? damage.hitPoints : 0f;
            if (healthOfEnemy > 0f)
            {
                newTarget = enemy.transform.childCount > 1 ? enemy.transform.GetChild(1) : enemy.transform;
            }
        }
        else if (WeaponTags.SelfOrParent(struck, WeaponTags.Environment) is { } surface)
        {
            SpawnImpact(hit.point, surface.transform.rotation);
        }
    }

    private void SpawnImpact(Vector3 at, Quaternion rotation)
    {
        if (fireParticle.IsAlive())
        {
            Destroy(Instantiate(fireParticle!, at, rotation), ImpactLifetime);
            return;
        }

        // Sparks every few frames are plenty to read as impacts and keep the effect count low.
        if ((frame++ & 3) == 0)
        {
            var sparks = ParticlePresets.Spawn(at, rotation, static p => p.Sparks(0.6f), "MiniGunImpact");
            Destroy(sparks.gameObject, ImpactLifetime);
        }
    }

    private void DrawTracer(Vector3? end)
    {
        if (!startPosition.IsAlive() || end is null)
        {
            return;
        }

        var from = startPosition!.position;
        var to = hasHit ? hit.point : end.Value;
        var list = Runtime.Current.DrawList;
        var line = to - from;
        float length = line.Length();
        if (length > 1e-3f)
        {
            // Rounds flying down the line rather than one steady beam: short bright streaks that fade to the rear.
            var dir = line / length;
            var tail = tracerColor.WithAlpha(0f);
            float lead = (Time.time * TracerSpeed) % TracerSpacing;
            for (float head = lead; head - TracerLength < length && head < lead + (TracerSpacing * MaxTracers); head += TracerSpacing)
            {
                list.Streak(from + (dir * MathF.Min(head, length)), from + (dir * MathF.Max(0f, head - TracerLength)), TracerWidth, tracerColor, tail);
            }
        }

        list.Sphere(from, 0.12f + (0.06f * (Time.frameCount & 1)), new Color(1f, 0.75f, 0.3f));
    }

    private void SetMuzzleFlash(bool on)
    {
        if (miniGun_FrontSideRotator.IsAlive() && miniGun_FrontSideRotator!.transform.childCount > 0)
        {
            var flash = miniGun_FrontSideRotator.transform.GetChild(0).gameObject;
            if (flash.activeSelf != on)
            {
                flash.SetActive(on);
            }
        }
    }

    private IEnumerator EjectShells()
    {
        while (true)
        {
            yield return ShellWait;
            if (!firing)
            {
                shellRoutine = null;
                yield break;
            }

            var point = gunOne ? emptyShellSpawn_location : emptyShellSpawn_locationForGun2;
            if (emptyshells.IsAlive() && point.IsAlive())
            {
                Instantiate(emptyshells!, point!.transform.position, point.transform.rotation);
            }
        }
    }
}

using System.Collections;
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Gameplay.Cutscenes;

/// <summary>
/// Keeps the cut-scene camera aimed at a point while it travels, and out of the street's buildings: where its
/// path runs behind a wall, it stands in front of the wall instead, so the view always shows what it watches.
/// </summary>
public sealed class CutSceneLook : Behaviour
{
    public Vector3 focus;

    /// <summary>When set, the camera watches this instead, raised by <see cref="focus"/>.</summary>
    public Transform? follow;

    /// <summary>How far the camera keeps from the walls it is moved in front of.</summary>
    public float clearance = 0.4f;

    /// <summary>
    /// The point the camera watches this frame: lifted out of whatever it sits in (a car driving past a truck,
    /// a spot on a roof), since a point inside a wall cannot be seen from anywhere.
    /// </summary>
    public Vector3 Watched
    {
        get
        {
            var p = follow.IsAlive() ? follow!.position + focus : focus;
            for (int i = 0; i < MaxLift && Physics.CheckSphere(p, 0.05f); i++)
            {
                p.Y += 1f;
            }

            return p;
        }
    }

    /// <summary>Metres the watched point may be lifted to get it clear.</summary>
    private const int MaxLift = 12;

    // The view comes on mid-frame: it must already stand clear for the first picture it takes.
    protected override void OnEnable() => Frame();

    protected override void LateUpdate() => Frame();

    private void Frame()
    {
        var watched = Watched;
        var away = transform.position - watched;
        float length = away.Length();
        if (length > 1e-3f && Physics.SphereCast(watched, clearance, away / length, out var hit, length))
        {
            transform.position = watched + (away / length * hit.distance);
        }

        transform.LookAt(watched);
    }
}

/// <summary>The beast's stride: a heavy bob and a swaying head while it walks along its tween.</summary>
public sealed class BeastStride : Behaviour
{
    public Transform? body;
    public Transform? head;
    public float stepsPerSecond = 1.6f;
    private float phase;

    protected override void Update()
    {
        phase += Time.deltaTime * stepsPerSecond * MathF.PI * 2f;
        if (body is not null)
        {
            body.localPosition = new Vector3(0f, MathF.Abs(MathF.Sin(phase)) * 0.35f, 0f);
            body.localRotation = MathUtil.Euler(0f, 0f, MathF.Sin(phase) * 4f);
        }

        if (head is not null)
        {
            head.localRotation = MathUtil.Euler(MathF.Sin(phase * 0.5f) * 8f - 6f, MathF.Sin(phase * 0.25f) * 18f, 0f);
        }
    }
}

/// <summary>
/// The moment of destruction: when its object comes on, explosions go off at its blast points one after the
/// other and whatever it knocks tips over. The fireballs are built with the scene, so the moment itself
/// allocates nothing.
/// </summary>
public sealed class DestructionBlast : Behaviour
{
    public const string ExplosionName = "Explosion";
    public const float ToppleTime = 1.2f;

    public List<Vector3> blastPoints = new();
    public List<Transform> knocked = new();
    public float blastScale = 2.5f;
    public float spacing = 0.35f;

    /// <summary>Intact objects the blast replaces (the car before it is wrecked).</summary>
    public List<GameObject> replaced = new();

    private readonly List<ParticleBurst> bursts = new();
    private readonly List<(Quaternion Rotation, Vector3 Position)> standing = new();
    private float elapsed;
    private int fired;

    /// <summary>A blast point (world space) with its fireball and debris, ready under this object.</summary>
    public void AddBlast(Vector3 world)
    {
        blastPoints.Add(world);
        foreach (bool debris in (ReadOnlySpan<bool>)[false, true])
        {
            var go = new GameObject(debris ? "Debris" : ExplosionName, transform);
            go.transform.position = world;
            var burst = go.AddComponent<ParticleBurst>();
            if (debris)
            {
                burst.Debris(blastScale * 0.6f);
            }
            else
            {
                burst.Explosion(blastScale);
            }

            burst.playOnAwake = false;
            bursts.Add(burst);
        }
    }

    protected override void OnEnable()
    {
        foreach (var go in replaced)
        {
            go.SetActive(false);
        }

        standing.Clear();
        foreach (var t in knocked)
        {
            standing.Add(t.IsAlive() ? (t.localRotation, t.localPosition) : (Quaternion.Identity, Vector3.Zero));
        }

        elapsed = 0f;
        fired = 0;
        Fire();
    }

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        Fire();
        float t = MathF.Min(1f, elapsed / ToppleTime);
        float eased = t * t;
        for (int i = 0; i < knocked.Count && elapsed <= ToppleTime + Time.deltaTime; i++)
        {
            var target = knocked[i];
            if (!target.IsAlive())
            {
                continue;
            }

            var (rotation, position) = standing[i];
            target.localRotation = Quaternion.Slerp(rotation, rotation * MathUtil.Euler(0f, 0f, 24f), eased);
            target.localPosition = position - new Vector3(0f, eased * 2f, 0f);
        }
    }

    /// <summary>Sets off every blast now due, one per <see cref="spacing"/> from the first.</summary>
    private void Fire()
    {
        while (fired < blastPoints.Count && elapsed >= fired * spacing)
        {
            for (int k = 2 * fired; k < bursts.Count && k < (2 * fired) + 2; k++)
            {
                bursts[k].Play();
            }

            SoundManager.Instance?.PlayBlastSound();
            fired++;
        }
    }
}

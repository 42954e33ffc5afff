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
/// other and whatever it knocks tips over.
/// </summary>
public sealed class DestructionBlast : Behaviour
{
    public const string ExplosionName = "Explosion";

    public List<Vector3> blastPoints = new();
    public List<Transform> knocked = new();
    public float blastScale = 2.5f;
    public float spacing = 0.35f;

    /// <summary>Intact objects the blast replaces (the car before it is wrecked).</summary>
    public List<GameObject> replaced = new();

    protected override void OnEnable() => StartCoroutine(Blasts());

    private IEnumerator Blasts()
    {
        float scale = blastScale;
        foreach (var go in replaced)
        {
            go.SetActive(false);
        }

        var wait = new WaitForSeconds(spacing);
        foreach (var t in knocked)
        {
            StartCoroutine(Topple(t));
        }

        for (int i = 0; i < blastPoints.Count; i++)
        {
            ParticlePresets.Spawn(blastPoints[i], Quaternion.Identity, p => p.Explosion(scale), ExplosionName);
            ParticlePresets.Spawn(blastPoints[i], Quaternion.Identity, p => p.Debris(scale * 0.6f), "Debris");

            SoundManager.Instance?.PlayBlastSound();
            yield return wait;
        }
    }

    private static IEnumerator Topple(Transform target)
    {
        var start = target.localRotation;
        var end = start * MathUtil.Euler(0f, 0f, 24f);
        var drop = target.localPosition;
        for (float t = 0f; t < 1f; t += Time.deltaTime / 1.2f)
        {
            if (!target.IsAlive())
            {
                yield break;
            }

            float eased = t * t;
            target.localRotation = Quaternion.Slerp(start, end, eased);
            target.localPosition = drop - new Vector3(0f, eased * 2f, 0f);
            yield return null;
        }
    }
}

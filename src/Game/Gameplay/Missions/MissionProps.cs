using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Kits.Tween;

namespace SkyMech.Game.Gameplay.Missions;

/// <summary>
/// Waits, then drives its object to a point: the car that comes in fast, the fire engine that pulls up. It moves
/// itself, so the incident adds no tween while it plays.
/// </summary>
public sealed class TimedMove : Behaviour
{
    public float delay;
    public float time = 1f;
    public Vector3 to;
    public EaseType ease = EaseType.EaseInQuad;

    private float clock;
    private bool moving;
    private bool done;
    private Vector3 from;

    protected override void Update()
    {
        if (done)
        {
            return;
        }

        clock += Time.deltaTime;
        if (!moving)
        {
            if (clock < delay)
            {
                return;
            }

            moving = true;
            from = transform.position;
            var flat = to - from;
            flat.Y = 0f;
            if (flat.LengthSquared() > 1e-4f)
            {
                transform.rotation = MathUtil.Euler(0f, MathF.Atan2(flat.X, flat.Z) * MathUtil.Rad2Deg, 0f);
            }
        }

        float t = time <= 0f ? 1f : (clock - delay) / time;
        done = t >= 1f - 1e-5f;
        transform.position = done ? to : Vector3.Lerp(from, to, Tweener.Evaluate(ease, t));
    }
}

/// <summary>
/// Goes off when its object comes on: a fireball at each point, with the blast sound. The fireballs are built
/// with the scene and play as their object comes on.
/// </summary>
public sealed class Blast : Behaviour
{
    public List<Vector3> points = new();
    public float scale = 2f;

    /// <summary>A fireball at <paramref name="world"/>, ready under this object.</summary>
    public Blast At(Vector3 world)
    {
        points.Add(world);
        var go = new GameObject("Explosion", transform);
        go.transform.position = world;
        go.AddComponent<ParticleBurst>().Explosion(scale);
        return this;
    }

    protected override void OnEnable() => Shell.SoundManager.Instance?.PlayBlastSound();
}

/// <summary>A vehicle that dies on the road: its smoke and hazard lights come on the moment its mover gives out.</summary>
public sealed class BreakDown : Behaviour
{
    public Kits.Path.PathMover? mover;

    /// <summary>What comes on with the breakdown (bonnet smoke, the flashers).</summary>
    public GameObject? signs;

    private bool started;

    protected override void Update()
    {
        if (mover is null || signs is null)
        {
            return;
        }

        // Only once it has driven: before its first metre it is simply waiting.
        started |= mover.isMoving;
        bool broken = started && !mover.isMoving;
        if (signs.activeSelf != broken)
        {
            signs.SetActive(broken);
        }
    }
}


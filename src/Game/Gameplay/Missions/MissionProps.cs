using System.Collections;
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Kits.Tween;

namespace SkyMech.Game.Gameplay.Missions;

/// <summary>Waits, then drives its object to a point: the car that comes in fast, the fire engine that pulls up.</summary>
public sealed class TimedMove : Behaviour
{
    public float delay;
    public float time = 1f;
    public Vector3 to;
    public EaseType ease = EaseType.EaseInQuad;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(delay);
        var flat = to - transform.position;
        flat.Y = 0f;
        if (flat.LengthSquared() > 1e-4f)
        {
            transform.rotation = MathUtil.Euler(0f, MathF.Atan2(flat.X, flat.Z) * MathUtil.Rad2Deg, 0f);
        }

        Tweener.MoveTo(gameObject, to, time, ease);
    }
}

/// <summary>Goes off when its object comes on: a fireball at each point, with the blast sound.</summary>
public sealed class Blast : Behaviour
{
    public List<Vector3> points = new();
    public float scale = 2f;

    protected override void OnEnable()
    {
        foreach (var p in points)
        {
            ParticlePresets.Spawn(p, Quaternion.Identity, b => b.Explosion(scale), "Explosion");
        }

        Shell.SoundManager.Instance?.PlayBlastSound();
    }
}

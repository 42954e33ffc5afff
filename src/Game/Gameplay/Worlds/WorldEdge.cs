using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Kits.Character;

namespace SkyMech.Game.Gameplay.Worlds;

/// <summary>
/// The edge of a level's playable area: through the last <see cref="softBand"/> metres every moving body is slowed
/// down on its way out, and at the edge itself it stops. The fence the world builder draws along it shows
/// where it is, so the player meets a visible barrier instead of endless grass.
/// </summary>
public sealed class WorldEdge : Behaviour
{
    /// <summary>Half the playable width (X) and depth (Z), centred on the world's origin.</summary>
    public Vector2 halfExtents = new(100f, 100f);

    /// <summary>Depth of the band in which bodies are pushed back.</summary>
    public float softBand = 6f;

    /// <summary>Outward speed allowed where the band begins, in metres per second; none at the edge.</summary>
    public float entrySpeed = 12f;

    /// <summary>The live edge of the level being played, for movers that are not physics bodies (the jet).</summary>
    public static WorldEdge? Current { get; private set; }

    /// <summary><paramref name="position"/> moved back inside the edge of the level being played, if any.</summary>
    public static Vector3 Contain(Vector3 position) => Current.IsAlive() ? Current!.Clamp(position) : position;

    /// <summary>The point inside the edge nearest to <paramref name="position"/> (height unchanged).</summary>
    public Vector3 Clamp(Vector3 position)
    {
        var c = transform.position;
        position.X = Math.Clamp(position.X, c.X - halfExtents.X, c.X + halfExtents.X);
        position.Z = Math.Clamp(position.Z, c.Z - halfExtents.Y, c.Z + halfExtents.Y);
        return position;
    }

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    protected override void FixedUpdate()
    {
        var bodies = Physics.World.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (Walker(body))
            {
                Hold(body);
            }
        }
    }

    /// <summary>Controllers may steer outward again after the step above: what is drawn stays inside.</summary>
    protected override void LateUpdate()
    {
        var bodies = Physics.World.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var t = bodies[i].transform;
            if (Walker(bodies[i]))
            {
                var p = t.position;
                var held = Clamp(p);
                if (held != p)
                {
                    t.position = held;
                }
            }
        }
    }

    /// <summary>
    /// The edge holds characters (the robot, on foot or flying). Planes fly their own circuits: pinned to the
    /// edge they would hang there; a flight model that wants the edge asks <see cref="Contain"/>.
    /// </summary>
    private static bool Walker(Rigidbody body) =>
        !body.isKinematic && body.isActiveAndEnabled && body.GetComponent<HeroCtrl>() is not null;

    private void Hold(Rigidbody body)
    {
        var t = body.transform;
        var p = t.position;
        var c = transform.position;
        var v = body.velocity;
        bool moved = false;
        Axis(ref p.X, ref v.X, c.X, halfExtents.X, ref moved);
        Axis(ref p.Z, ref v.Z, c.Z, halfExtents.Y, ref moved);
        if (moved)
        {
            t.position = p;
        }

        body.velocity = v;
    }

    /// <summary>Eases the outward speed down through the band and stops it at the edge; inward is always free.</summary>
    private void Axis(ref float p, ref float v, float centre, float half, ref bool moved)
    {
        float offset = p - centre;
        float side = MathF.Sign(offset);
        float over = MathF.Abs(offset) - (half - softBand);
        if (over <= 0f)
        {
            return;
        }

        float allowed = entrySpeed * MathF.Max(0f, 1f - (over / MathF.Max(softBand, 1e-3f)));
        if (v * side > allowed)
        {
            v = allowed * side;
        }

        if (MathF.Abs(offset) > half)
        {
            p = centre + (side * half);
            moved = true;
        }
    }
}

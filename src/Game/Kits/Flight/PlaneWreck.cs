using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Kits.Flight;

/// <summary>
/// A shot-down plane's wreck: it keeps the plane's momentum, tumbles down trailing smoke, crashes in a burst
/// of fire where it meets the ground or the scenery, then lies there smoking until it is cleared away.
/// </summary>
public sealed class PlaneWreck : Behaviour
{
    public const float Gravity = 14f;

    /// <summary>Seconds the wreck lies smoking on the ground before it is removed.</summary>
    public float RestTime = 25f;

    public Vector3 Velocity;

    private Vector3 spin;
    private bool landed;

    public bool Landed => landed;

    /// <summary>Sends the wreck on with the speed the plane had.</summary>
    public void Launch(Vector3 velocity)
    {
        Velocity = float.IsFinite(velocity.X + velocity.Y + velocity.Z) ? velocity : Vector3.Zero;
        spin = new Vector3(SkyMech.Engine.Random.Range(-60f, 60f), SkyMech.Engine.Random.Range(-40f, 40f), SkyMech.Engine.Random.Range(120f, 240f));
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (landed || dt <= 0f)
        {
            return;
        }

        Velocity += new Vector3(0f, -Gravity * dt, 0f);
        Velocity *= 1f - Math.Min(1f, 0.3f * dt);
        var from = transform.position;
        var step = Velocity * dt;
        float length = step.Length();
        bool hitSomething = false;
        var to = from + step;
        if (length > 1e-4f && Physics.Raycast(from, step / length, out var hit, length))
        {
            to = hit.point;
            hitSomething = true;
        }

        float ground = Physics.groundEnabled ? Physics.groundHeight : float.NegativeInfinity;
        if (to.Y <= ground + 0.3f)
        {
            to.Y = ground + 0.3f;
            hitSomething = true;
        }

        transform.position = to;
        transform.rotation = Quaternion.Normalize(transform.rotation * MathUtil.Euler(spin * dt));
        if (hitSomething)
        {
            Land();
        }
    }

    private void Land()
    {
        landed = true;
        Velocity = Vector3.Zero;

        // Settles belly down along its last heading.
        var angles = MathUtil.ToEuler(transform.rotation);
        transform.rotation = MathUtil.Euler(8f, angles.Y, 12f);
        Explosion.Effect(transform.position, 1.2f);
        Destroy(gameObject, RestTime);
    }
}

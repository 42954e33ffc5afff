/*
 * Runs a scripted two-phase scene on one clock, t. OnEnable rewinds the clock and shows the
 * planes; Update then glides them along velocity while the muzzle flashes. Once t reaches
 * shootTime the explosions play and exploded switches Update to its second half, where the planes
 * drop and roll until they are hidden.
 */
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Shell;

/// <summary>Two jets dive at the robot, its minigun flashes and they burst into flames and fall.</summary>
public sealed class MenuShootDown : Behaviour
{
    public readonly List<Transform> planes = new();
    public readonly List<ParticleBurst> explosions = new();
    public ParticleBurst? muzzle;
    public Vector3 velocity = new(-9f, -2f, -7f);
    public float shootTime = 1.4f;
    public float fallTime = 2.6f;

    private float t;
    private float flashTimer;
    private bool exploded;
    private Vector3 fallVelocity;

    public bool hasExploded => exploded;

    protected override void OnEnable()
    {
        t = 0f;
        exploded = false;
        // The fall begins with 40% of the dive speed: the default velocity gives (-3.6, -0.8,
        // -2.8), and gravity adds to that.
        fallVelocity = velocity * 0.4f;
        foreach (var p in planes)
        {
            p.gameObject.SetActive(true);
            p.rotation = MathUtil.LookRotation(velocity, Vector3.UnitY);
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        t += dt;
        if (!exploded)
        {
            foreach (var p in planes)
            {
                p.position += velocity * dt;
            }

            flashTimer -= dt;
            if (muzzle is not null && flashTimer <= 0f && t > 0.4f)
            {
                // At most one burst per frame and one per 0.07 s, starting after the first 0.4 s.
                flashTimer = 0.07f;
                muzzle.Emit(muzzle.burstCount);
            }

            if (t >= shootTime)
            {
                exploded = true;
                // Explosions and planes pair up by index; the shorter list sets how many go off.
                for (int i = 0; i < explosions.Count && i < planes.Count; i++)
                {
                    explosions[i].transform.position = planes[i].position;
                    explosions[i].Play();
                }
            }

            return;
        }

        fallVelocity += new Vector3(0f, -9.8f * dt, 0f);
        foreach (var p in planes)
        {
            p.position += fallVelocity * dt;
            p.rotation *= MathUtil.Euler(0f, 0f, 220f * dt);
        }

        if (t >= shootTime + fallTime)
        {
            // With the default times this is reached at 1.4 + 2.6 = 4 s.
            foreach (var p in planes)
            {
                p.gameObject.SetActive(false);
            }
        }
    }
}

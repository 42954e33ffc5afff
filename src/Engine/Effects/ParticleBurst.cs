using System.Numerics;

namespace SkyMech.Engine;

public enum ParticleEmitShape
{
    /// <summary>Directions within <see cref="ParticleBurst.coneAngle"/> of the emitter's forward.</summary>
    Cone,

    /// <summary>Any direction.</summary>
    Sphere,
}

public enum ParticleDrawShape
{
    Cube,
    Sphere,
}

/// <summary>
/// Where particles look for colliders. The physics layer sets <see cref="Current"/>; it gets a particle's
/// world position and radius and returns the object hit, or null. Unset, particles pass through everything.
/// </summary>
public static class ParticleCollisionQuery
{
    public static Func<Vector3, float, GameObject?>? Current { get; set; }
}

/// <summary>
/// A small particle effect drawn as immediate cubes or spheres: bursts, continuous emission, colour and size
/// over life, gravity and drag. Particles live in a pool sized once, so a running effect allocates nothing.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    private const float Gravity = 9.81f;

    /// <summary>Particles emitted at the start of each cycle.</summary>
    public int burstCount = 20;

    public float minLifetime = 0.5f;
    public float maxLifetime = 1f;
    public float minSpeed = 1f;
    public float maxSpeed = 3f;
    public ParticleEmitShape shape = ParticleEmitShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float coneAngle = 25f;

    /// <summary>Particles start anywhere within this distance of the emitter.</summary>
    public float radius;

    /// <summary>Multiplies world gravity; negative values make smoke rise.</summary>
    public float gravityModifier;

    /// <summary>Fraction of velocity lost per second.</summary>
    public float drag;

    public float startSize = 0.2f;
    public float endSize = 0.05f;
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);

    /// <summary>Particles per second while a cycle runs, on top of the burst.</summary>
    public float emissionRate;

    /// <summary>Length of one cycle in seconds.</summary>
    public float duration = 1f;

    public bool looping;
    /// <summary>Plays on the first frame after the component is enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>World-space particles stay where they were emitted; local ones move with the emitter.</summary>
    public bool worldSpace = true;

    /// <summary>Size of the pool; emission past it is dropped.</summary>
    public int maxParticles = 256;

    public ParticleDrawShape drawShape = ParticleDrawShape.Cube;
    public bool lit;

    /// <summary>Tests particles against colliders each fixed step and sends OnParticleCollision on a hit.</summary>
    public bool sendCollisionMessages;

    /// <summary>Collision radius; 0 uses half the particle's current size.</summary>
    public float collisionRadius;

    /// <summary>Layers a particle may hit.</summary>
    public int collisionMask = ~0;

    /// <summary>Destroys the object once a finished effect has no particles left.</summary>
    public bool destroyWhenDone;

    private Particle[] pool = Array.Empty<Particle>();
    private int count;
    private bool playing;
    private bool emitting;
    private bool pendingBurst;
    private bool autoPlayPending;
    private float cycleTime;
    private float emitDebt;

    public bool isPlaying => playing;

    /// <summary>True while playing or while particles are still alive.</summary>
    public bool isAlive => playing || count > 0;

    public bool isEmitting => emitting;

    public int particleCount => count;

    public int poolCapacity => pool.Length;

    /// <summary>Starts a cycle; its burst comes out on the next frame, after any settings made this frame.</summary>
    public void Play()
    {
        playing = true;
        emitting = true;
        pendingBurst = true;
        cycleTime = 0f;
        emitDebt = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        pendingBurst = false;
        if (clear)
        {
            count = 0;
        }
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int n)
    {
        EnsurePool();
        if (n <= 0)
        {
            return;
        }

        var rot = transform.rotation;
        var origin = transform.position;
        for (int i = 0; i < n && count < pool.Length; i++)
        {
            Spawn(ref pool[count++], origin, rot);
        }
    }

    /// <summary>
    /// Sizes the particle pool now rather than when the object first comes on, so an effect built with its scene
    /// allocates nothing when it first plays.
    /// </summary>
    public ParticleBurst Prepare()
    {
        EnsurePool();
        return this;
    }

    protected internal override void Awake() => EnsurePool();

    // Checked on the first frame so code that adds the component can still turn it off.
    protected internal override void OnEnable() => autoPlayPending = true;

    protected internal override void Update()
    {
        Simulate(Time.deltaTime);
        if (!destroyed)
        {
            Draw(Runtime.Current.DrawList);
        }
    }

    protected internal override void FixedUpdate()
    {
        if (sendCollisionMessages && count > 0 && ParticleCollisionQuery.Current is { } query)
        {
            Collide(query);
        }
    }

    internal void Simulate(float dt)
    {
        if (autoPlayPending)
        {
            autoPlayPending = false;
            if (playOnAwake && !playing)
            {
                Play();
            }
        }

        if (count > 0 && dt > 0f)
        {
            Integrate(dt);
        }

        if (emitting)
        {
            if (pendingBurst)
            {
                pendingBurst = false;
                Emit(burstCount);
            }
            else
            {
                cycleTime += dt;
                EmitContinuous(dt);
                if (cycleTime >= duration)
                {
                    if (looping && duration > 0f)
                    {
                        cycleTime %= duration;
                        Emit(burstCount);
                    }
                    else
                    {
                        emitting = false;
                    }
                }
            }
        }

        if (playing && !emitting && count == 0)
        {
            playing = false;
        }

        if (destroyWhenDone && !playing && count == 0)
        {
            Destroy(gameObject);
        }
    }

    internal void Draw(DrawList3D list)
    {
        if (count == 0)
        {
            return;
        }

        var toWorld = transform.localToWorldMatrix;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref pool[i];
            float t = p.age / p.lifetime;
            var pos = worldSpace ? p.position : Vector3.Transform(p.position, toWorld);
            var color = Color.Lerp(startColor, endColor, t);
            float size = MathUtil.Lerp(startSize, endSize, t);
            if (drawShape == ParticleDrawShape.Sphere)
            {
                list.Sphere(pos, size * 0.5f, color, lit);
            }
            else
            {
                list.Cube(pos, new Vector3(size), color, lit);
            }
        }
    }

    private void EnsurePool()
    {
        int capacity = Math.Max(1, maxParticles);
        if (pool.Length != capacity)
        {
            var resized = new Particle[capacity];
            count = Math.Min(count, capacity);
            Array.Copy(pool, resized, count);
            pool = resized;
        }
    }

    private void EmitContinuous(float dt)
    {
        if (emissionRate <= 0f || cycleTime > duration)
        {
            return;
        }

        emitDebt += emissionRate * dt;
        int n = (int)emitDebt;
        if (n > 0)
        {
            emitDebt -= n;
            Emit(n);
        }
    }

    private void Integrate(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * gravityModifier * dt, 0f);
        if (!worldSpace)
        {
            gravity = transform.InverseTransformDirection(gravity);
        }

        float keep = MathF.Max(0f, 1f - (drag * dt));
        int i = 0;
        while (i < count)
        {
            ref var p = ref pool[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                pool[i] = pool[--count];
                continue;
            }

            p.velocity = (p.velocity + gravity) * keep;
            p.position += p.velocity * dt;
            i++;
        }
    }

    private void Spawn(ref Particle p, Vector3 origin, Quaternion rotation)
    {
        Vector3 dir;
        if (shape == ParticleEmitShape.Sphere)
        {
            dir = Random.onUnitSphere;
        }
        else
        {
            // Uniform over the cone's cap around +Z.
            float cosMax = MathF.Cos(Math.Clamp(coneAngle, 0f, 180f) * MathUtil.Deg2Rad);
            float cos = Random.Range(cosMax, 1f);
            float sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
            float phi = Random.Range(0f, MathF.PI * 2f);
            dir = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
        }

        var offset = radius > 0f ? Random.insideUnitSphere * radius : Vector3.Zero;
        var velocity = dir * Random.Range(minSpeed, maxSpeed);
        if (worldSpace)
        {
            p.position = origin + Vector3.Transform(offset, rotation);
            p.velocity = Vector3.Transform(velocity, rotation);
        }
        else
        {
            p.position = offset;
            p.velocity = velocity;
        }

        p.age = 0f;
        p.lifetime = MathF.Max(1e-4f, Random.Range(minLifetime, maxLifetime));
    }

    private void Collide(Func<Vector3, float, GameObject?> query)
    {
        var self = gameObject;
        var toWorld = transform.localToWorldMatrix;
        for (int i = count - 1; i >= 0; i--)
        {
            if (i >= count)
            {
                // A handler cleared or re-emitted.
                continue;
            }

            var p = pool[i];
            var pos = worldSpace ? p.position : Vector3.Transform(p.position, toWorld);
            float r = collisionRadius > 0f ? collisionRadius : 0.5f * MathUtil.Lerp(startSize, endSize, p.age / p.lifetime);
            var hit = query(pos, r);
            if (!hit.IsAlive() || hit == self || (collisionMask & (1 << hit!.layer)) == 0)
            {
                continue;
            }

            pool[i] = pool[--count];
            Notify(hit, self);
            Notify(self, hit);
            if (!isActiveAndEnabled)
            {
                return;
            }
        }
    }

    /// <summary>Tells every behaviour of <paramref name="target"/> it was in a particle collision with <paramref name="other"/>.</summary>
    private static void Notify(GameObject target, GameObject other)
    {
        if (!target.activeInHierarchy)
        {
            return;
        }

        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { destroyed: false } b)
            {
                try
                {
                    b.OnParticleCollision(other);
                }
                catch (Exception e)
                {
                    BehaviourLifecycle.LogCallbackError(b, nameof(OnParticleCollision), e);
                }
            }
        }
    }

    private struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
    }
}

using System.Numerics;

namespace SkyMech.Engine;

/// <summary>Ready-made looks for the game's effects; each sets every setting it cares about, so they can be applied to any burst.</summary>
public static class ParticlePresets
{
    /// <summary>A fireball that cools into rising grey smoke.</summary>
    public static ParticleBurst Explosion(this ParticleBurst p, float scale = 1f)
    {
        Base(p);
        p.burstCount = 48;
        p.minLifetime = 0.6f;
        p.maxLifetime = 1.4f;
        p.minSpeed = 2f * scale;
        p.maxSpeed = 7f * scale;
        p.shape = ParticleEmitShape.Sphere;
        p.radius = 0.3f * scale;
        p.gravityModifier = -0.08f;
        p.drag = 2.5f;
        p.startSize = 0.5f * scale;
        p.endSize = 1.4f * scale;
        p.startColor = new Color(1.6f, 0.8f, 0.2f);
        p.endColor = new Color(0.32f, 0.31f, 0.3f, 0f);

        // Round puffs read as fire and smoke; cubes read as boxes.
        p.drawShape = ParticleDrawShape.Sphere;
        return p;
    }

    /// <summary>Dark chunks thrown out and tumbling down: the debris of a blast.</summary>
    public static ParticleBurst Debris(this ParticleBurst p, float scale = 1f)
    {
        Base(p);
        p.burstCount = 12;
        p.minLifetime = 0.7f;
        p.maxLifetime = 1.3f;
        p.minSpeed = 3f * scale;
        p.maxSpeed = 8f * scale;
        p.shape = ParticleEmitShape.Sphere;
        p.radius = 0.2f * scale;
        p.gravityModifier = 1.4f;
        p.drag = 0.3f;
        p.startSize = 0.28f * scale;
        p.endSize = 0.22f * scale;
        p.startColor = new Color(0.2f, 0.19f, 0.18f);
        p.endColor = new Color(0.12f, 0.11f, 0.1f, 0.6f);
        p.lit = true;
        return p;
    }

    /// <summary>A very short cone of light that moves with the barrel.</summary>
    public static ParticleBurst MuzzleFlash(this ParticleBurst p, float scale = 1f)
    {
        Base(p);
        p.burstCount = 8;
        p.minLifetime = 0.04f;
        p.maxLifetime = 0.08f;
        p.minSpeed = 4f * scale;
        p.maxSpeed = 10f * scale;
        p.coneAngle = 12f;
        p.startSize = 0.25f * scale;
        p.endSize = 0.05f * scale;
        p.startColor = new Color(1f, 0.95f, 0.7f);
        p.endColor = new Color(1f, 0.5f, 0.1f, 0f);
        p.worldSpace = false;
        p.playOnAwake = false;
        return p;
    }

    /// <summary>Hot sparks thrown off a surface along the emitter's forward (its normal) and falling.</summary>
    public static ParticleBurst Sparks(this ParticleBurst p, float scale = 1f)
    {
        Base(p);
        p.burstCount = 16;
        p.minLifetime = 0.2f;
        p.maxLifetime = 0.5f;
        p.minSpeed = 3f * scale;
        p.maxSpeed = 8f * scale;
        p.coneAngle = 60f;
        p.gravityModifier = 1f;
        p.startSize = 0.06f * scale;
        p.endSize = 0.02f * scale;
        p.startColor = new Color(1f, 0.9f, 0.4f);
        p.endColor = new Color(1f, 0.3f, 0.05f, 0f);
        return p;
    }

    /// <summary>Continuous smoke left behind a moving emitter.</summary>
    public static ParticleBurst SmokeTrail(this ParticleBurst p, float scale = 1f)
    {
        Base(p);
        p.burstCount = 0;
        p.emissionRate = 30f;
        p.looping = true;
        p.minLifetime = 0.6f;
        p.maxLifetime = 1.2f;
        p.minSpeed = 0.1f * scale;
        p.maxSpeed = 0.4f * scale;
        p.shape = ParticleEmitShape.Sphere;
        p.gravityModifier = -0.05f;
        p.drag = 1f;
        p.startSize = 0.2f * scale;
        p.endSize = 0.7f * scale;
        p.startColor = new Color(0.6f, 0.6f, 0.6f, 0.8f);
        p.endColor = new Color(0.3f, 0.3f, 0.3f, 0f);
        p.drawShape = ParticleDrawShape.Sphere;
        p.lit = true;
        return p;
    }

    /// <summary>Droplets thrown up along the emitter's forward that fall back.</summary>
    public static ParticleBurst WaterSplash(this ParticleBurst p, float scale = 1f)
    {
        Base(p);
        p.burstCount = 30;
        p.minLifetime = 0.5f;
        p.maxLifetime = 1f;
        p.minSpeed = 3f * scale;
        p.maxSpeed = 6f * scale;
        p.coneAngle = 25f;
        p.radius = 0.2f * scale;
        p.gravityModifier = 1f;
        p.startSize = 0.15f * scale;
        p.endSize = 0.05f * scale;
        p.startColor = new Color(0.85f, 0.93f, 1f);
        p.endColor = new Color(0.4f, 0.6f, 1f, 0f);
        p.drawShape = ParticleDrawShape.Sphere;
        return p;
    }

    /// <summary>
    /// A new object at the given place with a burst set up by <paramref name="preset"/>; a finished,
    /// non-looping effect removes itself.
    /// </summary>
    public static ParticleBurst Spawn(Vector3 position, Quaternion rotation, Func<ParticleBurst, ParticleBurst> preset, string name = "Particles")
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(position, rotation);
        var p = preset(go.AddComponent<ParticleBurst>());
        p.destroyWhenDone = !p.looping;
        p.Play();
        return p;
    }

    private static void Base(ParticleBurst p)
    {
        p.burstCount = 20;
        p.emissionRate = 0f;
        p.looping = false;
        p.duration = 1f;
        p.shape = ParticleEmitShape.Cone;
        p.coneAngle = 25f;
        p.radius = 0f;
        p.gravityModifier = 0f;
        p.drag = 0f;
        p.worldSpace = true;
        p.drawShape = ParticleDrawShape.Cube;
        p.lit = false;
        p.maxParticles = Math.Max(p.maxParticles, 64);
        p.Prepare();
    }
}

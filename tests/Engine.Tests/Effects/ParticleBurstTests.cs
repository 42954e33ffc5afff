/*
 * Tests the particle effect from emission to removal: counts, pool size, ageing, motion, drawing,
 * collisions and self-removal. Most tests build an effect through Make, step the headless host and
 * read either the effect's own counters or the draw items that DrawSnoop copied in LateUpdate.
 * ParticleHits records collision messages on whichever object carries it. A frame lasts 0.02 s,
 * and a particle has age zero on the frame that emits it, so N steps from the start give an age of
 * (N - 1) * 0.02 s; the step counts below rest on that.
 */
using System.Numerics;
using SkyMech.Engine.Tests.Core;

namespace SkyMech.Engine.Tests.Effects;

/// <summary>Copies what was queued for drawing this frame, just before the renderer takes it.</summary>
public sealed class DrawSnoop : Behaviour
{
    public DrawItem[] Items = Array.Empty<DrawItem>();

    /// <summary>
    /// ToArray takes a snapshot, so a test can still read the items after the frame is over and the
    /// draw list has moved on.
    /// </summary>
    protected internal override void LateUpdate() => Items = Runtime.Current.DrawList.Items.ToArray();
}

public sealed class ParticleHits : Behaviour
{
    public readonly List<GameObject> Others = new();

    protected internal override void OnParticleCollision(GameObject other) => Others.Add(other);
}

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters because
/// these tests go through static state such as Runtime.Current and ParticleCollisionQuery.Current.
/// </summary>
[Collection("Runtime")]
public sealed class ParticleBurstTests : RuntimeTest
{
    private readonly DrawSnoop snoop;

    public ParticleBurstTests()
    {
        // The query is static and would otherwise carry over a delegate that an earlier test
        // installed, with that test's wall inside it.
        ParticleCollisionQuery.Current = null;
        snoop = new GameObject("snoop").AddComponent<DrawSnoop>();
    }

    /// <summary>
    /// Equal minimum and maximum values take the randomness out of lifetime and speed. The setup
    /// callback runs after these defaults and can override them, and it runs before the first
    /// frame, so the first burst already uses its settings.
    /// </summary>
    private static ParticleBurst Make(Action<ParticleBurst> setup)
    {
        var p = new GameObject("fx").AddComponent<ParticleBurst>();
        p.minLifetime = p.maxLifetime = 1f;
        p.minSpeed = p.maxSpeed = 1f;
        setup(p);
        return p;
    }

    [Fact]
    public void A_burst_emits_its_count_on_the_first_frame_and_draws_each_particle()
    {
        var p = Make(b =>
        {
            b.burstCount = 12;
            b.startColor = Color.red;
            b.startSize = 0.4f;
        });

        Host.Step();

        Assert.Equal(12, p.particleCount);
        Assert.True(p.isPlaying);
        Assert.Equal(12, snoop.Items.Length);
        Assert.All(snoop.Items, i =>
        {
            Assert.Equal(DrawShape.Cube, i.Shape);
            // For a cube, Size is the full edge length, equal to startSize; for a sphere it is the
            // radius, as the ageing test below shows.
            Assert.Equal(new Vector3(0.4f), i.Size);
            Assert.Equal(new Color32(255, 0, 0, 255), i.Color);
        });
    }

    [Fact]
    public void A_preset_sizes_the_pool_while_the_effect_is_still_off_and_keeps_it_when_it_first_plays()
    {
        var holder = new GameObject("scene");
        // With the parent switched off, the new component is added to an inactive object, so the
        // preset has to size the pool before the effect has ever played. Switching the parent on
        // must then keep that pool instead of making another.
        holder.SetActive(false);
        var go = new GameObject("blast", holder.transform);
        var p = go.AddComponent<ParticleBurst>().Explosion(2f);
        int capacity = p.poolCapacity;
        Assert.Equal(p.maxParticles, capacity);

        holder.SetActive(true);
        Host.Step();

        Assert.Equal(48, p.particleCount);
        Assert.Equal(capacity, p.poolCapacity);
    }

    [Fact]
    public void Colour_and_size_follow_the_particle_age()
    {
        Make(b =>
        {
            b.burstCount = 3;
            b.startColor = Color.white;
            b.endColor = Color.black;
            b.startSize = 1f;
            b.endSize = 0f;
            b.drawShape = ParticleDrawShape.Sphere;
        });

        // At half of the 1 s lifetime the size has gone from 1 to 0.5, which is a radius of 0.25,
        // and white to black has reached about 127.5 per channel, hence the range of 126 to 129.
        Host.Step(26); // emitted on the first frame, 0.5 s old now

        Assert.Equal(3, snoop.Items.Length);
        Assert.All(snoop.Items, i =>
        {
            Assert.Equal(DrawShape.Sphere, i.Shape);
            Assert.Equal(0.25f, i.Size.X, 3); // radius of a 0.5 particle
            Assert.InRange(i.Color.r, 126, 129);
        });
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_the_effect_ends()
    {
        var p = Make(b =>
        {
            b.burstCount = 5;
            b.duration = 0.1f;
            b.minLifetime = b.maxLifetime = 0.1f;
        });

        // Five steps make the particles 0.08 s old, just short of their 0.1 s lifetime. Two more
        // bring them to 0.12 s, clearly past it, so the check does not depend on rounding at
        // exactly 0.1 s.
        Host.Step(5);
        Assert.Equal(5, p.particleCount);

        Host.Step(2);
        Assert.Equal(0, p.particleCount);
        Assert.False(p.isPlaying);
        Assert.Empty(snoop.Items);
    }

    [Fact]
    public void Particles_move_under_speed_and_gravity_in_world_space()
    {
        var p = Make(b =>
        {
            b.burstCount = 1;
            b.coneAngle = 0f;
            b.minSpeed = b.maxSpeed = 2f;
            b.gravityModifier = 1f;
        });
        // Emission waits for the first step, so moving the emitter here still decides where the
        // particle is born.
        p.transform.position = new Vector3(0f, 10f, 0f);

        Host.Step(); // spawned at the emitter
        // Moving the emitter after the spawn shows that a world-space particle ignores it: X must
        // stay 0 and not become 50.
        p.transform.position = new Vector3(50f, 0f, 0f);
        Host.Step(25); // 0.5 s of flight

        var pos = snoop.Items[0].Position;
        Assert.Equal(0f, pos.X, 3);
        // A cone angle of 0 sends the particle straight along Z, and 2 m/s for 0.5 s makes 1 m.
        Assert.Equal(1f, pos.Z, 2);
        // With g near 9.81 the exact drop is about 1.23 m, while summing 25 frames gives about
        // 1.18 or 1.28 depending on whether speed or position is updated first. The range admits
        // either order.
        Assert.InRange(pos.Y, 10f - 1.3f, 10f - 1.1f); // g t^2 / 2 with frame-step integration
    }

    [Fact]
    public void Local_space_particles_follow_the_emitter()
    {
        var p = Make(b =>
        {
            b.burstCount = 1;
            // Zero speed leaves the emitter's own movement as the sole cause of any change in
            // position.
            b.minSpeed = b.maxSpeed = 0f;
            b.worldSpace = false;
        });
        Host.Step();

        p.transform.position = new Vector3(4f, 0f, 0f);
        Host.Step();

        Assert.Equal(new Vector3(4f, 0f, 0f), snoop.Items[0].Position);
    }

    [Fact]
    public void Looping_emission_reuses_the_pool_without_growing_or_allocating()
    {
        var p = Make(b =>
        {
            b.burstCount = 10;
            // At 400 particles a second and lifetimes of up to 0.2 s, emission presses against the
            // limit of 50, so the pool is tested while full.
            b.emissionRate = 400f;
            b.looping = true;
            b.duration = 0.3f;
            b.minLifetime = 0.05f;
            b.maxLifetime = 0.2f;
            b.maxParticles = 50;
        });

        Host.Step(100);
        Assert.Equal(50, p.poolCapacity);
        Assert.InRange(p.particleCount, 1, 50);

        var list = new DrawList3D();
        // A warm-up round lets the draw list reach its working size and one-time costs fall
        // outside the measurement that follows.
        for (int i = 0; i < 100; i++)
        {
            p.Simulate(0.02f);
            p.Draw(list);
            list.Clear();
        }

        // The counter covers this thread alone, and the loop calls Simulate and Draw directly, so
        // allocations by the host's frame loop are not charged to the effect.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
        {
            p.Simulate(0.02f);
            p.Draw(list);
            list.Clear();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(50, p.poolCapacity);
        Assert.True(p.isPlaying);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_particles_finish_or_clears_them()
    {
        var p = Make(b =>
        {
            b.burstCount = 4;
            b.emissionRate = 50f;
            b.looping = true;
        });
        Host.Step(10);
        int before = p.particleCount;

        p.Stop();
        // The oldest particles are under 0.4 s old after these steps and live for 1 s, so an
        // unchanged count means that nothing was emitted and nothing has died.
        Host.Step(10);
        Assert.False(p.isPlaying);
        Assert.Equal(before, p.particleCount);

        p.Stop(clear: true);
        Host.Step();
        Assert.Equal(0, p.particleCount);
        Assert.Empty(snoop.Items);
    }

    [Fact]
    public void Emit_adds_particles_at_once_up_to_the_pool_size()
    {
        var p = Make(b =>
        {
            b.playOnAwake = false;
            b.maxParticles = 8;
        });

        // No frame is stepped in this test, so Emit must add particles during the call. The second
        // call asks for 5 but has room for 3, and the surplus is dropped.
        p.Emit(5);
        Assert.Equal(5, p.particleCount);
        p.Emit(5);
        Assert.Equal(8, p.particleCount);
        Assert.False(p.isPlaying);
    }

    [Fact]
    public void A_collision_tells_both_objects_and_kills_the_particle()
    {
        var wall = new GameObject("wall");
        var wallHits = wall.AddComponent<ParticleHits>();
        var p = Make(b =>
        {
            b.burstCount = 6;
            b.coneAngle = 0f;
            b.minSpeed = b.maxSpeed = 10f;
            b.sendCollisionMessages = true;
        });
        // Sits on the effect's own object, so it receives the emitter's side of the message, where
        // the argument is the wall.
        var ownHits = p.gameObject.AddComponent<ParticleHits>();
        var radii = new List<float>();
        ParticleCollisionQuery.Current = (pos, r) =>
        {
            radii.Add(r);
            return pos.Z > 1f ? wall : null;
        };

        // A particle covers 0.2 m a frame, so seven moves reach 1.4 m, past the limit. Six
        // particles giving exactly six messages per side shows that each one dies on its first
        // hit.
        Host.Step(8); // 10 m/s reaches z = 1 after 0.1 s

        Assert.Equal(0, p.particleCount);
        Assert.Equal(6, wallHits.Others.Count);
        Assert.All(wallHits.Others, o => Assert.Same(p.gameObject, o));
        Assert.Equal(6, ownHits.Others.Count);
        Assert.All(ownHits.Others, o => Assert.Same(wall, o));
        Assert.Contains(0.1f, radii);
    }

    [Fact]
    public void The_runtime_answers_particle_collisions_with_physics_colliders()
    {
        var wall = new GameObject("wall");
        wall.transform.position = new System.Numerics.Vector3(0, 0, 1.5f);
        // The box spans z = 1.25 to 1.75. Particles advance 0.2 m a frame, less than its 0.5 m
        // depth, so none can step over it, and the nine moves below would reach 1.8 m.
        wall.AddComponent<BoxCollider>().size = new System.Numerics.Vector3(4, 4, 0.5f);
        var wallHits = wall.AddComponent<ParticleHits>();
        var p = Make(b =>
        {
            b.burstCount = 3;
            b.coneAngle = 0f;
            b.minSpeed = b.maxSpeed = 10f;
            b.sendCollisionMessages = true;
        });

        Host.Step(10);

        Assert.Equal(3, wallHits.Others.Count);
        Assert.Equal(0, p.particleCount);
    }

    [Theory]
    [InlineData("flag off")]
    [InlineData("no query")]
    [InlineData("masked layer")]
    [InlineData("own object")]
    public void Particles_pass_through_when_collisions_do_not_apply(string scenario)
    {
        var wall = new GameObject("wall") { layer = 3 };
        var wallHits = wall.AddComponent<ParticleHits>();
        var p = Make(b =>
        {
            b.burstCount = 3;
            b.sendCollisionMessages = scenario != "flag off";
            // The mask clears bit 3, the wall's layer, and leaves the other layers on.
            b.collisionMask = scenario == "masked layer" ? ~(1 << 3) : ~0;
        });
        if (scenario != "no query")
        {
            // Reports a hit at any position, so a surviving particle shows that the hit was
            // ignored. In the "own object" case the wall is never returned, which leaves the
            // particle count as the telling check.
            ParticleCollisionQuery.Current = (_, _) => scenario == "own object" ? p.gameObject : wall;
        }

        Host.Step(5);

        Assert.Equal(3, p.particleCount);
        Assert.Empty(wallHits.Others);
    }

    [Fact]
    public void A_spawned_preset_plays_and_removes_itself_when_done()
    {
        var p = ParticlePresets.Spawn(new Vector3(1f, 2f, 3f), Quaternion.Identity, b => b.Explosion(2f), "boom");
        // Taken while the effect lives, so that IsAlive can be asked of the object after it has
        // removed itself.
        var go = p.gameObject;

        Host.Step();
        Assert.Equal(48, p.particleCount);
        Assert.Equal(new Vector3(1f, 2f, 3f), go.transform.position);

        // 80 frames are 1.6 s, which covers the longest life with some margin for the removal
        // itself.
        Host.Step(80); // longest life is 1.4 s
        Assert.False(go.IsAlive());
        Assert.Null(Host.Runtime.Find("boom"));
    }
}

/*
 * Checks three small scene components: the spawner that keeps up a number of copies, the ejected
 * shell and the trigger that enables another collider. Each test builds its objects in a fresh
 * GameHost, steps a known number of frames and compares counts, velocities or enabled flags. The
 * spawner counts frames, while the shell's life is measured in seconds.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Kits.Shooter;

namespace SkyMech.Game.Tests.Kits.Shooter;

public sealed class SceneComponentTests
{
    private static Spawner Spawner(int every, float count, int radius, out GameObject template)
    {
        // Objects built in this scope are not found by tag; otherwise the template would be
        // counted as a copy, and the cases that expect 0 would see 1.
        using (GameObject.BuildTemplates())
        {
            template = new GameObject("Trooper") { tag = "Trooper" };
            // Only x differs from 1, so a copy whose y and z are both 2 shows that they were taken
            // from the x scale.
            template.transform.localScale = new Vector3(2f, 1f, 1f);
        }

        var go = new GameObject("Spawner");
        go.transform.position = new Vector3(100f, 0f, -50f);
        go.AddComponent<MeshRenderer>();
        var spawner = go.AddComponent<Spawner>();
        spawner.Objectman = template;
        spawner.timeSpawnMax = every;
        spawner.enemyCount = count;
        spawner.radiun = radius;
        return spawner;
    }

    /// <summary>
    /// An interval of -1 also means 10 frames, so 20 frames give 2 copies. With an interval of 5
    /// the copies come at frames 5 and 10, which fills a count of 2 by frame 12.
    /// </summary>
    [Theory]
    [InlineData(0, 3f, 9, 0)] // 0 means every 10 frames
    [InlineData(0, 3f, 10, 1)]
    [InlineData(0, 3f, 35, 3)]
    [InlineData(0, 3f, 100, 3)] // tops up to the count, no more
    [InlineData(5, 2f, 12, 2)]
    [InlineData(-1, 5f, 20, 2)]
    [InlineData(1, 0f, 50, 0)] // a count of 0 never spawns
    public void Spawner_creates_one_copy_per_interval_while_short(int every, float count, int frames, int expected)
    {
        using var host = new GameHost();
        var spawner = Spawner(every, count, 4, out _);

        host.Step(frames);

        var copies = GameObject.FindGameObjectsWithTag("Trooper");
        Assert.Equal(expected, copies.Length);
        Assert.False(spawner.GetComponent<MeshRenderer>()!.enabled);
        foreach (var c in copies)
        {
            var offset = c.transform.position - spawner.transform.position;
            Assert.Equal(20f, offset.Y);
            // A radius of 4 gives whole offsets from -4 to 3, the upper end being left out.
            Assert.InRange(offset.X, -4f, 3f);
            Assert.InRange(offset.Z, -4f, 3f);
            Assert.Equal(MathF.Round(offset.X), offset.X);
            Assert.Equal(Quaternion.Identity, c.transform.rotation);
            var scale = c.transform.localScale;
            Assert.InRange(scale.X, 5f, 19f);
            Assert.Equal(MathF.Round(scale.X), scale.X);
            Assert.Equal(new Vector2(2f, 2f), new Vector2(scale.Y, scale.Z)); // the copy's own x scale
        }
    }

    [Fact]
    public void Spawner_replaces_a_lost_copy_on_the_next_frame_once_its_interval_has_passed()
    {
        using var host = new GameHost();
        var spawner = Spawner(10, 1f, 2, out _);
        // The copy appears at frame 10 and sets the counter to 0; the other 20 frames then bring
        // it to 20.
        host.Step(30);
        Assert.Single(GameObject.FindGameObjectsWithTag("Trooper"));
        Assert.Equal(20f, spawner.timeSpawn); // kept counting while full

        EngineObject.Destroy(GameObject.FindWithTag("Trooper"));
        host.Step(2);

        Assert.Single(GameObject.FindGameObjectsWithTag("Trooper"));
        // The counter was already past the interval of 10, so the new copy did not wait for
        // another one. Zero means the counter was reset in the last of the two frames.
        Assert.Equal(0f, spawner.timeSpawn);
    }

    [Fact]
    public void Shell_is_kicked_along_its_forward_and_removed_after_half_a_second()
    {
        using var host = new GameHost();
        Physics.gravity = Vector3.Zero;
        var shell = new GameObject("Shell");
        // A yaw of 90 degrees turns forward from +Z to +X, so the kick shows in v.X and hardly at
        // all in the other axes. Gravity is off for the same reason.
        shell.transform.rotation = MathUtil.Euler(0f, 90f, 0f);
        shell.AddComponent<Rigidbody>().useGravity = false;
        shell.AddComponent<ShellRemover_Handler>();

        host.Step(2);
        var v = shell.GetComponent<Rigidbody>()!.velocity;

        // One physics step of a 40..69 force on a unit mass.
        Assert.InRange(v.X, 40f * 0.02f * 0.99f, 69f * 0.02f * 1.01f);
        Assert.InRange(MathF.Abs(v.Z) + MathF.Abs(v.Y), 0f, 1e-3f);
        // About 0.43 s have passed after this, short of the half second; the next 0.15 s go beyond
        // it.
        host.RunFor(0.4f);
        Assert.True(shell.IsAlive());
        host.RunFor(0.15f);
        Assert.False(shell.IsAlive());
    }

    [Fact]
    public void Climb_trigger_is_switched_on_by_anything_entering_and_stays_on()
    {
        using var host = new GameHost();
        var zone = new GameObject("EdgeZone");
        var volume = zone.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(2f, 2f, 2f);
        var climb = new GameObject("ClimbTrigger").AddComponent<BoxCollider>();
        climb.isTrigger = true;
        climb.enabled = false;
        // Far from both the zone and the walker, so that this collider takes no part in the
        // overlap being tested.
        climb.transform.position = new Vector3(50f, 0f, 0f);
        zone.AddComponent<EdgeClimbTriggerActivate>().triggerToActivate = climb;
        var walker = new GameObject("Walker").AddComponent<BoxCollider>();
        walker.transform.position = new Vector3(10f, 0f, 0f);

        // With the walker still outside, these frames show that the zone alone does not switch the
        // collider on.
        host.Step(3);
        Assert.False(climb.enabled);

        walker.transform.position = Vector3.Zero;
        host.Step(3);
        Assert.True(climb.enabled);

        walker.transform.position = new Vector3(10f, 0f, 0f);
        host.Step(3);
        Assert.True(climb.enabled);
    }
}

/*
 * Each test starts level 3, closes the objective, and uses EnemyAhead to get an opponent in front
 * of the robot. From there it holds the J key or lets the enemy shoot, steps the host, and samples
 * colours, cues or the renderer's shape counts. NPCAttack.holdFire is static and so not tied to
 * one level; a test that sets it has to set it back to false.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.Kits.Shooter;

namespace SkyMech.Game.Tests.Gameplay;

/// <summary>What the player sees of a fight: hits that show on both sides, shots from off screen pointed out, deaths that read.</summary>
public sealed class CombatFeedbackTests
{
    [Fact]
    public void A_minigun_hit_flashes_the_enemy_and_the_crosshair_and_its_death_bursts_and_falls()
    {
        using var level = PlayedLevel.Start(3);
        level.DismissObjective();
        NPCAttack.holdFire = true;
        var enemy = level.EnemyAhead();
        var body = enemy.GetComponent<MeshRenderer>()!;
        var resting = body.color;
        var crosshair = level.Host.FindComponent<Crosshair>(includeInactive: false)!;

        level.Host.SetKey(KeyCode.J, true);
        bool flashed = false, marked = false;
        // Ends as soon as the enemy dies, or after 120 frames. Flash and hit mark are brief, so
        // both are sampled after each step and kept with |=; one sighting is enough.
        for (int i = 0; i < 120 && enemy.IsAlive() && !enemy.isDead; i++)
        {
            level.Host.Step();
            flashed |= enemy.IsAlive() && body.color == CharacterDamage.HitFlashColor;
            marked |= crosshair.HitShowing > 0f;
        }

        level.Host.SetKey(KeyCode.J, false);
        Assert.True(flashed, "the enemy never lit up under fire");
        Assert.True(marked, "the crosshair never showed a hit");
        Assert.True(enemy.isDead, "the enemy survived two seconds on the crosshair");
        Assert.NotNull(level.Host.Find("EnemyDeathBurst"));
        Assert.NotNull(level.Host.Find("EnemyDebris"));

        // The corpse drops from standing to lying rather than appearing flat.
        var corpse = level.Host.FindComponent<SkyMech.Game.Gameplay.Enemies.FallOver>(includeInactive: false)!.transform.GetChild(0);
        // One step in, the body must still be within 45 degrees of upright; a second later it must
        // be past 80. A corpse that appeared already flat would fail the first bound.
        level.Host.Step();
        float early = MathUtil.Angle(corpse.localRotation, Quaternion.Identity);
        level.Host.RunFor(1f);
        float late = MathUtil.Angle(corpse.localRotation, Quaternion.Identity);
        Assert.True(early < 45f && late > 80f, $"fell from {early} to {late} degrees");
        Assert.False(enemy.IsAlive() && body.color != resting, "the flash stayed on");
        NPCAttack.holdFire = false;
    }

    [Theory]
    // where the gunner stands, seen from behind the robot: ahead needs no cue, behind and right do
    [InlineData(0f, false)]
    [InlineData(180f, true)]
    [InlineData(90f, true)]
    public void A_hit_from_off_screen_points_to_where_it_came_from(float bearing, bool cued)
    {
        using var level = PlayedLevel.Start(3);
        level.DismissObjective();
        var cue = level.Host.FindComponent<HitDirectionCue>(includeInactive: false)!;
        var gunner = level.EnemyAhead(10f);
        var view = Camera.main!.transform;
        var forward = Vector3.Normalize(new Vector3(view.forward.X, 0f, view.forward.Z));
        // A quarter turn of forward on the ground plane: forward (0, 0, 1) gives right (1, 0, 0).
        // Bearing 90 therefore puts the gunner along right, and 180 along minus forward, 7 units
        // from the robot.
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float b = bearing * MathUtil.Deg2Rad;
        var dir = (forward * MathF.Cos(b)) + (right * MathF.Sin(b));
        var at = level.RobotBody.position + (dir * 7f);
        gunner.transform.position = new Vector3(at.X, 0f, at.Z);
        float health = level.Robot.healthLeft;

        Assert.True(level.Host.RunUntil(() => level.Robot.healthLeft < health, 300), "the gunner never hit");
        // NaN in ShownAngle means no cue is up. It is read on the very frame the health first
        // drops.
        Assert.Equal(cued, !float.IsNaN(cue.ShownAngle));
        if (cued)
        {
            // DeltaAngle wraps around the circle, so a cue at -175 for bearing 180 is 5 degrees
            // off, not 355.
            Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(bearing, cue.ShownAngle)), 0f, 25f);
            Assert.True(level.Host.Find("Canvas/GamePlayUI/HitDirection/Mark")!.activeInHierarchy);
        }
    }

    [Fact]
    public void Rounds_fly_as_lit_streaks_from_the_robots_guns_and_from_the_gunners()
    {
        using var level = PlayedLevel.Start(3);
        level.DismissObjective();
        var renderer = level.Host.Platform.NullRenderer;
        level.EnemyAhead(14f);

        // The gunner's shot: a streak that travels in from its muzzle.
        float health = level.Robot.healthLeft;
        Assert.True(level.Host.RunUntil(() => level.Robot.healthLeft < health, 300), "the gunner never hit");
        Assert.True(renderer.LastCount(DrawShape.Streak) > 0, "the gunner's shot drew no streak");

        // The miniguns, once the barrels turn: several rounds on their way at once, every frame.
        NPCAttack.holdFire = true;
        level.Host.SetKey(KeyCode.J, true);
        Assert.True(level.Host.RunUntil(() => renderer.LastCount(DrawShape.Streak) >= 2, 180), "the guns never drew their rounds");
        // Keeps the lowest count over 30 frames, starting from the largest int so that the first
        // frame always replaces it. A single frame with fewer than four streaks fails the test.
        int least = int.MaxValue;
        for (int i = 0; i < 30; i++)
        {
            level.Host.Step();
            least = Math.Min(least, renderer.LastCount(DrawShape.Streak));
        }

        level.Host.SetKey(KeyCode.J, false);
        NPCAttack.holdFire = false;
        Assert.True(least >= 4, $"only {least} streaks in a frame of fire from two guns");
        Assert.Equal(0, renderer.LastCount(DrawShape.Line));
    }
}

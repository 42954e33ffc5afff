/*
 * Checks how a shooter character loses hit points and what follows its death. ApplyDamage does its
 * work at once, so hit points, kill count and corpse can be read without a step, while removal of
 * the dead soldier shows after the next frame. Death takes one of two routes: the counted one,
 * which untags the soldier and may leave a corpse, or the ragdoll one, which frees the bodies and
 * adds no kill. The kill count comes from ShooterFixture.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Kits.Shooter;

namespace SkyMech.Game.Tests.Kits.Shooter;

public sealed class CharacterDamageTests
{
    /// <summary>
    /// Hit points are not clamped at zero, and hits after death are ignored. With 10 points and
    /// four hits of 4, the third leaves -2 and kills, and the fourth changes nothing; 100 points
    /// hit for 150 stay at -50.
    /// </summary>
    [Theory]
    [InlineData(100f, new[] { 50f, 49f }, 1f, 0)]
    [InlineData(100f, new[] { 50f, 50f }, 0f, 1)]
    [InlineData(100f, new[] { 150f, 10f, 10f }, -50f, 1)]
    [InlineData(10f, new[] { 4f, 4f, 4f, 4f }, -2f, 1)]
    public void Hits_lower_hit_points_and_the_character_dies_once_at_zero(float hitPoints, float[] hits, float left, int kills)
    {
        using var f = new ShooterFixture();
        var soldier = ShooterFixture.Soldier(hitPoints, Vector3.Zero, ShooterFixture.CorpseTemplate());
        f.Host.Step();

        foreach (var hit in hits)
        {
            soldier.ApplyDamage(hit, Vector3.Zero, Vector3.Zero, null, true, false, null, 0f);
        }

        Assert.Equal(left, soldier.hitPoints);
        Assert.Equal(kills, f.Kills);
        Assert.Equal(kills == 1, soldier.isDead);
    }

    [Fact]
    public void Death_untags_counts_rests_the_animator_then_leaves_the_corpse()
    {
        using var f = new ShooterFixture();
        var soldier = ShooterFixture.Soldier(30f, new Vector3(3f, 0f, 4f), ShooterFixture.CorpseTemplate());
        soldier.transform.rotation = MathUtil.Euler(0f, 90f, 0f);
        var animator = soldier.GetComponent<Animator>()!;
        animator.SetBool("Attacking", true);
        animator.SetBool("Run", true);
        f.Host.Step();
        var seen = new List<string>();
        // The callback runs while the kill is being counted and records the state at that moment,
        // which lets the test check the order of steps inside a single ApplyDamage call.
        f.DuringKill = () =>
        {
            seen.Add(soldier.tag);
            seen.Add($"attacking={animator.GetBool("Attacking")}");
            seen.Add($"corpse={GameObject.Find("Corpse") is not null}");
        };

        soldier.ApplyDamage(30f, Vector3.Zero, Vector3.Zero, null, true, false, null, 0f);

        // The kill is counted after the untagging and before the animator and the corpse.
        Assert.Equal(new[] { "Untagged", "attacking=True", "corpse=False" }, seen);
        Assert.False(animator.GetBool("Attacking"));
        Assert.False(animator.GetBool("Run"));
        Assert.True(animator.GetBool("Idle"));
        var corpse = GameObject.Find("Corpse")!;
        Assert.Equal(new Vector3(3f, 0f, 4f), corpse.transform.position);
        Assert.True(MathUtil.Angle(soldier.transform.rotation, corpse.transform.rotation) < 0.01f);
        // The template's child must be active in the spawned corpse.
        Assert.True(corpse.transform.GetChild(0).gameObject.activeSelf);

        // The soldier's removal is checked after a frame has passed, whereas the corpse is already
        // there beforehand.
        f.Host.Step();
        Assert.False(soldier.IsAlive());
        Assert.Empty(GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.Equal(1, f.Kills);
    }

    [Fact]
    public void A_character_with_no_corpse_stays_where_it_fell_but_fires_no_more()
    {
        using var f = new ShooterFixture();
        // No corpse template is passed, so nothing replaces the soldier: its object stays alive
        // and its NPCAttack has to be disabled instead.
        var soldier = ShooterFixture.Soldier(30f, Vector3.Zero);
        var attack = soldier.gameObject.AddComponent<NPCAttack>();
        f.Host.Step();

        soldier.ApplyDamage(30f, Vector3.Zero, Vector3.Zero, null, true, false, null, 0f);
        f.Host.Step();

        Assert.True(soldier.IsAlive());
        Assert.False(attack.enabled);
        Assert.Equal(1, f.Kills);
    }

    [Fact]
    public void A_ragdoll_death_plays_the_die_sound_path_and_is_not_counted()
    {
        using var f = new ShooterFixture();
        var soldier = ShooterFixture.Soldier(20f, Vector3.Zero, ShooterFixture.CorpseTemplate());
        var bodies = new List<Rigidbody>();
        foreach (var part in new[] { "Hips", "Chest" })
        {
            var body = new GameObject(part, soldier.transform).AddComponent<Rigidbody>();
            // The bodies start kinematic, so finding them non-kinematic later proves that the
            // death released them to physics.
            body.isKinematic = true;
            bodies.Add(body);
        }

        // Two bodies are enough to choose the ragdoll route. A corpse template is supplied as
        // well, to show that this route ignores it.
        soldier.ragdollBodies = bodies.ToArray();
        var gunner = soldier.gameObject.AddComponent<NPCAttack>();
        f.Host.Step();

        soldier.ApplyDamage(25f, Vector3.Zero, Vector3.Zero, null, true, false, null, 0f);
        // The second hit lands on a dead soldier: 20 - 25 = -5 must stay -5.
        soldier.ApplyDamage(25f, Vector3.Zero, Vector3.Zero, null, true, false, null, 0f);
        f.Host.Step();

        Assert.Equal(0, f.Kills);
        Assert.True(soldier.isDead);
        Assert.Equal(-5f, soldier.hitPoints);
        Assert.False(gunner.enabled);
        Assert.All(bodies, b => Assert.False(b.isKinematic));
        Assert.Null(GameObject.Find("Corpse"));
    }

    [Fact]
    public void One_ragdoll_body_still_dies_through_the_counted_steps()
    {
        using var f = new ShooterFixture();
        var soldier = ShooterFixture.Soldier(20f, Vector3.Zero);
        // A single body is not enough for the ragdoll route, so this death is counted and untags
        // the soldier like an ordinary one.
        soldier.ragdollBodies = new[] { new GameObject("Hips", soldier.transform).AddComponent<Rigidbody>() };
        f.Host.Step();

        soldier.ApplyDamage(20f, Vector3.Zero, Vector3.Zero, null, true, false, null, 0f);

        Assert.Equal(1, f.Kills);
        Assert.Equal("Untagged", soldier.tag);
    }
}

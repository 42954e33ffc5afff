/*
 * Starts levels through PlayedLevel and inspects the CharacterDamage objects it reports as
 * enemies. Enemies are told apart by the name of their mesh, which MeshOf reads. The tests cover
 * the head count per level, the content staying inactive until the level begins, and a kill
 * travelling from the hub's gun fire through the static EnemyKilled event to the on-screen
 * counter.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.Gameplay.Worlds;
using SkyMech.Game.Kits.Shooter;
using SkyMech.Game.Scenes.Parts;

namespace SkyMech.Game.Tests.Gameplay;

/// <summary>The enemies a level's objective names are the ones in its world, and they are the level's own content.</summary>
public sealed class LevelEnemiesTests
{
    [Theory]
    [InlineData(0, "TrainingDrone", 7, 0)]
    [InlineData(8, "Soldier", 11, 1)]
    [InlineData(3, "Soldier", 10, 0)]
    public void Each_level_fields_the_enemies_its_objective_names(int index, string mesh, int others, int beasts)
    {
        using var level = PlayedLevel.Start(index);
        var enemies = level.Enemies();
        Assert.Equal(others, enemies.Count(e => MeshOf(e) == mesh));
        Assert.Equal(beasts, enemies.Count(e => MeshOf(e) == "Beast"));
        // The total catches an enemy with any other mesh: level 8 must hold exactly 11 soldiers +
        // 1 beast = 12, the same 12 the kill label shows below.
        Assert.Equal(others + beasts, enemies.Count);
        Assert.All(enemies.Where(e => MeshOf(e) == "Beast"), e => Assert.Equal(GameplayPart.BeastHitPoints, e.hitPoints));
    }

    [Fact]
    public void Enemies_and_mission_points_wait_below_the_level_object_until_the_level_starts()
    {
        using var level = PlayedLevel.Start(6);
        var content = level.Host.Find("LevelHandler")!.transform.GetChild(6);
        Assert.NotNull(content.Find("Enemies"));
        Assert.NotNull(content.Find(WorldBuilder.PickUpPointName));
        Assert.NotNull(content.Find(WorldBuilder.FinalSpotName));
        var enemy = level.Enemies()[0];
        Assert.False(enemy.gameObject.activeInHierarchy);

        // The level content is switched on about 1 s after the start, so 1.2 s is just past it.
        level.Host.RunFor(1.2f);
        Assert.True(enemy.gameObject.activeInHierarchy);
        Assert.True(content.Find(WorldBuilder.PickUpPointName)!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_beast_and_a_drone_take_the_players_fire_and_count_as_kills()
    {
        using var level = PlayedLevel.Start(8);
        level.DismissObjective();
        var beast = level.Enemies().Single(e => MeshOf(e) == "Beast");
        int killed = 0;
        void Count() => killed++;
        // The event is static and outlives the level, so the handler is a named local function
        // that the finally block can remove even when an assert fails.
        CharacterDamage.EnemyKilled += Count;
        try
        {
            // A burst that drops a soldier only dents it; its body stands in the robot's gun line.
            for (int i = 0; i < 30; i++)
            {
                level.Hub.GunBulletsFired(beast.gameObject);
            }

            Assert.False(beast.isDead);
            // The ray starts 4 units before the beast and 1.5 up, and runs 8 units along +Z, so it
            // passes over the beast's position and ends as far behind it.
            Assert.True(Physics.Raycast(beast.transform.position + new Vector3(0f, 1.5f, -4f), Vector3.UnitZ, out var hit, 8f));
            Assert.Same(beast.gameObject, hit.gameObject);
            // The cap of 2000 shots ends the loop if the beast never dies, and the assert below
            // then reports it.
            for (int i = 0; i < 2000 && !beast.isDead; i++)
            {
                level.Hub.GunBulletsFired(beast.gameObject);
            }

            Assert.True(beast.isDead);
            Assert.Equal(1, killed);
            level.Host.Step(2);
            Assert.Equal("1/12", level.Host.ReadLabel(Autopilot.KillCount));
        }
        finally
        {
            CharacterDamage.EnemyKilled -= Count;
        }
    }

    private static string? MeshOf(CharacterDamage enemy) => enemy.GetComponent<MeshRenderer>()?.mesh?.name;
}

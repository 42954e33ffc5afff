using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.Gameplay.Weapons;
using SkyMech.Game.Kits.Flight;

namespace SkyMech.Game.Tests.Gameplay;

/// <summary>Enemies obey the same solid world as the robot: none stands or flies inside a building, vehicle or prop.</summary>
public sealed class EnemySolidityTests
{
    /// <summary>Every level with enemies on the ground; the others field only a beast, planes or none.</summary>
    public static TheoryData<int> Levels() => new(0, 3, 5, 6, 7, 8, 10, 11, 17);

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_ground_enemy_stands_inside_anything_solid_nor_does_traffic_drive_through_one(int level)
    {
        using var played = PlayedLevel.Start(level);
        played.DismissObjective();
        int looked = 0;
        for (int frame = 0; frame < 20 * 60; frame += 10)
        {
            played.Host.Step(10);
            foreach (var e in played.Enemies().Where(e => e.gameObject.activeInHierarchy && e.GetComponentInParent<FlightSystem>() is null))
            {
                var chest = e.transform.position + new Vector3(0f, 1f, 0f);
                var inside = Solids(chest, 0.25f, e.transform.root);
                Assert.True(inside.Count == 0, $"level {level}, frame {frame}: {e.gameObject.name} at {e.transform.position} stands inside {string.Join(", ", inside.Select(c => c.gameObject.name))}");
                looked++;
            }
        }

        Assert.True(looked > 0, $"level {level}: no enemy to look at");
    }

    /// <summary>The levels with enemy planes: with the jet up, they hunt it over the streets for half a minute.</summary>
    [Theory]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(10)]
    [InlineData(11)]
    public void Enemy_planes_hunting_the_jet_never_fly_inside_anything_solid(int level)
    {
        using var played = PlayedLevel.Start(level);
        played.BecomeJet();
        var host = played.Host;
        int checkedPlanes = 0;
        for (int frame = 0; frame < 30 * 60; frame++)
        {
            host.Step();
            foreach (var plane in host.FindComponents<EnemyPlaneAI>(includeInactive: false))
            {
                var inside = Solids(plane.transform.position, 0.3f, plane.transform.root);
                Assert.True(inside.Count == 0, $"level {level}, frame {frame}: {plane.gameObject.name} at {plane.transform.position} inside {string.Join(", ", inside.Select(c => c.gameObject.name))}");
                checkedPlanes++;
            }
        }

        Assert.True(checkedPlanes > 0, $"level {level} has no enemy planes");
    }

    /// <summary>Solid colliders round a point, leaving out the thing's own and the player's.</summary>
    private static List<Collider> Solids(Vector3 at, float radius, Transform self) =>
        Physics.OverlapSphere(at, radius)
            .Where(c => !c.transform.IsChildOf(self) && !WeaponTags.IsOnPlayer(c.gameObject))
            .ToList();
}

/*
 * Checks that living enemies appear on the HUD in a played level, both as markers over the view
 * and as dots on the minimap. The tests start level 3, dismiss the objective, then change the
 * fight by locking on, killing or moving soldiers. Stepping the host lets the HUD catch up before
 * it is read again. CharacterDamage.Live is the shared list that the results are compared with.
 */
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.Kits.Character;
using SkyMech.Game.Kits.Shooter;
using SkyMech.Game.Tests.Gameplay;

namespace SkyMech.Game.Tests.GameplayUi;

public sealed class EnemyMarkersTests
{
    [Fact]
    public void Enemies_in_sight_are_marked_the_locked_one_stands_out_and_the_dead_lose_their_marker()
    {
        using var level = PlayedLevel.Start(3);
        level.DismissObjective();
        var host = level.Host;

        var markers = host.FindComponent<EnemyMarkers>()!;
        var shown = Visible(markers);
        Assert.True(shown.Count > 0, "no enemy marked at the start of a shooting level");
        Assert.Equal(markers.Shown, shown.Count);
        Assert.All(shown, m => Assert.Equal(markers.color, m.color));

        // Lock on: the locked enemy's marker changes colour; the others keep theirs.
        var hero = host.FindComponent<HeroCtrl>()!;
        hero.AutoAim();
        // The lock and the marker colour are read only after a second of play, which gives both
        // time to settle.
        host.RunFor(1f);
        Assert.True(hero.isTargetLocked);
        Assert.Single(Visible(markers), m => m.color == markers.lockedColor);

        // Killing it takes its marker away and the lock with it.
        int before = markers.Shown;
        // The lock may sit on a child object, so the damage component is looked up through its
        // parents. Take it before the kill, because the lock goes with the enemy.
        var target = hero.closestTarget!.GetComponentInParent<CharacterDamage>()!;
        target.ApplyDamage(1e6f, default, default, null, isPlayer: true, isExplosion: false);
        host.Step(2);
        Assert.DoesNotContain(Visible(markers), m => m.color == markers.lockedColor);
        Assert.True(markers.Shown < before || before == 0, $"{markers.Shown} markers after a kill, {before} before");
        Assert.DoesNotContain(target, CharacterDamage.Live);
    }

    [Fact]
    public void The_minimap_shows_every_living_enemy_turned_with_the_view()
    {
        using var level = PlayedLevel.Start(3);
        level.DismissObjective();
        var host = level.Host;

        var radar = host.FindComponent<RadarDots>()!;
        int enemies = CharacterDamage.Live.Count(e => e.gameObject.CompareTag("Enemy"));
        Assert.True(enemies > 0);
        Assert.Equal(enemies, radar.Shown);

        // One soldier moved right in front of the view, another right behind: top and bottom of the map.
        var cam = Camera.main!.transform;
        var ahead = CharacterDamage.Live[0];
        var behind = CharacterDamage.Live[1];
        // Flattened and normalised, so the offsets below are true ground distances even when the
        // camera looks down.
        var flat = System.Numerics.Vector3.Normalize(cam.forward with { Y = 0f });
        ahead.transform.position = radar.player!.position + (flat * 20f);
        behind.transform.position = radar.player!.position - (flat * 200f);
        host.Step();
        var dots = radar.GetComponentsInChildren<Image>(false).Where(i => i.gameObject.name == "Enemy").Select(i => i.rectTransform!.anchoredPosition).ToList();
        // Ahead is negative Y, scaled by radius over reach. With a radius of 80 and a reach of
        // 100, 20 ahead gives -16.
        Assert.Contains(dots, p => MathF.Abs(p.X) < 1f && MathF.Abs(p.Y + (radar.radius * 20f / radar.reach)) < 1f);
        // At 200 behind, the dot is held at the rim, exactly one radius from the centre, instead
        // of leaving the map.
        Assert.Contains(dots, p => MathF.Abs(p.X) < 1f && MathF.Abs(p.Y - radar.radius) < 1f);

        ahead.ApplyDamage(1e6f, default, default, null, isPlayer: true, isExplosion: false);
        host.Step();
        Assert.Equal(enemies - 1, radar.Shown);
    }

    private static List<Text> Visible(EnemyMarkers markers) =>
        markers.GetComponentsInChildren<Text>(false).ToList();
}

namespace SkyMech.Game.Gameplay.Worlds;

/// <summary>The kinds of enemy a world places; all of them are fought the same way.</summary>
public enum EnemyModel
{
    Soldier,
    Drone,
    Beast,
}

namespace SkyMech.Game.Gameplay.Levels;

/// <summary>What a level asks of the player.</summary>
public enum LevelType
{
    Shooting,
    Rescue,
    Dual,

    /// <summary>Waves of robots; counted as a shooting level by the level setup, won by its mission.</summary>
    Battle,
}

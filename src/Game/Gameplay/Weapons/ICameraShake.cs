namespace SkyMech.Game.Gameplay.Weapons;

/// <summary>What the miniguns need of the robot camera's shaker: a light shake unless one is running.</summary>
public interface ICameraShake
{
    bool IsShaking { get; }

    void Shake(float intensity);
}

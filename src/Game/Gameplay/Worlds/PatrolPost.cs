using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Worlds;

/// <summary>Where an enemy plane of the world file patrols: round its spawn point at this radius.</summary>
public sealed class PatrolPost : Behaviour
{
    public float Radius = 90f;
}

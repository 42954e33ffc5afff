using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Jet;

/// <summary>
/// Marks the player's jet: a plane carrying it (or a shooter with it on a child) is the player's. Its
/// flight control, steering the jet from the stick and firing its weapons, comes with the jet itself.
/// </summary>
public sealed class PlayerController : Behaviour
{
}

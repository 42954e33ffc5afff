namespace SkyMech.Game.Kits.Shooter;

/// <summary>
/// Marks the player's robot for enemy gunners: a shot that hits an object tagged "Player" hurts the
/// player only when that object (or a parent) carries a component with this interface.
/// </summary>
public interface IPlayerRobot
{
}

/*
 * Selects which page SimulatedHostView shows, closes or reports as open.
 */
namespace SkyMech.Game.HostBridge;

public enum HostPage
{
    Privacy,
    Age,
    MoreGames,
    Exit,
}

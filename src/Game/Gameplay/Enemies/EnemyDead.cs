using SkyMech.Engine;
using SkyMech.Game.Gameplay.Jet;
using SkyMech.Game.Kits.Flight;

namespace SkyMech.Game.Gameplay.Enemies;

/// <summary>
/// An enemy plane's death counts towards the level only when the player's jet shot it down: planes lost to
/// other planes, crashes or an unknown killer are not the player's kills.
/// </summary>
public sealed class EnemyDead : FlightOnDead
{
    public override void OnDead(GameObject? killer)
    {
        if (killer.IsAlive() && killer!.GetComponentInChildren<PlayerController>(includeInactive: true) is not null)
        {
            Debug.Log("Yes");
            GamePlayManager.EnemyDied();
        }
    }
}

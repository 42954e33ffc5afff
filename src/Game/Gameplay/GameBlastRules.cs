using SkyMech.Engine;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Kits.Flight;

namespace SkyMech.Game.Gameplay;

/// <summary>The game's rules for the player's blasts: the rewarded damage bonuses, the hub's robot credited with the hits.</summary>
public sealed class GameBlastRules : IBlastRules
{
    public static readonly GameBlastRules Instance = new();

    private GameBlastRules()
    {
    }

    public float PlaneDamageBonus => Constant.Instance?.fAddZiDanDamage ?? 0f;

    public float GroundDamageBonus => Constant.Instance?.fAddDaoDanDamage ?? 0f;

    public GameObject? PlayerRobot => GamePlayManager.Instance?.myPlayer;
}

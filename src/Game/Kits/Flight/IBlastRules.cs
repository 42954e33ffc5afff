using SkyMech.Engine;

namespace SkyMech.Game.Kits.Flight;

/// <summary>What a level adds to the player's blasts: extra damage to planes and on the ground, and the robot the hits are credited to.</summary>
public interface IBlastRules
{
    float PlaneDamageBonus { get; }

    float GroundDamageBonus { get; }

    GameObject? PlayerRobot { get; }
}

using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Kits.Flight;

public class FlightSystem : Behaviour
{
    public bool SimpleControl;
    public bool DirectVelocity;
    public float Speed;
    public WeaponController? WeaponControl;

    public void AxisControl(Vector2 axis)
    {
    }

    public void TurnControl(float turn)
    {
    }

    public void SpeedUp(float delta)
    {
    }
}

using SkyMech.Engine;

namespace SkyMech.Game.Kits.Flight;

public class Indicator : Behaviour
{
    public List<GameObject> CockpitCamera = new();
}

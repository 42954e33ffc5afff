using SkyMech.Engine;

namespace SkyMech.Game.Kits.Flight;

public class FlightView : Behaviour
{
    public void SwitchCameras()
    {
    }

    public void AddCamera(GameObject cameraObject)
    {
    }
}

using SkyMech.Engine;
using SkyMech.Game.Kits.Flight;

namespace SkyMech.Game.Gameplay.Jet;

/// <summary>Registers the jet's cockpit cameras with the scene's camera view, so the camera button reaches them.</summary>
public sealed class PlayerManager : Behaviour
{
    public PlayerController? PlayerControl;
    public Indicator? Indicate;

    protected override void Awake()
    {
        Indicate = GetComponent<Indicator>();
        PlayerControl = GetComponent<PlayerController>();
    }

    protected override void Start()
    {
        var view = FindObjectOfType<FlightView>();
        if (view is null || Indicate is null)
        {
            return;
        }

        foreach (var cockpit in Indicate.CockpitCamera)
        {
            if (cockpit is not null)
            {
                view.AddCamera(cockpit);
            }
        }
    }
}

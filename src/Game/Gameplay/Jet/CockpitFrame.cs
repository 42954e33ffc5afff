using SkyMech.Engine;
using SkyMech.Game.Kits.Flight;

namespace SkyMech.Game.Gameplay.Jet;

/// <summary>The cockpit's dashboard and canopy bow: shown only while the jet's view sits in the cockpit.</summary>
public sealed class CockpitFrame : Behaviour
{
    public FlightView? view;
    public GameObject? frame;

    protected override void LateUpdate()
    {
        bool shown = view is { IsChase: false } && view.gameObject.activeInHierarchy;
        if (frame is not null && frame.activeSelf != shown)
        {
            frame.SetActive(shown);
        }
    }
}

using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.Gameplay.Tutorial;

/// <summary>Puts the map hint's target dot where the flight target lies, as seen from the robot looking the camera's way.</summary>
public sealed class BeaconRadar : Behaviour
{
    /// <summary>Metres from the robot to the map's rim.</summary>
    public float range = 80f;

    /// <summary>Reference units from the map's centre to its rim.</summary>
    public float radius = 80f;

    public Transform? from;
    public Transform? to;
    public Transform? view;
    public RectTransform? dot;

    protected override void Update()
    {
        if (dot is null || !from.IsAlive() || !to.IsAlive())
        {
            return;
        }

        var d = to!.position - from!.position;
        var forward = view.IsAlive() ? view!.forward : Vector3.UnitZ;
        var f = Vector2.Normalize(new Vector2(forward.X, forward.Z) + new Vector2(0f, 1e-6f));
        var rel = new Vector2(d.X, d.Z);
        var map = new Vector2(Vector2.Dot(rel, new Vector2(f.Y, -f.X)), -Vector2.Dot(rel, f)) * (radius / range);
        if (map.Length() > radius)
        {
            map *= radius / map.Length();
        }

        dot.anchoredPosition = map;
    }
}

using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Gameplay;
using SkyMech.Game.Kits.Flight;
using SkyMech.Game.Scenes.Parts;

namespace SkyMech.Desktop;

/// <summary>
/// "--open dogfight|dogfight-cockpit" on a level: the jet in the air at once, on the tail of an enemy plane with its gun
/// firing and another plane just shot down ahead, seen from the chase or the cockpit camera: air combat to look at.
/// </summary>
internal sealed class OpenDogfight : Behaviour
{
    public static readonly string[] Names = ["dogfight", "dogfight-cockpit"];

    private FlightSystem? jet;
    private Transform? quarry;
    private bool firing;

    public static void Start(string target)
    {
        var hub = GamePlayManager.Instance;
        if (hub?.jet is not { } jetObject || hub.myPlayer is not { } robot)
        {
            return;
        }

        var start = robot.transform.position + new Vector3(0f, 45f, 0f);
        var heading = robot.transform.eulerAngles.Y;
        var planes = FindObjectsOfType<EnemyPlaneAI>();
        bool fight = planes.Count > 0;
        if (fight)
        {
            // Behind the first plane, which flies on straight for the picture.
            var lead = planes[0];
            lead.enabled = false;
            lead.GetComponent<DamageManager>()!.HP = 400f;
            var leadFlight = lead.GetComponent<FlightSystem>()!;
            heading = lead.transform.eulerAngles.Y;
            leadFlight.ResetAttitude(heading, 26f);
            start = lead.transform.position - (lead.transform.forward * 45f) + new Vector3(0f, 3f, 0f);
        }

        var flight = AirCombatPart.FlyJetNow(hub, start, heading);
        if (target == "dogfight-cockpit" && hub.jetcam?.GetComponent<FlightView>() is { } view)
        {
            foreach (var cockpit in jetObject.GetComponent<Indicator>()?.CockpitCamera ?? [])
            {
                view.AddCamera(cockpit);
            }

            view.SwitchCameras();
        }

        var pilot = jetObject.AddComponent<OpenDogfight>();
        pilot.jet = flight;
        pilot.firing = fight;
        pilot.quarry = fight ? planes[0].transform : null;
        if (fight && planes.Count > 1)
        {
            // A second plane shot down just ahead and to the side, so its wreck falls in view.
            var victim = planes[1];
            victim.transform.position = start + (jetObject.transform.forward * 70f) + (jetObject.transform.right * 22f) + new Vector3(0f, 6f, 0f);
            victim.GetComponent<DamageManager>()!.ApplyDamage(1e6f, jetObject);
        }
    }

    protected override void Update()
    {
        if (jet is null)
        {
            return;
        }

        jet.Speed = 5f;
        if (quarry.IsAlive())
        {
            var to = quarry!.position - jet.transform.position;
            var local = jet.transform.InverseTransformDirection(to);
            jet.AxisControl(new Vector2(Math.Clamp(local.X * 0.1f, -1f, 1f), Math.Clamp(local.Y * 0.1f, -1f, 1f)));
        }

        if (firing)
        {
            jet.WeaponControl?.LaunchWeapon();
        }
    }
}

/*
 * Turns a level's catalog record into the objects its mission runs on. The entry overload checks
 * that a level is really being played and gathers its parts; the second overload builds the
 * rescue, then lets each mission named in the record stage its incident around it. The rescue has
 * to come first, because the incidents place themselves by the first pick-up zone and take over
 * that zone and its person. On some levels a RescueSequence is added last, tying together the
 * trios handler, the robot's components and both pick-ups.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Content.Models;
using SkyMech.Game.Gameplay;
using SkyMech.Game.Gameplay.Cutscenes;
using SkyMech.Game.Gameplay.Levels;
using SkyMech.Game.Gameplay.Missions;
using SkyMech.Game.Gameplay.Robot;
using SkyMech.Game.Gameplay.Worlds;
using SkyMech.Game.Kits.Character;
using SkyMech.Game.Kits.Path;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>
/// A level's mission under its level object: the rescue triggers at the world's pick-up point and final spot,
/// the carried person on the robot, and the incident each mission handler of the catalog plays, with its actors
/// and its cut-scene camera.
/// </summary>
public static class MissionPart
{
    public const string PickUpZoneName = "PickUpZone";
    public const string FinalSpotZoneName = "FinalSpotZone";
    public const string DropZoneName = "DropZone";
    public const string FadeName = "MissionFade";
    public const float PickUpRadius = 4.5f;
    /// <summary>
    /// Also the radius of the drop zone, which stands at the same point as the final spot.
    /// </summary>
    public const float FinalSpotRadius = 4.5f;

    /// <summary>
    /// The same colour and model number as the walker in the PersonHit incident, so the person in
    /// the robot's arms matches the one who was hit.
    /// </summary>
    private static readonly Color InjuredShirt = Color.FromHex("#F2F2F2");

    /// <summary>What a level's mission is built from.</summary>
    public sealed record Parts(int Level, LevelRecord Record, Transform LevelObject, BuiltWorld World, GameObject Robot, RectTransform HudRoot);

    /// <summary>The rescue objects once built, for the incidents to switch.</summary>
    private sealed class Rescue
    {
        /// <summary>
        /// Null when the level carries nobody or the world lacks a pick-up point or final spot; the
        /// incidents must accept that. The second pair is filled only where the world has a further
        /// pick-up.
        /// </summary>
        public GameObject? Zone1;
        public GameObject? Zone2;
        public GameObject? Person1;
        public GameObject? Person2;
    }

    /// <summary>The mission of the level being played, if a level is being played.</summary>
    public static void Build(GameplayPart.Result level, HudPart.Result hud)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(hud);
        int index = GameConstants.currentLevel;
        var handler = level.levelHandler.transform;
        // The level number doubles as the child index under the level handler: with 3 children, 0
        // to 2 pass and 3 builds nothing.
        if (level.World is null || level.Hub.myPlayer is null || index < 0 || index >= handler.childCount
            || LevelCatalog.Shipped.Get(index) is not { } record)
        {
            return;
        }

        Build(new Parts(index, record, handler.GetChild(index), level.World, level.Hub.myPlayer, hud.Root.GetComponent<RectTransform>()!));
    }

    public static void Build(Parts p)
    {
        ArgumentNullException.ThrowIfNull(p);
        // A level without a carried person still gets a Rescue, with every field null, so the
        // calls below need no separate path.
        var rescue = p.Record.CarriesPerson ? BuildRescue(p) : new Rescue();
        TriosLevelHandler? trios = null;
        // Names are matched against the handler class names, so renaming a handler class also
        // changes the catalog text it answers to. A name with no case is passed over.
        foreach (var mission in p.Record.Missions)
        {
            switch (mission)
            {
                case nameof(AccidentHandler): MissionScenes.Accident(p, rescue.Zone1, rescue.Person1); break;
                case nameof(AmbulanceHandler): MissionScenes.Ambulance(p, rescue.Zone1, rescue.Person1); break;
                case nameof(RoofTopFireHandler): MissionScenes.RoofFire(p, rescue.Zone1); break;
                case nameof(petrolPumpBlastHandler): MissionScenes.PetrolBlast(p, rescue.Zone1, rescue.Person1); break;
                case nameof(PersonHitHandler): MissionScenes.PersonHit(p, rescue.Zone1, rescue.Person1); break;
                case nameof(HiestHandler): MissionScenes.Heist(p); break;
                // The only incident whose handler is kept, since the relay below needs it; the
                // fade panel is made only here.
                case nameof(TriosLevelHandler): trios = MissionScenes.Trios(p, rescue.Zone1, rescue.Person1, Fade(p.HudRoot)); break;
                case nameof(RobotBattleHandler): MissionScenes.Battle(p); break;
                default: break;
            }
        }

        bool extra = p.Level > GameConstants.TotalLevels;
        // A regular level needs the relay only for a second pick-up. A level above TotalLevels
        // gets it even with one, because there the trios incident does not take charge of the
        // first zone and person.
        if (p.Record.CarriesPerson && (extra || rescue.Zone2 is not null))
        {
            var relay = p.LevelObject.gameObject.AddComponent<RescueSequence>();
            relay.trios = trios;
            relay.hero = p.Robot.GetComponent<HeroCtrl>();
            // Found here because BuildRescue has already added it to the robot if it was missing;
            // it can still be null if BuildRescue returned early.
            relay.switching = p.Robot.GetComponent<PersonSwitchingHandler>();
            relay.revealFirst = extra;
            relay.firstPickUp = rescue.Zone1;
            relay.firstPerson = rescue.Person1;
            relay.secondPickUp = rescue.Zone2;
            relay.secondPerson = rescue.Person2;
        }
    }

    private static Rescue BuildRescue(Parts p)
    {
        var world = p.World;
        var rescue = new Rescue();
        // Both points are required. Returning here also leaves the robot's hands unset, while the
        // missions still run with a null zone and centre themselves 25 units along Z from the
        // start point.
        if (world.PickUpPoint is not { } pickUp || world.FinalSpot is not { } final)
        {
            return rescue;
        }

        var level = p.LevelObject;
        // Only the first of the further pick-ups is used.
        var second = world.MorePickUps.Count > 0 ? world.MorePickUps[0] : null;
        var finalZone = Zone<FinalSpotHandler>(level, FinalSpotZoneName, final, FinalSpotRadius, final.Find("FinalSpotMarker"), destination: true);
        finalZone.SetActive(false);
        // Where the first person is taken. With one pick-up that is the final spot; with two it
        // becomes the drop zone, and the second pick-up leads to the final spot instead.
        var firstTarget = finalZone;
        if (second is not null)
        {
            var drop = Zone<DropPerson>(level, DropZoneName, final, FinalSpotRadius, Beacon(final), destination: true);
            // Child 0 is the map point because Zone creates it before attaching the marker.
            drop.GetComponent<DropPerson>()!.mapPoint = drop.transform.GetChild(0).gameObject;
            drop.SetActive(false);
            firstTarget = drop;
            var zone2 = Zone<PickUpHandler>(level, PickUpZoneName + "2", second, PickUpRadius, second.Find("PickUpMarker"), destination: false);
            var handler2 = zone2.GetComponent<PickUpHandler>()!;
            handler2.finalSpot = finalZone;
            handler2.mapPoint = zone2.transform.GetChild(0).gameObject;
            // Starts switched off and is handed to the relay as the second pick-up.
            zone2.SetActive(false);
            rescue.Zone2 = zone2;
            rescue.Person2 = second.Find("PickUpPerson")?.gameObject;
        }

        var zone1 = Zone<PickUpHandler>(level, PickUpZoneName, pickUp, PickUpRadius, pickUp.Find("PickUpMarker"), destination: false);
        var handler = zone1.GetComponent<PickUpHandler>()!;
        handler.finalSpot = firstTarget;
        handler.mapPoint = zone1.transform.GetChild(0).gameObject;
        rescue.Zone1 = zone1;
        rescue.Person1 = pickUp.Find("PickUpPerson")?.gameObject;

        // The robot's hands: the person rides across its arms, and the swap shows them there.
        var inHand = CarriedPerson(p.Robot);
        var hero = p.Robot.GetComponent<HeroCtrl>()!;
        hero.handPoint = inHand.transform.parent;
        hero.personToCarry = inHand;
        // Reuses the robot's existing component, so a robot that already has one does not get a
        // second.
        var switching = p.Robot.GetComponent<PersonSwitchingHandler>() ?? p.Robot.AddComponent<PersonSwitchingHandler>();
        // Person2 may be null here, but without a first person there is nothing to bind.
        if (rescue.Person1 is not null)
        {
            switching.Bind(p.Level, rescue.Person1, inHand, rescue.Person2);
        }

        return rescue;
    }

    /// <summary>A trigger at <paramref name="at"/>: child 0 its map point, child 1 its marker mesh (moved from the world).</summary>
    private static GameObject Zone<T>(Transform level, string name, Transform at, float radius, Transform? marker, bool destination)
        where T : Behaviour, new()
    {
        var zone = new GameObject(name, level);
        zone.transform.SetPositionAndRotation(at.position, at.rotation);
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = radius;
        zone.AddComponent<T>();
        // Must stay the first child added: callers fetch it with GetChild(0).
        var map = new GameObject("MapPoint", zone.transform);
        map.AddComponent<MissionMarker>().isDestination = destination;
        if (marker is not null)
        {
            // Passing true keeps the marker where it stood in the world while its parent changes.
            marker.SetParent(zone.transform, true);
        }
        else
        {
            new GameObject("Marker", zone.transform);
        }

        return zone;
    }

    /// <summary>A second beacon for the drop point, the same as the final spot's.</summary>
    private static Transform? Beacon(Transform final)
    {
        if (final.Find("FinalSpotMarker") is not { } beacon)
        {
            return null;
        }

        var copy = EngineObject.Instantiate(beacon.gameObject, final);
        copy.name = "DropMarker";
        return copy.transform;
    }

    private static GameObject CarriedPerson(GameObject robot)
    {
        // Hands already on the robot are reused, but their position is set again below either way.
        var hands = robot.transform.Find("Hands")?.gameObject ?? new GameObject("Hands", robot.transform);
        hands.transform.localPosition = new Vector3(0f, 1.25f, 0.75f);
        var person = new GameObject("PersonInHand", hands.transform);
        var body = new GameObject("Body", person.transform);
        // Cradled across the forearms on their back, head a little raised, centred on the robot's chest.
        body.transform.localPosition = new Vector3(0.9f, 0.05f, 0f);
        body.transform.localRotation = MathUtil.Euler(-90f, 0f, 80f);
        body.AddComponent<MeshRenderer>().mesh = ModelLibrary.Person(InjuredShirt, 3);
        // Hidden from the start; the robot's arms look empty until the person is switched on.
        person.SetActive(false);
        return person;
    }

    /// <summary>The full-screen black the trios handler fades through, over the HUD.</summary>
    private static Image Fade(RectTransform hudRoot)
    {
        var image = Ui.Panel(hudRoot, FadeName, UiPlace.Fill(), new Color(0f, 0f, 0f, 0f));
        // Keeps the full-screen panel from catching input meant for the HUD beneath it.
        image.raycastTarget = false;
        image.transform.SetAsLastSibling();
        image.gameObject.SetActive(false);
        return image;
    }
}

/*
 * Checks on a played level 9 that the visible mission marker changes from the person to the
 * destination as the robot moves from afar to the pick-up point.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.Scenes.Parts;
using SkyMech.Game.Tests.Gameplay;

namespace SkyMech.Game.Tests.GameplayUi;

public sealed class MissionMarkersTests
{
    [Fact]
    public void The_person_is_marked_from_afar_and_the_marker_goes_once_the_robot_stands_there()
    {
        using var level = PlayedLevel.Start(9);
        level.DismissObjective();
        var host = level.Host;
        var markers = host.FindComponent<MissionMarkers>()!;
        var person = GameObject.Find(MissionPart.PickUpZoneName)!.transform.position;

        // Twelve units away is out of pick-up reach and two units is within it. The short run
        // after each move lets the markers catch up.
        level.RobotBody.position = person + new Vector3(12f, 0f, 0f);
        host.RunFor(0.2f);
        Assert.Equal([markers.personColor], Visible(markers));

        // Reaching the person brings up the hospital's marker; the person's own is gone.
        level.RobotBody.position = person + new Vector3(2f, 0f, 0f);
        host.RunFor(0.2f);
        Assert.Equal([markers.destinationColor], Visible(markers));
    }

    /// <summary>
    /// Colour tells the markers apart, and texts under an inactive parent are left out.
    /// </summary>
    private static List<Color> Visible(MissionMarkers markers) =>
        markers.GetComponentsInChildren<Text>().Where(t => t.gameObject.activeInHierarchy).Select(t => t.color).ToList();
}

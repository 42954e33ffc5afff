using System.Collections;
using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Jet;

/// <summary>
/// A plain switch between the bodies with a fixed 4 s effect in between, for scenes without the hub's
/// transformation model. Rotations are not carried over, and the effects stay on once played.
/// </summary>
public sealed class PlayerPositionSwitching : Behaviour
{
    public const float SwitchTime = 4f;

    public GameObject? robot;
    public GameObject? robotcam;
    public GameObject? jet;
    public GameObject? jetcam;
    public GameObject? robotToJet;
    public GameObject? jetToRobot;

    private static readonly WaitForSeconds SwitchWait = new(SwitchTime);

    public void ConvertyToJet()
    {
        if (jet is not null && robot is not null)
        {
            jet.transform.position = GetCurrentRobotPosition();
        }

        robot?.SetActive(false);
        robotcam?.SetActive(false);
        robotToJet?.SetActive(true);
        StartCoroutine(After(jet, jetcam));
    }

    public void ConvertyToRobot()
    {
        if (jet is not null && robot is not null)
        {
            robot.transform.position = GetCurrentJetPosition();
        }

        jet?.SetActive(false);
        jetcam?.SetActive(false);
        jetToRobot?.SetActive(true);
        StartCoroutine(After(robot, robotcam));
    }

    public System.Numerics.Vector3 GetCurrentRobotPosition() => robot?.transform.position ?? default;

    public System.Numerics.Vector3 GetCurrentJetPosition() => jet?.transform.position ?? default;

    private IEnumerator After(GameObject? body, GameObject? cam)
    {
        yield return SwitchWait;
        body?.SetActive(true);
        cam?.SetActive(true);
    }
}

using System.Collections;
using SkyMech.Engine;

namespace SkyMech.Game.Shell;

/// <summary>
/// The live background of the main menu: the robot shoots down a pair of jets, turns into a jet and flies
/// off over the city while enemy planes cross the sky.
/// </summary>
public sealed class MainMenuLive : Behaviour
{
    public GameObject? robot;
    public GameObject? converter;
    public GameObject? jetcam;
    public GameObject? flyingRobot;
    public GameObject? destryjets;
    public GameObject? enemyspawner;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        yield return new WaitForSeconds(4f);
        destryjets?.SetActive(true);

        yield return new WaitForSeconds(12f);
        robot?.SetActive(false);
        converter?.SetActive(true);

        yield return new WaitForSeconds(1.5f);
        converter?.SetActive(false);
        flyingRobot?.SetActive(true);
        jetcam?.SetActive(true);

        yield return new WaitForSeconds(13f);
        enemyspawner?.SetActive(false);
    }
}

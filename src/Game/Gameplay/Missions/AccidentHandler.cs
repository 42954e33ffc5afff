using System.Collections;
using SkyMech.Engine;
using SkyMech.Game.Kits.Path;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Gameplay.Missions;

/// <summary>Switches for the incident scripts: scene references may be left empty by a level that does not need them.</summary>
internal static class MissionSwitch
{
    public static void On(GameObject? go) => Set(go, true);

    public static void Off(GameObject? go) => Set(go, false);

    public static void Set(GameObject? go, bool active)
    {
        if (go.IsAlive())
        {
            go!.SetActive(active);
        }
    }

    public static void StopAll(Animation[] animations)
    {
        foreach (var a in animations)
        {
            if (a.IsAlive())
            {
                a.Stop();
            }
        }
    }

    public static SoundManager? Sound => SoundManager.Instance;
}

/// <summary>A fast car runs into a slow one at a junction: the crash, then the injured driver beside the wreck.</summary>
public sealed class AccidentHandler : Behaviour
{
    /// <summary>The script's one wait, set for each step as it yields.</summary>
    private readonly WaitForSeconds wait = new(0f);

    public delegate void ShowObjective();

    public static event ShowObjective? ShowLevelObjective;

    public GameObject? fastCar;
    public PathMover? slowCar;
    public GameObject? hitParticle;
    public GameObject? dyingPerson;
    public GameObject? damagedCar;
    public GameObject? cutSceneCam;
    public GameObject? dummySpot;
    public float timeDelay = 1f;
    public float timeOfHit = 2f;

    private bool played;

    protected override void OnEnable()
    {
        if (!played)
        {
            played = true;
            StartCoroutine(Play());
        }
    }

    private IEnumerator Play()
    {
        MissionSwitch.Sound?.SetCutScene1(true);
        MissionSwitch.Sound?.SetCarEngineSound(true);
        yield return wait.Again(timeDelay);
        slowCar?.StartMove();
        yield return wait.Again(MathF.Max(0f, timeOfHit - 0.5f));
        MissionSwitch.Sound?.SetCarEngineSound(false);
        MissionSwitch.Sound?.PlayCarCrashSound();
        yield return wait.Again(0.5f);
        MissionSwitch.On(hitParticle);
        yield return wait.Again(1f);
        MissionSwitch.Off(cutSceneCam);
        MissionSwitch.Off(fastCar);
        MissionSwitch.Off(slowCar?.gameObject);
        MissionSwitch.Off(hitParticle);
        MissionSwitch.On(damagedCar);
        MissionSwitch.On(dyingPerson);
        MissionSwitch.On(dummySpot);
        MissionSwitch.Sound?.SetCutScene1(false);
        ShowLevelObjective?.Invoke();
    }
}

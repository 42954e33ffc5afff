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

/// <summary>An ambulance coughs, splutters and dies on the road; its patient is left to the robot.</summary>
public sealed class AmbulanceHandler : Behaviour
{
    /// <summary>The script's one wait, set for each step as it yields.</summary>
    private readonly WaitForSeconds wait = new(0f);

    public const float Length = 8.8f;

    public delegate void ShowObjective();

    public static event ShowObjective? ShowLevelObjective;

    public GameObject? patient;
    public GameObject? ambulanceDriver;
    public GameObject? cutSceneCam;
    public GameObject? pickingSpot;
    public GameObject? dummyAmbulance;
    public PathMover? ambulance;

    protected override void Start() => StartCoroutine(Play());

    private IEnumerator Play()
    {
        MissionSwitch.Sound?.SetCutScene3(true);
        yield return wait.Again(5f);
        MissionSwitch.Sound?.SetIgnitionFailureSound(true);
        ambulance?.Pause(0.2f);
        yield return wait.Again(0.4f);
        ambulance?.Pause(0.2f);
        yield return wait.Again(0.4f);
        ambulance?.Stop();
        MissionSwitch.Sound?.SetIgnitionFailureSound(false);
        yield return wait.Again(3f);
        MissionSwitch.Off(cutSceneCam);
        MissionSwitch.Off(ambulance?.gameObject);
        MissionSwitch.On(patient);
        MissionSwitch.On(ambulanceDriver);
        MissionSwitch.On(pickingSpot);
        MissionSwitch.On(dummyAmbulance);
        MissionSwitch.Sound?.SetCutScene3(false);
        ShowLevelObjective?.Invoke();
    }
}

/// <summary>A roof on fire: the camera looks on while the fire engine and ambulance arrive, then the worker waits up there.</summary>
public sealed class RoofTopFireHandler : Behaviour
{
    /// <summary>The script's one wait, set for each step as it yields.</summary>
    private readonly WaitForSeconds wait = new(0f);

    public delegate void ShowObjective();

    public static event ShowObjective? ShowLevelObjective;

    public GameObject? pickingPoint;
    public GameObject? cutSceneCam;
    public GameObject? dummyAmbulance;
    public GameObject? dummyFireCar;
    public GameObject? realAmbulance;
    public GameObject? realFireCar;
    public GameObject? characters;
    public float delay = 6f;

    protected override void Start() => StartCoroutine(Play());

    private IEnumerator Play()
    {
        MissionSwitch.Sound?.SetCutScene3(true);
        yield return wait.Again(delay);
        MissionSwitch.Off(cutSceneCam);
        MissionSwitch.Off(dummyAmbulance);
        MissionSwitch.Off(dummyFireCar);
        MissionSwitch.On(characters);
        MissionSwitch.On(realAmbulance);
        MissionSwitch.On(realFireCar);
        MissionSwitch.On(pickingPoint);
        MissionSwitch.Sound?.SetCutScene3(false);
        ShowLevelObjective?.Invoke();
    }
}

/// <summary>A car at the pumps goes up in a blast; the attendant lies hurt beside it.</summary>
public sealed class petrolPumpBlastHandler : Behaviour
{
    /// <summary>The script's one wait, set for each step as it yields.</summary>
    private readonly WaitForSeconds wait = new(0f);

    public const float Length = 5f;

    public delegate void ShowObjective();

    public static event ShowObjective? ShowLevelObjective;

    public GameObject? explosionParticles;
    public GameObject? repairedCar;
    public GameObject? damagedCar;
    public GameObject? pickingSpot;
    public GameObject? cutSceneCam;

    protected override void Start() => StartCoroutine(Play());

    private IEnumerator Play()
    {
        MissionSwitch.Sound?.SetCutScene2(true);
        MissionSwitch.On(explosionParticles);
        MissionSwitch.Sound?.PlayBlastSound();
        MissionSwitch.On(damagedCar);
        MissionSwitch.Off(repairedCar);
        yield return wait.Again(Length);
        MissionSwitch.On(pickingSpot);
        MissionSwitch.Off(cutSceneCam);
        MissionSwitch.Sound?.SetCutScene2(false);
        ShowLevelObjective?.Invoke();
    }
}

/// <summary>A pedestrian steps out and is hit by a car that brakes too late; the traffic drives on after.</summary>
public sealed class PersonHitHandler : Behaviour
{
    /// <summary>The script's one wait, set for each step as it yields.</summary>
    private readonly WaitForSeconds wait = new(0f);

    public const string StumbleParameter = "Stumble";

    public delegate void ShowObjective();

    public static event ShowObjective? ShowLevelObjective;

    public GameObject? walkingPerson;
    public GameObject? pickingSpot;
    public GameObject? cutSceneCam;
    public GameObject? realInjuredPerson;
    public GameObject? trafficCar;
    public Animation[] wheelAnims = Array.Empty<Animation>();
    public float hitDelay = 2f;
    public float walkingDelay = 1f;
    public Animator? walk;
    public PathMover? walkingPersonMovement;

    protected override void Awake() => MissionSwitch.Off(trafficCar);

    protected override void Start()
    {
        walk = walkingPerson?.GetComponent<Animator>();
        walkingPersonMovement = walkingPerson?.GetComponent<PathMover>();
        StartCoroutine(Play());
    }

    private IEnumerator Play()
    {
        MissionSwitch.Sound?.SetCutScene4(true);
        yield return wait.Again(walkingDelay);
        walkingPersonMovement?.StartMove();
        yield return wait.Again(hitDelay);
        walkingPersonMovement?.Stop();
        MissionSwitch.Sound?.PlayOuchSound();
        walk?.SetBool(StumbleParameter, true);
        MissionSwitch.StopAll(wheelAnims);
        yield return wait.Again(6f);
        MissionSwitch.Off(cutSceneCam);
        MissionSwitch.Off(walkingPerson);
        MissionSwitch.On(pickingSpot);
        MissionSwitch.On(realInjuredPerson);
        MissionSwitch.Sound?.SetCutScene4(false);
        ShowLevelObjective?.Invoke();
        MissionSwitch.On(trafficCar);
    }
}

/// <summary>The bank robbers are out in the street from the start; no incident to watch.</summary>
public sealed class HiestHandler : Behaviour
{
    public delegate void ShowObjective();

    public static event ShowObjective? ShowLevelObjective;

    public GameObject? realCriminals;
    public GameObject? pickingPosition;

    private bool shown;

    public void ShowPickingPosition() => MissionSwitch.On(pickingPosition);

    protected override void OnEnable()
    {
        if (shown)
        {
            return;
        }

        shown = true;
        MissionSwitch.On(realCriminals);
        ShowLevelObjective?.Invoke();
    }
}

/*
 * Plays the street accident as one timed coroutine, then hands the level over to the rescue. Awake
 * keeps the traffic car off, Start looks up the walker's parts and launches Play, and Play runs
 * walk, hit and swap in order before raising the static event.
 */
using System.Collections;
using SkyMech.Engine;
using SkyMech.Game.Kits.Path;

namespace SkyMech.Game.Gameplay.Missions;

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
    /// <summary>
    /// Counted from the first step, not from scene start: with the defaults the hit lands at 1 + 2
    /// = 3 s and the handover at 9 s.
    /// </summary>
    public float hitDelay = 2f;
    public float walkingDelay = 1f;
    public Animator? walk;
    public PathMover? walkingPersonMovement;

    protected override void Awake() => MissionSwitch.Off(trafficCar);

    protected override void Start()
    {
        // Replaces any value set beforehand; without a walker both stay null and their steps are
        // skipped.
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
        // No yield from here on, so the walker and the injured person swap in one step.
        MissionSwitch.Off(cutSceneCam);
        MissionSwitch.Off(walkingPerson);
        MissionSwitch.On(pickingSpot);
        MissionSwitch.On(realInjuredPerson);
        MissionSwitch.Sound?.SetCutScene4(false);
        // Subscribers run before the traffic car returns; an exception in one would leave it off.
        ShowLevelObjective?.Invoke();
        MissionSwitch.On(trafficCar);
    }
}

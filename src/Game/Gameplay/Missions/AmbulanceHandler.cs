/*
 * Plays the breakdown as one timed coroutine begun in Start, then swaps the moving ambulance for
 * the parked scene and announces the objective. Scene references may be empty, as each step skips
 * a missing one.
 */
using System.Collections;
using SkyMech.Engine;
using SkyMech.Game.Kits.Path;

namespace SkyMech.Game.Gameplay.Missions;

/// <summary>An ambulance coughs, splutters and dies on the road; its patient is left to the robot.</summary>
public sealed class AmbulanceHandler : Behaviour
{
    /// <summary>The script's one wait, set for each step as it yields.</summary>
    private readonly WaitForSeconds wait = new(0f);

    /// <summary>
    /// Sum of the waits in Play, 5 + 0.4 + 0.4 + 3 seconds; keep it in step when a wait changes.
    /// </summary>
    public const float Length = 8.8f;

    public delegate void ShowObjective();

    /// <summary>
    /// Static, so a subscriber stays attached across handler instances until it removes itself.
    /// </summary>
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
        // Raised last, so listeners run after the patient and pick-up spot have been switched on.
        ShowLevelObjective?.Invoke();
    }
}

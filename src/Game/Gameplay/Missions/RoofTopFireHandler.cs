using System.Collections;
using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Missions;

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

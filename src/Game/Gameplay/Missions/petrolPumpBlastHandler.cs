using System.Collections;
using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Missions;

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

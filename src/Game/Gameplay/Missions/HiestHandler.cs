using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Missions;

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

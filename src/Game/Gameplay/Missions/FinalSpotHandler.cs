using System.Collections;
using SkyMech.Engine;
using SkyMech.Game.Kits.Character;

namespace SkyMech.Game.Gameplay.Missions;

/// <summary>The hospital or safe spot: the robot stops there and the level completes 2 s later, once.</summary>
public sealed class FinalSpotHandler : RescueTrigger
{
    /// <summary>The script's one wait, set for each step as it yields.</summary>
    private readonly WaitForSeconds wait = new(0f);

    public const float CompleteDelay = 2f;

    public delegate void LevelComplete();

    public static event LevelComplete? LevelCompleteHandler;

    protected override void Fire(GameObject player)
    {
        if (player.GetComponent<HeroCtrl>() is { } controller)
        {
            controller.enabled = false;
        }

        StartCoroutine(CompleteLevel());
    }

    private IEnumerator CompleteLevel()
    {
        yield return wait.Again(CompleteDelay);
        LevelCompleteHandler?.Invoke();
        HideOwnMarker();
    }
}

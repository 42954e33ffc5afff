using System.Collections;
using SkyMech.Engine;
using SkyMech.Game.Kits.Character;

namespace SkyMech.Game.Gameplay.Missions;

/// <summary>What the three rescue triggers share: only the player's robot counts, and only the first time.</summary>
public abstract class RescueTrigger : Behaviour
{
    public const string PlayerTag = "Player";

    public bool once;

    protected override void OnTriggerEnter(Collider other)
    {
        if (once || other is null || !other.gameObject.CompareTag(PlayerTag))
        {
            return;
        }

        once = true;
        Fire(other.gameObject);
    }

    protected abstract void Fire(GameObject player);

    /// <summary>The marker mesh this trigger shows until it fires: its second child.</summary>
    protected void HideOwnMarker()
    {
        if (transform.childCount > 1 && transform.GetChild(1).GetComponentInChildren<MeshRenderer>(true) is { } mesh)
        {
            mesh.enabled = false;
        }
    }

    protected static void Deactivate(GameObject? go)
    {
        if (go.IsAlive())
        {
            go!.SetActive(false);
        }
    }
}

/// <summary>Where the robot reaches the person: the way to the final spot opens and the hub lines the robot up.</summary>
public sealed class PickUpHandler : RescueTrigger
{
    public delegate void PickUpPerson();

    public static event PickUpPerson? OnPickingPosition;

    public GameObject? finalSpot;
    public GameObject? mapPoint;

    protected override void Fire(GameObject player)
    {
        finalSpot?.SetActive(true);
        HideOwnMarker();
        Deactivate(mapPoint);
        OnPickingPosition?.Invoke();
    }
}

/// <summary>Where a first person is set down in a level that saves two.</summary>
public sealed class DropPerson : RescueTrigger
{
    public delegate void DropThePerson();

    public static event DropThePerson? OnDropingPosition;

    public GameObject? mapPoint;

    protected override void Fire(GameObject player)
    {
        HideOwnMarker();
        Deactivate(mapPoint);
        OnDropingPosition?.Invoke();
    }
}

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

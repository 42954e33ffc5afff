using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Missions;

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

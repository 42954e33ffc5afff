using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Missions;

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

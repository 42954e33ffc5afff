using SkyMech.Engine;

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

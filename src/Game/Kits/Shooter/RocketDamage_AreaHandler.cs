using System.Collections;
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Kits.Shooter;

/// <summary>
/// The hit zone around a ground enemy: a rocket entering it blows up there, and deals
/// <see cref="RocketDamage"/> to the enemy when <see cref="isEnemy"/> is set.
/// </summary>
public sealed class RocketDamage_AreaHandler : Behaviour
{
    public delegate void BlastEvent();

    /// <summary>A rocket went off in the zone (its bang).</summary>
    public static event BlastEvent? OnBlast;

    public const float RocketDamage = 200f;
    public const float RemoveAfter = 1f;

    public bool isEnemy;

    // Own set per copy (a copied template must not share it): a rocket lingering or re-entering while its blast plays must not hit twice.
    private HashSet<GameObject> handled = new();

    protected override void Awake() => handled = new HashSet<GameObject>();

    protected override void OnTriggerEnter(Collider other)
    {
        handled.RemoveWhere(static r => !r.IsAlive());
        if (!other.CompareTag("Rocket") || !handled.Add(other.gameObject))
        {
            return;
        }

        if (isEnemy)
        {
            Debug.Log("test3");
            GetComponentInParent<CharacterDamage>()?.ApplyDamage(RocketDamage, Vector3.Zero, Vector3.Zero, transform, true, false, null, 0f);
        }

        StartCoroutine(DestroyMissile(other.gameObject));
    }

    private IEnumerator DestroyMissile(GameObject rocket)
    {
        var mesh = rocket.GetComponentInChildren<MeshRenderer>();
        if (mesh is not null)
        {
            mesh.enabled = false;
        }

        OnBlast?.Invoke();

        // Handed to the engine so the rocket still goes when this zone dies with its enemy first.
        Destroy(rocket, RemoveAfter);
        yield break;
    }
}

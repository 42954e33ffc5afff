using SkyMech.Engine;
using Random = SkyMech.Engine.Random;

namespace SkyMech.Game.Kits.Shooter;

/// <summary>A spent shell case: kicked out along its forward direction, gone half a second later.</summary>
public sealed class ShellRemover_Handler : Behaviour
{
    public const float Lifetime = 0.5f;

    protected override void Start()
    {
        var body = GetComponent<Rigidbody>();
        int force = Random.Range(40, 70);
        body?.AddForce(transform.forward * force);
        Destroy(gameObject, Lifetime);
    }
}

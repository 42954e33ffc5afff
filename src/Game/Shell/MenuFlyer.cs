/*
 * Moves its object at a constant velocity until its age reaches the lifetime, then destroys the
 * whole object.
 */
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Shell;

/// <summary>Flies in a straight line facing its velocity, then removes itself.</summary>
public sealed class MenuFlyer : Behaviour
{
    public Vector3 velocity;
    public float lifetime = 8f;
    public float rollDegrees;

    private float age;

    /// <summary>
    /// Runs once, so velocity and roll must be set beforehand for the model to face its path.
    /// </summary>
    protected override void Start() =>
        transform.rotation = MathUtil.LookRotation(velocity, Vector3.UnitY) * MathUtil.Euler(0f, 0f, rollDegrees);

    protected override void Update()
    {
        transform.position += velocity * Time.deltaTime;
        age += Time.deltaTime;
        if (age >= lifetime)
        {
            Destroy(gameObject);
        }
    }
}

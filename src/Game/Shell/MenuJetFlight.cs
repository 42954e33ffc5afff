using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Shell;

/// <summary>The jet takes off from the pad and then circles the city, banking into the turn.</summary>
public sealed class MenuJetFlight : Behaviour
{
    public Vector3 circleCentre = new(0f, 24f, 45f);
    public float radius = 48f;
    public float cruiseSpeed = 26f;
    public float turnRate = 40f;

    private Vector3 start;
    private Vector3 direction;
    private float speed;
    private float roll;
    private bool started;

    public float currentSpeed => speed;

    protected override void Awake()
    {
        // It leaves the pad the way the converter left it facing.
        start = transform.position;
        direction = Vector3.Normalize(transform.forward with { Y = 0f } + new Vector3(0f, 0.15f, 0f));
    }

    protected override void OnEnable()
    {
        if (!started)
        {
            started = true;
            transform.position = start;
            speed = 2f;
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        speed = MathF.Min(cruiseSpeed, speed + (9f * dt));
        var pos = transform.position;

        // Aim at the tangent of the circle, pulled in or out towards its rim, and climb to its height.
        var flat = new Vector3(pos.X - circleCentre.X, 0f, pos.Z - circleCentre.Z);
        float distance = flat.Length();
        var radial = distance > 1e-3f ? flat / distance : Vector3.UnitX;
        var tangent = new Vector3(-radial.Z, 0f, radial.X);
        var desired = Vector3.Normalize(tangent + (radial * ((radius - distance) / radius)));
        desired.Y = Math.Clamp((circleCentre.Y - pos.Y) / 12f, -0.3f, 0.5f);
        desired = Vector3.Normalize(desired);

        float maxTurn = turnRate * MathUtil.Deg2Rad * dt;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(direction, desired), -1f, 1f));
        var previous = direction;
        direction = angle <= maxTurn ? desired : Vector3.Normalize(Vector3.Lerp(direction, desired, maxTurn / angle));
        float yawDelta = MathF.Atan2(Vector3.Cross(previous, direction).Y, Vector3.Dot(previous, direction));
        roll = MathUtil.Lerp(roll, Math.Clamp(-yawDelta / MathF.Max(dt, 1e-4f) * 40f, -50f, 50f), 3f * dt);

        transform.position = pos + (direction * speed * dt);
        transform.rotation = MathUtil.LookRotation(direction, Vector3.UnitY) * MathUtil.Euler(0f, 0f, roll);
    }
}

using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Kits.Flight;

namespace SkyMech.Game.Tests.Kits.Flight;

/// <summary>A bare sky over a flat ground with planes built from the air-combat kit.</summary>
public sealed class FlightFixture : IDisposable
{
    public FlightFixture()
    {
        Host = new GameHost();
    }

    public GameHost Host { get; }

    /// <summary>A plane with flight, weapons and hit points, level at a height, nose along +Z.</summary>
    public static FlightSystem Plane(Vector3 at, float hp = 100f, float heading = 0f)
    {
        var go = new GameObject("Plane");
        go.transform.SetPositionAndRotation(at, MathUtil.Euler(0f, heading, 0f));
        var flight = go.AddComponent<FlightSystem>();
        flight.WeaponControl = go.AddComponent<WeaponController>();
        var damage = go.AddComponent<DamageManager>();
        damage.HP = damage.HPmax = hp;
        return flight;
    }

    /// <summary>A plane with hit points only, that stays where it is put.</summary>
    public static DamageManager Target(Vector3 at, float hp = 100f)
    {
        var go = new GameObject("Target");
        go.transform.position = at;
        var damage = go.AddComponent<DamageManager>();
        damage.HP = damage.HPmax = hp;
        return damage;
    }

    /// <summary>Steps frames, steering the plane with the same inputs each frame first.</summary>
    public void Fly(FlightSystem plane, int frames, Vector2 axis = default, float turn = 0f, float throttle = 0f)
    {
        for (int i = 0; i < frames; i++)
        {
            plane.AxisControl(axis);
            plane.TurnControl(turn);
            plane.SpeedUp(throttle);
            Host.Step();
        }
    }

    public void Dispose() => Host.Dispose();
}

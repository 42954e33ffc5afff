using SkyMech.Engine;

namespace SkyMech.Game.Progression;

/// <summary>Turns its object slowly about the vertical axis, so the robot on show is seen from every side.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 30f;

    protected override void Update() => transform.Rotate(new System.Numerics.Vector3(0f, degreesPerSecond * Time.unscaledDeltaTime, 0f));
}

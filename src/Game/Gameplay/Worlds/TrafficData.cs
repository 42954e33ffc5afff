namespace SkyMech.Game.Gameplay.Worlds;

/// <summary>One traffic route: a closed loop of street points and the vehicles spread along it.</summary>
public sealed class TrafficData
{
    /// <summary>The loop's corners as [x, z]; the last joins back to the first.</summary>
    public List<float[]>? Path { get; set; }

    /// <summary>"car" or "bus", one entry per vehicle.</summary>
    public List<string>? Vehicles { get; set; }

    /// <summary>Metres per second.</summary>
    public float Speed { get; set; } = TrafficBuilder.DefaultSpeed;
}

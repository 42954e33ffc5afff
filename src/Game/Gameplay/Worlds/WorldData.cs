namespace SkyMech.Game.Gameplay.Worlds;

/// <summary>One level's world as written in Content/Worlds/levelNN.json.</summary>
public sealed class WorldData
{
    public string? Name { get; set; }

    public GroundData? Ground { get; set; }

    public AtmosphereData? Atmosphere { get; set; }

    public List<RoadData>? Roads { get; set; }

    public List<PropData>? Props { get; set; }

    public PointsData? Points { get; set; }

    /// <summary>Enemy spots as [x, z] or [x, z, facing in degrees].</summary>
    public List<float[]>? Enemies { get; set; }

    /// <summary>What stands at the enemy spots: "soldier" (the default) or "drone".</summary>
    public string? EnemyModel { get; set; }

    /// <summary>Indexes of the enemy spots where the raging beast stands instead.</summary>
    public List<int>? Beasts { get; set; }

    /// <summary>How hard the level's gunners hit; the game's defaults where absent.</summary>
    public GunnerData? Gunners { get; set; }

    /// <summary>The tutorial's two targets, for the level that teaches the controls.</summary>
    public TutorialData? Tutorial { get; set; }

    /// <summary>Vehicles going round the streets.</summary>
    public List<TrafficData>? Traffic { get; set; }

    /// <summary>Room for the jet beyond the streets; over the ground alone where absent.</summary>
    public AirspaceData? Airspace { get; set; }

    /// <summary>Enemy planes' patrol posts as [x, height, z] or [x, height, z, circuit radius].</summary>
    public List<float[]>? Planes { get; set; }
}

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

/// <summary>Where the tutorial sends the player: a walk to the first target, then a flight to the second.</summary>
public sealed class TutorialData
{
    /// <summary>[x, z] of the first target, reached on foot.</summary>
    public float[]? Walk { get; set; }

    /// <summary>[x, z] of the second target, reached in flight.</summary>
    public float[]? Flight { get; set; }
}

/// <summary>The area the jet and the enemy planes fly in, centred on the ground's centre.</summary>
public sealed class AirspaceData
{
    /// <summary>[width, depth]; the land around the streets is widened to cover it.</summary>
    public float[]? Size { get; set; }

    /// <summary>Height above which planes are pushed back down.</summary>
    public float Ceiling { get; set; } = 160f;
}

/// <summary>The gunners' weapon: later levels hit harder and fire faster.</summary>
public sealed class GunnerData
{
    /// <summary>Least damage of a shot; a shot deals up to twice this.</summary>
    public float? Damage { get; set; }

    /// <summary>Seconds between shots.</summary>
    public float? FireRate { get; set; }

    /// <summary>Metres within which a gunner sees and shoots the robot.</summary>
    public float? Range { get; set; }
}

public sealed class GroundData
{
    /// <summary>[width, depth], centred on the origin.</summary>
    public float[]? Size { get; set; }

    public string? Color { get; set; }

    /// <summary>The land or sea around the playable area; a darker ground colour when absent.</summary>
    public string? Rim { get; set; }
}

public sealed class AtmosphereData
{
    public string? Sky { get; set; }

    public string? Horizon { get; set; }

    public string? Fog { get; set; }

    public float FogStart { get; set; } = 80f;

    public float FogEnd { get; set; } = 300f;

    public string? Sun { get; set; }

    public float[]? SunDirection { get; set; }

    public float SunIntensity { get; set; } = 0.95f;

    public string? Ambient { get; set; }

    public string? AmbientGround { get; set; }

    /// <summary>Night: street lamps and lit windows glow.</summary>
    public bool Night { get; set; }
}

public sealed class RoadData
{
    /// <summary>[x, z] of one end.</summary>
    public float[]? From { get; set; }

    public float[]? To { get; set; }

    public float Width { get; set; } = 10f;

    /// <summary>Pavement strips on both sides.</summary>
    public bool Kerbs { get; set; } = true;
}

public sealed class PropData
{
    /// <summary>
    /// building, hospital, car, bus, truck, tree, lamp, barrier, crate, pump, person, ambulance, container, crane,
    /// hill, stands, pitch, patch (a flat coloured area: water, grass, a yard), wall.
    /// </summary>
    public string? Kind { get; set; }

    /// <summary>[x, z] or [x, y, z].</summary>
    public float[]? At { get; set; }

    /// <summary>Facing in degrees about the vertical axis.</summary>
    public float Rot { get; set; }

    public float W { get; set; } = 10f;

    public float D { get; set; } = 10f;

    /// <summary>Storeys of a building; rows of seats of stands.</summary>
    public int Floors { get; set; } = 3;

    /// <summary>Height in metres of a hill or a wall.</summary>
    public float H { get; set; } = 6f;

    /// <summary>Each repeated building gets up to this many extra floors, varied by its seed.</summary>
    public int FloorsVary { get; set; }

    public string? Color { get; set; }

    public int Seed { get; set; }

    public float Scale { get; set; } = 1f;

    /// <summary>Places the prop this many times, stepping by <see cref="Step"/> and bumping the seed.</summary>
    public int Repeat { get; set; } = 1;

    /// <summary>[dx, dz] between repeats.</summary>
    public float[]? Step { get; set; }
}

public sealed class PointsData
{
    /// <summary>[x, z] or [x, z, facing].</summary>
    public float[]? Start { get; set; }

    public float[]? PickUp { get; set; }

    public float[]? FinalSpot { get; set; }

    /// <summary>Height of the pick-up point, for a person waiting on a roof.</summary>
    public float PickUpHeight { get; set; }

    /// <summary>Further people waiting, for the levels whose mission saves more than one.</summary>
    public List<PickUpData>? MorePickUps { get; set; }

    /// <summary>Take-off pads for the jet, each [x, z].</summary>
    public List<float[]>? Pads { get; set; }
}

public sealed class PickUpData
{
    /// <summary>[x, z] or [x, z, facing].</summary>
    public float[]? At { get; set; }

    public float Height { get; set; }
}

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

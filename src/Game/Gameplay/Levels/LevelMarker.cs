namespace SkyMech.Game.Gameplay.Levels;

/// <summary>A marker below a level's object: its path, and where to put it when the record places it.</summary>
public sealed class LevelMarker
{
    /// <summary>Path of the marker below the level's object ("StartPosition", "Markers/PickUp").</summary>
    public string Child { get; init; } = string.Empty;

    /// <summary>Position relative to the level's object, [x, y, z]; null when something else places the marker.</summary>
    public float[]? Position { get; init; }

    /// <summary>Heading in degrees around the vertical axis.</summary>
    public float Yaw { get; init; }
}

namespace SkyMech.Game.Gameplay.Worlds;

public sealed class GroundData
{
    /// <summary>[width, depth], centred on the origin.</summary>
    public float[]? Size { get; set; }

    public string? Color { get; set; }

    /// <summary>The land or sea around the playable area; a darker ground colour when absent.</summary>
    public string? Rim { get; set; }
}

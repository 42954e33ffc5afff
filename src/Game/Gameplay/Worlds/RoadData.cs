namespace SkyMech.Game.Gameplay.Worlds;

public sealed class RoadData
{
    /// <summary>[x, z] of one end.</summary>
    public float[]? From { get; set; }

    public float[]? To { get; set; }

    public float Width { get; set; } = 10f;

    /// <summary>Pavement strips on both sides.</summary>
    public bool Kerbs { get; set; } = true;
}

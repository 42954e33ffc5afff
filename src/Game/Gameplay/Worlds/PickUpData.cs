namespace SkyMech.Game.Gameplay.Worlds;

public sealed class PickUpData
{
    /// <summary>[x, z] or [x, z, facing].</summary>
    public float[]? At { get; set; }

    public float Height { get; set; }
}

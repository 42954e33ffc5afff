namespace SkyMech.Game.Gameplay.Worlds;

/// <summary>The area the jet and the enemy planes fly in, centred on the ground's centre.</summary>
public sealed class AirspaceData
{
    /// <summary>[width, depth]; the land around the streets is widened to cover it.</summary>
    public float[]? Size { get; set; }

    /// <summary>Height above which planes are pushed back down.</summary>
    public float Ceiling { get; set; } = 160f;
}

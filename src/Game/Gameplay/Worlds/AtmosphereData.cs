/*
 * Holds a world's sky, fog, light and night settings as plain data: text values and the sun
 * direction stay null when not given, while fog distances and sun intensity keep their initial
 * numbers.
 */
namespace SkyMech.Game.Gameplay.Worlds;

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

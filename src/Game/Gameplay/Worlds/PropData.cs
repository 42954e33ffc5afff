namespace SkyMech.Game.Gameplay.Worlds;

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

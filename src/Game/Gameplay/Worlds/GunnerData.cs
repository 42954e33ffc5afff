namespace SkyMech.Game.Gameplay.Worlds;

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

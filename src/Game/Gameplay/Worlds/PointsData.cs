namespace SkyMech.Game.Gameplay.Worlds;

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

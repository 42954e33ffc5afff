namespace SkyMech.Game.Gameplay.Worlds;

/// <summary>Where the tutorial sends the player: a walk to the first target, then a flight to the second.</summary>
public sealed class TutorialData
{
    /// <summary>[x, z] of the first target, reached on foot.</summary>
    public float[]? Walk { get; set; }

    /// <summary>[x, z] of the second target, reached in flight.</summary>
    public float[]? Flight { get; set; }
}

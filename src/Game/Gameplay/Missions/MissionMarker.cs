using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Missions;

/// <summary>
/// A place the player must reach, shown on the minimap and by an on-screen marker while its object is on:
/// the person waiting to be carried, then the hospital or safe spot. The live list is kept without
/// allocating, so the HUD can read it every frame.
/// </summary>
public sealed class MissionMarker : Behaviour
{
    private static readonly List<MissionMarker> live = new();

    /// <summary>A person to reach, or the place to carry them to.</summary>
    public bool isDestination;

    /// <summary>Metres above the object at which the on-screen marker floats.</summary>
    public float headroom = 3f;

    public static IReadOnlyList<MissionMarker> Live => live;

    protected override void OnEnable() => live.Add(this);

    protected override void OnDisable() => live.Remove(this);
}

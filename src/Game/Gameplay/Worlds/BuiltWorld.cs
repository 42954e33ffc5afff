using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Worlds;

/// <summary>The objects a built world hands to gameplay.</summary>
public sealed record BuiltWorld(
    GameObject Root,
    Transform StartPoint,
    Transform? PickUpPoint,
    Transform? FinalSpot,
    IReadOnlyList<GameObject> Enemies,
    WorldData Data)
{
    /// <summary>Further people waiting beside <see cref="PickUpPoint"/>, named PickUpPoint2, PickUpPoint3...</summary>
    public IReadOnlyList<Transform> MorePickUps { get; init; } = [];

    /// <summary>Enemy plane bodies at their patrol posts, unarmed and not yet flying.</summary>
    public IReadOnlyList<GameObject> Planes { get; init; } = [];

    /// <summary>Half the width and depth of the flying area round the origin.</summary>
    public Vector2 AirspaceHalfSize { get; init; }

    public float Ceiling { get; init; } = 160f;

    /// <summary>What each of <see cref="Enemies"/> is, in the same order.</summary>
    public IReadOnlyList<EnemyModel> EnemyModels { get; init; } = [];

    /// <summary>Take-off pads; the scene hands each the HUD's take-off group.</summary>
    public IReadOnlyList<Jet.JetToRobotConversionTriger> Pads { get; init; } = [];
}

namespace SkyMech.Game.Gameplay.Levels;

/// <summary>
/// Everything about one level that is not geometry: its kind, kill target, string keys, timings and opening.
/// The world file (Content/Worlds) holds where things stand; this holds what the level is.
/// </summary>
public sealed class LevelRecord
{
    public const string StartMarker = "StartPosition";
    public const string PickingMarker = "PickingPosition";

    public int Index { get; init; } = -1;

    /// <summary>Name of the level's object (the handler's child); "LevelN" when left out.</summary>
    public string? Object { get; init; }

    /// <summary>String-table key of the level card's name.</summary>
    public string Name { get; init; } = string.Empty;

    /// <summary>"shooting", "rescue", "dual" or "battle".</summary>
    public string Type { get; init; } = string.Empty;

    /// <summary>Kills that win a shooting level or arm a dual one; 0 for rescue and battle levels.</summary>
    public int KillTarget { get; init; }

    /// <summary>String-table key of the objective.</summary>
    public string Objective { get; init; } = string.Empty;

    /// <summary>Seconds from the level start to the objective dialog.</summary>
    public float ObjectiveDelay { get; init; } = 10f;

    /// <summary>Seconds the opening keeps the controls hidden.</summary>
    public float ControlsDelay { get; init; } = 10f;

    /// <summary>The destruction scene that hands the camera back (a component name), or null.</summary>
    public string? Opening { get; init; }

    /// <summary>The hub gives the player camera back 2 s in, for the levels without a destruction scene.</summary>
    public bool CameraFromHub { get; init; }

    /// <summary>The mission handlers that play the level's incident and hand out its objectives.</summary>
    public List<string> Missions { get; init; } = [];

    /// <summary>The level has a person for the robot to carry.</summary>
    public bool CarriesPerson { get; init; }

    /// <summary>Where the robot starts, when the record places it rather than the world.</summary>
    public LevelMarker? StartPosition { get; init; }

    /// <summary>The pick-up marker, when the record places it rather than the world.</summary>
    public LevelMarker? PickingPosition { get; init; }

    public string ObjectName => string.IsNullOrEmpty(Object) ? $"Level{Index}" : Object;

    public LevelType Kind => Type switch
    {
        "rescue" => LevelType.Rescue,
        "dual" => LevelType.Dual,
        "battle" => LevelType.Battle,
        _ => LevelType.Shooting,
    };

    public bool IsShootingLevel => Kind is LevelType.Shooting or LevelType.Battle;

    public bool IsRescueLevel => Kind == LevelType.Rescue;

    public bool IsDualLevel => Kind == LevelType.Dual;

    /// <summary>The start marker: the record's own, or one at the level's origin for the world to move.</summary>
    public LevelMarker Start => StartPosition ?? new LevelMarker { Child = StartMarker, Position = [0f, 0f, 0f] };

    /// <summary>The pick-up marker of a regular rescue or dual level: the record's own, or one for the world to move.</summary>
    public LevelMarker? Picking(int totalLevels) =>
        PickingPosition ?? (Index <= totalLevels && Kind is LevelType.Rescue or LevelType.Dual
            ? new LevelMarker { Child = PickingMarker, Position = [0f, 0f, 0f] }
            : null);
}

using SkyMech.Engine;

namespace SkyMech.Game.Gameplay;

/// <summary>
/// One level's facts, on the child of the level handler whose index is the level's. The object itself is
/// the level's own content (enemies, mission objects, triggers), switched on when the level starts.
/// </summary>
public sealed class LevelModel : Behaviour
{
    public bool isShootingLevel;
    public bool isRescueLevel;

    /// <summary>String-table key of the objective; passed on unchanged for the objective dialog to show.</summary>
    public string objectiveText = string.Empty;

    public Transform? startPosition;
    public Transform? pickingPosition;
    public int criminalCount;
    public bool isDualLevel;

    /// <summary>The level has a person for the robot to carry.</summary>
    public bool carriesPerson;

    /// <summary>Seconds from the level start to the objective dialog.</summary>
    public float objectiveDelay = 10f;

    /// <summary>Why this level cannot be played as built (its world cannot meet its record), or null.</summary>
    public string? fault;

    /// <summary>Path below this object of the start marker; the world may provide it instead of the record.</summary>
    public string startPositionName = string.Empty;

    /// <summary>Path below this object of the pick-up marker; empty when the level has none.</summary>
    public string pickingPositionName = string.Empty;

    /// <summary>
    /// Looks the named markers up below this object. Returns the first name that is missing, or null
    /// when every named marker is there.
    /// </summary>
    public string? ResolveMarkers()
    {
        if (startPositionName.Length == 0)
        {
            return "(start position)";
        }

        startPosition = transform.Find(startPositionName);
        if (startPosition is null)
        {
            return startPositionName;
        }

        if (pickingPositionName.Length > 0)
        {
            pickingPosition = transform.Find(pickingPositionName);
            if (pickingPosition is null)
            {
                return pickingPositionName;
            }
        }

        return null;
    }
}

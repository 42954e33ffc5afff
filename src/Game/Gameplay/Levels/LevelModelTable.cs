using System.Text.Json;
using SkyMech.Engine;

namespace SkyMech.Game.Gameplay.Levels;

/// <summary>A marker below a level's object: its path, and where to put it when the record places it.</summary>
public sealed class LevelMarker
{
    /// <summary>Path of the marker below the level's object ("StartPosition", "Markers/PickUp").</summary>
    public string Child { get; init; } = string.Empty;

    /// <summary>Position relative to the level's object, [x, y, z]; null when the level's world provides the marker.</summary>
    public float[]? Position { get; init; }

    /// <summary>Heading in degrees around the vertical axis.</summary>
    public float Yaw { get; init; }
}

/// <summary>One level's record as authored in Content/Levels/levelmodels.json.</summary>
public sealed class LevelRecord
{
    public int Index { get; init; } = -1;

    /// <summary>Name of the level's object (the handler's child); "LevelN" when left out.</summary>
    public string? Object { get; init; }

    public bool IsShootingLevel { get; init; }

    public bool IsRescueLevel { get; init; }

    public bool IsDualLevel { get; init; }

    public int CriminalCount { get; init; }

    /// <summary>String-table key of the objective.</summary>
    public string ObjectiveText { get; init; } = string.Empty;

    public bool CarriesPerson { get; init; }

    public LevelMarker? StartPosition { get; init; }

    public LevelMarker? PickingPosition { get; init; }

    public string ObjectName => string.IsNullOrEmpty(Object) ? $"Level{Index}" : Object;
}

/// <summary>
/// The level records by index. A file that cannot be read or parsed gives an empty table with one log
/// line, so every level start then falls back to the main menu instead of running half set up.
/// </summary>
public sealed class LevelModelTable
{
    public const string File = "Levels/levelmodels.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly SortedDictionary<int, LevelRecord> records;

    private LevelModelTable(SortedDictionary<int, LevelRecord> records) => this.records = records;

    /// <summary>The records in index order.</summary>
    public IEnumerable<LevelRecord> Records => records.Values;

    /// <summary>One past the highest index with a record (0 for an empty table).</summary>
    public int Span => records.Count == 0 ? 0 : records.Keys.Max() + 1;

    public LevelRecord? Get(int index) => records.TryGetValue(index, out var r) ? r : null;

    public static LevelModelTable Load() => Parse(Resources.LoadText(File), File);

    public static LevelModelTable Parse(string? text, string source)
    {
        var table = new SortedDictionary<int, LevelRecord>();
        if (text is null)
        {
            Debug.LogError($"Level records '{source}' are missing: no level can start");
            return new LevelModelTable(table);
        }

        FileShape? shape;
        try
        {
            shape = JsonSerializer.Deserialize<FileShape>(text, Json);
        }
        catch (JsonException e)
        {
            Debug.LogError($"Level records '{source}' are not valid: {e.Message}");
            return new LevelModelTable(table);
        }

        foreach (var record in shape?.Levels ?? new List<LevelRecord>())
        {
            if (record.Index < 0)
            {
                Debug.LogError($"Level records '{source}': a record without a valid index is skipped");
            }
            else if (!table.TryAdd(record.Index, record))
            {
                Debug.LogError($"Level records '{source}': level {record.Index} appears twice, the first record is kept");
            }
        }

        return new LevelModelTable(table);
    }

    private sealed class FileShape
    {
        public List<LevelRecord>? Levels { get; init; }
    }
}

using System.Text.Json;
using SkyMech.Engine;
using SkyMech.Game.Content;
using SkyMech.Game.Gameplay.Levels;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Progression;

/// <summary>
/// The level cards (regular levels, then the contracts above them), taken from the level catalog, and the
/// robots, read from Content/robots.json. A robot file that is missing or does not hold a usable list is
/// reported in one log line and replaced by the built-in list, so the screens always build.
/// </summary>
public sealed class ProgressionContent
{
    public const string RobotsFile = "robots.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public ProgressionContent(IReadOnlyList<LevelInfo> levels, IReadOnlyList<LevelInfo> contracts, IReadOnlyList<RobotInfo> robots)
    {
        Levels = levels;
        Contracts = contracts;
        Robots = robots;
    }

    /// <summary>The regular levels, card i being level i.</summary>
    public IReadOnlyList<LevelInfo> Levels { get; }

    /// <summary>The extra levels, numbered on from the regular ones; they are never locked.</summary>
    public IReadOnlyList<LevelInfo> Contracts { get; }

    public IReadOnlyList<RobotInfo> Robots { get; }

    /// <summary>Number of regular levels the game has: indices 0 to <see cref="GameConstants.TotalLevels"/>.</summary>
    public static int RegularLevelCount => GameConstants.TotalLevels + 1;

    /// <summary>The cards and robots of the files as shipped (compiled in), for what the files on disk lack.</summary>
    public static ProgressionContent BuiltIn { get; } = FromShippedFiles();

    /// <summary>The level cards from the level catalog, the robots from their file.</summary>
    public static ProgressionContent Load()
    {
        var (levels, contracts) = LevelsFrom(LevelCatalog.Shipped);
        var robots = ParseRobots(Read(RobotsFile), RobotsFile);
        return new ProgressionContent(levels, contracts, robots);
    }

    /// <summary>
    /// A card for every regular level (the built-in card where the catalog has no record, so the later cards
    /// keep their place) and one for every contract the catalog holds, numbered on without gaps.
    /// </summary>
    public static (IReadOnlyList<LevelInfo> Levels, IReadOnlyList<LevelInfo> Contracts) LevelsFrom(LevelCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        var levels = new List<LevelInfo>();
        for (int i = 0; i < RegularLevelCount; i++)
        {
            levels.Add(catalog.Get(i) is { } r ? Card(r) : BuiltIn.Levels[i]);
        }

        var contracts = new List<LevelInfo>();
        for (int i = RegularLevelCount; catalog.Get(i) is { } r; i++)
        {
            contracts.Add(Card(r));
        }

        return (levels, contracts.Count > 0 || catalog.Span > 0 ? contracts : BuiltIn.Contracts);
    }

    private static LevelInfo Card(LevelRecord r) => new(r.Index, r.Name, r.Objective, r.Kind switch
    {
        LevelType.Rescue => LevelKind.Rescue,
        LevelType.Dual => LevelKind.Dual,
        LevelType.Battle => LevelKind.Battle,
        _ => LevelKind.Shooting,
    });

    /// <summary>The robots from the text of robots.json; null text means the file was missing.</summary>
    public static IReadOnlyList<RobotInfo> ParseRobots(string? text, string source)
    {
        if (text is null)
        {
            Debug.LogWarning($"Content '{source}' is missing: using the built-in robots");
            return BuiltIn.Robots;
        }

        if (TryParseRobots(text, out var robots) is { } problem)
        {
            Debug.LogWarning($"Content '{source}' is malformed ({problem}): using the built-in robots");
            return BuiltIn.Robots;
        }

        return robots;
    }

    public static string KindKey(LevelKind kind) => kind switch
    {
        LevelKind.Shooting => "ls.type.shooting",
        LevelKind.Rescue => "ls.type.rescue",
        LevelKind.Dual => "ls.type.dual",
        _ => "ls.type.battle",
    };

    /// <summary>The robots of a robots.json text; the problem found, or null when every robot is usable.</summary>
    private static string? TryParseRobots(string text, out IReadOnlyList<RobotInfo> parsed)
    {
        string? problem = null;
        var robots = new List<RobotInfo>();
        try
        {
            var file = JsonSerializer.Deserialize<RobotsFileData>(text, Json);
            if (file?.Robots is not { } list || list.Count != RobotSelectionHandler.RobotCount)
            {
                problem = $"it must list {RobotSelectionHandler.RobotCount} robots";
            }
            else
            {
                for (int i = 0; i < list.Count && problem is null; i++)
                {
                    var r = list[i];
                    if (r is null || string.IsNullOrWhiteSpace(r.Name))
                    {
                        problem = $"robot {i} has no name key";
                    }
                    else if (!IsFill(r.Stamina) || !IsFill(r.Health) || !IsFill(r.Energy) || !IsFill(r.Power))
                    {
                        problem = $"robot {i} has a stat outside 0..1";
                    }
                    else if (r.Price < 0)
                    {
                        problem = $"robot {i} has a negative price";
                    }
                    else
                    {
                        robots.Add(new RobotInfo(r.Name, r.Stamina, r.Health, r.Energy, r.Power, r.Price));
                    }
                }
            }
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }

        parsed = robots;
        return problem;
    }

    private static ProgressionContent FromShippedFiles()
    {
        var cards = LevelCatalog.Parse(ShippedContent.Read(LevelCatalog.File), LevelCatalog.File).Records.Select(Card).ToArray();
        if (TryParseRobots(ShippedContent.Read(RobotsFile), out var robots) is { } problem)
        {
            throw new InvalidOperationException($"The shipped '{RobotsFile}' is malformed: {problem}");
        }

        return new ProgressionContent(
            cards.Where(c => c.Index < RegularLevelCount).ToArray(),
            cards.Where(c => c.Index >= RegularLevelCount).ToArray(),
            robots);
    }

    private static bool IsFill(float v) => v >= 0f && v <= 1f;

    /// <summary>Reads the file without going through the engine's error line, so a missing file is one line.</summary>
    private static string? Read(string file) =>
        File.Exists(Path.Combine(Resources.ContentRoot, file)) ? Resources.LoadText(file) : null;

    private sealed class RobotsFileData
    {
        public List<RobotData?>? Robots { get; set; }
    }

    private sealed class RobotData
    {
        public string? Name { get; set; }

        public float Stamina { get; set; }

        public float Health { get; set; }

        public float Energy { get; set; }

        public float Power { get; set; }

        public int Price { get; set; }
    }
}

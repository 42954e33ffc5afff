using System.Text.Json;
using SkyMech.Engine;

namespace SkyMech.Game.Shell;

/// <summary>Scene values of the start-up and menu screens, read from Content/Shell/shell.json.</summary>
public sealed class ShellContent
{
    public const string Path = "Shell/shell.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static ShellContent? cached;

    public IntroData Intro { get; init; } = new();

    public LoadingData Loading { get; init; } = new();

    public MenuWorldData MenuWorld { get; init; } = new();

    public WorldData PlaceholderWorld { get; init; } = new();

    /// <summary>The file's values, read once; a missing or broken file gives the built-in values with a log line.</summary>
    public static ShellContent Current => cached ??= Load(Resources.LoadText(Path));

    public static ShellContent Load(string? json)
    {
        if (json is null)
        {
            return new ShellContent();
        }

        try
        {
            return JsonSerializer.Deserialize<ShellContent>(json, Options) ?? new ShellContent();
        }
        catch (JsonException e)
        {
            Debug.LogError($"{Path} is not valid ({e.Message}); using the built-in shell values");
            return new ShellContent();
        }
    }

    public sealed class IntroData
    {
        public string SceneToLoad { get; init; } = "GamePlay";

        public float Seconds { get; init; } = 5f;
    }

    public sealed class LoadingData
    {
        public float AlphaDecreaseAmount { get; init; } = 0.05f;
    }

    public class WorldData
    {
        public List<BuildingData> Buildings { get; init; } = new();
    }

    public sealed class MenuWorldData : WorldData
    {
        public int RobotVariant { get; init; }

        public PointData Robot { get; init; } = new() { X = 2.1f, Z = 7f };

        public CameraData Camera { get; init; } = new();
    }

    public sealed class PointData
    {
        public float X { get; init; }

        public float Z { get; init; }
    }

    public sealed class CameraData
    {
        public float X { get; init; }

        public float Y { get; init; } = 1.5f;

        public float Z { get; init; }

        public float LookX { get; init; } = 0.7f;

        public float LookY { get; init; } = 2.1f;

        public float LookZ { get; init; } = 8f;
    }

    public sealed class BuildingData
    {
        public float X { get; init; }

        public float Z { get; init; }

        public float Width { get; init; } = 8f;

        public float Depth { get; init; } = 8f;

        public int Floors { get; init; } = 8;

        public string Color { get; init; } = "#8C96A2";

        public int Seed { get; init; }
    }
}

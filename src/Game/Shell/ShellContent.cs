/*
 * Supplies the intro, loading and menu scenes with their numbers and names. Current loads the JSON
 * text on first use and keeps the result; Load turns text into an object and passes it to Checked,
 * which rebuilds it value by value. Number, Place and Buildings test the ranges, and Bad logs a
 * rejected value and hands back the replacement. The nested data classes hold the built-in values
 * as property initialisers, so the same defaults serve a missing file, a missing key and a
 * rejected value.
 */
using System.Text.Json;
using SkyMech.Engine;
using SkyMech.Game.Content.Models;

namespace SkyMech.Game.Shell;

/// <summary>Scene values of the start-up and menu screens, read from Content/Shell/shell.json.</summary>
public sealed class ShellContent
{
    public const string Path = "Shell/shell.json";

    /// <summary>
    /// Keys must be camelCase, as in "sceneToLoad"; matching is case-sensitive, so "SceneToLoad" is
    /// ignored and the default stays. Comments and trailing commas are accepted because the file is
    /// edited by hand.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Filled by the first read of Current and kept for the rest of the process, so later edits to
    /// the file are not seen. Load does not touch it, so parsing other text leaves Current as it
    /// was.
    /// </summary>
    private static ShellContent? cached;

    public IntroData Intro { get; init; } = new();

    public LoadingData Loading { get; init; } = new();

    public MenuWorldData MenuWorld { get; init; } = new();

    public SkylineData PlaceholderWorld { get; init; } = new();

    /// <summary>The file's values, read once; a missing or broken file gives the built-in values with a log line.</summary>
    public static ShellContent Current => cached ??= Load(Resources.LoadText(Path));

    /// <summary>
    /// Null text gives the defaults without a log line from here. Text that parses still goes
    /// through Checked, so callers get no null section and no value out of range.
    /// </summary>
    public static ShellContent Load(string? json)
    {
        if (json is null)
        {
            return new ShellContent();
        }

        try
        {
            // The JSON literal null deserialises to a null object, hence the fallback. A value of
            // the wrong type, such as text where a number belongs, throws JsonException and
            // discards the whole file, while a number out of range costs only that one field.
            return Checked(JsonSerializer.Deserialize<ShellContent>(json, Options) ?? new ShellContent());
        }
        catch (JsonException e)
        {
            Debug.LogError($"{Path} is not valid ({e.Message}); using the built-in shell values");
            return new ShellContent();
        }
    }

    /// <summary>The scenes the intro may hand over to.</summary>
    public static readonly IReadOnlyList<string> Scenes = ["GamePlay", "health"];

    /// <summary>The menu's robot designs, 0 to <see cref="RobotVariants"/> - 1.</summary>
    public const int RobotVariants = 4;

    /// <summary>
    /// Every number and name in range: a value that would hang the game (a fade that never ends, a wait of
    /// 1e30 s, a scene that does not exist) logs one line naming its field and takes the built-in value.
    /// </summary>
    private static ShellContent Checked(ShellContent read)
    {
        // Fresh instances carry the built-in values; they stand in for null sections and supply
        // the fallback of each check below.
        var intro = new IntroData();
        var loading = new LoadingData();
        var robot = new MenuWorldData().Robot;
        var camera = new CameraData();

        // A section written as null reads as an empty one.
        var c = new
        {
            Intro = read.Intro ?? intro,
            Loading = read.Loading ?? loading,
            MenuWorld = new
            {
                RobotVariant = read.MenuWorld?.RobotVariant ?? 0,
                Robot = read.MenuWorld?.Robot ?? robot,
                Camera = read.MenuWorld?.Camera ?? camera,
                Buildings = read.MenuWorld?.Buildings,
            },
            PlaceholderWorld = new { Buildings = read.PlaceholderWorld?.Buildings },
        };
        // The result is built anew rather than patched, since the properties are init-only. A
        // property added to one of the data classes must be copied here too, or the value read
        // from the file is lost and the default is used.
        return new ShellContent
        {
            Intro = new IntroData
            {
                SceneToLoad = Scenes.Contains(c.Intro.SceneToLoad, StringComparer.Ordinal)
                    ? c.Intro.SceneToLoad
                    : Bad("intro.sceneToLoad", $"'{c.Intro.SceneToLoad}'", $"one of {string.Join(", ", Scenes)}", intro.SceneToLoad),
                Seconds = Number("intro.seconds", c.Intro.Seconds, 0f, 60f, intro.Seconds),
            },
            Loading = new LoadingData
            {
                AlphaDecreaseAmount = Number("loading.alphaDecreaseAmount", c.Loading.AlphaDecreaseAmount, 0.001f, 1f, loading.AlphaDecreaseAmount),
            },
            MenuWorld = new MenuWorldData
            {
                RobotVariant = c.MenuWorld.RobotVariant is >= 0 and < RobotVariants
                    ? c.MenuWorld.RobotVariant
                    : Bad("menuWorld.robotVariant", c.MenuWorld.RobotVariant, $"0 to {RobotVariants - 1}", 0),
                Robot = new PointData
                {
                    X = Place("menuWorld.robot.x", c.MenuWorld.Robot.X, robot.X),
                    Z = Place("menuWorld.robot.z", c.MenuWorld.Robot.Z, robot.Z),
                },
                Camera = new CameraData
                {
                    X = Place("menuWorld.camera.x", c.MenuWorld.Camera.X, camera.X),
                    Y = Place("menuWorld.camera.y", c.MenuWorld.Camera.Y, camera.Y),
                    Z = Place("menuWorld.camera.z", c.MenuWorld.Camera.Z, camera.Z),
                    LookX = Place("menuWorld.camera.lookX", c.MenuWorld.Camera.LookX, camera.LookX),
                    LookY = Place("menuWorld.camera.lookY", c.MenuWorld.Camera.LookY, camera.LookY),
                    LookZ = Place("menuWorld.camera.lookZ", c.MenuWorld.Camera.LookZ, camera.LookZ),
                },
                Buildings = Buildings("menuWorld", c.MenuWorld.Buildings),
            },
            PlaceholderWorld = new SkylineData { Buildings = Buildings("placeholderWorld", c.PlaceholderWorld.Buildings) },
        };
    }

    /// <summary>
    /// A null list gives an empty one. The world name only serves to build field names for the log,
    /// such as "menuWorld.buildings[2].width".
    /// </summary>
    private static List<BuildingData> Buildings(string world, List<BuildingData>? buildings)
    {
        var result = new List<BuildingData>();
        var d = new BuildingData();
        for (int i = 0; i < (buildings?.Count ?? 0); i++)
        {
            var b = buildings![i];
            if (b is null)
            {
                // Called just for its log line; the returned 0 is dropped. The entry is skipped,
                // so later buildings move up in the result while the log keeps the file's own
                // index.
                Bad($"{world}.buildings[{i}]", "null", "a building", 0);
                continue;
            }

            string at = $"{world}.buildings[{i}]";
            // One bad field does not cost the building: a width of 500 becomes 8 and the rest is
            // kept. Seed is copied unchecked, as any int is accepted.
            result.Add(new BuildingData
            {
                X = Place(at + ".x", b.X, d.X),
                Z = Place(at + ".z", b.Z, d.Z),
                Width = Number(at + ".width", b.Width, 1f, 200f, d.Width),
                Depth = Number(at + ".depth", b.Depth, 1f, 200f, d.Depth),
                Floors = b.Floors is >= 1 and <= ModelLibrary.MaxFloors ? b.Floors : Bad(at + ".floors", b.Floors, $"1 to {ModelLibrary.MaxFloors}", d.Floors),
                Color = b.Color is not null && Color.TryParseHex(b.Color, out _) ? b.Color : Bad(at + ".color", $"'{b.Color}'", "a colour like #8C96A2", d.Color),
                Seed = b.Seed,
            });
        }

        return result;
    }

    /// <summary>A coordinate of the menu's world: finite and within a kilometre.</summary>
    private static float Place(string field, float value, float fallback) => Number(field, value, -1000f, 1000f, fallback);

    /// <summary>
    /// Both bounds are inclusive. NaN fails both comparisons and so takes the fallback too, which a
    /// test written as "below min or above max" would let through. Example: 90 for intro.seconds
    /// lies outside 0 to 60, so it is logged and 5 is used.
    /// </summary>
    private static float Number(string field, float value, float min, float max, float fallback) =>
        value >= min && value <= max
            ? value
            : Bad(field, value.ToString(System.Globalization.CultureInfo.InvariantCulture), FormattableString.Invariant($"{min} to {max}"), fallback);

    /// <summary>
    /// Returns the fallback so that a check fits in one conditional expression. The invariant
    /// format keeps the decimal point the same in the log whatever the system's culture.
    /// </summary>
    private static T Bad<T>(string field, object? value, string range, T fallback)
    {
        Debug.LogWarning(FormattableString.Invariant($"{Path}: {field} is {value}, not {range}; using {fallback}"));
        return fallback;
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

    public class SkylineData
    {
        public List<BuildingData> Buildings { get; init; } = new();
    }

    /// <summary>
    /// Buildings comes from the base class, so both worlds share one list format and one check.
    /// </summary>
    public sealed class MenuWorldData : SkylineData
    {
        public int RobotVariant { get; init; }

        /// <summary>
        /// A robot section in the file replaces this whole point: with only "x" given, Z is
        /// PointData's own 0, not 7.
        /// </summary>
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

    /// <summary>
    /// A key left out of a building keeps the value below, and Buildings uses the same values as
    /// fallbacks.
    /// </summary>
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

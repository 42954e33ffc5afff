/*
 * Turns the program's command line into an object that start-up code can read. TryParse walks the
 * arguments once, splits "--name=value" and hands values to TakeValue, TakeValues and Set, which
 * share its index so that a consumed value is not read again as an option. Set checks and stores
 * one value at a time; rules that join several options run after the loop, so the order of the
 * arguments does not matter to them. Host options are only collected, not interpreted. ShotPath is
 * for after a successful parse and relies on the frame list and file name stored then.
 */
using System.Globalization;
using SkyMech.Game.Scenes;

namespace SkyMech.Desktop;

/// <summary>The command line of the desktop program.</summary>
internal sealed class DesktopOptions
{
    /// <summary>
    /// Plain text, not built from the code: the level ranges repeat MaxLevel and
    /// MaxCutscenePreviewLevel, and the screen names repeat the Names lists that Set checks
    /// against. A change to either has to be made here too.
    /// </summary>
    public const string Usage = """
        usage: SkyMech [options]
          --profile DIR       folder for preferences and logs (default: the per-user data folder)
          --screenshot FILE   render, save a PNG to FILE and exit (30 frames unless --frames is given)
          --frames N          stop after N frames; with --screenshot a list (--frames 60,300,540) saves one
                              picture at each (FILE-60.png, FILE-300.png, ...) and stops after the last
          --seed N            random seed
          --windowed          start in a window this time (default: as last left; F11 toggles)
          --fullscreen        start full screen this time
          --scene NAME        scene to start in (game, demo, calibration, world, cutscene; default game)
          --level N           play level N at once (0-17); with --scene world: the level whose world to show (0-17);
                              with --scene cutscene: the level whose opening to show (0-11)
          --open SCREEN       go to a screen once the menu is up (settings, about, levels, contracts, briefing, robots, daily, play, video, tip);
                              ads-demo: the ad layer's sample panel on its own, over the simulated ad network;
                              ads-interstitial, ads-rewarded, ads-banner: the same, initialised and showing that ad;
                              with --level: a state of the level (objective, playing, pause, won, lost, timeout, revive, boost, fire,
                              jet, cockpit, dogfight, dogfight-cockpit, pad, carry, hospital, final, tutorial)
          --lang zh|en        the game's language (with no host channel it is kept for later starts)
          --prompts keyboard|gamepad  the prompts shown until a device is used (for pictures of either)
          --paused            with --screenshot: the picture shows the paused veil, as when the window is in the background
          --verbose           also log the developers' debug lines (console and log file)
          --host MODE         host application: test (default), configured or simulated
          --channel NAME      the host's channel name (configured and simulated hosts)
          --age N             the host's age rating in years
          --reward true|false whether the host offers rewarded videos
          --simulated-ads [FILL [LATENCY [SEED]]]  show the simulated ad network in the window (off by default):
                              FILL the share of loads that succeed (0-1 or 0%-100%, default 0.9),
                              LATENCY seconds a load takes (default 1), SEED which loads fail (default 1);
                              "--simulated-ads off" overrides the settings file
          --version           print the version and exit
          --help              show this text
        """;

    /// <summary>The last level that can be played ("--level"), extra levels included.</summary>
    public const int MaxLevel = 17;

    /// <summary>The last level with a world to preview: every level has one.</summary>
    public const int MaxWorldPreviewLevel = MaxLevel;

    /// <summary>The last level with an opening to preview: only the regular levels have one.</summary>
    public const int MaxCutscenePreviewLevel = 11;

    public string? Profile { get; private set; }

    /// <summary>
    /// Null means no picture was asked for; a list of frames is then refused and ShotPath throws.
    /// </summary>
    public string? Screenshot { get; private set; }

    /// <summary>
    /// The last entry of ShotFrames, so a run that stops here has passed each frame to be saved.
    /// Null when "--frames" is absent; the default of 30 named in the usage text is not filled in
    /// by the parser.
    /// </summary>
    public int? Frames { get; private set; }

    /// <summary>The frames to save a picture at, ascending; one entry unless "--frames" was given a list.</summary>
    public IReadOnlyList<int> ShotFrames { get; private set; } = [];

    /// <summary>
    /// Null when not given, which keeps an explicit seed of 0 distinct from no seed.
    /// </summary>
    public int? Seed { get; private set; }

    /// <summary>
    /// False both for "--windowed" and when neither option was given; only FullscreenChoice tells
    /// the two apart.
    /// </summary>
    public bool Fullscreen { get; private set; }

    /// <summary>--fullscreen or --windowed for this run; null leaves the saved choice.</summary>
    public bool? FullscreenChoice { get; private set; }

    /// <summary>
    /// Only a flag: parsing goes on after it, so "--version --bogus" still fails with the error for
    /// "--bogus". The same holds for Help.
    /// </summary>
    public bool Version { get; private set; }

    /// <summary>
    /// Stored without a check of the name. The default also lets "--level 3" pass on its own, since
    /// that option is accepted for this scene.
    /// </summary>
    public string Scene { get; private set; } = "game";

    /// <summary>The host options as given ("--host", "--channel", "--age", "--reward"), for the bridge's own parser.</summary>
    public List<string> HostArgs { get; } = new();

    public bool Help { get; private set; }

    /// <summary>The values after "--simulated-ads" (empty when it stood alone); null when it was not given.</summary>
    public List<string>? SimulatedAdsArgs { get; private set; }

    /// <summary>The level played in the game scene, or shown by "--scene world" and "--scene cutscene".</summary>
    public int? Level { get; private set; }

    /// <summary>
    /// One of the names Set knows. Whether it means a menu screen or a state of a level depends on
    /// Level, and TryParse makes sure the two agree.
    /// </summary>
    public string? Open { get; private set; }

    public string? Lang { get; private set; }

    /// <summary>"--prompts gamepad": start as if the gamepad had been used last.</summary>
    public bool GamepadPrompts { get; private set; }

    /// <summary>"--prompts keyboard": start as if a key had been pressed last (a level opens with its key-hint bar).</summary>
    public bool KeyboardPrompts { get; private set; }

    /// <summary>The screenshot shows the paused veil.</summary>
    public bool Paused { get; private set; }

    /// <summary>Debug lines reach the console and the log file too.</summary>
    public bool Verbose { get; private set; }

    /// <summary>Parses "--name value" and "--name=value"; false with a message for anything unknown or malformed.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        // Filled as the arguments are read, so after a false return it holds whatever came before
        // the error; use it only when the result is true.
        options = new DesktopOptions();
        error = string.Empty;
        // The index also moves inside TakeValue and TakeValues: after "--seed 5" it already stands
        // on "5", and the increment here goes on to the next option.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            // The name needs at least one character after the dashes: "--=x" has its "=" at index
            // 2, stays whole and ends as an unknown option. Only the first "=" splits, so
            // "--profile=a=b" gives the value "a=b".
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            switch (name)
            {
                // Switches take no value: with one attached, as in "--paused=true", the guard
                // fails and the argument falls through to the unknown-option error.
                case "--help" or "-h" or "-?" when inline is null:
                    options.Help = true;
                    break;
                case "--windowed" when inline is null:
                    // Both properties are set together here and under "--fullscreen", so when both
                    // options appear the later one wins completely.
                    options.Fullscreen = false;
                    options.FullscreenChoice = false;
                    break;
                case "--fullscreen" when inline is null:
                    options.Fullscreen = true;
                    options.FullscreenChoice = true;
                    break;
                case "--version" when inline is null:
                    options.Version = true;
                    break;
                case "--paused" when inline is null:
                    options.Paused = true;
                    break;
                case "--verbose" when inline is null:
                    options.Verbose = true;
                    break;
                case "--profile":
                case "--screenshot":
                case "--scene":
                case "--frames":
                case "--seed":
                case "--open":
                case "--lang":
                case "--level":
                case "--prompts":
                    // Set runs only if a value was found, so the message of whichever step failed
                    // first is the one returned.
                    if (!TakeValue(args, ref i, name, inline, out var value, out error) || !options.Set(name, value, out error))
                    {
                        return false;
                    }

                    break;
                case "--simulated-ads":
                    // A repeated option replaces the earlier list instead of adding to it.
                    options.SimulatedAdsArgs = TakeValues(args, ref i, inline);
                    break;
                case "--host":
                case "--channel":
                case "--age":
                case "--reward":
                    if (!TakeValue(args, ref i, name, inline, out var hostValue, out error))
                    {
                        return false;
                    }

                    // Name and value become two entries even if written with "=": "--age=12" is
                    // passed on as "--age", "12". Repeats are kept in the order given, and the
                    // values are not checked here.
                    options.HostArgs.Add(name);
                    options.HostArgs.Add(hostValue);
                    break;
                default:
                    error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                    return false;
            }
        }

        // Counts distinct frames: "--frames 60,60" shrinks to one entry and needs no screenshot.
        if (options.ShotFrames.Count > 1 && options.Screenshot is null)
        {
            error = "a list of frames (--frames A,B,...) is for pictures: it needs --screenshot FILE";
            return false;
        }

        if (options.Level is not null && options.Scene is not ("game" or "world" or "cutscene"))
        {
            error = "--level is only for the game, --scene world and --scene cutscene";
            return false;
        }

        // With no level the comparison with null is false, so "--scene cutscene" alone passes.
        // Levels 12 to 17 got through Set because they can be played, and are turned down only
        // here.
        if (options.Level > MaxCutscenePreviewLevel && options.Scene == "cutscene")
        {
            error = $"--scene cutscene shows the levels 0 to {MaxCutscenePreviewLevel}, not {options.Level}";
            return false;
        }

        // An error when both sides are equal. "--open pause" without a level gives true == true, a
        // level state lacking its level; "--open settings --level 3" gives false == false, a menu
        // screen inside a level. "--open settings" alone gives true == false and passes.
        if (options.Open is { } open && (options.Level is null) == OpenLevelScreen.Names.Contains(open, StringComparer.Ordinal))
        {
            error = options.Level is null
                ? $"--open {open} is a state of a level and needs --level N"
                : $"--open {open} is a menu screen; with --level use one of {string.Join(", ", OpenLevelScreen.Names)}";
            return false;
        }

        return true;
    }

    /// <summary>The picture saved at a frame: FILE itself for a single frame, FILE-N.ext for each of a list.</summary>
    public string ShotPath(int frame)
    {
        // Callers must know that a screenshot was asked for; without one this throws.
        string file = Screenshot ?? throw new InvalidOperationException("no --screenshot given");
        if (ShotFrames.Count <= 1)
        {
            return file;
        }

        // The extension includes its dot and is cut off so the number goes before it: "a.png" at
        // frame 60 becomes "a-60.png". A name without one gets ".png", so "a" becomes "a-60.png".
        string ext = Path.GetExtension(file);
        return string.Concat(file.AsSpan(0, file.Length - ext.Length), "-", frame.ToString(CultureInfo.InvariantCulture), ext.Length == 0 ? ".png" : ext);
    }

    /// <summary>The values of an option that takes a few optional ones: "--name=a,b" or "--name a b" up to the next option.</summary>
    private static List<string> TakeValues(IReadOnlyList<string> args, ref int i, string? inline)
    {
        // Empty entries are kept, so a value's position still tells which one it is: "0.5,,7"
        // gives three entries, the middle one empty.
        if (inline is not null)
        {
            return inline.Split(',', StringSplitOptions.TrimEntries).ToList();
        }

        var values = new List<string>();
        // Only a double dash ends the list; an argument with a single dash is taken as a value.
        // Stepping the index before reading leaves it on the last value taken.
        while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            values.Add(args[++i]);
        }

        return values;
    }

    /// <summary>
    /// Takes the inline value if there is one, otherwise the next argument unless that starts with
    /// "--". A single dash is allowed, which is what lets "--seed -5" work; a value starting with
    /// two dashes has to be written with "=".
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string name, string? inline, out string value, out string error)
    {
        error = string.Empty;
        if (inline is not null)
        {
            value = inline;
        }
        else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = args[++i];
        }
        else
        {
            value = string.Empty;
            error = $"{name} needs a value";
            return false;
        }

        // Reached by "--profile=" or a quoted empty argument, so Set never sees an empty value.
        if (value.Length == 0)
        {
            error = $"{name} needs a value";
            return false;
        }

        return true;
    }

    /// <summary>
    /// Expects a name from the group of cases in TryParse that calls it. On false nothing has been
    /// stored for this option, and the error says what would be accepted.
    /// </summary>
    private bool Set(string name, string value, out string error)
    {
        error = string.Empty;
        switch (name)
        {
            case "--profile":
                Profile = value;
                return true;
            case "--screenshot":
                Screenshot = value;
                return true;
            case "--scene":
                Scene = value;
                return true;
            case "--open":
                // Accepts names from every group, since "--level" may still follow; the fit with
                // the level is checked after the loop. The comparison is case-sensitive.
                if (!OpenScreen.Names.Contains(value, StringComparer.Ordinal) && !OpenLevelScreen.Names.Contains(value, StringComparer.Ordinal) && value != AdsDemoScene.OpenName && !OpenAdsDemo.Names.Contains(value, StringComparer.Ordinal))
                {
                    error = $"--open knows {string.Join(", ", OpenScreen.Names.Concat(OpenLevelScreen.Names).Append(AdsDemoScene.OpenName).Concat(OpenAdsDemo.Names))}, not '{value}'";
                    return false;
                }

                Open = value;
                return true;
            case "--lang":
                if (value is not ("zh" or "en"))
                {
                    error = $"--lang is zh or en, not '{value}'";
                    return false;
                }

                Lang = value;
                return true;
            case "--prompts":
                if (value is not ("keyboard" or "gamepad"))
                {
                    error = $"--prompts is keyboard or gamepad, not '{value}'";
                    return false;
                }

                // Both are written so that a repeated "--prompts" leaves just the last choice set;
                // with the option absent both stay false.
                GamepadPrompts = value == "gamepad";
                KeyboardPrompts = value == "keyboard";
                return true;
            case "--level":
                // No sign or spaces are allowed, so "-1" fails to parse and no lower bound is
                // needed; a number too large for an int fails as well.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level > MaxLevel)
                {
                    error = $"--level needs a level from 0 to {MaxLevel}, not '{value}'";
                    return false;
                }

                Level = level;
                return true;
            case "--frames":
                var list = new List<int>();
                // One bad part rejects the whole list: "60,,300" fails on its empty part, and "60,
                // 300" in quotes fails on the space.
                foreach (var part in value.Split(','))
                {
                    if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, not '{value}'";
                        return false;
                    }

                    list.Add(frames);
                }

                // Order and repeats in the input do not matter: "300,60,300" is stored as 60, 300
                // and Frames becomes 300. Splitting yields at least one part, so there is a last
                // entry to read.
                list.Sort();
                ShotFrames = list.Distinct().ToArray();
                Frames = ShotFrames[^1];
                return true;
            default:
                // Handles "--seed", the one name without a case of its own. A new option added to
                // the group in TryParse needs a case above, or its value would be stored as the
                // seed.
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                {
                    error = $"--seed needs a whole number, not '{value}'";
                    return false;
                }

                Seed = seed;
                return true;
        }
    }
}

/*
 * Turns the command line into a running game and an exit code. Main checks the options, the
 * profile folder and the host settings in that order, reporting problems on the error stream
 * because no log is open yet. It then opens the log, analytics and preferences and hands over to
 * Run, which builds the window host and the runtime, registers scenes and picks one of four
 * starts: ads demo, single level, normal boot or a preview scene. Choices reach the game partly
 * through static settings, which are set before the scene that needs them starts.
 */
using SkyMech.Engine;
using SkyMech.Engine.Fonts;
using SkyMech.Engine.Raylib;
using SkyMech.Game;
using SkyMech.Game.Audio;
using SkyMech.Game.DesktopAds;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Scenes;
using SkyMech.Game.Scenes.Parts;
using SkyMech.Game.Shell;

namespace SkyMech.Desktop;

public static class Program
{
    /// <summary>
    /// ExitFailure covers an unusable profile folder and exceptions that end the run; ExitUsage
    /// covers arguments or settings that were rejected. Help and version return 0, and otherwise
    /// the host's own result is passed on.
    /// </summary>
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public const string GameScene = "game";

    /// <summary>Settings of the host bridge, read from the profile folder (the command line wins).</summary>
    public const string SettingsFileName = "skymech.settings.json";

    /// <summary>
    /// Main accepts only these names. Those other than GameScene are loaded by name at the end of
    /// Run, so a name added here must also be registered there.
    /// </summary>
    internal static readonly string[] Scenes = [GameScene, DemoScene.Name, CalibrationScene.Name, WorldPreviewScene.Name, CutscenePreviewScene.Name];

    public static int Main(string[] args)
    {
        // Must come before the first console output, or on Windows the usage and error text would
        // have no terminal to go to.
        ProcessGuards.UseParentConsole();
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"SkyMech: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitUsage;
        }

        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        if (options.Version)
        {
            Console.WriteLine("SkyMech " + ProcessGuards.Version);
            return 0;
        }

        // The comparison is ordinal, so "Game" is refused where "game" is accepted.
        if (!Scenes.Contains(options.Scene, StringComparer.Ordinal))
        {
            Console.Error.WriteLine($"SkyMech: unknown scene '{options.Scene}' (known: {string.Join(", ", Scenes)})");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitUsage;
        }

        string profile;
        try
        {
            // A relative path is resolved against the current directory once, here, so the files
            // below keep their place even if that directory changes later.
            profile = options.Profile is null ? DataPaths.DefaultProfileDirectory() : Path.GetFullPath(options.Profile);
            Directory.CreateDirectory(profile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            Console.Error.WriteLine($"SkyMech: the profile folder cannot be used: {e.Message}");
            return ExitFailure;
        }

        // Stays null for the preview scenes, which skip the host and ads settings altogether; Run
        // has to cope with null.
        HostOptions? hostOptions = null;
        if (options.Scene == GameScene)
        {
            var parsed = HostOptions.Parse(options.HostArgs.ToArray(), Path.Combine(profile, SettingsFileName));
            if (!parsed.Ok)
            {
                Console.Error.WriteLine($"SkyMech: {parsed.Error}");
                Console.Error.WriteLine(DesktopOptions.Usage);
                return ExitUsage;
            }

            hostOptions = parsed.Options;
            if (!SimulatedAdsSetting.TryParse(options.SimulatedAdsArgs, Path.Combine(profile, SettingsFileName), out var simulatedAds, out var adsError))
            {
                Console.Error.WriteLine($"SkyMech: {adsError}");
                Console.Error.WriteLine(DesktopOptions.Usage);
                return ExitUsage;
            }

            SimulatedAdsSetting.Current = simulatedAds;
        }

        var level = options.Verbose ? LogLevel.Debug : LogLevel.Info;
        var console = new ConsoleLogSink { MinimumLevel = level };
        // Disposed when Main returns, which is after the finally block has removed it from Debug,
        // so no log line is sent to a closed file.
        using var logFile = new RollingFileLogSink(Path.Combine(profile, "skymech.log")) { MinimumLevel = level, StampTime = true };
        Debug.AddSink(console);
        Debug.AddSink(logFile);
        using var analyticsFile = new AnalyticsFileSink(Path.Combine(profile, "analytics.jsonl"));
        Analytics.AddSink(new AnalyticsLogSink());
        Analytics.AddSink(analyticsFile);
        // Installed after the sinks, so that an unhandled exception is written to the log file as
        // well as the console.
        ProcessGuards.Install();
        try
        {
            Debug.Log(ProcessGuards.Banner());
            Debug.Log($"SkyMech starting; profile folder {profile}");
            if (SimulatedAdsSetting.Current.Enabled)
            {
                Debug.Log("Ads: " + SimulatedAdsSetting.Current);
            }

            // Opened inside the try so that a failure here is logged and gives ExitFailure. Run
            // disposes its host before returning, so the preferences are still open while the host
            // shuts down.
            using var prefs = PreferenceStores.OpenFile(Path.Combine(profile, PreferenceStores.DefaultFileName));
            return Run(options, hostOptions, profile, prefs);
        }
        catch (NoDisplayException e)
        {
            // A player's problem, not the program's: one line, no stack.
            Debug.LogError("SkyMech: " + e.Message);
            return ExitFailure;
        }
        catch (Exception e)
        {
            Debug.LogException(e, "SkyMech stopped");
            return ExitFailure;
        }
        finally
        {
            ProcessGuards.Uninstall();
            Debug.RemoveSink(logFile);
            Debug.RemoveSink(console);
        }
    }

    private static int Run(DesktopOptions options, HostOptions? hostOptions, string profile, IPreferenceStore prefs)
    {
        var fontPath = Path.Combine(PlatformServices.ShippedContentRoot, "Fonts", "NotoSansSC-Subset.otf");
        IReadOnlyList<int> codepoints = FontCodepoints(fontPath);
        // With a screenshot asked for, Frames is the frame of the last picture, 30 if not given,
        // and there is no frame limit; without one, Frames is the limit itself. SkipLast leaves
        // the final entry of ShotFrames to ScreenshotPath: frames 10, 20 and 30 give earlier
        // pictures at 10 and 20.
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Services = new PlatformServices
            {
                Preferences = prefs,
                UrlOpener = new ShellUrlOpener(),
                DataPath = profile,
                ContentRoot = PlatformServices.ShippedContentRoot,
            },
            Window = new RaylibWindowOptions { Title = "SkyMech · 天空机甲", Fullscreen = options.Fullscreen },
            FontPath = fontPath,
            FontCodepoints = codepoints,
            Icon = AppIcon.Create(64),
            ScreenshotPath = options.Screenshot is null ? null : options.ShotPath(options.Frames ?? 30),
            ScreenshotFrames = options.Frames ?? 30,
            EarlierScreenshots = options.Screenshot is null ? [] : options.ShotFrames.SkipLast(1).Select(f => (f, options.ShotPath(f))).ToArray(),
            FrameLimit = options.Screenshot is null ? options.Frames : null,
            PausedText = PausedText,
            ScreenshotPaused = options.Paused,
        });
        if (options.Screenshot is null)
        {
            // Pictures keep their fixed size and uncapped steps; a played window comes back as it was left.
            if (DisplaySettings.placement is { } placement)
            {
                // A placement that lies on no monitor is not applied and is only logged. Restoring
                // comes before Apply, which sets the display mode on the window already in
                // position.
                bool back = host.Platform.RaylibWindow.Restore(placement);
                Debug.Log(back ? $"Window placed as last left: {placement}" : $"Window left where the system put it: {placement} is on no monitor");
            }

            DisplaySettings.Apply(host.Platform.Window, options.FullscreenChoice);
        }

        // A given seed makes the random sequence repeatable; without one the tick count makes it
        // differ between runs.
        var runtime = new Runtime(host.Platform, new RuntimeOptions { Seed = options.Seed ?? Environment.TickCount });
        if (options.GamepadPrompts || options.KeyboardPrompts)
        {
            // If both prompt options are set, the gamepad wins.
            InputDevices.Assume(options.GamepadPrompts ? InputDevice.Gamepad : InputDevice.KeyboardMouse);
        }

        runtime.RegisterScene(new SceneDefinition(DemoScene.Name, DemoScene.Build));
        runtime.RegisterScene(new SceneDefinition(CalibrationScene.Name, CalibrationScene.Build));
        int previewLevel = options.Level ?? 0;
        // The world preview gets its level through the captured variable, while the cutscene
        // preview reads a static that must be set before its scene is built. Without a level
        // option both show level 0.
        runtime.RegisterScene(new SceneDefinition(WorldPreviewScene.Name, () => WorldPreviewScene.Build(previewLevel)));
        CutscenePreviewScene.Level = previewLevel;
        runtime.RegisterScene(new SceneDefinition(CutscenePreviewScene.Name, CutscenePreviewScene.Build));
        if (options.Lang is { } lang)
        {
            ForceLanguage.Attach(lang);
        }

        // A run that goes straight to a screen or a level shows that, not the first start's ad consent.
        AdsPart.ConsentDeferred = options.Level is not null || options.Open is { } opened && opened is not ("consent" or "menu");
        // Tested before the level branch, so an ads demo name wins even when a level is also
        // given.
        if (options.Scene == GameScene && options.Open is { } demo && (demo == AdsDemoScene.OpenName || OpenAdsDemo.Names.Contains(demo)))
        {
            GameScenes.RegisterAll();
            AdsDemoScene.Register();
            runtime.LoadSceneNow(AdsDemoScene.Name);
            if (demo != AdsDemoScene.OpenName)
            {
                // The plain demo name stops at the demo scene; the other names also attach a
                // driver once that scene is loaded.
                OpenAdsDemo.Attach(demo);
            }
        }
        else if (options.Scene == GameScene && options.Level is { } level)
        {
            // Straight into the level, with the flags a level card hands over; no notice, intro or menu.
            if (hostOptions is not null)
            {
                // This path does not go through GameBoot.Start, which is handed the options
                // directly, so they are published here before the level starts.
                HostOptions.Current = hostOptions;
            }

            // The result is deliberately dropped: the level does not wait for the sounds to be
            // prepared.
            _ = SoundBank.PrepareInBackground();
            GameScenes.RegisterAll();
            GameBoot.StartLevel(level, atOnce: true);
            if (options.Open is { } state)
            {
                // With a level, the open name is a state of that level; in the branch below, the
                // same option names a menu screen.
                OpenLevelScreen.Attach(state);
            }
        }
        else if (options.Scene == GameScene)
        {
            GameBoot.Start(hostOptions);
            StartupProbe.Attach();
            if (options.Open is { } screen)
            {
                OpenScreen.Attach(screen);
            }
        }
        else
        {
            runtime.LoadSceneNow(options.Scene);
        }

        try
        {
            return host.Run(runtime);
        }
        finally
        {
            // Runs before the using declaration disposes the host, so code that asks for the audio
            // device during shutdown gets the silent one.
            AudioDevice.Current = SilentAudioDevice.Instance;
        }
    }

    /// <summary>The veil's word in the language the game shows; the string tables are up by the time a window can lose focus.</summary>
    internal static string PausedText() => LocalizationManagers.GetInstance.GetValue("pause.veil") ?? "Paused";

    /// <summary>Every character the bundled font has, so the atlas holds exactly what can be drawn.</summary>
    private static IReadOnlyList<int> FontCodepoints(string fontPath)
    {
        try
        {
            // An unreadable or malformed font costs only a warning, and the atlas is then limited
            // to ASCII. Exceptions of other types pass up to Main and end the run.
            return OpenTypeCmap.ReadCodepoints(File.ReadAllBytes(fontPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Debug.LogWarning($"Font '{fontPath}' unreadable ({e.Message}); text falls back to the built-in font");
            return DesktopHost.AsciiCodepoints();
        }
    }
}

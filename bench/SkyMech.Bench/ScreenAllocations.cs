/*
 * Prints how many managed bytes a settled frame allocates on each shell and level screen. Run
 * walks two tables that pair a screen's name with the action that opens it. Every row gets a new
 * headless host, is brought to the menu or into the level, opened, and handed to Report. Report
 * first runs warm-up frames, then measures stepping and UI painting separately, with NullPainter
 * taking the drawing calls.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.UI;
using SkyMech.Game;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Progression;
using SkyMech.Game.Shell;

namespace SkyMech.Bench;

/// <summary>
/// Managed bytes per steady frame on every screen a player sits on: the shell's screens, the level's dialogs and
/// the simulated video overlay. Each frame also lays the UI out and paints it into a painter that draws nothing,
/// so what the UI code allocates while drawing is counted too (the window's painter adds only raylib calls).
/// </summary>
public static class ScreenAllocations
{
    private const int Frames = 600;

    public static void Run()
    {
        Console.WriteLine("screens (each past its opening, UI painted every frame), managed bytes per frame:");
        foreach (var (name, open) in ShellScreens)
        {
            Shell(name, open);
        }

        foreach (var (name, open) in LevelScreens)
        {
            Level(name, open);
        }
    }

    /// <summary>
    /// Each action starts from the main menu and goes through the screens in the order a player
    /// would: the robot selection needs play, then card 0, then its own call. The null-conditional
    /// calls do nothing when a target is not found, and the row then measures the screen already
    /// showing.
    /// </summary>
    private static readonly (string Name, Action<MainMenuHandler, LevelSelectionScript?> Open)[] ShellScreens =
    [
        ("main menu", static (_, _) => { }),
        ("settings", static (menu, _) => menu.SettingsClicked()),
        ("about", static (menu, _) => menu.ShowAboutDialogue()),
        ("level selection", static (menu, _) => menu.PlayButtonClicked()),
        ("contracts", static (menu, _) =>
        {
            menu.PlayButtonClicked();
            GameObject.Find("Canvas/LevelSelection/SimpleLevels/Contracts")?.GetComponent<Button>()?.onClick.Invoke();
        }),
        ("briefing", static (menu, levels) =>
        {
            menu.PlayButtonClicked();
            levels?.LevelCardClicked(0);
        }),
        ("robot selection", static (menu, levels) =>
        {
            menu.PlayButtonClicked();
            levels?.LevelCardClicked(0);
            levels?.openRobotSelection();
        }),
        ("daily award", static (_, _) => EngineObject.FindObjectOfType<DailyRewardManager>(includeInactive: true)?.awardDialog?.SetActive(true)),
        ("video overlay", static (_, _) => Constant.Instance?.openVideo(static () => { })),
    ];

    /// <summary>
    /// The level begins with its objective dialog up, so that row's action is empty. Level
    /// recognises the row by its exact name, so renaming it here means changing the comparison
    /// there.
    /// </summary>
    private static readonly (string Name, Action<GpUiManager> Open)[] LevelScreens =
    [
        ("level: objective", static _ => { }),
        ("level: pause", static hud => hud.ShowPauseDialogue()),
        ("level: won", static hud => hud.ShowLevelCompleteDialogue()),
        ("level: lost", static hud =>
        {
            // Set before the dialog opens, so that whatever ShowLevelFailDialogue runs already
            // sees the reason.
            GameConstants.reasonOfFailure = 1;
            hud.ShowLevelFailDialogue();
        }),
        ("level: revive", static hud =>
        {
            hud.reviveDialog?.SetActive(true);
            // The dialog is switched on directly rather than through a HUD method, so the row
            // stops game time itself.
            Time.timeScale = 0f;
        }),
        ("level: boost", static hud => hud.showDoubleHealthDialog()),
    ];

    private static void Shell(string name, Action<MainMenuHandler, LevelSelectionScript?> open)
    {
        // The simulated host brings the video overlay; in test mode a video is granted at once.
        var simulated = new SimulatedHost { VideoSeconds = 60f };
        using var host = new HeadlessHost(seed: 7);
        GameLevel.Register();
        // Has to come before LoadScene, so that the scene's start-up code already finds the
        // simulated host.
        HostOptions.Current = new HostOptions { Mode = HostMode.Host, Application = simulated };
        host.LoadScene(SceneNames.GamePlay);
        host.RunFor(35f);
        var menu = host.FindComponent<MainMenuHandler>();
        if (menu is null)
        {
            Console.WriteLine($"  {name}: no main menu");
            return;
        }

        // The level selection is looked up among inactive objects too, since it may be hidden
        // while the menu shows. It can still be null, which the table's actions allow for.
        open(menu, host.FindComponent<LevelSelectionScript>(includeInactive: true));
        Report(name, host);
    }

    private static void Level(string name, Action<GpUiManager> open)
    {
        using var host = new HeadlessHost(seed: 7);
        GameLevel.Register();
        GameBoot.StartLevel(GameLevel.Heaviest, atOnce: true);
        host.RunFor(GameLevel.OpeningSeconds);
        GameLevel.MakeRobotDurable();
        var hud = host.FindComponent<GpUiManager>();
        if (hud is null)
        {
            Console.WriteLine($"  {name}: no HUD");
            return;
        }

        // Other dialogs are opened only after the objective is dismissed and one frame has passed
        // for that to take effect.
        if (name != "level: objective")
        {
            GameLevel.DismissObjective();
            host.Step();
        }

        open(hud);
        Report(name, host);
    }

    private static void Report(string name, HeadlessHost host)
    {
        var world = host.Runtime.GetSystem<RenderWorld>();
        var painter = new NullPainter();
        // Warm up: the screen's first frames build their text and caches, and a dialog plays its opening (the won
        // and lost dialogs show their coins 2 s in).
        for (int i = 0; i < 180; i++)
        {
            Frame(host, world, painter);
        }

        long update = 0, paint = 0;
        for (int i = 0; i < Frames; i++)
        {
            // The counter covers the current thread alone, so allocations made on other threads
            // are not in the figures. Three readings split the frame: before to mid is the update,
            // mid to after the painting. The MakeRobotDurable call falls in the update share.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            GameLevel.MakeRobotDurable();
            long mid = GC.GetAllocatedBytesForCurrentThread();
            world.DrawUi(painter);
            long after = GC.GetAllocatedBytesForCurrentThread();
            update += mid - before;
            paint += after - mid;
        }

        // Printed after the loop, so building this string is not counted. For example, 6000 B of
        // updates and 1200 B of painting over 600 frames give 12.00 B. The painter has also
        // counted the 180 warm-up frames, hence the divisor of 780; that division is whole-number,
        // so 7799 calls show as 9.
        Console.WriteLine($"  {name}: {(double)(update + paint) / Frames:F2} B (update {update} B, UI painting {paint} B over {Frames} frames; {painter.Calls / (Frames + 180)} paint calls per frame)");
    }

    /// <summary>
    /// A warm-up frame does the same work in the same order as a measured one; keep the two in
    /// step, or first-time costs will land in the figures.
    /// </summary>
    private static void Frame(HeadlessHost host, RenderWorld world, NullPainter painter)
    {
        host.Step();
        GameLevel.MakeRobotDurable();
        world.DrawUi(painter);
    }

    /// <summary>Takes every call and draws nothing; text is measured with a fixed advance.</summary>
    private sealed class NullPainter : IUiPainter
    {
        /// <summary>
        /// Counts drawing and clip calls; MeasureText leaves it alone.
        /// </summary>
        public long Calls { get; private set; }

        public void FillRect(Rect rect, Color color, float cornerRadius = 0f) => Calls++;

        public void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0f) => Calls++;

        public void FillFan(ReadOnlySpan<Vector2> points, Color color) => Calls++;

        public void FillCircle(Vector2 center, float radius, Color color) => Calls++;

        public void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint) => Calls++;

        public void DrawText(string text, Vector2 position, float fontSize, Color color) => Calls++;

        /// <summary>
        /// Ten characters at size 20 measure 110 by 20. Line breaks are not treated specially, so
        /// the height is that of one line.
        /// </summary>
        public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);

        public void PushClip(Rect rect) => Calls++;

        public void PopClip() => Calls++;
    }
}

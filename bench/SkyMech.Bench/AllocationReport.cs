/*
 * Prints managed bytes per frame for a series of headless scenarios, from bare engine objects to
 * the heaviest level in several states. Run measures the plain scene itself, then calls the
 * private scenario methods in turn; it returns 0 whatever the figures are, so they are for reading
 * and enforce no limit. A scenario builds its own host, steps it past start-up, reads the
 * allocation counter, steps a fixed number of frames and reads the counter again before formatting
 * its line. Setup and reporting must stay outside those two reads, or their bytes are charged to
 * the frames.
 */
using System.Collections;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;

using SkyMech.Game;

namespace SkyMech.Bench;

/// <summary>Counts managed bytes allocated per frame over a long steady run of the update loop and scheduler.</summary>
public static class AllocationReport
{
    /// <summary>
    /// Shared by the Mover routines and reused on each pass; a new instance per yield would add the
    /// benchmark's own garbage to the result.
    /// </summary>
    private static readonly WaitForSeconds Wait = new(0.1f);

    public static int Run()
    {
        using var host = new HeadlessHost();
        host.Runtime.RegisterScene(new SceneDefinition("steady", () =>
        {
            // Each object brings one Update, one LateUpdate and one endless routine, so the load
            // is 200 of each per scene.
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject("o" + i);
                go.AddComponent<Mover>();
            }
        }));
        host.LoadScene("steady");
        host.Step(120); // warm up: JIT, first resizes

        const int frames = 6000;
        // This counter covers the calling thread only, so bytes allocated by work on other threads
        // do not show up in the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        // Subtract before printing: formatting the line allocates on this same thread. Over 6000
        // frames a single stray 600 B allocation still shows, as 0.10 B per frame.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"steady frames: {frames}, routines: {host.Runtime.RunningCoroutines}, allocated: {bytes} B, per frame: {(double)bytes / frames:F2} B");
        MainMenu();
        Gameplay(everyGunnerInRange: false);
        Gameplay(everyGunnerInRange: true);
        Traffic();
        KeyHintBar();
        JetForm(planes: 0);
        JetForm(GameLevel.JetPlanes);
        ScreenAllocations.Run();
        return 0;
    }

    /// <summary>The game's main menu with its live background, after the background's scripted steps.</summary>
    private static void MainMenu()
    {
        using var host = new HeadlessHost();
        SkyMech.Game.GameProcess.Reset();
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
        SkyMech.Game.Scenes.GameScenes.RegisterAll();
        // The menu is measured in the GamePlay scene with no level started, unlike the scenarios
        // that go through GameLevel.StartHeadless.
        host.LoadScene(SkyMech.Game.SceneNames.GamePlay);
        host.RunFor(35f);

        const int frames = 1800;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"main menu frames: {frames}, objects: {host.Runtime.ObjectCount}, allocated: {bytes} B, per frame: {(double)bytes / frames:F2} B");
    }

    /// <summary>The heaviest level past its opening: the robot idle, its gunners awake and shooting at it.</summary>
    private static void Gameplay(bool everyGunnerInRange)
    {
        using var host = GameLevel.StartHeadless(GameLevel.Heaviest);
        if (everyGunnerInRange)
        {
            GameLevel.ExtendGunnerRange(host);
            // Gives the gunners a second's worth of frames to react to the longer range, so the
            // change itself falls before the count.
            host.Step(60);
        }

        const int frames = 1800;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        // Steps one frame at a time because the robot's health has to be refilled after each; the
        // refill runs inside the count, so it must not allocate.
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            GameLevel.MakeRobotDurable();
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Searched only after the bytes are taken, so the result list is not charged to the
        // frames. The engaged and shot counts show whether the gunners were really busy during the
        // run.
        var gunners = host.FindComponents<SkyMech.Game.Kits.Shooter.NPCAttack>(includeInactive: false);
        Console.WriteLine($"gameplay level {GameLevel.Heaviest}{(everyGunnerInRange ? " (every gunner in range)" : string.Empty)} frames: {frames}, objects: {host.Runtime.ObjectCount}, gunners: {gunners.Count} ({gunners.Count(g => g.isAttacking)} engaged, {gunners.Sum(g => g.shotsFired)} shots so far), allocated: {bytes} B, per frame: {(double)bytes / frames:F2} B, gen0 collections: {GC.CollectionCount(0) - gcs}");
    }

    /// <summary>
    /// The heaviest level played on a gamepad: the key-hint bar in place of the touch set, checking its captions and
    /// glyphs every frame (a keyboard shows it only after a real key press, which the headless run has none of).
    /// </summary>
    private static void KeyHintBar()
    {
        using var host = GameLevel.StartHeadless(GameLevel.Heaviest);
        InputDevices.Assume(InputDevice.Gamepad);
        // Lets the switch to the gamepad settle before counting, so that building the bar is not
        // measured as steady cost.
        host.Step(60);
        // Can be null when no bar is found; the run then goes on and prints an empty caption,
        // which is the sign that the bar was not measured.
        var bar = host.FindComponent<SkyMech.Game.GameplayUi.KeyHintBar>();
        const int frames = 1800;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            GameLevel.MakeRobotDurable();
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"key-hint bar (gamepad) level {GameLevel.Heaviest}: '{bar?.Text}', frames: {frames}, allocated: {bytes} B, per frame: {(double)bytes / frames:F2} B");
    }

    /// <summary>The heaviest level's traffic with the robot standing in a car's lane: moving, stopping and restarting.</summary>
    private static void Traffic()
    {
        using var host = GameLevel.StartHeadless(GameLevel.Heaviest);
        GameLevel.BlockTraffic(host);
        host.Step(60);
        // The list is fetched before the count, but isPaused is read after it, so the report tells
        // how many vehicles stand still on the last frame.
        var movers = host.FindComponents<SkyMech.Game.Kits.Path.PathMover>(includeInactive: false);
        const int frames = 1800;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            GameLevel.MakeRobotDurable();
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"traffic level {GameLevel.Heaviest}: {movers.Count} vehicles ({movers.Count(m => m.isPaused)} stopped for the robot), frames: {frames}, allocated: {bytes} B, per frame: {(double)bytes / frames:F2} B");
    }

    /// <summary>The heaviest level in jet form: the jet circling and firing, with that many enemy planes hunting it.</summary>
    private static void JetForm(int planes)
    {
        using var host = GameLevel.StartJetHeadless(GameLevel.Heaviest, planes);
        // Asking for 0 planes only means that none are added; the level's own pilots are still
        // there and have to be destroyed. The steps that follow keep the removal out of the count.
        if (planes == 0)
        {
            foreach (var pilot in host.FindComponents<SkyMech.Game.Kits.Flight.EnemyPlaneAI>(includeInactive: false))
            {
                EngineObject.Destroy(pilot.gameObject);
            }

            host.Step(120);
        }

        const int frames = 1800;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gcs = GC.CollectionCount(0);
        int most = 0;
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            // Hit points are restored after each frame so that no plane drops out and the load
            // stays level to the end.
            GameLevel.MakeFightDurable();
            GameLevel.MakeRobotDurable();
            most = Math.Max(most, SkyMech.Game.Kits.Flight.ProjectileField.Current.Count);
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Counted from the scene, not copied from the argument, which is only a minimum: planes
        // the level already has beyond that number are kept.
        int pilots = host.FindComponents<SkyMech.Game.Kits.Flight.EnemyPlaneAI>(includeInactive: false).Count;
        Console.WriteLine($"jet form level {GameLevel.Heaviest}, {pilots} enemy planes, frames: {frames}, up to {most} shots in flight, allocated: {bytes} B, per frame: {(double)bytes / frames:F2} B, gen0 collections: {GC.CollectionCount(0) - gcs}");
    }

    /// <summary>
    /// A minimal steady load: it moves, turns and waits without allocating anything of its own per
    /// frame, so bytes in the first report line point to the engine.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        protected internal override void Start() => StartCoroutine(Loop());

        protected internal override void Update() => transform.position += System.Numerics.Vector3.UnitX * Time.deltaTime;

        protected internal override void LateUpdate() => transform.Rotate(System.Numerics.Vector3.UnitY, 0.5f);

        /// <summary>
        /// Goes through three kinds of wait in turn, so the scheduler handles each of them. It
        /// never ends, so no routine has to be started again during the count.
        /// </summary>
        private static IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return Wait;
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }
}

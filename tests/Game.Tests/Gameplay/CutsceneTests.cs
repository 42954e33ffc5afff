/*
 * Each test registers a scene whose callback builds only the objects it needs, then loads it and
 * steps the host. The callback fills the captured locals during LoadScene, so they may be used
 * only after that call. Covered are the timing of the destruction scenes, the levels that have
 * none, the camera shake, and whether the wreckage left behind blocks a walking robot.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Gameplay.Cutscenes;

namespace SkyMech.Game.Tests.Gameplay;

public sealed class CutsceneTests
{
    private const string SceneName = "cutscene-test";

    /// <summary>Level, scene type, seconds to the fire or wreck, seconds from then to the camera coming back.</summary>
    public static TheoryData<int, Type, float, float> Scenes => new()
    {
        { 0, typeof(CutScene1), 2f, 4f },
        { 8, typeof(DinoThrowFire), 2f, 4f },
        { 1, typeof(secondLevelDestrucionScene), 2f, 6f },
        { 2, typeof(DinoEdvasion), 4f, 10f },
        { 4, typeof(FifthLevelDestrucionScene), 2f, 5f },
    };

    /// <summary>
    /// Checks 0.1 seconds either side of both moments. For level 0, with 2 and 4 seconds, the
    /// samples fall at 1.9, 2.1, 5.9 and 6.1: no damage yet, damage and explosions, scene still
    /// holding the view, player camera back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Scene_shows_its_damage_then_gives_the_player_camera_back(int level, Type type, float first, float second)
    {
        using var host = new GameHost();
        Camera playerCamera = null!;
        DestructionScene scene = null!;
        SceneManager.Register(new SceneDefinition(SceneName, () =>
        {
            var rig = new GameObject("PlayerCam");
            playerCamera = rig.AddComponent<Camera>();
            playerCamera.enabled = false; // as the level setup leaves it
            scene = DestructionScenes.Build(level, new GameObject("World").transform, rig.transform)!;
        }));
        host.LoadScene(SceneName);
        Assert.IsType(type, scene);
        var damage = scene.SceneObject!;

        host.RunFor(first - 0.1f);
        Assert.False(damage.activeSelf);
        Assert.Empty(Explosions(host));
        Assert.False(playerCamera.enabled);

        host.RunFor(0.2f);
        Assert.True(damage.activeInHierarchy);
        Assert.NotEmpty(Explosions(host));
        Assert.True(scene.gameObject.activeSelf);

        host.RunFor(second - 0.2f);
        Assert.False(playerCamera.enabled);
        Assert.True(scene.gameObject.activeSelf);

        host.RunFor(0.2f);
        Assert.True(playerCamera.enabled);
        Assert.False(scene.gameObject.activeSelf);
        // Being enabled is not enough: the player's camera must also be the one Camera.main
        // resolves to.
        Assert.Same(playerCamera, Camera.main);
    }

    [Fact]
    public void Levels_without_a_destruction_scene_build_nothing()
    {
        using var host = new GameHost();
        var built = new List<DestructionScene?>();
        SceneManager.Register(new SceneDefinition(SceneName, () =>
        {
            var rig = new GameObject("PlayerCam");
            // Build returns null for these levels, and the callback collects the results so they
            // can be checked once the scene has loaded.
            foreach (int level in new[] { 6, 7, 9, 12 })
            {
                built.Add(DestructionScenes.Build(level, new GameObject("World").transform, rig.transform));
            }
        }));
        host.LoadScene(SceneName);
        Assert.All(built, Assert.Null);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Shake_moves_the_camera_and_puts_it_back(bool position, bool rotation)
    {
        using var host = new GameHost();
        ShakeCamera shake = null!;
        SceneManager.Register(new SceneDefinition(SceneName, () =>
        {
            var rig = new GameObject("PlayerCam");
            rig.transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), MathUtil.Euler(10f, 30f, 0f));
            shake = rig.AddComponent<ShakeCamera>();
            shake.shakePosition = position;
            shake.shakeRotation = rotation;
        }));
        host.LoadScene(SceneName);
        var t = shake.transform;
        var restPos = t.position;
        var restRot = t.rotation;

        shake.DoShake();
        host.Step(2);
        Assert.True(shake.isShakeRunning);
        // Works in both directions: an enabled channel must have moved, and a disabled one must
        // equal its rest value exactly.
        Assert.Equal(position, t.position != restPos);
        Assert.Equal(rotation, t.rotation != restRot);

        // 0.5 at 0.02 a frame: 25 shaken frames, then the rest pose again.
        host.Step(24);
        // 2 + 24 = 26 steps have run, one more than the 25 shaken frames. The pose is compared
        // exactly, so the shake has to restore it and not just settle near it.
        Assert.False(shake.isShakeRunning);
        Assert.Equal(restPos, t.position);
        Assert.Equal(restRot, t.rotation);
    }

    [Fact]
    public void A_second_shake_while_one_runs_does_not_start_another()
    {
        using var host = new GameHost();
        ShakeCamera shake = null!;
        SceneManager.Register(new SceneDefinition(SceneName, () =>
        {
            shake = new GameObject("PlayerCam").AddComponent<ShakeCamera>();
            shake.shakePosition = true;
        }));
        host.LoadScene(SceneName);

        shake.DoShake();
        host.Step(10);
        // Called 10 frames into a 25-frame shake. The 16 steps that follow make 26 in total,
        // enough for the first shake to end; a restarted one would still be running.
        shake.DoShake();

        // The first shake still ends on its own count of frames rather than starting over.
        host.Step(16);
        Assert.False(shake.isShakeRunning);
    }

    [Theory]
    // level, where across the street the robot walks up the damage
    [InlineData(0, 8f)]
    [InlineData(8, 6f)]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(4, 0f)]
    public void What_a_scene_leaves_in_the_street_stops_the_robot(int level, float across)
    {
        using var host = new GameHost();
        GameObject robot = null!;
        SceneManager.Register(new SceneDefinition(SceneName, () =>
        {
            var cam = new GameObject("PlayerCam");
            cam.AddComponent<Camera>().enabled = false;
            DestructionScenes.Build(level, new GameObject("World").transform, cam.transform);
            robot = new GameObject("Robot") { tag = "Player" };
            robot.transform.position = new Vector3(across, 0f, 4f);
            var ctrl = robot.AddComponent<SkyMech.Game.Kits.Character.HeroCtrl>();
            // The test drives the robot by writing v itself, so the controller must not read the
            // input axes. The unrotated camera object makes forward mean +Z, up the street.
            ctrl.readInputAxes = false;
            ctrl.cameraTransform = new GameObject("LooksUpTheStreet").transform;
        }));
        host.LoadScene(SceneName);
        // Outlasts the longest scene in the table above, level 2 with 4 + 10 = 14 seconds.
        host.RunFor(16f);

        // Walk up the street into the damage, after the scene has ended and only its aftermath is left: the
        // robot is held up or turned aside by it and never walks into it.
        var ctrl = robot.GetComponent<SkyMech.Game.Kits.Character.HeroCtrl>()!;
        ctrl.v = 1f;
        bool heldUp = false;
        for (int i = 0; i < 480; i++)
        {
            float z = robot.transform.position.Z;
            host.Step();
            var p = robot.transform.position;
            Assert.False(Solid(p + new Vector3(0f, 1f, 0f), 0.3f, robot), $"inside the damage at {p}");
            // Needs both signs in the same frame: progress along Z below half the running speed,
            // and something solid 0.6 units ahead at chest height. Slowness alone would also match
            // a robot that is just setting off.
            heldUp |= (p.Z - z) / host.FrameTime < ctrl.runSpeed * 0.5f && Solid(p + new Vector3(0f, 1f, 0.6f), 0.3f, robot);
        }

        Assert.True(heldUp, $"walked up to {robot.transform.position} without meeting anything");
    }

    /// <summary>
    /// Skips the robot's own object, whose collider would otherwise overlap the sphere and report a
    /// hit everywhere.
    /// </summary>
    private static bool Solid(Vector3 at, float radius, GameObject except) =>
        Physics.OverlapSphere(at, radius).Any(c => c.gameObject != except);

    /// <summary>
    /// Finds blasts by object name among active bursts only, so other particle effects are not
    /// counted.
    /// </summary>
    private static List<ParticleBurst> Explosions(GameHost host) =>
        host.FindComponents<ParticleBurst>(includeInactive: false).FindAll(p => p.gameObject.name == DestructionBlast.ExplosionName);
}

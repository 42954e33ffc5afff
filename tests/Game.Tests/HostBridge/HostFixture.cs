/*
 * Boots a game host on one small scene, so host bridge tests can drive the bridge without the full
 * game. A test builds its options, passes them to Start, disposes the returned host itself, and
 * reaches the bridge through the running scene.
 */
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Scenes.Parts;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.HostBridge;

/// <summary>A game host with a small scene holding what HostPart builds, plus the back router every scene has.</summary>
internal static class HostFixture
{
    public const string Scene = "HostTest";

    public static GameHost Start(HostOptions? options = null)
    {
        var host = new GameHost(options);
        // The scene builder reads HostOptions.Current when the scene is built, not the options
        // argument, so a reload reads it again.
        host.Runtime.RegisterScene(new SceneDefinition(Scene, () =>
        {
            HostPart.Build(HostOptions.Current);
            new GameObject("BackRouter").AddComponent<BackRouter>();
        }));
        host.LoadScene(Scene);
        host.Step();
        return host;
    }

    public static HostOptions Simulated(string channel = "xiaomi", int age = 8, bool reward = true) =>
        new() { Mode = HostMode.Host, Channel = channel, Age = age, Reward = reward, Application = new SimulatedHost(channel, age, reward) };

    public static HostOptions Configured(string channel = "xiaomi", int age = 8, bool reward = true) =>
        new() { Mode = HostMode.Configured, Channel = channel, Age = age, Reward = reward };

    /// <summary>
    /// Looked up on each access, so after a scene load it gives the new scene's bridge; a cached
    /// copy would go stale.
    /// </summary>
    public static Constant Bridge => Constant.Instance ?? throw new InvalidOperationException("no live bridge");

    public static IEnumerable<string> Lines(this HeadlessHost host) => host.Log.Entries.Select(e => e.Message);
}

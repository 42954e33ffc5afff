using SkyMech.Engine;
using SkyMech.Game.HostBridge;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>The host bridge of a scene, the surviving receiver of the host's callbacks and, on desktop, the simulated host's canvas.</summary>
public static class HostPart
{
    public static Constant Build(HostOptions options)
    {
        AgeBadges.RegisterAll();

        var bridge = new GameObject("HostBridge").AddComponent<Constant>();
        bridge.Configure(options);

        // One receiver for the whole process: it survives loads, so a later scene must not add a second.
        if (GameObject.Find(RewardNode.ObjectName) is null)
        {
            new GameObject(RewardNode.ObjectName).AddComponent<RewardNode>();
        }

        // The simulated host keeps one canvas across loads; this only builds it when it is missing.
        options.Simulated?.EnsureView();
        return bridge;
    }
}

using SkyMech.Engine;
using SkyMech.Game.HostBridge;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>The host bridge of a scene and the surviving receiver of the host's callbacks.</summary>
public static class HostPart
{
    public static Constant Build(HostOptions options)
    {
        var bridge = new GameObject("HostBridge").AddComponent<Constant>();
        bridge.Configure(options);

        // One receiver for the whole process: it survives loads, so a later scene must not add a second.
        if (GameObject.Find(RewardNode.ObjectName) is null)
        {
            new GameObject(RewardNode.ObjectName).AddComponent<RewardNode>();
        }

        return bridge;
    }
}

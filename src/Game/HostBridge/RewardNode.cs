using SkyMech.Engine;

namespace SkyMech.Game.HostBridge;

/// <summary>Receives the host's callbacks by name; survives scene loads so a reward reaches any screen.</summary>
public sealed class RewardNode : Behaviour
{
    /// <summary>The object the host addresses its callbacks to.</summary>
    public const string ObjectName = "HostCallbacks";

    public void RewardSuccess()
    {
        Debug.Log("RewardSuccess");
        Constant.Instance?.rewardEvent?.Invoke();
    }

    protected override void Start() => DontDestroyOnLoad(gameObject);
}

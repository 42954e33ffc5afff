namespace SkyMech.Game.HostBridge;

public enum HostMode
{
    /// <summary>Never call a host; fixed test answers (channel "none").</summary>
    Test,

    /// <summary>No host present; queries answer with the configured values.</summary>
    Configured,

    /// <summary>A host application is attached (the simulated one on desktop).</summary>
    Host,
}

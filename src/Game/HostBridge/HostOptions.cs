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

/// <summary>How the bridge is set up for this process: chosen on the command line or in the settings file.</summary>
public sealed class HostOptions
{
    public static HostOptions Current { get; set; } = new();

    public HostMode Mode { get; init; } = HostMode.Test;

    public string Channel { get; init; } = "xiaomi";

    public int Age { get; init; } = 8;

    public bool Reward { get; init; } = true;

    /// <summary>The host when <see cref="Mode"/> is <see cref="HostMode.Host"/>.</summary>
    public IHostApplication? Application { get; init; }
}

namespace SkyMech.Game.HostBridge;

/// <summary>The parsed options, or the reason they could not be read.</summary>
public sealed class HostOptionsResult
{
    private HostOptionsResult(HostOptions? options, string? error)
    {
        Options = options;
        Error = error;
    }

    /// <summary>Set when <see cref="Ok"/>.</summary>
    public HostOptions? Options { get; }

    public string? Error { get; }

    public bool Ok => Error is null;

    public static HostOptionsResult Success(HostOptions options) => new(options, null);

    public static HostOptionsResult Failure(string error) => new(null, error);
}

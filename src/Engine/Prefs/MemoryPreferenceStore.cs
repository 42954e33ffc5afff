namespace SkyMech.Engine;

/// <summary>A store that lives only as long as the process: tests, headless runs and the fallback when no file can be used.</summary>
public sealed class MemoryPreferenceStore : CachedPreferenceStore
{
    /// <summary>A store that stands in for a file that could not be used, rather than one chosen for tests.</summary>
    public bool IsFallback { get; init; }

    public override bool LosesChanges => IsFallback;

    internal override void Persist(IReadOnlyList<PreferenceChange> changes)
    {
    }

    internal override void PersistFlush()
    {
    }

    internal override void Close()
    {
    }
}

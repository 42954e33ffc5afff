namespace SkyMech.Engine;

/// <summary>A store that lives only as long as the process: tests, headless runs and the fallback when no file can be used.</summary>
public sealed class MemoryPreferenceStore : CachedPreferenceStore
{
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

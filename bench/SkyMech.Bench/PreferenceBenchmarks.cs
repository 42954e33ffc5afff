using BenchmarkDotNet.Attributes;
using SkyMech.Engine;

namespace SkyMech.Bench;

/// <summary>Cost of one preference read and one committed write, on the file store and in memory.</summary>
[MemoryDiagnoser]
public class PreferenceBenchmarks
{
    private string directory = "";
    private IPreferenceStore store = new MemoryPreferenceStore();
    private int next;

    [Params("sqlite", "memory")]
    public string Backend { get; set; } = "sqlite";

    [GlobalSetup]
    public void Setup()
    {
        directory = Directory.CreateTempSubdirectory("skymech-bench-prefs-").FullName;
        store = Backend == "sqlite"
            ? SqlitePreferenceStore.Open(Path.Combine(directory, PreferenceStores.DefaultFileName))
            : new MemoryPreferenceStore();
        store.SetInt("coins", 50);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(directory, recursive: true);
    }

    [Benchmark]
    public int GetInt() => store.TryGetInt("coins", out var value) ? value : 0;

    // A changing value so every call is a real update committed to the WAL.
    [Benchmark]
    public void SetInt() => store.SetInt("coins", ++next);
}

using System.IO.Compression;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using SkyMech.Ads;
using SkyMech.Engine;

namespace SkyMech.Bench;

/// <summary>
/// The ad layer's payload codec on a 100 KB statistics snapshot, beside bare GZipStream and Base64 doing the
/// same work in the same run: the Ratio column is the codec's cost against the bare one (target at most 1 / 0.9).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PayloadCodecBenchmarks
{
    private static readonly byte[] MissingHeader = [0x1F, 0x8B, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00];

    private string snapshot = "";
    private string answer = "";
    private string wholeStream = "";

    [GlobalSetup]
    public void Setup()
    {
        // Every network and scene with counts, over and over, to about 100 KB of snapshot text.
        var entries = new List<VAEventStat>();
        for (int i = 0; entries.Count < 1200; i++)
        {
            entries.Add(new VAEventStat(i % 42, 1 + (i % 15), 1000 + (i * 7 % 900), 10 + (i * 13 % 500), i % 37));
        }

        snapshot = new VAStatsSnapshot(Enumerable.Range(0, 42).ToList(), entries).ToJson();
        if (Math.Abs(Encoding.UTF8.GetByteCount(snapshot) - 100_000) > 10_000)
        {
            throw new InvalidOperationException($"snapshot is {snapshot.Length} bytes, not about 100 KB");
        }

        wholeStream = BareEncode();
        answer = Convert.ToBase64String(Convert.FromBase64String(wholeStream)[8..]);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("encode")]
    public string BareEncode()
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(Encoding.UTF8.GetBytes(snapshot));
        }

        return Convert.ToBase64String(output.GetBuffer(), 0, (int)output.Length);
    }

    [Benchmark]
    [BenchmarkCategory("encode")]
    public string CodecEncode() => PayloadCodec.CompressJson(snapshot);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("decode")]
    public string BareDecode()
    {
        byte[] body = Convert.FromBase64String(answer);
        var stream = new byte[MissingHeader.Length + body.Length];
        MissingHeader.CopyTo(stream, 0);
        body.CopyTo(stream, MissingHeader.Length);
        using var gzip = new GZipStream(new MemoryStream(stream), CompressionMode.Decompress);
        using var output = new MemoryStream();
        gzip.CopyTo(output);
        return Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length);
    }

    [Benchmark]
    [BenchmarkCategory("decode")]
    public string CodecDecode() => PayloadCodec.UnZip(answer);
}

/// <summary>Counting one impression on the real preference file (a read and one committed write) beside one bare write.</summary>
public class StatisticsBenchmarks
{
    private string directory = "";
    private IPreferenceStore previous = new MemoryPreferenceStore();
    private IPreferenceStore store = new MemoryPreferenceStore();
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        directory = Directory.CreateTempSubdirectory("skymech-bench-ads-").FullName;
        store = SqlitePreferenceStore.Open(Path.Combine(directory, PreferenceStores.DefaultFileName));
        previous = PlayerPrefs.Store;
        PlayerPrefs.Store = store;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PlayerPrefs.Store = previous;
        store.Dispose();
        Directory.Delete(directory, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void BareWrite() => store.SetInt("coins", ++next);

    [Benchmark]
    public void CountImpression() => VAAdnetworkUtils.SaveQueueImpression(AdNetworkType.ADMOBREWARDEDVIDEO, (int)SceneTypes.RewardedVideo);
}

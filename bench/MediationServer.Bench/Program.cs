/*
 * Runs a mediation server and its clients in one process, so they compete for the same CPU while
 * being measured. The first half lets worker tasks share one HttpClient and one request counter,
 * and collects latencies in a concurrent bag that is sorted after the workers have finished. The
 * second half steps a headless game host until its ads component reports initialized, and times
 * the steps alone. Both halves use the same key and base address, and the server is stopped before
 * its temporary folder is deleted.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using SkyMech.Ads;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.Net;
using SkyMech.MediationServer;

// dotnet run -c Release --project bench/MediationServer.Bench -- [clients=50] [maxSyncs=20000] [maxSeconds=15]
// Starts the server in-process on a loopback port, then measures (1) device syncs per second with that many
// concurrent clients, bounded in count and time, and (2) the game's main-thread cost of one sync.
int clients = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 50;
int maxSyncs = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20_000;
// Invariant culture makes 2.5 mean two and a half even where the system locale writes a decimal
// comma.
double maxSeconds = args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 15;

var folder = Directory.CreateTempSubdirectory("mediation-bench-").FullName;
const string key = "bench1";
var app = MediationServerApp.Build(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"], o =>
{
    o.SigningKey = key;
    o.SeedPath = Path.Combine(AppContext.BaseDirectory, "seed.json");
    o.DatabasePath = Path.Combine(folder, "bench.db");
});
await app.StartAsync();
// Port 0 asks the system for a free port, so the real address can be read only after StartAsync
// has returned.
var root = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
var baseUrl = root + "/admin";

// 1. Throughput.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, AutomaticDecompression = System.Net.DecompressionMethods.None });
int sent = 0, failed = 0;
var latencies = new System.Collections.Concurrent.ConcurrentBag<double>();
var clock = Stopwatch.StartNew();
var workers = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
{
    var payload = PayloadCodec.CompressJson($$"""{"package":"com.varnel.skymech", "store":"41", "uniqueDeviceID":"bench-{{c}}", "tamardkVersion":"3.2.2", "sdkVersionID":"39", "sdkVersion":"39", "appID":"", "deviceID":"", "region":"", "sessionToken":""}""");
    // The increment claims a slot before sending: with 20000 allowed, a worker that draws 20001
    // stops. The counter therefore overshoots, and the report counts latencies instead. Time is
    // checked only between requests, so one already under way at the limit still finishes and
    // counts.
    while (Interlocked.Increment(ref sent) <= maxSyncs && clock.Elapsed.TotalSeconds < maxSeconds)
    {
        var date = NetworkLayer.FormatDate(DateTime.Now);
        using var request = new HttpRequestMessage(HttpMethod.Post, baseUrl + "/analytics/syncUserDevice")
        {
            Content = new FormUrlEncodedContent([new("appJson", payload)]),
        };
        // The header and the signature must carry the same date string; formatting the time twice
        // could give two values.
        request.Headers.TryAddWithoutValidation("DATE", date);
        request.Headers.TryAddWithoutValidation("SIGNATURE", NetworkLayer.Signature("syncUserDevice", date, key));
        var started = Stopwatch.GetTimestamp();
        using var response = await http.SendAsync(request);
        _ = await response.Content.ReadAsStringAsync();
        latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        // The latency was added before this check, so failed answers are part of the printed sync
        // count, not an extra to it.
        if (!response.IsSuccessStatusCode)
        {
            Interlocked.Increment(ref failed);
        }
    }
})).ToArray();
await Task.WhenAll(workers);
var elapsed = clock.Elapsed.TotalSeconds;
var sorted = latencies.OrderBy(x => x).ToArray();
// With 1000 samples p50 reads index 500 and p99 index 990 of the ascending array.
Console.WriteLine($"device syncs: {sorted.Length} in {elapsed:F2} s with {clients} clients = {sorted.Length / elapsed:F0} syncs/s; failed {failed}; " +
    $"latency p50 {sorted[sorted.Length / 2]:F2} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:F2} ms");

// 2. Main-thread cost of one sync in the game: the frames stepped while it runs.
const int rounds = 30;
var frames = new List<double>();
// Round 0 feeds only coldMax; the other 29 feed frames and totalMain, hence the division by rounds
// - 1.
double totalMain = 0, coldMax = 0;
WebRequest.AllowLoopbackHttp = true;
for (int i = 0; i < rounds; i++)
{
    using var host = new HeadlessHost(start: DateTime.Now);
    AdsProcess.Reset();
    Application.ReachabilityProvider = new FixedReachabilityProvider(NetworkReachability.ReachableViaLocalAreaNetwork);
    ServerConfig.Instance.Settings = new MediationServerSettings(baseUrl, key);
    var go = new GameObject(VarnelAds.gameObjectName);
    var ads = go.AddComponent<VarnelAds>();
    go.AddComponent<NetworkLayer>();
    ads.bundleIdentifier = "com.varnel.skymech";
    ads.initialize(true);
    var deadline = DateTime.UtcNow.AddSeconds(10);
    while (!ads.initialized && DateTime.UtcNow < deadline)
    {
        // Only Step is timed. The sleep at the end of the loop stays outside, leaving time for the
        // server and network threads.
        var t = Stopwatch.GetTimestamp();
        host.Step();
        var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        // The first sync of a process pays for JIT compilation; it is reported on its own.
        if (i == 0)
        {
            coldMax = Math.Max(coldMax, ms);
        }
        else
        {
            frames.Add(ms);
            totalMain += ms;
        }

        Thread.Sleep(1);
    }
}

frames.Sort();
Console.WriteLine($"client sync: {rounds - 1} warm syncs, main thread {totalMain / (rounds - 1):F3} ms per sync over its frames; " +
    $"frame p50 {frames[frames.Count / 2]:F3} ms, max {frames[^1]:F3} ms; first (cold) sync's longest frame {coldMax:F3} ms (target: no frame over 16.7 ms)");

await app.StopAsync();
await app.DisposeAsync();
// Pooled SQLite connections can keep the database file open after the app is disposed, which would
// make the folder's deletion fail on Windows.
Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
Directory.Delete(folder, recursive: true);
return 0;

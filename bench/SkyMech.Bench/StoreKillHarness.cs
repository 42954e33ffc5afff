using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using SkyMech.Engine;

namespace SkyMech.Bench;

/// <summary>
/// Kills a process that writes the preference store at random moments (SIGKILL, 200 trials unless told), and
/// after each kill reopens the store and checks it: the file passes SQLite's integrity check, the last value
/// the writer was told was saved is there, and every purchase (robot and coins, one batch) is whole.
/// </summary>
/// <remarks>
/// dotnet run -c Release --project bench/SkyMech.Bench -- store-kill [trials] [seed]
/// </remarks>
internal static class StoreKillHarness
{
    public const string WriterMode = "store-kill-writer";
    private const string Counter = "counter";
    private const string Robot = "purchase.robot";
    private const string Coins = "purchase.coins";

    public static int Run(string[] args)
    {
        int trials = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        var random = new System.Random(seed);
        var dir = Directory.CreateTempSubdirectory("skymech-kill-").FullName;
        var path = Path.Combine(dir, PreferenceStores.DefaultFileName);
        int failures = 0;
        long lastAck = 0;
        try
        {
            for (int trial = 1; trial <= trials; trial++)
            {
                var (acked, lines) = KillWriterAfter(path, random.Next(5, 120));
                lastAck = Math.Max(lastAck, acked);
                var problem = Check(path, lastAck);
                if (problem is not null)
                {
                    failures++;
                    Console.WriteLine($"trial {trial}: {problem}");
                }
                else if (trial % 20 == 0)
                {
                    Console.WriteLine($"trial {trial}: ok (last acknowledged {lastAck}, {lines} acknowledgements this run)");
                }
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }

        Console.WriteLine($"{trials} kills, {failures} failures; the last acknowledged value was {lastAck}");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>The writer: counts up from what the store holds, with a purchase every third step, and says each commit.</summary>
    public static int Writer(string[] args)
    {
        using var store = SqlitePreferenceStore.Open(args[0]);
        long next = store.TryGetInt(Counter, out var start) ? start + 1 : 1;
        var output = Console.Out;
        for (; ; next++)
        {
            int value = (int)next;
            if (value % 3 == 0)
            {
                using (store.Batch())
                {
                    store.SetInt(Robot, value);
                    store.SetInt(Coins, -value);
                    store.SetInt(Counter, value);
                }
            }
            else
            {
                store.SetInt(Counter, value);
            }

            output.WriteLine(value.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }
    }

    private static (long Acked, int Lines) KillWriterAfter(string path, int milliseconds)
    {
        // Through the dotnet host: the bench may be built without an executable of its own.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(StoreKillHarness).Assembly.Location);
        start.ArgumentList.Add(WriterMode);
        start.ArgumentList.Add(path);
        using var writer = Process.Start(start)!;
        long acked = 0;
        int lines = 0;
        var reader = Task.Run(() =>
        {
            // Only whole lines count: a number cut by the kill was never acknowledged.
            while (writer.StandardOutput.ReadLine() is { } line)
            {
                if (long.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var v))
                {
                    Interlocked.Exchange(ref acked, v);
                    Interlocked.Increment(ref lines);
                }
            }
        });

        // Wait for the writer to be up, then a random moment more.
        var clock = Stopwatch.StartNew();
        while (Interlocked.Read(ref acked) == 0 && clock.ElapsedMilliseconds < 20000 && !writer.HasExited)
        {
            Thread.Sleep(1);
        }

        Thread.Sleep(milliseconds);
        writer.Kill();
        writer.WaitForExit();
        reader.Wait();
        return (Interlocked.Read(ref acked), lines);
    }

    private static string? Check(string path, long lastAck)
    {
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA integrity_check";
            if (command.ExecuteScalar() as string is not "ok" and var result)
            {
                return $"integrity check says {result}";
            }
        }

        using var store = SqlitePreferenceStore.Open(path);
        if (!store.TryGetInt(Counter, out var counter) || counter < lastAck)
        {
            return $"counter is {counter}, but {lastAck} was acknowledged";
        }

        bool hasRobot = store.TryGetInt(Robot, out var robot);
        bool hasCoins = store.TryGetInt(Coins, out var coins);
        if (hasRobot != hasCoins || robot != -coins)
        {
            return $"a purchase is torn: robot {robot}, coins {coins}";
        }

        if (counter - robot > 2)
        {
            return $"the counter {counter} passed a purchase that is missing (last robot {robot})";
        }

        return null;
    }
}

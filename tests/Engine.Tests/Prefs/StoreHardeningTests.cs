/*
 * Runs the SQLite preference store against real files and real faults, then checks three views of
 * the outcome: what the open store reads back, what the file holds, and what was logged. Each test
 * works in its own scratch directory, sets up one fault through a second connection, a raw file
 * edit or a Unix tool, and then uses the store as a game would. Most of the tests close the store
 * and open the path again, because only a fresh store shows what really reached the disk. Order
 * matters throughout: a fault must start after the data it should spare, and a lock must end
 * before the save it blocked.
 */
using System.Diagnostics;
using System.Runtime.Versioning;

namespace SkyMech.Engine.Tests;

/// <summary>The SQLite store under faults: failing writes, a lock held by another process, a damaged journal.</summary>
[Collection("Prefs")]
public sealed class StoreHardeningTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row also starts
    /// with its own scratch store path and log.
    /// </summary>
    private readonly PrefsScratch scratch = new();

    public void Dispose() => scratch.Dispose();

    /// <summary>Makes every write of <paramref name="key"/> fail inside SQLite, as a full disk would fail the second write of two.</summary>
    internal static void FailWritesOf(string path, string key)
    {
        // The triggers are stored in the database file itself, so adding them over this separate
        // connection also affects a store that already has the file open. The prefs table must
        // exist by then.
        using var connection = PrefsScratch.Connect(path);
        using var command = connection.CreateCommand();
        // Both kinds of write are covered, since a key may be inserted or updated. SQLite allows
        // no bound parameters inside a trigger, so the key goes into the text as it is and must
        // not contain a quote. The trigger names are fixed, so a second call on the same file
        // would fail.
        command.CommandText =
            $"CREATE TRIGGER fail_insert BEFORE INSERT ON prefs WHEN NEW.key = '{key}' BEGIN SELECT RAISE(ABORT, 'no space'); END;" +
            $"CREATE TRIGGER fail_update BEFORE UPDATE ON prefs WHEN NEW.key = '{key}' BEGIN SELECT RAISE(ABORT, 'no space'); END;";
        command.ExecuteNonQuery();
    }

    [Fact]
    public void A_batch_reaches_the_file_whole_or_not_at_all_and_memory_follows()
    {
        // The inner block closes the store before the file is opened again below, so the last
        // three checks read from disk and not from this store's memory.
        using (var store = SqlitePreferenceStore.Open(scratch.DbPath))
        {
            store.SetInt("coins", 500);
            using (store.Batch())
            {
                store.SetInt("robot1", 1);
                using (store.Batch())
                {
                    // The inner batch reads the outer one's starting value, 500, and leaves 200.
                    // Disposing it only ends the nesting; the outer batch is still open when the
                    // next check reads 200.
                    store.SetInt("coins", store.TryGetInt("coins", out var c) ? c - 300 : 0);
                }

                Assert.True(store.TryGetInt("coins", out var inside) && inside == 200, "reads inside a batch see its sets");
            }

            // Added only after the first batch is complete, since that batch writes coins too and
            // would otherwise be the one to fail.
            FailWritesOf(scratch.DbPath, "coins");
            // Held in a variable without using, because the exception comes from Dispose and the
            // assertion has to make that call itself.
            var batch = store.Batch();
            store.SetInt("robot2", 1);
            store.SetInt("coins", 0);
            // The failing coins write sits between a new key and a deletion, so undoing the batch
            // has to remove robot2, bring robot1 back and return coins to 200.
            store.DeleteKey("robot1");
            Assert.ThrowsAny<Exception>(batch.Dispose);

            // The failed batch is undone in memory too: what the game sees is what the file holds.
            Assert.False(store.HasKey("robot2"));
            Assert.True(store.TryGetInt("robot1", out _));
            Assert.True(store.TryGetInt("coins", out var kept) && kept == 200);
        }

        using var reopened = SqlitePreferenceStore.Open(scratch.DbPath);
        Assert.True(reopened.TryGetInt("coins", out var coins) && coins == 200);
        Assert.True(reopened.TryGetInt("robot1", out _));
        Assert.False(reopened.HasKey("robot2"));
    }

    [Fact]
    public void A_write_lock_held_elsewhere_queues_the_changes_and_they_are_saved_once_it_goes()
    {
        using var store = SqlitePreferenceStore.Open(scratch.DbPath);
        // Saved before the lock is taken, which gives the file a known value, 1, to compare with
        // while later changes wait.
        store.SetInt("coins", 1);
        using (var locker = PrefsScratch.Connect(scratch.DbPath))
        {
            using var hold = locker.CreateCommand();
            // BEGIN IMMEDIATE takes SQLite's write lock at once instead of at the first write.
            // Nothing commits it; the lock lasts until the connection is disposed at the end of
            // this block.
            hold.CommandText = "BEGIN IMMEDIATE";
            hold.ExecuteNonQuery();

            // Each of these would wait for the lock; they return while it is still held.
            store.SetInt("coins", 2);
            using (store.Batch())
            {
                store.SetInt("robot1", 1);
                store.SetInt("coins", 0);
            }

            store.SetString("lang", "en");
            Assert.True(store.TryGetInt("coins", out var coins) && coins == 0);
            // Four sets are waiting: coins 2, robot1 1, coins 0 and lang. The two values for coins
            // count separately, so a later set does not replace an earlier one in the queue.
            Assert.True(store.PendingChanges == 4, string.Join("\n", scratch.Log.Entries.Select(e => e.Message)));
            // Three separate saves met the lock, two single sets and one batch, yet the warning is
            // logged once.
            Assert.Single(scratch.Warnings, w => w.Message.Contains("is locked by another program", StringComparison.Ordinal));
            // Reading is still possible under the write lock, and the file still has the old 1.
            // SQLite integers come back as long, hence 1L.
            Assert.Equal(1L, PrefsScratch.Scalar(scratch.DbPath + ";Mode=ReadOnly", "SELECT int_value FROM prefs WHERE key = 'coins'"));
        }

        // The lock is gone: the background retry saves everything, in order.
        for (int i = 0; i < 200 && store.PendingChanges > 0; i++)
        {
            // At most 200 waits of 50 ms, about ten seconds; if the queue is still not empty, the
            // next assertion fails instead of the test hanging.
            Thread.Sleep(50);
        }

        Assert.Equal(0, store.PendingChanges);
        // The result depends on order: coins was queued as 2 and then 0, so any other order would
        // leave 2 here.
        Assert.Equal(0L, PrefsScratch.Scalar(scratch.DbPath, "SELECT int_value FROM prefs WHERE key = 'coins'"));
        Assert.Equal("en", PrefsScratch.Scalar(scratch.DbPath, "SELECT text_value FROM prefs WHERE key = 'lang'"));
        Assert.True(scratch.Log.Contains("is free again"));
    }

    [Fact]
    public void Changes_still_queued_at_close_are_saved_then_when_the_lock_is_gone()
    {
        // Declared without using because it has to be disposed in the middle of the store's block,
        // not at the end of the test.
        var locker = PrefsScratch.Connect(scratch.DbPath);
        using (var store = SqlitePreferenceStore.Open(scratch.DbPath))
        {
            using var hold = locker.CreateCommand();
            hold.CommandText = "BEGIN IMMEDIATE";
            hold.ExecuteNonQuery();
            store.SetInt("coins", 7);
            // Frees the lock while the store is still open, so the store's own Dispose at the end
            // of the block can write whatever is still queued.
            locker.Dispose();
        }

        using var reopened = SqlitePreferenceStore.Open(scratch.DbPath);
        Assert.True(reopened.TryGetInt("coins", out var coins) && coins == 7);
    }

    /// <summary>A journal as a crash leaves it (store still open), damaged at <paramref name="offset"/> bytes in, or whole.</summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(32 + 24 + 200, true)]
    [InlineData(20, true)]
    public void A_damaged_journal_is_reported_once_when_the_store_opens(int offset, bool damaged)
    {
        var crashed = Path.Combine(scratch.Dir, "crashed");
        Directory.CreateDirectory(crashed);
        // SQLite finds a journal by adding -wal to the database's name, so the two copies must
        // keep matching names.
        var copy = Path.Combine(crashed, PreferenceStores.DefaultFileName);
        using (var store = SqlitePreferenceStore.Open(scratch.DbPath))
        {
            for (int i = 0; i < 5; i++)
            {
                // The last of the five values is 4 * 10 = 40, which an undamaged journal must give
                // back.
                store.SetInt("coins", i * 10);
            }

            // Copied while the store is open: closing the last connection would normally move the
            // journal's content into the database and delete the journal.
            File.Copy(scratch.DbPath, copy);
            File.Copy(scratch.DbPath + "-wal", copy + "-wal");
        }

        if (offset >= 0)
        {
            var wal = File.ReadAllBytes(copy + "-wal");
            // XOR with a nonzero value changes the byte whatever it was. A write-ahead log starts
            // with a 32-byte header, then a 24-byte header before each page: offset 20 hits the
            // file header, and 32 + 24 + 200 = 256 lands inside the first page's data.
            wal[offset] ^= 0x5A;
            File.WriteAllBytes(copy + "-wal", wal);
        }

        using var reopened = SqlitePreferenceStore.Open(copy);

        var reports = scratch.Warnings.Where(w => w.Message.Contains("journal", StringComparison.Ordinal)).ToArray();
        Assert.Equal(damaged ? 1 : 0, reports.Length);
        // With a damaged journal only the report is checked, since the values it held may not be
        // recoverable.
        if (!damaged)
        {
            Assert.True(reopened.TryGetInt("coins", out var coins) && coins == 40);
        }
    }

    public static TheoryData<string> SpecialEntries => new() { "directory", "named pipe", "device link" };

    [Theory]
    [MemberData(nameof(SpecialEntries))]
    public void Something_that_is_not_a_file_named_like_the_store_is_moved_aside_without_being_opened(string kind)
    {
        switch (kind)
        {
            case "directory":
                Directory.CreateDirectory(scratch.DbPath);
                File.WriteAllText(Path.Combine(scratch.DbPath, "inside.txt"), "kept");
                break;
            case "named pipe":
                // Opening a pipe for reading waits until someone opens it for writing, so a store
                // that tried would hang here.
                Run("mkfifo", scratch.DbPath);
                break;
            default:
                // Reading /dev/zero never reaches an end, so any attempt to load or copy the
                // link's target would not finish.
                File.CreateSymbolicLink(scratch.DbPath, "/dev/zero");
                break;
        }

        using (var store = PreferenceStores.OpenFile(scratch.DbPath))
        {
            var sqlite = Assert.IsType<SqlitePreferenceStore>(store);
            Assert.False(sqlite.LosesChanges);
            store.SetInt("coins", 3);
        }

        // The pipe and the link are looked for among the files set aside, a directory separately;
        // together there must be exactly one entry.
        var aside = Assert.Single(scratch.AsideFiles.Concat(Directory.GetDirectories(scratch.Dir, "prefs.db.damaged-*")));
        Assert.Contains("not a file", Assert.Single(scratch.Warnings).Message, StringComparison.Ordinal);
        if (kind == "directory")
        {
            Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        }

        using var reopened = SqlitePreferenceStore.Open(scratch.DbPath);
        Assert.True(reopened.TryGetInt("coins", out var coins) && coins == 3);
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void A_read_only_profile_is_read_and_its_store_keeps_changes_in_memory_and_says_so()
    {
        using (var store = SqlitePreferenceStore.Open(scratch.DbPath))
        {
            store.SetInt("coins", 120);
        }

        // Taken after the store has closed, as the reference for the byte comparison at the end.
        var before = File.ReadAllBytes(scratch.DbPath);
        MakeReadOnly(scratch.Dir, scratch.DbPath);
        try
        {
            using (var store = PreferenceStores.OpenFile(scratch.DbPath))
            {
                Assert.True(store.TryGetInt("coins", out var coins) && coins == 120, string.Join("\n", scratch.Log.Entries.Select(e => e.Message)));
                var sqlite = Assert.IsType<SqlitePreferenceStore>(store);
                Assert.True(sqlite.IsReadOnly && sqlite.LosesChanges);
                store.SetInt("coins", 5);
                using (store.Batch())
                {
                    store.SetInt("robot1", 1);
                }

                // Flushing a store that cannot save must not throw, nor drop the value held in
                // memory.
                store.Flush();
                Assert.True(store.TryGetInt("coins", out coins) && coins == 5);
            }

            // Two writes and a flush could not be saved, yet there is one error for the whole
            // session.
            Assert.Single(scratch.Errors, e => e.Message.Contains("changes this session are not saved", StringComparison.Ordinal));
            Assert.Empty(scratch.AsideFiles);
            Assert.Equal(before, File.ReadAllBytes(scratch.DbPath));
        }
        finally
        {
            // Has to run even when an assertion fails, or the directory would stay locked against
            // deletion.
            MakeWritable(scratch.Dir, scratch.DbPath);
        }
    }

    /// <summary>Permission bits for an ordinary user; the immutable attribute for root, whom permissions do not stop.</summary>
    [UnsupportedOSPlatform("windows")]
    private static void MakeReadOnly(string dir, string file)
    {
        File.SetUnixFileMode(file, UnixFileMode.UserRead);
        // Without write permission on the directory, SQLite cannot create its journal files beside
        // the database either.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (Environment.UserName == "root")
        {
            Run("chattr", "+i", file);
            Run("chattr", "+i", dir);
        }
    }

    [UnsupportedOSPlatform("windows")]
    private static void MakeWritable(string dir, string file)
    {
        // The immutable attribute goes first, because while it is set even root cannot change the
        // mode bits below.
        if (Environment.UserName == "root")
        {
            Run("chattr", "-i", dir);
            Run("chattr", "-i", file);
        }

        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    private static void Run(string tool, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true })!;
        // Read to the end before waiting: a tool that filled the error pipe would otherwise block
        // while this process waited for it to exit.
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{tool} {string.Join(' ', args)}: {error}");
    }
}

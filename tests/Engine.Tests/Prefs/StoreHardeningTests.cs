namespace SkyMech.Engine.Tests;

/// <summary>The SQLite store under faults: failing writes, a lock held by another process, a damaged journal.</summary>
[Collection("Prefs")]
public sealed class StoreHardeningTests : IDisposable
{
    private readonly PrefsScratch scratch = new();

    public void Dispose() => scratch.Dispose();

    /// <summary>Makes every write of <paramref name="key"/> fail inside SQLite, as a full disk would fail the second write of two.</summary>
    internal static void FailWritesOf(string path, string key)
    {
        using var connection = PrefsScratch.Connect(path);
        using var command = connection.CreateCommand();
        command.CommandText =
            $"CREATE TRIGGER fail_insert BEFORE INSERT ON prefs WHEN NEW.key = '{key}' BEGIN SELECT RAISE(ABORT, 'no space'); END;" +
            $"CREATE TRIGGER fail_update BEFORE UPDATE ON prefs WHEN NEW.key = '{key}' BEGIN SELECT RAISE(ABORT, 'no space'); END;";
        command.ExecuteNonQuery();
    }

    [Fact]
    public void A_batch_reaches_the_file_whole_or_not_at_all_and_memory_follows()
    {
        using (var store = SqlitePreferenceStore.Open(scratch.DbPath))
        {
            store.SetInt("coins", 500);
            using (store.Batch())
            {
                store.SetInt("robot1", 1);
                using (store.Batch())
                {
                    store.SetInt("coins", store.TryGetInt("coins", out var c) ? c - 300 : 0);
                }

                Assert.True(store.TryGetInt("coins", out var inside) && inside == 200, "reads inside a batch see its sets");
            }

            FailWritesOf(scratch.DbPath, "coins");
            var batch = store.Batch();
            store.SetInt("robot2", 1);
            store.SetInt("coins", 0);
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
        store.SetInt("coins", 1);
        using (var locker = PrefsScratch.Connect(scratch.DbPath))
        {
            using var hold = locker.CreateCommand();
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
            Assert.Equal(4, store.PendingChanges);
            Assert.Single(scratch.Warnings, w => w.Message.Contains("is locked by another program", StringComparison.Ordinal));
            Assert.Equal(1L, PrefsScratch.Scalar(scratch.DbPath + ";Mode=ReadOnly", "SELECT int_value FROM prefs WHERE key = 'coins'"));
        }

        // The lock is gone: the background retry saves everything, in order.
        for (int i = 0; i < 200 && store.PendingChanges > 0; i++)
        {
            Thread.Sleep(50);
        }

        Assert.Equal(0, store.PendingChanges);
        Assert.Equal(0L, PrefsScratch.Scalar(scratch.DbPath, "SELECT int_value FROM prefs WHERE key = 'coins'"));
        Assert.Equal("en", PrefsScratch.Scalar(scratch.DbPath, "SELECT text_value FROM prefs WHERE key = 'lang'"));
        Assert.True(scratch.Log.Contains("is free again"));
    }

    [Fact]
    public void Changes_still_queued_at_close_are_saved_then_when_the_lock_is_gone()
    {
        var locker = PrefsScratch.Connect(scratch.DbPath);
        using (var store = SqlitePreferenceStore.Open(scratch.DbPath))
        {
            using var hold = locker.CreateCommand();
            hold.CommandText = "BEGIN IMMEDIATE";
            hold.ExecuteNonQuery();
            store.SetInt("coins", 7);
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
        var copy = Path.Combine(crashed, PreferenceStores.DefaultFileName);
        using (var store = SqlitePreferenceStore.Open(scratch.DbPath))
        {
            for (int i = 0; i < 5; i++)
            {
                store.SetInt("coins", i * 10);
            }

            File.Copy(scratch.DbPath, copy);
            File.Copy(scratch.DbPath + "-wal", copy + "-wal");
        }

        if (offset >= 0)
        {
            var wal = File.ReadAllBytes(copy + "-wal");
            wal[offset] ^= 0x5A;
            File.WriteAllBytes(copy + "-wal", wal);
        }

        using var reopened = SqlitePreferenceStore.Open(copy);

        var reports = scratch.Warnings.Where(w => w.Message.Contains("journal", StringComparison.Ordinal)).ToArray();
        Assert.Equal(damaged ? 1 : 0, reports.Length);
        if (!damaged)
        {
            Assert.True(reopened.TryGetInt("coins", out var coins) && coins == 40);
        }
    }
}

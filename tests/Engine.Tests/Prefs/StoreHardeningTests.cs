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
}

/*
 * Makes the write of one chosen key fail inside SQLite and checks that the other keys of the same
 * action keep their old values. Each test opens a store in a temporary directory, installs it as
 * PlayerPrefs.Store and saves the starting values before it calls FailWritesOf, since the failing
 * key could not be written afterwards. The purchase and win tests then close the store and open
 * the file again, to see what was really saved.
 */
using Microsoft.Data.Sqlite;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.Progression;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Progression;

/// <summary>Actions that change several saved keys commit them together, in the real SQLite store.</summary>
public sealed class AtomicSavesTests : IDisposable
{
    private const string Screen = "Canvas/RobotSelection";
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own directory
    /// and database.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("skymech-atomic-").FullName;
    private SqlitePreferenceStore? store;

    private string DbPath => Path.Combine(dir, "prefs.db");

    public void Dispose()
    {
        // The store is closed before its directory is deleted, because an open database file can
        // block the deletion. PlayerPrefs gets a memory store so that later code does not reach
        // the closed one.
        store?.Dispose();
        PlayerPrefs.Store = new MemoryPreferenceStore();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Failing each of the two writes in turn covers both orders: whichever key is written first,
    /// it must not stay changed.
    /// </summary>
    [Theory]
    [InlineData(MyPlayerPrefs.coins)]
    [InlineData(MyPlayerPrefs.robot1)]
    public void A_purchase_whose_second_write_fails_leaves_neither_the_robot_nor_the_coins_changed(string failing)
    {
        int price = ProgressionContent.BuiltIn.Robots[1].Price;
        using var scene = ProgressionScene.Open(prefs: () =>
        {
            store = SqlitePreferenceStore.Open(DbPath);
            PlayerPrefs.Store = store;
            PlayerPrefs.SetInt(MyPlayerPrefs.RobotSelectionFirstTime, 1);
            // Exactly the price, so the purchase is allowed and a coin write that got through
            // would leave 0.
            PlayerPrefs.SetInt(MyPlayerPrefs.coins, price);
            FailWritesOf(failing);
        });
        scene.ShowRobots();
        scene.Host.ClickControl(Screen + "/RightArrow");
        scene.Host.ClickControl(Screen + "/StatsPanel/BuyButton");
        scene.Host.ClickControl(Screen + "/ConfirmationDialogue/Panel/Yes");

        Assert.Equal((price, 0), (PlayerPrefs.GetInt(MyPlayerPrefs.coins), PlayerPrefs.GetInt(MyPlayerPrefs.robot1)));
        store!.Dispose();
        using var reopened = SqlitePreferenceStore.Open(DbPath);
        Assert.True(reopened.TryGetInt(MyPlayerPrefs.coins, out var coins) && coins == price);
        // Stricter than reading the value, because a missing key and a saved 0 both read as 0.
        Assert.False(reopened.HasKey(MyPlayerPrefs.robot1));
    }

    [Fact]
    public void A_daily_claim_saves_the_quit_time_and_the_reset_total_together()
    {
        var start = new DateTime(2026, 3, 10, 9, 30, 0, DateTimeKind.Local);
        string before = DailyRewardManager.FormatDate(start.AddDays(-1));
        using var scene = ProgressionScene.Open(start: start, prefs: () =>
        {
            store = SqlitePreferenceStore.Open(DbPath);
            PlayerPrefs.Store = store;
            // A saved total of one day makes the reward due as soon as the scene opens, so the
            // claim has already been tried when Open returns.
            PlayerPrefs.SetString(PrefKeys.Difference, "1.00:00:00");
            PlayerPrefs.SetString(PrefKeys.SysString, before);
            FailWritesOf(PrefKeys.Difference);
        });

        Assert.Equal(before, PlayerPrefs.GetString(PrefKeys.SysString));
        Assert.Equal("1.00:00:00", PlayerPrefs.GetString(PrefKeys.Difference));
    }

    [Fact]
    public void A_win_whose_coin_write_fails_unlocks_nothing_either()
    {
        using var scene = GameplayUi.HudScene.Open(level: 3);
        store = SqlitePreferenceStore.Open(DbPath);
        PlayerPrefs.Store = store;
        PlayerPrefs.SetInt(MyPlayerPrefs.LevelsUnlocked, 3);
        PlayerPrefs.SetInt(MyPlayerPrefs.coins, 120);
        FailWritesOf(MyPlayerPrefs.coins);
        scene.Start();

        scene.Hud.ShowLevelCompleteDialogue();

        store.Dispose();
        using var reopened = SqlitePreferenceStore.Open(DbPath);
        Assert.True(reopened.TryGetInt(MyPlayerPrefs.LevelsUnlocked, out var unlocked) && unlocked == 3);
        Assert.True(reopened.TryGetInt(MyPlayerPrefs.coins, out var coins) && coins == 120);
        Assert.False(reopened.HasKey("RateIt"));
    }

    /// <summary>
    /// Installs triggers that reject writes of one key, over a connection of its own. The prefs
    /// table must exist, so a store has to be opened on the file first. Pooling is off so that the
    /// file is released when the connection is disposed.
    /// </summary>
    private void FailWritesOf(string key)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // Both triggers are needed, as a key may be new or already there. ABORT undoes only the
        // failing statement and leaves the transaction open, so undoing the earlier writes is left
        // to the store under test.
        command.CommandText =
            $"CREATE TRIGGER fail_insert BEFORE INSERT ON prefs WHEN NEW.key = '{key}' BEGIN SELECT RAISE(ABORT, 'no space'); END;" +
            $"CREATE TRIGGER fail_update BEFORE UPDATE ON prefs WHEN NEW.key = '{key}' BEGIN SELECT RAISE(ABORT, 'no space'); END;";
        command.ExecuteNonQuery();
    }
}

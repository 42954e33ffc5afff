/*
 * Pins down what the game reads from an empty preference store, that DeleteAll returns to that
 * state, and that GameConstants.Reset restores its static fields. The store tests run against a
 * memory store and a file store: Install opens one and makes it the process-wide
 * PlayerPrefs.Store, and AssertDefaults reads the keys back. Because both the store and
 * GameConstants are static, each test must put back what it changed, through Dispose or a finally
 * block.
 */
using System.Reflection;
using SkyMech.Engine;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests;

/// <summary>Tests that touch PlayerPrefs.Store or GameConstants must not overlap.</summary>
[CollectionDefinition("Prefs", DisableParallelization = true)]
public sealed class PrefsCollection
{
}

[Collection("Prefs")]
public sealed class SavedStateTests : IDisposable
{
    /// <summary>
    /// Grouped so that the three robot keys are written and checked in the same way.
    /// </summary>
    private static readonly string[] Robots = [MyPlayerPrefs.robot1, MyPlayerPrefs.robot2, MyPlayerPrefs.robot3];

    /// <summary>
    /// Taken when the test instance is created, before Install replaces the shared store.
    /// </summary>
    private readonly IPreferenceStore previous = PlayerPrefs.Store;
    private readonly string dir = Directory.CreateTempSubdirectory("skymech-game-prefs-").FullName;
    private IPreferenceStore? store;

    public static TheoryData<string> StoreKinds => new() { "memory", "file" };

    /// <summary>
    /// The order matters: the shared property gets its old store back before this one is disposed,
    /// and the file store is closed before its folder is deleted. Tests that never call Install
    /// have no store to dispose.
    /// </summary>
    public void Dispose()
    {
        PlayerPrefs.Store = previous;
        store?.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void Fresh_installation_reads_the_defaults(string kind)
    {
        Install(kind);

        AssertDefaults();
    }

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void Delete_all_brings_every_key_back_to_its_default(string kind)
    {
        Install(kind);
        // The values written here differ from the defaults, for example RateIt is 4 instead of 1,
        // so a key that survives the erase is noticed.
        PlayerPrefs.SetFloat(MyPlayerPrefs.musicValue, 0.1f);
        PlayerPrefs.SetFloat(MyPlayerPrefs.fxValue, 0.2f);
        PlayerPrefs.SetInt(MyPlayerPrefs.LevelsUnlocked, 7);
        PlayerPrefs.SetInt(MyPlayerPrefs.coins, 350);
        PlayerPrefs.SetInt(MyPlayerPrefs.RobotSelectionFirstTime, 1);
        foreach (var robot in Robots)
        {
            PlayerPrefs.SetInt(robot, 1);
        }

        PlayerPrefs.SetString(PrefKeys.Lang, "en");
        PlayerPrefs.SetInt(PrefKeys.RateUs, 1);
        PlayerPrefs.SetInt(PrefKeys.RateIt, 4);
        PlayerPrefs.SetString(PrefKeys.SysString, "5248000000000000000");
        PlayerPrefs.SetString(PrefKeys.Difference, "00:10:00");
        PlayerPrefs.SetInt(PrefKeys.SetConsent, 1);
        PlayerPrefs.SetInt(PrefKeys.ShowConsent, 1);
        // Shows that the writes arrived; otherwise the defaults below would prove nothing about
        // the erase.
        Assert.Equal(350, PlayerPrefs.GetInt(MyPlayerPrefs.coins));

        PlayerPrefs.DeleteAll();

        AssertDefaults();
        if (kind == "file")
        {
            // The erase is on disk too, not only in the open store.
            store!.Dispose();
            // The folder stays the same within a test, so this opens the same file again and reads
            // what the disposed store left on disk.
            Install(kind);
            AssertDefaults();
        }
    }

    [Fact]
    public void Each_core_key_is_its_own_name()
    {
        // IsLiteral keeps the constants and drops other static fields, so a new key appears here
        // without further work.
        var constants = typeof(MyPlayerPrefs).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .ToDictionary(f => f.Name, f => (string?)f.GetRawConstantValue());

        // Ordinal order puts capital letters before small ones, which is why
        // "RobotSelectionFirstTime" comes before "coins". These strings are the keys of existing
        // saves: a changed one would no longer find the player's stored value.
        Assert.Equal(
            ["LevelsUnlocked", "RobotSelectionFirstTime", "coins", "fxValue", "musicValue", "robot1", "robot2", "robot3"],
            constants.Keys.Order(StringComparer.Ordinal));
        Assert.All(constants, c => Assert.Equal(c.Key, c.Value));
    }

    [Fact]
    public void Reset_restores_every_process_start_value()
    {
        var initial = new Dictionary<string, object>
        {
            ["currentLevel"] = 0,
            ["TotalLevels"] = 11,
            ["PlayLevel"] = false,
            ["TakeToSs"] = false,
            ["takeToMm"] = false,
            ["isWatchVideoLevel"] = false,
            ["levelComplete"] = false,
            ["levelFailed"] = false,
            ["reasonOfFailure"] = 0,
            ["isShowingWarning"] = false,
            ["gameStartTime"] = 0L,
            ["difference"] = TimeSpan.Zero,
            ["adjustTimer"] = false,
        };
        var fields = typeof(GameConstants).GetFields(BindingFlags.Public | BindingFlags.Static);
        // Comparing names first forces a newly added field to be listed above with its start
        // value, so it cannot escape the test.
        Assert.Equal(initial.Keys.Order(StringComparer.Ordinal), fields.Select(f => f.Name).Order(StringComparer.Ordinal));

        try
        {
            foreach (var field in fields)
            {
                // Every field gets a value unlike its start value: 11 becomes 14, false becomes
                // true, and zero time becomes three minutes. A field that Reset forgets therefore
                // stays visibly wrong. An unknown type throws instead of being skipped.
                field.SetValue(null, initial[field.Name] switch
                {
                    int n => n + 3,
                    long n => n + 3,
                    bool b => !b,
                    TimeSpan t => t + TimeSpan.FromMinutes(3),
                    var other => throw new InvalidOperationException($"no changed value for {other.GetType()}"),
                });
            }

            GameConstants.Reset();

            Assert.All(fields, f => Assert.Equal(initial[f.Name], f.GetValue(null)));
        }
        finally
        {
            // Runs even when an assertion fails, so changed static values do not leak into later
            // tests.
            GameConstants.Reset();
        }
    }

    /// <summary>
    /// Sets the field as well as the shared property, because Dispose needs the field to close the
    /// store.
    /// </summary>
    private void Install(string kind)
    {
        store = kind == "file"
            ? PreferenceStores.OpenFile(Path.Combine(dir, PreferenceStores.DefaultFileName))
            : new MemoryPreferenceStore();
        PlayerPrefs.Store = store;
    }

    /// <summary>
    /// Expected values are written out instead of taken from PrefDefaults, so a changed default
    /// fails here. A stored value that differs from the default fails too.
    /// </summary>
    private static void AssertDefaults()
    {
        Assert.Equal(0, PlayerPrefs.GetInt(MyPlayerPrefs.coins, PrefDefaults.Coins));
        Assert.Equal(0, PlayerPrefs.GetInt(MyPlayerPrefs.LevelsUnlocked, PrefDefaults.LevelsUnlocked));
        Assert.Equal(0, PlayerPrefs.GetInt(MyPlayerPrefs.RobotSelectionFirstTime, PrefDefaults.RobotSelectionFirstTime));
        Assert.All(Robots, r => Assert.Equal(0, PlayerPrefs.GetInt(r, PrefDefaults.RobotUnlocked)));
        Assert.Equal(0.6f, PlayerPrefs.GetFloat(MyPlayerPrefs.musicValue, PrefDefaults.MusicValue));
        Assert.Equal(0.8f, PlayerPrefs.GetFloat(MyPlayerPrefs.fxValue, PrefDefaults.FxValue));
        Assert.Equal("zh", PlayerPrefs.GetString(PrefKeys.Lang, PrefDefaults.Lang));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.RateUs, PrefDefaults.RateUs));
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.RateIt, PrefDefaults.RateIt));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.SetConsent, PrefDefaults.SetConsent));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.ShowConsent, PrefDefaults.ShowConsent));
        // These two keys are checked for absence, not against a fallback value.
        Assert.False(PlayerPrefs.HasKey(PrefKeys.SysString));
        Assert.False(PlayerPrefs.HasKey(PrefKeys.Difference));
    }
}

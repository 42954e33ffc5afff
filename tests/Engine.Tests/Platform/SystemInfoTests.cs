/*
 * Checks where SystemInfo.deviceUniqueIdentifier comes from: a valid id file in the configured
 * folder, a newly generated id saved there, or a value set by the caller. Tests call
 * SystemInfo.Configure first, because it selects the folder, then read the property and compare it
 * with the file or the captured warnings. Dispose resets the static state and removes the folder.
 */
namespace SkyMech.Engine.Tests.Platform;

[Collection("Platform")]
public sealed class SystemInfoTests : IDisposable
{
    /// <summary>
    /// Only named, not created, so a test that does not prepare the folder also covers a first run
    /// with no directory.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skymech-id-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();

    public SystemInfoTests() => Debug.AddSink(log);

    private string IdFile => Path.Combine(folder, SystemInfo.DeviceIdFileName);

    public void Dispose()
    {
        Debug.RemoveSink(log);
        SystemInfo.Reset();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Device_id_is_created_once_and_survives_reconfigure()
    {
        SystemInfo.Configure(folder);

        var first = SystemInfo.deviceUniqueIdentifier;
        var second = SystemInfo.deviceUniqueIdentifier;
        // Configuring again drops the id held in memory, as the test of two profiles shows, so the
        // match below has to come from the file.
        SystemInfo.Configure(folder);
        var afterReconfigure = SystemInfo.deviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, second);
        Assert.Equal(first, afterReconfigure);
        Assert.Equal(first, File.ReadAllText(IdFile).Trim());
    }

    [Fact]
    public void Device_id_differs_between_profiles()
    {
        SystemInfo.Configure(folder);
        var mine = SystemInfo.deviceUniqueIdentifier;

        SystemInfo.Configure(Path.Combine(folder, "other"));

        Assert.NotEqual(mine, SystemInfo.deviceUniqueIdentifier);
    }

    /// <summary>
    /// The rows are free text, 31 hex digits (one too few), 32 digits in upper case, and an empty
    /// file. Only 32 lower-case hex digits count as valid.
    /// </summary>
    [Theory]
    [InlineData("not an id at all")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("")]
    public void Device_id_garbage_file_is_replaced_and_logged(string garbage)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(IdFile, garbage);
        SystemInfo.Configure(folder);

        var id = SystemInfo.deviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(IdFile).Trim());
        Assert.True(log.Contains("no valid id", LogLevel.Warning));
    }

    [Fact]
    public void Device_id_unsavable_profile_keeps_one_id_for_the_session_and_logs()
    {
        // A folder where the file should be makes the save fail.
        Directory.CreateDirectory(IdFile);
        SystemInfo.Configure(folder);

        var id = SystemInfo.deviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        // With nothing saved, a second read could generate another id; equality shows that the
        // first one is kept in memory.
        Assert.Equal(id, SystemInfo.deviceUniqueIdentifier);
        Assert.True(log.Contains("Could not save device id", LogLevel.Warning));
    }

    [Fact]
    public void Device_id_can_be_set_for_headless_runs()
    {
        SystemInfo.Configure(folder);

        // A value set by hand need not have the 32-digit form, and it stays in memory: no id file
        // may appear.
        SystemInfo.deviceUniqueIdentifier = "headless-bot-7";

        Assert.Equal("headless-bot-7", SystemInfo.deviceUniqueIdentifier);
        Assert.False(File.Exists(IdFile));
    }
}

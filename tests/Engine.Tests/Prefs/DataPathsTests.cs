/*
 * Checks that DataPaths.DefaultProfileDirectory builds and creates the profile folder below
 * XDG_DATA_HOME on Linux, and that it rejects app names that are not one plain folder name.
 */
namespace SkyMech.Engine.Tests;

[Collection("Prefs")]
public sealed class DataPathsTests
{
    [Fact]
    public void Linux_profile_follows_xdg_data_home_and_is_created()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var root = Directory.CreateTempSubdirectory("skymech-xdg-").FullName;
        // The variable belongs to the whole process, so it is restored in the finally block; a
        // null value there removes it again.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // Neither level exists yet, so the method has to create the whole chain and not just
            // the last folder.
            var dataHome = Path.Combine(root, "not-yet", "share");
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);

            var directory = DataPaths.DefaultProfileDirectory("SkyMechTest");

            Assert.Equal(Path.Combine(dataHome, "SkyMechTest"), directory);
            Assert.True(Directory.Exists(directory));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// ".." would climb out of the data folder and "a/b" would nest inside it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("..")]
    [InlineData("a/b")]
    public void App_name_must_be_a_plain_folder_name(string appName) =>
        Assert.ThrowsAny<ArgumentException>(() => DataPaths.DefaultProfileDirectory(appName));
}

/*
 * Checks that building a HeadlessHost, or calling PlatformServices.Install directly, puts a
 * platform's services into the static places the engine reads: AudioDevice, PlayerPrefs,
 * Application, Resources and SystemInfo. Tests describe the services with the Services helper,
 * build a host from them and then read those statics. Invalid services must be refused with an
 * exception naming the missing one. The statics outlive a test, so Dispose installs a plain
 * headless platform again.
 */
using SkyMech.Engine.Hosting;
using SkyMech.Engine.Tests.Audio;

namespace SkyMech.Engine.Tests.Platform;

[Collection("Platform")]
public sealed class PlatformServicesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("skymech-services-").FullName;

    public void Dispose()
    {
        // Install the defaults before deleting the folder, so that no static setting still points
        // into it while it disappears.
        PlatformServices.Install(new HeadlessPlatform());
        SystemInfo.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Building_a_host_installs_every_service_it_was_given()
    {
        var audio = new RecordingAudioDevice();
        var prefs = new MemoryPreferenceStore();
        var opener = new HeadlessUrlOpener();
        string content = Path.Combine(folder, "Content");

        using var host = new HeadlessHost(services: Services(prefs, opener, folder, content), audio: audio);
        Application.OpenURL("https://skymech.example/");

        Assert.Same(audio, AudioDevice.Current);
        Assert.Same(prefs, PlayerPrefs.Store);
        Assert.Equal("https://skymech.example/", Assert.Single(opener.Opened).AbsoluteUri);
        Assert.Equal(folder, Application.persistentDataPath);
        Assert.Equal(content, Resources.ContentRoot);
        // Read only for its side effect: getting the id writes the id file, which shows that the
        // data path reached SystemInfo as well.
        _ = SystemInfo.deviceUniqueIdentifier;
        Assert.True(File.Exists(Path.Combine(folder, SystemInfo.DeviceIdFileName)));
    }

    [Fact]
    public void A_new_headless_host_puts_back_what_an_earlier_host_or_test_left_behind()
    {
        // This host uses a non-default value for each service asserted below, so those checks
        // cannot pass just because the defaults were never touched.
        using (new HeadlessHost(services: Services(new MemoryPreferenceStore(), new HeadlessUrlOpener(), folder, folder), audio: new RecordingAudioDevice()))
        {
        }

        using var host = new HeadlessHost();

        Assert.Same(SilentAudioDevice.Instance, AudioDevice.Current);
        Assert.Same(host.Platform.Services.Preferences, PlayerPrefs.Store);
        Assert.IsType<HeadlessUrlOpener>(Application.UrlOpener);
        Assert.Equal(PlatformServices.ShippedContentRoot, Resources.ContentRoot);
        Assert.Equal(string.Empty, Application.persistentDataPath);
    }

    /// <summary>
    /// Each name does two jobs: it picks the service to break and is the ParamName expected in the
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("Audio")]
    [InlineData("Preferences")]
    [InlineData("UrlOpener")]
    [InlineData("ContentRoot")]
    [InlineData("DataPath")]
    public void A_host_cannot_be_built_with_a_service_missing(string missing)
    {
        var services = new PlatformServices
        {
            Preferences = missing == "Preferences" ? null! : new MemoryPreferenceStore(),
            UrlOpener = missing == "UrlOpener" ? null! : new HeadlessUrlOpener(),
            // A profile folder may be left out on purpose (null), never given as an empty name.
            DataPath = missing == "DataPath" ? " " : folder,
            ContentRoot = missing == "ContentRoot" ? string.Empty : folder,
        };

        // Audio is a property of the platform, not of PlatformServices, so it is broken here and
        // not in the initializer above.
        var platform = new HeadlessPlatform(services: services) { Audio = missing == "Audio" ? null! : new RecordingAudioDevice() };

        // ThrowsAny also accepts derived types such as ArgumentNullException; the host check below
        // then requires exactly the type thrown here.
        var e = Assert.ThrowsAny<ArgumentException>(() => PlatformServices.Install(platform));

        Assert.Equal(missing, e.ParamName);
        // In the Audio case `services` itself is complete, so a host built from it alone would
        // have nothing to refuse.
        if (missing != "Audio")
        {
            // Both hosts install through the same call; the headless one fills in no missing service either.
            Assert.Throws(e.GetType(), () => new HeadlessHost(services: services));
        }
    }

    private static PlatformServices Services(IPreferenceStore prefs, IUrlOpener opener, string? data, string content) => new()
    {
        Preferences = prefs,
        UrlOpener = opener,
        DataPath = data,
        ContentRoot = content,
    };
}

/*
 * Checks Application.OpenURL, ShellUrlOpener and Application.internetReachability through services
 * that can be swapped at run time. The constructor installs a recording opener and captures Debug
 * output, and Dispose puts the earlier opener back. OpenURL either passes a Uri to the installed
 * IUrlOpener, seen in `opener.Opened`, or logs a warning, seen in `log`. The shell opener tests
 * bypass OpenURL and launch a process directly.
 */
namespace SkyMech.Engine.Tests.Platform;

[Collection("Platform")]
public sealed class ApplicationServicesTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the opener that was
    /// installed before the test replaces it.
    /// </summary>
    private readonly IUrlOpener previousOpener = Application.UrlOpener;
    private readonly RecordingUrlOpener opener = new();
    private readonly MemoryLogSink log = new();

    public ApplicationServicesTests()
    {
        Application.UrlOpener = opener;
        Debug.AddSink(log);
    }

    public void Dispose()
    {
        Application.UrlOpener = previousOpener;
        Debug.RemoveSink(log);
    }

    /// <summary>
    /// Expected values are in the form System.Uri gives: a space becomes %20, and the scheme and
    /// host become lower case.
    /// </summary>
    [Theory]
    [InlineData("https://skymech.example/news?id=3", "https://skymech.example/news?id=3")]
    [InlineData("http://skymech.example/a b", "http://skymech.example/a%20b")]
    [InlineData("HTTPS://SkyMech.Example/", "https://skymech.example/")]
    public void Open_URL_hands_http_and_https_to_the_opener(string url, string expected)
    {
        Application.OpenURL(url);

        Assert.Equal(expected, Assert.Single(opener.Opened).AbsoluteUri);
        Assert.False(log.Contains("refused"));
    }

    /// <summary>
    /// The rows cover other schemes, relative and empty text, and https without a host. On Unix,
    /// System.Uri reads "/usr/bin/xterm" as an absolute file URI, so being absolute is not enough;
    /// the scheme has to be checked.
    /// </summary>
    [Theory]
    [InlineData("mailto:pilot@skymech.example")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://skymech.example/")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("news/latest")]
    [InlineData("")]
    [InlineData("https://")]
    public void Open_URL_refuses_everything_else_with_a_warning(string url)
    {
        Application.OpenURL(url);

        Assert.Empty(opener.Opened);
        Assert.True(log.Contains("Application.OpenURL refused", LogLevel.Warning));
    }

    [Fact]
    public void Open_URL_throwing_opener_is_logged_not_thrown()
    {
        Application.UrlOpener = new ThrowingOpener();

        Application.OpenURL("https://skymech.example/");

        Assert.True(log.Contains("no browser here", LogLevel.Warning));
    }

    [Fact]
    public void Shell_opener_missing_launcher_is_logged_not_thrown()
    {
        new ShellUrlOpener("skymech-no-such-launcher").Open(new Uri("https://skymech.example/"));

        Assert.True(log.Contains("Could not open https://skymech.example/", LogLevel.Warning));
    }

    [Fact]
    public void Shell_opener_passes_the_url_as_one_argument_never_through_a_shell()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // The stand-in launcher below is a POSIX script.
        }

        var folder = Directory.CreateTempSubdirectory("skymech-open-").FullName;
        try
        {
            var output = Path.Combine(folder, "argv.txt");
            var launcher = Path.Combine(folder, "launcher.sh");
            // The script writes its argument count and first argument to a temporary name and then
            // renames it, so the polling loop cannot see a half-written file.
            File.WriteAllText(launcher, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{output}.tmp' && mv '{output}.tmp' '{output}'\n");
            File.SetUnixFileMode(launcher, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // The query contains characters a shell would act on: &, $(...), ;, quotes and |.
            // Through a shell, the address would be split or `touch pwned` would run.
            var uri = new Uri("https://skymech.example/p?a=1&b=$(touch pwned);c='x'|more");

            new ShellUrlOpener(launcher).Open(uri);

            // The launcher is a separate process, so wait for its output for up to 1000 × 10 ms,
            // about ten seconds. If it never appears, ReadAllLines below fails the test.
            for (var i = 0; i < 1000 && !File.Exists(output); i++)
            {
                Thread.Sleep(10);
            }

            Assert.Equal(["1", uri.AbsoluteUri], File.ReadAllLines(output));
            // A stray `touch` would write to the launcher's working directory, so both the
            // script's folder and the test's current directory are checked.
            Assert.False(File.Exists(Path.Combine(folder, "pwned")));
            Assert.False(File.Exists("pwned"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Internet_reachability_comes_from_the_installed_provider()
    {
        var previous = Application.ReachabilityProvider;
        var fake = new FixedReachabilityProvider(NetworkReachability.NotReachable);
        try
        {
            Application.ReachabilityProvider = fake;
            Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);

            // Changing the value after the first read shows that the property asks the provider
            // again instead of keeping its first answer.
            fake.Value = NetworkReachability.ReachableViaCarrierDataNetwork;
            Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Application.internetReachability);
        }
        finally
        {
            Application.ReachabilityProvider = previous;
        }
    }

    private sealed class ThrowingOpener : IUrlOpener
    {
        public void Open(Uri uri) => throw new InvalidOperationException("no browser here");
    }
}

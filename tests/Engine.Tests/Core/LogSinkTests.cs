/*
 * Checks how log lines reach their sinks when a disk is full, when a sink throws, and when sinks
 * ask for different levels. Sinks are registered on the static Debug class and Console.Error is
 * redirected to a buffer, so both are process-wide state that each test must put back. Files go
 * into a temporary directory made for each test and deleted in Dispose.
 */
namespace SkyMech.Engine.Tests;

[Collection("Prefs")]
public sealed class LogSinkTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skymech-log-").FullName;
    private readonly StringWriter console = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the real writer and not
    /// the buffer.
    /// </summary>
    private readonly TextWriter realError = Console.Error;

    public LogSinkTests() => Console.SetError(console);

    public void Dispose()
    {
        Console.SetError(realError);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_log_file_on_a_full_disk_drops_its_lines_says_so_once_and_comes_back_when_it_can_write()
    {
        var path = Path.Combine(dir, "skymech.log");
        // On Linux, writes to /dev/full fail as if no space were left. Deleting the link later
        // frees the path for an ordinary file and leaves the device alone.
        File.CreateSymbolicLink(path, "/dev/full");
        var memory = new MemoryLogSink();
        // A zero delay lets the next line try the file again at once, so the test need not wait.
        using var file = new RollingFileLogSink(path, retryAfter: TimeSpan.Zero);
        Debug.AddSink(file);
        Debug.AddSink(memory);
        try
        {
            for (int i = 0; i < 5; i++)
            {
                Debug.LogError("line " + i);
            }

            Assert.Equal(5, memory.Entries.Count);
            Assert.Equal(5, file.Dropped);
            // Five lines are lost but only one complaint may reach the console.
            var said = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains("cannot be written", Assert.Single(said), StringComparison.Ordinal);

            // Space again: the next line reopens the file and owns up to the gap.
            File.Delete(path);
            Debug.Log("back");
            // Closed here so the file can be read back complete. The using closes it again at the
            // end, so a second Dispose must be harmless.
            file.Dispose();
            var lines = File.ReadAllLines(path);
            Assert.Equal(["W 5 log lines were lost while this file could not be written", "I back"], lines);
        }
        finally
        {
            // Sinks left registered would receive lines from later tests.
            Debug.RemoveSink(file);
            Debug.RemoveSink(memory);
        }
    }

    [Fact]
    public void A_sink_that_throws_loses_its_line_and_the_other_sinks_keep_theirs()
    {
        var memory = new MemoryLogSink();
        var broken = new ThrowingSink();
        Debug.AddSink(broken);
        Debug.AddSink(memory);
        try
        {
            Debug.LogWarning("still here");
        }
        finally
        {
            Debug.RemoveSink(broken);
            Debug.RemoveSink(memory);
        }

        Assert.True(memory.Contains("still here", LogLevel.Warning));
        // The exception stays inside Debug and is reported on the console under the sink's type
        // name.
        Assert.Contains("ThrowingSink failed", console.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Debug_lines_reach_only_the_sinks_that_ask_for_them()
    {
        var memory = new MemoryLogSink();
        var path = Path.Combine(dir, "plain.log");
        // Without a MinimumLevel the file sink skips debug lines, while the memory sink takes
        // them. Both files are closed when this block ends, before they are read.
        using (var file = new RollingFileLogSink(path))
        using (var verbose = new RollingFileLogSink(Path.Combine(dir, "verbose.log")) { MinimumLevel = LogLevel.Debug })
        {
            Debug.AddSink(memory);
            Debug.AddSink(file);
            Debug.AddSink(verbose);
            try
            {
                Debug.LogDebug("chatter");
                Debug.Log("news");
            }
            finally
            {
                Debug.RemoveSink(memory);
                Debug.RemoveSink(file);
                Debug.RemoveSink(verbose);
            }
        }

        Assert.Equal(["I news"], File.ReadAllLines(path));
        Assert.Equal(["D chatter", "I news"], File.ReadAllLines(Path.Combine(dir, "verbose.log")));
        Assert.True(memory.Contains("chatter", LogLevel.Debug));
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(in LogEntry entry) => throw new InvalidOperationException("boom");
    }
}

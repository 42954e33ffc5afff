/*
 * Checks the time stamp of a file sink by writing entries straight to it with a fixed Wall time,
 * so neither the clock nor the sinks shared through Debug play a part.
 */
namespace SkyMech.Engine.Tests.Core;

public sealed class LogStampTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skymech-stamp-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_stamping_file_sink_starts_every_line_with_the_local_time_it_was_written()
    {
        var path = Path.Combine(dir, "skymech.log");
        // The 42 milliseconds show the padding to three digits, "042". One second more changes
        // only the seconds in the second line.
        var at = new DateTime(2026, 12, 26, 5, 7, 9, 42, DateTimeKind.Local);
        using (var sink = new RollingFileLogSink(path) { StampTime = true })
        {
            sink.Write(new LogEntry(LogLevel.Info, "up", 0) { Wall = at });
            sink.Write(new LogEntry(LogLevel.Error, "down", 1) { Wall = at.AddSeconds(1) });
        }

        Assert.Equal(["2026-12-26 05:07:09.042 I up", "2026-12-26 05:07:10.042 E down"], File.ReadAllLines(path));
    }
}

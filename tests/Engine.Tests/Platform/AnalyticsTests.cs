/*
 * Checks how Analytics.CustomEvent turns a name and a dictionary into an event and hands it to the
 * registered sinks. The constructor replaces the static sink list with one in-memory sink and
 * captures Debug output, so a test reads its result from `memory` or `log`, or from the file that
 * a file sink wrote. Tests of other sinks add them beside the memory sink, or rebuild the list
 * when order matters. Dispose undoes the static changes, and the Platform collection keeps these
 * tests from overlapping with others that share that state.
 */
using System.Text.Json;

namespace SkyMech.Engine.Tests.Platform;

[Collection("Platform")]
public sealed class AnalyticsTests : IDisposable
{
    private readonly MemoryAnalyticsSink memory = new();
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Only a path is built here. The folder does not exist yet, so the file sink test also depends
    /// on the sink creating it, and the GUID keeps runs apart.
    /// </summary>
    private readonly string file = Path.Combine(Path.GetTempPath(), "skymech-analytics-" + Guid.NewGuid().ToString("N"), "events.jsonl");

    public AnalyticsTests()
    {
        // Sinks and the enabled flag are static, so whatever an earlier test left is cleared
        // before this test's sink goes in.
        Analytics.ClearSinks();
        Analytics.enabled = true;
        Analytics.AddSink(memory);
        Debug.AddSink(log);
    }

    public void Dispose()
    {
        Analytics.ClearSinks();
        Analytics.enabled = true;
        Debug.RemoveSink(log);
        var folder = Path.GetDirectoryName(file)!;
        // Tests that never use the file sink leave no folder, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Custom_event_normalizes_data_to_json_safe_values()
    {
        // Each entry drives one conversion: int 3 is expected back as 3L, float 12.5 as a double,
        // NaN as null because JSON has no NaN, ulong.MaxValue as decimal because it exceeds long,
        // and the UTC date as round-trip text ending in Z.
        var data = new Dictionary<string, object>
        {
            ["level"] = 3,
            ["score"] = 12.5f,
            ["bad"] = double.NaN,
            ["big"] = ulong.MaxValue,
            ["won"] = true,
            ["mode"] = "jet",
            ["when"] = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc),
        };

        Assert.True(Analytics.CustomEvent("level_end", data));
        // Changing the caller's dictionary after the call must not reach the recorded event, so
        // the level is still expected to be 3 below.
        data["level"] = 99;

        var recorded = Assert.Single(memory.Events);
        Assert.Equal("level_end", recorded.Name);
        Assert.Equal(3L, recorded.Data["level"]);
        Assert.Equal(12.5, recorded.Data["score"]);
        Assert.Null(recorded.Data["bad"]);
        Assert.Equal((decimal)ulong.MaxValue, recorded.Data["big"]);
        Assert.Equal(true, recorded.Data["won"]);
        Assert.Equal("jet", recorded.Data["mode"]);
        Assert.Equal("2030-01-02T03:04:05.0000000Z", recorded.Data["when"]);
    }

    /// <summary>
    /// The last row repeats "x" 101 times to make an overlong name; the blank rows use the default
    /// repeat of 1.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("x", 101)]
    public void Custom_event_bad_name_is_refused_and_logged(string name, int repeat = 1)
    {
        Assert.False(Analytics.CustomEvent(string.Concat(Enumerable.Repeat(name, repeat))));

        Assert.Empty(memory.Events);
        Assert.True(log.Contains("Analytics event name", LogLevel.Warning));
    }

    [Fact]
    public void Disabled_drops_events_before_any_sink()
    {
        Analytics.enabled = false;

        Assert.False(Analytics.CustomEvent("menu_open"));
        Assert.Empty(memory.Events);
    }

    [Fact]
    public void Broken_sink_does_not_stop_the_others()
    {
        // The throwing sink has to come first. Behind `memory`, the event would already be
        // recorded before the exception, and the test would pass even if one failure stopped the
        // loop.
        Analytics.ClearSinks();
        Analytics.AddSink(new ThrowingSink());
        Analytics.AddSink(memory);

        Analytics.CustomEvent("boss_down");

        Assert.Single(memory.Events);
        Assert.True(log.Contains("sink broke", LogLevel.Error));
    }

    [Fact]
    public void File_sink_appends_one_parsable_json_object_per_line()
    {
        using (var sink = new AnalyticsFileSink(file))
        {
            Analytics.AddSink(sink);
            // The note holds a real line break. Unless it is escaped inside the JSON string, the
            // file would have three lines instead of the two expected below.
            Analytics.CustomEvent("transform", new Dictionary<string, object> { ["to"] = "jet", ["note"] = "line\nbreak \"quoted\"" });
            Analytics.CustomEvent("crash");
            Analytics.RemoveSink(sink);
        }

        // Read only after the using block has disposed the sink, so its output is complete and the
        // file is closed.
        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("transform", first.RootElement.GetProperty("event").GetString());
        Assert.Equal("jet", first.RootElement.GetProperty("data").GetProperty("to").GetString());
        Assert.Equal("line\nbreak \"quoted\"", first.RootElement.GetProperty("data").GetProperty("note").GetString());
        Assert.True(first.RootElement.GetProperty("time").TryGetDateTimeOffset(out _));
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("crash", second.RootElement.GetProperty("event").GetString());
        // An event sent without a dictionary still carries an empty "data" object, so readers need
        // no check for a missing property.
        Assert.Empty(second.RootElement.GetProperty("data").EnumerateObject());
    }

    [Fact]
    public void Log_sink_writes_one_line_per_event()
    {
        Analytics.AddSink(new AnalyticsLogSink());

        Analytics.CustomEvent("multi\nline", new Dictionary<string, object> { ["k"] = "a\nb" });

        var entry = Assert.Single(log.Entries, e => e.Message.StartsWith("analytics ", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', entry.Message);
        // The expected text contains a backslash followed by the letter n, the JSON escape, not a
        // line break.
        Assert.Contains("\"event\":\"multi\\nline\"", entry.Message, StringComparison.Ordinal);
    }

    private sealed class ThrowingSink : IAnalyticsSink
    {
        public void Write(AnalyticsEvent analyticsEvent) => throw new InvalidOperationException("sink broke");
    }
}

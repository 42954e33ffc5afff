/*
 * Checks that routine messages of the host bridge and of screen changes stay out of a sink at its
 * default level but are still logged as debug lines.
 */
using SkyMech.Engine;

namespace SkyMech.Game.Tests.Shell;

public sealed class ConsoleChatterTests
{
    /// <summary>What a console or log file at its default level keeps.</summary>
    private sealed class DefaultSink : ILogSink
    {
        public List<string> Lines { get; } = new();

        public void Write(in LogEntry entry) => Lines.Add(entry.Message);
    }

    [Fact]
    public void The_bridge_queries_and_screen_changes_are_debug_lines_off_by_default()
    {
        var console = new DefaultSink();
        // Added before the host is built, so lines written during its construction are caught too.
        // Sinks are registered statically, hence the removal in the finally block.
        Debug.AddSink(console);
        try
        {
            using var host = new GameHost(ShellDriver.Channel("xiaomi"));
            host.OpenMenu();

            Assert.DoesNotContain(console.Lines, l => l.StartsWith("getChannel", StringComparison.Ordinal));
            Assert.DoesNotContain(console.Lines, l => l is "0" or "主界面" || l.StartsWith("changeState", StringComparison.Ordinal));
            // Shows that the lines were written at all; without this, their absence above would
            // prove nothing.
            Assert.True(host.Log.Contains("getChannel：xiaomi", LogLevel.Debug));
            Assert.True(host.Log.Contains("changeState1", LogLevel.Debug));
        }
        finally
        {
            Debug.RemoveSink(console);
        }
    }
}

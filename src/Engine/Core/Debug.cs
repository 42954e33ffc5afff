namespace SkyMech.Engine;

public enum LogLevel
{
    /// <summary>Chatter for developers: kept only by sinks that ask for it.</summary>
    Debug = -1,
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, double Time)
{
    /// <summary>The local wall-clock time the line was written (files stamp each line with it).</summary>
    public DateTime Wall { get; init; }
}

public interface ILogSink
{
    /// <summary>The least level this sink keeps; debug lines reach only sinks that ask for them.</summary>
    LogLevel MinimumLevel => LogLevel.Info;

    void Write(in LogEntry entry);
}

/// <summary>The engine log: console, rolling file and, for tests, memory sinks.</summary>
public static class Debug
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
        }
    }

    public static void ClearSinks()
    {
        lock (Gate)
        {
            Sinks.Clear();
        }
    }

    public static void Log(object? message) => Write(LogLevel.Info, message);

    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);

    public static void LogError(object? message) => Write(LogLevel.Error, message);

    /// <summary>Developer chatter, off unless a sink asks for debug lines.</summary>
    public static void LogDebug(object? message) => Write(LogLevel.Debug, message);

    public static void LogException(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    private static void Write(LogLevel level, object? message)
    {
        var entry = new LogEntry(level, message?.ToString() ?? "Null", Time.realtimeSinceStartup) { Wall = DateTime.Now };
        // Sinks may be written from web-request threads too.
        lock (Gate)
        {
            foreach (var sink in Sinks)
            {
                if (level < sink.MinimumLevel)
                {
                    continue;
                }

                try
                {
                    sink.Write(entry);
                }
                catch (Exception e)
                {
                    // A sink that throws loses its line; the game and the other sinks go on.
                    ReportSinkFailure($"Log sink {sink.GetType().Name} failed ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")})");
                }
            }
        }
    }

    /// <summary>Says on the console, outside every sink, that a sink lost lines.</summary>
    internal static void ReportSinkFailure(string message)
    {
        try
        {
            Console.Error.WriteLine("[warn] " + message);
        }
        catch (IOException)
        {
            // No console either: nothing is left to tell.
        }
    }
}

/// <summary>Keeps log entries in memory so tests can read what happened.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();

    /// <summary>Tests read everything, debug lines included.</summary>
    public LogLevel MinimumLevel => LogLevel.Debug;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
            {
                return entries.ToArray();
            }
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (entries)
        {
            entries.Add(entry);
        }
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (entries)
        {
            foreach (var e in entries)
            {
                if ((level is null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public void Clear()
    {
        lock (entries)
        {
            entries.Clear();
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        var writer = entry.Level <= LogLevel.Info ? Console.Out : Console.Error;
        try
        {
            writer.WriteLine(entry.Level switch
            {
                LogLevel.Warning => "[warn] " + entry.Message,
                LogLevel.Error => "[error] " + entry.Message,
                LogLevel.Debug => "[debug] " + entry.Message,
                _ => entry.Message,
            });
        }
        catch (IOException)
        {
            // A closed or full console is no reason to stop.
        }
    }
}

/// <summary>
/// Appends to a log file and rolls it to a single ".1" copy past a size limit. A file that cannot be written
/// (full disk, gone, no access) never stops the game: its lines are dropped, the console says so once, and the
/// file is tried again a little later.
/// </summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    private readonly string path;
    private readonly long maxBytes;
    private readonly long retryAfterMs;
    private StreamWriter? writer;
    private long retryAt;
    private long dropped;
    private bool failureReported;

    public RollingFileLogSink(string path, long maxBytes = 1 << 20, TimeSpan? retryAfter = null)
    {
        this.path = path;
        this.maxBytes = maxBytes;
        retryAfterMs = (long)(retryAfter ?? TimeSpan.FromSeconds(5)).TotalMilliseconds;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Open reports it, and retries later.
        }

        Open();
    }

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Each line starts with the local date and time it was written (the game's own log file does).</summary>
    public bool StampTime { get; init; }

    /// <summary>Lines lost since the file last failed.</summary>
    public long Dropped => dropped;

    public void Write(in LogEntry entry)
    {
        if (writer is null && (Environment.TickCount64 < retryAt || !Open()))
        {
            dropped++;
            return;
        }

        try
        {
            if (dropped > 0)
            {
                WriteStamp(entry.Wall);
                writer!.WriteLine($"W {dropped} log lines were lost while this file could not be written");
            }

            WriteStamp(entry.Wall);
            writer!.Write(entry.Level switch { LogLevel.Warning => "W ", LogLevel.Error => "E ", LogLevel.Debug => "D ", _ => "I " });
            writer.WriteLine(entry.Message);
            writer.Flush();
            dropped = 0;
            if (writer.BaseStream.CanSeek && writer.BaseStream.Length > maxBytes)
            {
                writer.Dispose();
                writer = null;
                File.Move(path, path + ".1", overwrite: true);
                Open();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            dropped++;
            Fail(e);
        }
    }

    public void Dispose()
    {
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
            // What could not be flushed is lost either way.
        }

        writer = null;
    }

    /// <summary>"2026-12-26 05:10:11.123 ", local time, so a player's log lines up with what they saw.</summary>
    public static string Stamp(DateTime wall) => wall.ToString("yyyy-MM-dd HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture);

    private void WriteStamp(DateTime wall)
    {
        if (StampTime)
        {
            writer!.Write(Stamp(wall));
        }
    }

    private bool Open()
    {
        try
        {
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(e);
            return false;
        }
    }

    private void Fail(Exception e)
    {
        var broken = writer;
        writer = null;
        try
        {
            broken?.Dispose();
        }
        catch (IOException)
        {
            // Its buffer cannot be written either.
        }

        retryAt = Environment.TickCount64 + retryAfterMs;
        if (!failureReported)
        {
            // Once per sink: a full disk fails every line, and the console is still there to say so.
            failureReported = true;
            Debug.ReportSinkFailure($"Log file '{path}' cannot be written ({e.Message.ReplaceLineEndings(" ")}); its lines are dropped until it can be written again");
        }
    }
}

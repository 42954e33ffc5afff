/*
 * Carries game events to the registered sinks. Analytics.CustomEvent checks the switch and the
 * name, has Normalize copy the data into plain JSON values, and hands one AnalyticsEvent to a
 * snapshot of the sink list. The memory sink keeps the event, while the log and file sinks turn it
 * into a line of JSON through AnalyticsEvent.WriteJson. Gate guards the list alone and is released
 * before a sink runs, so a sink called from several threads needs its own lock.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace SkyMech.Engine;

/// <summary>A custom event with its data flattened to JSON-safe values.</summary>
public sealed class AnalyticsEvent
{
    internal AnalyticsEvent(string name, DateTimeOffset time, IReadOnlyDictionary<string, object?> data)
    {
        Name = name;
        Time = time;
        Data = data;
    }

    public string Name { get; }

    public DateTimeOffset Time { get; }

    /// <summary>Values are string, bool, long, double, decimal or null; anything else became its string.</summary>
    public IReadOnlyDictionary<string, object?> Data { get; }

    /// <summary>One JSON object on a single line.</summary>
    public string ToJson()
    {
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, because it holds output back
        // until then. GetBuffer returns the whole backing array, so Length has to limit the
        // decoding.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            WriteJson(writer);
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    internal void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("event", Name);
        writer.WriteString("time", Time);
        writer.WriteStartObject("data");
        foreach (var (key, value) in Data)
        {
            writer.WritePropertyName(key);
            switch (value)
            {
                case null:
                    writer.WriteNullValue();
                    break;
                case bool b:
                    writer.WriteBooleanValue(b);
                    break;
                case long l:
                    writer.WriteNumberValue(l);
                    break;
                case double d:
                    writer.WriteNumberValue(d);
                    break;
                case decimal m:
                    writer.WriteNumberValue(m);
                    break;
                default:
                    // The cast relies on Normalize having reduced the data to the listed types; a
                    // value of another type would throw here.
                    writer.WriteStringValue((string)value);
                    break;
            }
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }
}

public interface IAnalyticsSink
{
    void Write(AnalyticsEvent analyticsEvent);
}

/// <summary>Game analytics: events go to whichever sinks are installed, nowhere by default.</summary>
public static class Analytics
{
    public const int MaxNameLength = 100;

    private static readonly List<IAnalyticsSink> Sinks = new();
    private static readonly object Gate = new();
    /// <summary>
    /// Volatile because CustomEvent reads it without taking Gate.
    /// </summary>
    private static volatile bool isEnabled = true;

    /// <summary>Off when the player opts out; events are then dropped before any sink sees them.</summary>
    public static bool enabled
    {
        get => isEnabled;
        set => isEnabled = value;
    }

    /// <summary>
    /// A sink added twice gets each event twice, and RemoveSink takes out one registration at a
    /// time. Neither RemoveSink nor ClearSinks disposes a sink; that stays with its owner.
    /// </summary>
    public static void AddSink(IAnalyticsSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            Sinks.Add(sink);
        }
    }

    public static void RemoveSink(IAnalyticsSink sink)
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

    /// <summary>Records an event; returns false when it was refused or analytics is off.</summary>
    public static bool CustomEvent(string name, IReadOnlyDictionary<string, object>? data = null)
    {
        if (!isEnabled)
        {
            return false;
        }

        if (string.IsNullOrWhiteSpace(name) || name.Length > MaxNameLength)
        {
            Debug.LogWarning($"Analytics event name must be 1..{MaxNameLength} characters: '{name}'");
            return false;
        }

        var analyticsEvent = new AnalyticsEvent(name, DateTimeOffset.UtcNow, Normalize(data));
        IAnalyticsSink[] targets;
        lock (Gate)
        {
            // The copy lets sinks run outside the lock, so a slow one does not hold up AddSink and
            // one that changes the list does not break the loop. A sink removed meanwhile may
            // still get this event.
            targets = Sinks.ToArray();
        }

        foreach (var sink in targets)
        {
            try
            {
                sink.Write(analyticsEvent);
            }
            catch (Exception ex)
            {
                // One broken sink must not cost the others their events.
                Debug.LogException(ex, $"Analytics sink {sink.GetType().Name}");
            }
        }

        // True means accepted, not stored: it is also returned with no sinks installed or after a
        // sink has thrown.
        return true;
    }

    private static Dictionary<string, object?> Normalize(IReadOnlyDictionary<string, object>? data)
    {
        // A fresh dictionary keeps the event unchanged when the caller later edits theirs. Keys
        // compare ordinally, so "Score" and "score" stay separate.
        var copy = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (data is null)
        {
            return copy;
        }

        foreach (var (key, value) in data)
        {
            // Numbers and dates are matched before IFormattable, which they implement too. A float
            // is widened to double, so 0.1f is stored as 0.10000000149011612. The invariant
            // culture keeps the text independent of the player's locale.
            copy[key] = value switch
            {
                null => null,
                string s => s,
                bool b => b,
                sbyte or byte or short or ushort or int or uint or long => Convert.ToInt64(value, CultureInfo.InvariantCulture),
                // ulong past long.MaxValue keeps its exact digits as a decimal.
                ulong u => (decimal)u,
                float f => Finite(f),
                double d => Finite(d),
                decimal m => m,
                DateTime t => t.ToString("O", CultureInfo.InvariantCulture),
                DateTimeOffset t => t.ToString("O", CultureInfo.InvariantCulture),
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString(),
            };
        }

        return copy;
    }

    // JSON has no NaN or infinity.
    private static object? Finite(double value) => double.IsFinite(value) ? value : null;
}

/// <summary>Keeps events in memory so tests can read them.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    private readonly List<AnalyticsEvent> events = new();

    public IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (events)
            {
                // A copy, so the caller can loop over it while Write keeps adding.
                return events.ToArray();
            }
        }
    }

    public void Write(AnalyticsEvent analyticsEvent)
    {
        lock (events)
        {
            events.Add(analyticsEvent);
        }
    }

    public void Clear()
    {
        lock (events)
        {
            events.Clear();
        }
    }
}

/// <summary>One engine log line per event.</summary>
public sealed class AnalyticsLogSink : IAnalyticsSink
{
    public void Write(AnalyticsEvent analyticsEvent) => Debug.Log("analytics " + analyticsEvent.ToJson());
}

/// <summary>Appends one JSON object per line; a file that cannot be written is logged once and skipped.</summary>
public sealed class AnalyticsFileSink : IAnalyticsSink, IDisposable
{
    private static readonly byte[] NewLine = [(byte)'\n'];

    private readonly object gate = new();
    private readonly string path;
    private FileStream? stream;
    private bool failed;
    private bool disposed;

    public AnalyticsFileSink(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Resolved once, so a later change of working directory does not move the file. Nothing is
        // created on disk before the first Write.
        this.path = Path.GetFullPath(path);
    }

    public void Write(AnalyticsEvent analyticsEvent)
    {
        lock (gate)
        {
            if (disposed || failed)
            {
                return;
            }

            try
            {
                if (stream is null)
                {
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                }

                // Disposing the writer pushes its JSON into the stream and leaves the stream open.
                // The newline has to follow that, or it would land before the text.
                using (var writer = new Utf8JsonWriter(stream))
                {
                    analyticsEvent.WriteJson(writer);
                }

                stream.Write(NewLine);
                // Flushing per event lets another reader, admitted by FileShare.Read, see each
                // finished line.
                stream.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The flag is not reset, so this sink stays silent from here on. Other exception
                // types reach the caller, where CustomEvent logs them.
                failed = true;
                Debug.LogWarning($"Analytics file {path} cannot be written, events are not saved: {ex.Message}");
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            // Makes a later Write return early; with stream back at null it would otherwise open
            // the file again.
            disposed = true;
            stream?.Dispose();
            stream = null;
        }
    }
}

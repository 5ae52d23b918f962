/*
 * Defines the event-tracking contract and an implementation that writes to a local file.
 * TrackAsync checks its arguments, has Format build one JSON line and appends it before returning,
 * so its task is already finished or failed when the caller gets it. The channel and user id are
 * only kept in properties and do not appear in the written lines.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Settings;

namespace Engine.Platform;

/// <summary>The analytics service: a guest account and named events with properties.</summary>
public interface IAnalytics
{
    Task InitializeAsync(string appKey, string channel);
    Task GuestLoginAsync(string userId);
    Task TrackAsync(string eventName, IReadOnlyDictionary<string, object?> properties);
    Task LogoutAsync();
    Task FlushAsync();
}

/// <summary>
/// Analytics kept on this machine: each event is appended as one JSON line,
/// {"event":…,"time":…,"properties":{…}}, to DataDir/analytics/events.jsonl. Needs no key.
/// A write failure ends the returned task with the error.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public static string EventsPath => Path.Combine(AppPaths.DataDir, "analytics", "events.jsonl");

    public string? Channel { get; private set; }
    public string? UserId { get; private set; }

    /// <summary>The clock of event times; tests may fix it.</summary>
    public Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.UtcNow;

    public Task InitializeAsync(string appKey, string channel)
    {
        Channel = channel;
        return Task.CompletedTask;
    }

    public Task GuestLoginAsync(string userId)
    {
        UserId = userId;
        return Task.CompletedTask;
    }

    public Task TrackAsync(string eventName, IReadOnlyDictionary<string, object?> properties)
    {
        // Argument errors are caught as well, so a bad call shows up when the task is awaited and
        // not as a direct throw.
        try
        {
            ArgumentException.ThrowIfNullOrEmpty(eventName);
            ArgumentNullException.ThrowIfNull(properties);
            // Formatted before the disk is touched, so a value that cannot be written leaves no
            // partial line.
            var line = Format(eventName, properties);
            var path = EventsPath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The encoding is UTF-8 without a byte order mark, which would otherwise precede the
            // first JSON line of a new file.
            File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    public Task LogoutAsync()
    {
        UserId = null;
        return Task.CompletedTask;
    }

    /// <summary>Events are written as they come, so there is nothing to flush.</summary>
    public Task FlushAsync() => Task.CompletedTask;

    private string Format(string eventName, IReadOnlyDictionary<string, object?> properties)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, and disposing it at the end of this block flushes it into
        // the stream. Reading the stream earlier could give truncated JSON.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("event", eventName);
            // The Z is literal text, so the time has to be converted to UTC first: 14:30 at +02:00
            // is written as 12:30:00.000Z.
            w.WriteString("time", Clock().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteStartObject("properties");
            foreach (var (name, value) in properties)
            {
                w.WritePropertyName(name);
                WriteValue(w, value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        // Case order matters. NaN and the infinities have no JSON number form and would make
        // WriteNumberValue throw, so they fail the finite guards and reach IFormattable, which
        // writes them as strings. Other formattable types, such as decimal, become strings too:
        // 1.5m gives "1.5" whatever the machine's culture.
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case IFormattable f: w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }
}

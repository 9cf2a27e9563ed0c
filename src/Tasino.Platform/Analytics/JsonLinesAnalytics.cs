/*
 * Writes analytics events, error reports and user profiles to local files, one JSON object per
 * line. Both services turn their calls into Append, passing a callback that writes the
 * "parameters" value; Append builds the whole line in memory and then adds it to the file under a
 * lock. They differ in their input: the first takes ready JSON text, the second a list of typed
 * values.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tasino.Platform.Settings;

namespace Tasino.Platform.Analytics;

/// <summary>
/// Appends each event as one JSON line {"time", "name", "parameters"} (error reports and profiles add "kind")
/// to a file readable by the user alone. A write that fails is dropped: analytics never stops the app.
/// </summary>
public abstract class JsonLinesAnalytics
{
    /// <summary>
    /// Guards the file append and the DroppedWrites count within this instance. Lines are built
    /// outside it, so they land in the order the lock is taken, which can differ slightly from
    /// their "time" order.
    /// </summary>
    private readonly Lock _lock = new();
    private readonly TimeProvider _time;

    protected JsonLinesAnalytics(string filePath, TimeProvider? time)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        // Resolved once, so a later change of the working directory does not move the file.
        FilePath = Path.GetFullPath(filePath);
        _time = time ?? TimeProvider.System;
    }

    public string FilePath { get; }

    /// <summary>Lines that could not be written.</summary>
    public int DroppedWrites { get; private set; }

    /// <summary>
    /// The callback must write exactly one JSON value, because the property name "parameters" has
    /// just been written and the object is closed right after. Nothing reaches the file before the
    /// line is complete, so a callback that throws leaves no partial line.
    /// </summary>
    protected void Append(string name, string? kind, Action<Utf8JsonWriter> writeParameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        string line;
        using (var buffer = new MemoryStream())
        {
            // Disposing the writer flushes it into the buffer, so the bytes may be read only after
            // this block. The default writer does not indent and escapes line breaks inside
            // strings, which keeps the record on one line.
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                // The Z is copied literally, which is right because GetUtcNow has a zero offset.
                // The invariant culture keeps the colons as they are.
                writer.WriteString("time", _time.GetUtcNow().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
                writer.WriteString("name", name);
                if (kind is not null)
                    writer.WriteString("kind", kind);
                writer.WritePropertyName("parameters");
                writeParameters(writer);
                writer.WriteEndObject();
            }
            line = Encoding.UTF8.GetString(buffer.ToArray());
        }

        lock (_lock)
        {
            try
            {
                PrivateFiles.AppendLine(FilePath, line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Still under the lock, so concurrent failures are all counted.
                DroppedWrites++;
            }
        }
    }
}

/// <summary>The first service, kept in analytics-1.jsonl of the profile's data folder.</summary>
public sealed class JsonLinesReportAnalytics(string filePath, TimeProvider? time = null) : JsonLinesAnalytics(filePath, time), IReportAnalytics
{
    public const string FileName = "analytics-1.jsonl";

    public JsonLinesReportAnalytics(ProfilePaths paths, TimeProvider? time = null)
        : this(Path.Combine(paths.DataFolder, FileName), time) { }

    public bool IsActivated { get; private set; }

    /// <summary>
    /// Only the flag is set; the key is ignored, and reports are written whether or not this was
    /// called.
    /// </summary>
    public void Activate(string apiKey) => IsActivated = true;

    public void ReportEvent(string name, string jsonParameters) => Append(name, null, w => WriteJsonText(w, jsonParameters));

    public void ReportError(string name, string message) => Append(name, "error", w =>
    {
        w.WriteStartObject();
        w.WriteString("message", message ?? "");
        w.WriteEndObject();
    });

    public void ReportUserProfile(IReadOnlyDictionary<string, string> attributes) => Append("profile", "profile", w =>
    {
        w.WriteStartObject();
        foreach (var (key, value) in attributes)
            w.WriteString(key, value);
        w.WriteEndObject();
    });

    // The parameters arrive as JSON text; text that is not JSON is kept as it came.
    private static void WriteJsonText(Utf8JsonWriter writer, string? json)
    {
        // Valid JSON of any kind is embedded as it is, even a bare number, and rewritten without
        // its line breaks. Parsing finishes before anything is written, so a failure leaves the
        // writer ready for the fallback: oops becomes {"text":"oops"}, and null becomes
        // {"text":""}.
        if (!string.IsNullOrWhiteSpace(json))
        {
            try
            {
                using var document = JsonDocument.Parse(json);
                document.RootElement.WriteTo(writer);
                return;
            }
            catch (JsonException)
            {
            }
        }
        writer.WriteStartObject();
        writer.WriteString("text", json ?? "");
        writer.WriteEndObject();
    }
}

/// <summary>The second service, kept in analytics-2.jsonl of the profile's data folder.</summary>
public sealed class JsonLinesLogAnalytics(string filePath, TimeProvider? time = null) : JsonLinesAnalytics(filePath, time), ILogAnalytics
{
    public const string FileName = "analytics-2.jsonl";

    public JsonLinesLogAnalytics(ProfilePaths paths, TimeProvider? time = null)
        : this(Path.Combine(paths.DataFolder, FileName), time) { }

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters) => Append(name, null, w =>
    {
        w.WriteStartObject();
        foreach (var (key, value) in parameters)
        {
            // Numbers keep their JSON type so that readers of the file need not parse text.
            switch (value)
            {
                case null: w.WriteNull(key); break;
                case string s: w.WriteString(key, s); break;
                case bool b: w.WriteBoolean(key, b); break;
                case int i: w.WriteNumber(key, i); break;
                case long l: w.WriteNumber(key, l); break;
                // JSON has no NaN or infinity and WriteNumber throws on them, so such values fall
                // through to the default case and are stored as text, for example "NaN".
                case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
                case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                // Other types, such as decimal or an enum, become culture-independent text: the
                // decimal 1.5 is stored as the string "1.5".
                default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            }
        }
        w.WriteEndObject();
    });
}

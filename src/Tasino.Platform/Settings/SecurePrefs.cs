/*
 * Holds the preferences in a dictionary that is loaded once in the constructor and written out
 * whole after each change. Getters go through Read and check the JSON kind before converting, so a
 * value of the wrong type yields the default instead of an exception. Setters turn the value into
 * a JsonElement and go through Write, which updates the dictionary and saves while holding the
 * lock. Changes made to the file by another process are not seen, and the next save overwrites
 * them.
 */
using System.Text.Json;

namespace Tasino.Platform.Settings;

/// <summary>
/// <see cref="ISecurePrefs"/> kept as one JSON object in the profile's config folder, readable by the user alone
/// (file 0600, folder 0700) and replaced atomically on every change. Values are never logged: they include
/// the session tokens.
/// </summary>
public sealed class SecurePrefs : ISecurePrefs
{
    /// <summary>
    /// Guards both the dictionary and the file write, so saves reach the disk in the order of the
    /// changes.
    /// </summary>
    private readonly Lock _lock = new();
    private readonly Dictionary<string, JsonElement> _values;

    public SecurePrefs(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _values = Load(FilePath);
    }

    public SecurePrefs(ProfilePaths paths) : this(paths.PrefsFile) { }

    public string FilePath { get; }

    public string GetString(string key, string defaultValue = "") =>
        Read(key) is { ValueKind: JsonValueKind.String } v ? v.GetString()! : defaultValue;

    /// <summary>
    /// A number that is no 32-bit integer, such as 2.5 or 3000000000, makes TryGetInt32 fail and
    /// yields the default.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        Read(key) is { ValueKind: JsonValueKind.Number } v && v.TryGetInt32(out var i) ? i : defaultValue;

    /// <summary>
    /// A value stored by SetInt can be read here too, since both are JSON numbers.
    /// </summary>
    public double GetDouble(string key, double defaultValue = 0) =>
        Read(key) is { ValueKind: JsonValueKind.Number } v && v.TryGetDouble(out var d) ? d : defaultValue;

    public bool GetBool(string key, bool defaultValue = false) =>
        Read(key) is { ValueKind: JsonValueKind.True or JsonValueKind.False } v ? v.GetBoolean() : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, JsonSerializer.SerializeToElement(value));
    }

    public void SetInt(string key, int value) => Write(key, JsonSerializer.SerializeToElement(value));

    public void SetDouble(string key, double value)
    {
        // JSON has no notation for NaN or the infinities, so they are refused before the
        // dictionary changes.
        if (!double.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), "Only finite numbers can be kept.");
        Write(key, JsonSerializer.SerializeToElement(value));
    }

    public void SetBool(string key, bool value) => Write(key, JsonSerializer.SerializeToElement(value));

    public bool HasKey(string key)
    {
        lock (_lock)
            return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            // Removing an absent key changes nothing, so the file is not rewritten.
            if (_values.Remove(key))
                Save();
        }
    }

    /// <summary>
    /// Null means the key is absent; the getters' patterns then fail to match and answer their
    /// default.
    /// </summary>
    private JsonElement? Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
            return _values.TryGetValue(key, out var value) ? value : null;
    }

    private void Write(string key, JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            _values[key] = value;
            Save();
        }
    }

    /// <summary>
    /// Callers must hold the lock, because this enumerates the dictionary.
    /// </summary>
    private void Save()
    {
        using var buffer = new MemoryStream();
        // The inner using ends before the buffer is read: disposing the writer flushes its last
        // bytes into the stream.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                writer.WritePropertyName(key);
                value.WriteTo(writer);
            }
            writer.WriteEndObject();
        }
        PrivateFiles.WriteAtomically(FilePath, System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }

    // An unreadable file counts as empty: every read answers its default, the next write replaces the file.
    private static Dictionary<string, JsonElement> Load(string path)
    {
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        string text;
        try
        {
            if (!File.Exists(path))
                return values;
            text = File.ReadAllText(path);
        }
        catch (IOException)
        {
            return values;
        }
        catch (UnauthorizedAccessException)
        {
            return values;
        }

        try
        {
            // Parsing finishes before any value is copied, so malformed text leaves the dictionary
            // empty rather than half filled.
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind == JsonValueKind.Object)
            {
                foreach (var property in document.RootElement.EnumerateObject())
                {
                    // Objects, arrays and nulls are passed over and so vanish from the file at the
                    // next save. Clone is needed because the elements become invalid once the
                    // document is disposed. If a name occurs twice, the later value wins.
                    if (property.Value.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array or JsonValueKind.Null))
                        values[property.Name] = property.Value.Clone();
                }
            }
        }
        catch (JsonException)
        {
        }
        return values;
    }
}

/*
 * Reads server JSON through extension methods that accept a null object, so calls can be chained
 * straight onto ParseObject. Value looks up a key, a Try method converts the node, and the Get
 * methods turn a failed conversion into the default or null. GetObject and GetArray also unpack
 * JSON held in a string, and the list and map readers build on them, leaving out entries they
 * cannot convert. The class keeps no state.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tasino.App.State;

/// <summary>
/// Lenient reads of server JSON, one value at a time: a missing, null or wrong-typed key gives the caller's
/// default instead of failing the whole record. Numbers sent as text are read as numbers and numbers as text;
/// an object or array sent as JSON text inside a string is read as that object or array.
/// </summary>
public static class JsonRead
{
    /// <summary>The JSON object in <paramref name="json"/>, or null when it holds none.</summary>
    public static JsonObject? ParseObject(string? json) => Parse(json) as JsonObject;

    /// <summary>The JSON array in <paramref name="json"/>, or null when it holds none.</summary>
    public static JsonArray? ParseArray(string? json) => Parse(json) as JsonArray;

    /// <summary>
    /// Blank text, malformed text and the literal JSON null all give null, so a caller cannot tell
    /// them apart. ParseObject and ParseArray add a type test: "[1]" is valid here but null from
    /// ParseObject.
    /// </summary>
    public static JsonNode? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
            return null;
        try
        {
            return JsonNode.Parse(json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The default stands in for whatever TryInt refuses, including numbers out of range: "12"
    /// gives 12, 12.7 gives 12, and 3000000000 gives the default.
    /// </summary>
    public static int GetInt(this JsonObject? obj, string key, int defaultValue = 0) =>
        TryInt(Value(obj, key), out var v) ? v : defaultValue;

    public static long GetLong(this JsonObject? obj, string key, long defaultValue = 0) =>
        TryLong(Value(obj, key), out var v) ? v : defaultValue;

    public static double GetDouble(this JsonObject? obj, string key, double defaultValue = 0) =>
        TryDouble(Value(obj, key), out var v) ? v : defaultValue;

    public static string GetString(this JsonObject? obj, string key, string defaultValue = "") =>
        TryString(Value(obj, key), out var v) ? v : defaultValue;

    public static bool GetBool(this JsonObject? obj, string key, bool defaultValue = false) =>
        TryBool(Value(obj, key), out var v) ? v : defaultValue;

    /// <summary>
    /// The OrNull readers are for callers that must tell an absent or unreadable value from a real
    /// 0 or empty text.
    /// </summary>
    public static int? GetIntOrNull(this JsonObject? obj, string key) => TryInt(Value(obj, key), out var v) ? v : null;

    public static long? GetLongOrNull(this JsonObject? obj, string key) => TryLong(Value(obj, key), out var v) ? v : null;

    public static double? GetDoubleOrNull(this JsonObject? obj, string key) => TryDouble(Value(obj, key), out var v) ? v : null;

    public static string? GetStringOrNull(this JsonObject? obj, string key) => TryString(Value(obj, key), out var v) ? v : null;

    /// <summary>
    /// A nested object is returned as the live node, still owned by its parent, so edits show in
    /// the source. One held as text is parsed anew on each call, so edits to it do not reach the
    /// source.
    /// </summary>
    public static JsonObject? GetObject(this JsonObject? obj, string key) => Value(obj, key) switch
    {
        JsonObject o => o,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => ParseObject(v.GetValue<string>()),
        _ => null,
    };

    public static JsonArray? GetArray(this JsonObject? obj, string key) => Value(obj, key) switch
    {
        JsonArray a => a,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => ParseArray(v.GetValue<string>()),
        _ => null,
    };

    /// <summary>The readable texts of the array (entries of other kinds are left out); empty when the key holds no array.</summary>
    public static string[] GetStringArray(this JsonObject? obj, string key) => StringList(GetArray(obj, key));

    /// <summary>The readable whole numbers of the array; empty when the key holds no array.</summary>
    public static int[] GetIntArray(this JsonObject? obj, string key) => IntList(GetArray(obj, key));

    /// <summary>
    /// Only real inner arrays are kept; an inner array sent as text is dropped. Rows can therefore
    /// move up: [["a"], null, ["b"]] gives two rows, with "b" in row 1.
    /// </summary>
    public static string[][] GetStringArrays(this JsonObject? obj, string key) =>
        GetArray(obj, key) is { } array ? array.OfType<JsonArray>().Select(StringList).ToArray() : [];

    public static Dictionary<string, int> GetIntMap(this JsonObject? obj, string key) => Map<int>(GetObject(obj, key), TryInt);

    public static Dictionary<string, double> GetDoubleMap(this JsonObject? obj, string key) => Map<double>(GetObject(obj, key), TryDouble);

    public static Dictionary<string, string> GetStringMap(this JsonObject? obj, string key) => Map<string>(GetObject(obj, key), TryString);

    public static Dictionary<string, JsonNode?> GetAnyMap(this JsonObject? obj, string key) => AnyMap(GetObject(obj, key));

    /// <summary>
    /// The outer value may be JSON text, since GetObject unpacks it, but MapOfMaps takes the inner
    /// values only when they are real objects.
    /// </summary>
    public static Dictionary<string, Dictionary<string, int>> GetIntMapMap(this JsonObject? obj, string key) =>
        MapOfMaps(GetObject(obj, key), inner => Map<int>(inner, TryInt));

    public static Dictionary<string, Dictionary<string, double>> GetDoubleMapMap(this JsonObject? obj, string key) =>
        MapOfMaps(GetObject(obj, key), inner => Map<double>(inner, TryDouble));

    public static Dictionary<string, Dictionary<string, JsonNode?>> GetAnyMapMap(this JsonObject? obj, string key) =>
        MapOfMaps(GetObject(obj, key), AnyMap);

    /// <summary>
    /// Goes through TryLong and checks the range before the cast, which could otherwise wrap:
    /// 2147483648 is refused and leaves 0.
    /// </summary>
    public static bool TryInt(JsonNode? node, out int value)
    {
        value = 0;
        if (!TryLong(node, out var l) || l is < int.MinValue or > int.MaxValue)
            return false;
        value = (int)l;
        return true;
    }

    /// <summary>Whole numbers; a fractional number is cut towards zero (servers written in script languages send 12.0 for 12).</summary>
    public static bool TryLong(JsonNode? node, out long value)
    {
        value = 0;
        if (NumberText(node) is not { } text)
            return false;
        // Whole numbers are tried first because a double is exact only up to 2^53:
        // 9007199254740993 would come back as 9007199254740992. The invariant culture keeps the
        // device's language from changing how signs and decimal points are read.
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
            return true;
        // Reached by forms such as "12.0" or "1e3", which becomes 1000. Thousands separators are
        // not accepted, so "1,000" is refused.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
            return false;
        var cut = Math.Truncate(d);
        // The bounds differ on purpose: long.MinValue is exactly -2^63 as a double, while
        // long.MaxValue rounds up to 2^63, which no longer fits in a long. Hence the upper test
        // must include equality.
        if (cut is < long.MinValue or >= long.MaxValue)
            return false;
        value = (long)cut;
        return true;
    }

    /// <summary>
    /// The finite test refuses texts like "NaN" and numbers too large for a double. The out value
    /// may then be non-finite, so use it only after a true result.
    /// </summary>
    public static bool TryDouble(JsonNode? node, out double value)
    {
        value = 0;
        return NumberText(node) is { } text
               && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
               && double.IsFinite(value);
    }

    // A JSON number's own text, or a string's text (numbers sent as text).
    private static string? NumberText(JsonNode? node) => node is JsonValue v
        ? v.GetValueKind() switch
        {
            JsonValueKind.Number => v.ToJsonString(),
            JsonValueKind.String => v.GetValue<string>().Trim(),
            _ => null,
        }
        : null;

    /// <summary>
    /// Numbers and booleans become their JSON text, so 5 reads as "5" and true as "true". Strings
    /// are not trimmed, and an empty one counts as read, so it does not trigger the caller's
    /// default. Objects, arrays and null are refused.
    /// </summary>
    public static bool TryString(JsonNode? node, out string value)
    {
        value = "";
        if (node is not JsonValue v)
            return false;
        switch (v.GetValueKind())
        {
            case JsonValueKind.String:
                value = v.GetValue<string>();
                return true;
            case JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False:
                value = v.ToJsonString();
                return true;
            default:
                return false;
        }
    }

    public static bool TryBool(JsonNode? node, out bool value)
    {
        value = false;
        if (node is not JsonValue v)
            return false;
        switch (v.GetValueKind())
        {
            case JsonValueKind.True or JsonValueKind.False:
                value = v.GetValue<bool>();
                return true;
            case JsonValueKind.String:
                return bool.TryParse(v.GetValue<string>(), out value);
            // Numbers are cut to whole ones first, so 1.0 is true, while 2 is refused and gives
            // the caller's default. This holds for JSON numbers only: the string "1" goes to
            // bool.TryParse, which refuses it.
            case JsonValueKind.Number when TryLong(v, out var n) && n is 0 or 1:
                value = n == 1;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// A delegate of its own is needed because Func cannot describe an out parameter; it lets Map
    /// take TryInt, TryDouble or TryString.
    /// </summary>
    private delegate bool TryRead<T>(JsonNode? node, out T value);

    /// <summary>
    /// A null object, a missing key and a JSON null all become null here, which is why the readers
    /// treat them alike.
    /// </summary>
    private static JsonNode? Value(JsonObject? obj, string key) =>
        obj is not null && obj.TryGetPropertyValue(key, out var node) ? node : null;

    /// <summary>
    /// Skipped entries close the gap: ["a", null, "b"] gives "b" at index 1. Code that reads by
    /// position, as GetFTPURL does, depends on the earlier entries being strings, numbers or
    /// booleans.
    /// </summary>
    public static string[] StringList(JsonArray? array)
    {
        if (array is null)
            return [];
        var list = new List<string>(array.Count);
        foreach (var item in array)
        {
            if (TryString(item, out var s))
                list.Add(s);
        }
        return list.ToArray();
    }

    private static int[] IntList(JsonArray? array)
    {
        if (array is null)
            return [];
        var list = new List<int>(array.Count);
        foreach (var item in array)
        {
            if (TryInt(item, out var i))
                list.Add(i);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Keys whose value cannot be read are left out rather than stored with a default, so a lookup
    /// shows that they are missing. A null object gives an empty map, never null.
    /// </summary>
    private static Dictionary<string, T> Map<T>(JsonObject? obj, TryRead<T> read)
    {
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        if (obj is null)
            return map;
        foreach (var (key, node) in obj)
        {
            if (read(node, out var value))
                map[key] = value;
        }
        return map;
    }

    private static Dictionary<string, JsonNode?> AnyMap(JsonObject? obj)
    {
        var map = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        if (obj is null)
            return map;
        // Null values keep their key here, unlike in Map. Nodes are cloned because a JsonNode can
        // have only one parent: the copies can be placed in another tree, and editing them leaves
        // the source alone.
        foreach (var (key, node) in obj)
            map[key] = node?.DeepClone();
        return map;
    }

    private static Dictionary<string, Dictionary<string, T>> MapOfMaps<T>(JsonObject? obj, Func<JsonObject, Dictionary<string, T>> inner)
    {
        var map = new Dictionary<string, Dictionary<string, T>>(StringComparer.Ordinal);
        if (obj is null)
            return map;
        foreach (var (key, node) in obj)
        {
            // A child of another kind is dropped with its key, while an empty child object keeps
            // its key and gives an empty inner map.
            if (node is JsonObject child)
                map[key] = inner(child);
        }
        return map;
    }
}

using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Tasino.App.Backend;

/// <summary>
/// The JSON writer and reader of match payloads and records: compact, member names as written,
/// public fields included, Persian letters left unescaped.
/// </summary>
public static class JSONExtensions
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = null,
        DictionaryKeyPolicy = null,
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    /// <summary>A text becomes a JSON string literal, a number its digits, a map or record a JSON object.</summary>
    public static string Serialize(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>The text read into <typeparamref name="T"/>; default for an empty text. Malformed text throws <see cref="JsonException"/>.</summary>
    public static T? Deserialize<T>(string? text) =>
        string.IsNullOrWhiteSpace(text) ? default : JsonSerializer.Deserialize<T>(text, Options);

    /// <summary>Like <see cref="Deserialize{T}(string?)"/>, but false instead of an exception.</summary>
    public static bool TryDeserialize<T>(string? text, out T? value)
    {
        try
        {
            value = Deserialize<T>(text);
            return true;
        }
        catch (Exception error) when (error is JsonException or NotSupportedException or InvalidOperationException)
        {
            value = default;
            return false;
        }
    }

    /// <summary>A flat JSON object read into a text map (numbers and booleans as their JSON text); empty when unreadable.</summary>
    public static Dictionary<string, string> Deserialize(string? text)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (State.JsonRead.ParseObject(text) is not { } obj)
            return map;
        foreach (var (key, node) in obj)
        {
            if (State.JsonRead.TryString(node, out var value))
                map[key] = value;
            else if (node is not null)
                map[key] = node.ToJsonString();
        }
        return map;
    }
}

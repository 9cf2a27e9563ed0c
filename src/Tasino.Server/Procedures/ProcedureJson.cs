using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Rpc;

namespace Tasino.Server.Procedures;

/// <summary>Reading procedure payloads strictly (a wrong shape is refused with code 3) and writing text replies.</summary>
internal static class ProcedureJson
{
    private static readonly JsonSerializerOptions ReplyOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static RpcException Invalid(string message) => new(ErrorCodes.InvalidArgument, message);

    public static RpcException Denied(string message) => new(ErrorCodes.PermissionDenied, message);

    public static JsonNode? Parse(string payload)
    {
        try
        {
            return JsonNode.Parse(payload);
        }
        catch (JsonException)
        {
            throw Invalid("the payload is not JSON");
        }
    }

    public static JsonObject Object(string payload) =>
        Parse(payload) as JsonObject ?? throw Invalid("the payload must be a JSON object");

    public static JsonArray Array(string payload) =>
        Parse(payload) as JsonArray ?? throw Invalid("the payload must be a JSON array");

    /// <summary>A whole number under <paramref name="key"/>; <paramref name="fallback"/> when absent or null.</summary>
    public static long Long(JsonObject o, string key, long fallback = 0) => o[key] switch
    {
        null => fallback,
        JsonValue v when v.TryGetValue<long>(out var n) => n,
        JsonValue v when v.TryGetValue<double>(out var d) && d == Math.Floor(d) && Math.Abs(d) < 1e15 => (long)d,
        _ => throw Invalid($"\"{key}\" must be a whole number"),
    };

    public static bool Bool(JsonObject o, string key, bool fallback = false) => o[key] switch
    {
        null => fallback,
        JsonValue v when v.TryGetValue<bool>(out var b) => b,
        _ => throw Invalid($"\"{key}\" must be true or false"),
    };

    public static string? Text(JsonObject o, string key) => o[key] switch
    {
        null => null,
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        _ => throw Invalid($"\"{key}\" must be a text"),
    };

    /// <summary>A reply the app reads as a JSON string literal.</summary>
    public static string String(string text) => JsonSerializer.Serialize(text, ReplyOptions);

    public static string Boolean(bool value) => value ? "true" : "false";

    /// <summary>A reply the app reads as a map of texts (each often a JSON text itself).</summary>
    public static string Texts(IReadOnlyDictionary<string, string> map) => JsonSerializer.Serialize(map, ReplyOptions);

    public static bool HasControl(string text) => text.Any(char.IsControl);
}

using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Server.Procedures;

namespace Tasino.Server.Rooms;

public static partial class RoomInput
{
    private const int MaxIdLength = 128;

    /// <summary>No payload, or the JSON text "" (the app's empty text: cancel, withdraw, step down).</summary>
    public static bool IsEmptyText(byte[]? data)
    {
        if (data is null || data.Length == 0)
            return true;
        try
        {
            return JsonNode.Parse(data) is JsonValue v && v.TryGetValue<string>(out var text) && text.Length == 0;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Invitation 23: "" asks for the invited list (""); a player record names the friend to invite by its "ID".</summary>
    public static string? Invitation(byte[]? data)
    {
        if (IsEmptyText(data))
            return "";
        return Object(data) is { } o && o["ID"] is JsonValue v && v.TryGetValue<string>(out var id)
            && id.Length is > 0 and <= MaxIdLength && !ProcedureJson.HasControl(id)
                ? id
                : null;
    }

    /// <summary>VoiceRequest 27: an object asks to speak (true); "" steps down (false).</summary>
    public static bool? VoiceRequest(byte[]? data) =>
        IsEmptyText(data) ? false : Object(data) is not null ? true : null;
}

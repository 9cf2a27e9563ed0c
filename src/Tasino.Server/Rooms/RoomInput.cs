using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Server.Procedures;

namespace Tasino.Server.Rooms;

/// <summary>Reads the members' room messages strictly: anything of another shape is null.</summary>
public static partial class RoomInput
{
    public const string DeleteMessages = "DM";
    public const string Pin = "PIN";
    public const string Unpin = "UNPIN";

    /// <summary>Chat 4 {"TX": text, "PI": …}: the text, trimmed, when it is one line with something in it.</summary>
    public static string? ChatText(byte[]? data) =>
        Object(data) is { } o && o["TX"] is JsonValue v && v.TryGetValue<string>(out var text)
        && text.Trim() is { Length: > 0 } trimmed && !ProcedureJson.HasControl(trimmed)
            ? trimmed
            : null;

    /// <summary>Block 22 {"B": 1 or 0, "UN": user name}.</summary>
    public static (bool Block, string Username)? Block(byte[]? data) =>
        Object(data) is { } o && o["B"] is JsonValue b && b.TryGetValue<int>(out var flag) && flag is 0 or 1
        && o["UN"] is JsonValue u && u.TryGetValue<string>(out var name) && name.Length > 0
            ? (flag == 1, name)
            : null;

    /// <summary>RoomOption 35: exactly one of {"DM": "."}, {"PIN": text}, {"UNPIN": "."}.</summary>
    public static (string Key, string Value)? Option(byte[]? data)
    {
        if (Object(data) is not { Count: 1 } o)
            return null;
        var (key, node) = o.First();
        if (key is not (DeleteMessages or Pin or Unpin) || node is not JsonValue v || !v.TryGetValue<string>(out var value))
            return null;
        return (key, key == Pin ? value.Trim() : value);
    }

    private static JsonObject? Object(byte[]? data)
    {
        if (data is null)
            return null;
        try
        {
            return JsonNode.Parse(data) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

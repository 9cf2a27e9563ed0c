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

    /// <summary>RoomOption 35 {"ACG": "."}: the manager's switch for who may create games.</summary>
    public static bool IsAllowCreateGames(byte[]? data) =>
        Object(data) is { Count: 1 } o && o["ACG"] is JsonValue v && v.TryGetValue<string>(out _);

    /// <summary>CreateGame 29 {"game": 1, "type": 0 solo or 1 teams, …}: the type; the rest of the object is not read.</summary>
    public static int? CreateGame(byte[]? data) =>
        Object(data) is { } o && o["game"] is JsonValue g && g.TryGetValue<int>(out var game) && game == 1
        && o["type"] is JsonValue t && t.TryGetValue<int>(out var type) && type is 0 or 1
            ? type
            : null;

    /// <summary>GameRequest 28 {…}: any object registers; what it carries is not read.</summary>
    public static bool IsObject(byte[]? data) => Object(data) is not null;

    /// <summary>GameOption 34: the option letter as a JSON string.</summary>
    public static string? GameOption(byte[]? data) => Text(data) is "C" or "SH" or "V" or "R" ? Text(data) : null;

    /// <summary>StartGame 30 {"0".."3": user id}: colour number to user id; null for any other shape.</summary>
    public static Dictionary<int, string>? Colours(byte[]? data)
    {
        if (Object(data) is not { } o)
            return null;
        var colours = new Dictionary<int, string>();
        foreach (var (key, node) in o)
        {
            if (key is not ("0" or "1" or "2" or "3") || node is not JsonValue v || !v.TryGetValue<string>(out var id) || id.Length == 0)
                return null;
            colours[key[0] - '0'] = id;
        }
        return colours;
    }

    private static string? Text(byte[]? data)
    {
        if (data is null)
            return null;
        try
        {
            return JsonNode.Parse(data) is JsonValue v && v.TryGetValue<string>(out var text) ? text : null;
        }
        catch (JsonException)
        {
            return null;
        }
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

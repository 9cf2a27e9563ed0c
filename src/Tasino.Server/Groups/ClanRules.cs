using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Http;
using Tasino.Server.Rpc;

namespace Tasino.Server.Groups;

/// <summary>What a clan's fields must hold, as the creation panel checks them, and its metadata as the server writes it.</summary>
public static class ClanRules
{
    public const long MinName = 999_999;
    public const long MaxName = 99_999_998;
    public const int MinShownName = 5;
    public const int MaxShownName = 15;
    public const int MaxDescription = 50;
    public const string GroupFull = "Group is full.";

    /// <summary>The level gates of founding and joining a clan, by their index in the "LIMIT" remote setting.</summary>
    public const int FoundGate = 6;
    public const int JoinGate = 7;

    /// <summary>The ban kinds: founding, and everything.</summary>
    public const string FoundBan = "clan";

    private static readonly string[] AppNames = ["تاسینو", "tasino", "Tasino"];

    public static void CheckName(string name)
    {
        if (!long.TryParse(name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number)
            || number is < MinName or > MaxName || name.StartsWith('0'))
            throw ApiException.BadRequest($"a clan's name is a number from {MinName} to {MaxName}");
    }

    /// <summary>The description as it is kept: {"N", "D"} trimmed, written compactly; a refusal when it breaks the rules.</summary>
    public static string Description(string text)
    {
        JsonObject? body;
        try
        {
            body = JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            body = null;
        }
        if (body?["N"] is not JsonValue n || !n.TryGetValue<string>(out var shown))
            throw ApiException.BadRequest("the description must be a JSON object with a text \"N\"");
        var described = body["D"] is null ? "" : body["D"] is JsonValue d && d.TryGetValue<string>(out var t) ? t : throw ApiException.BadRequest("\"D\" must be a text");
        if (body.Count > 2 || (body.Count == 2 && !body.ContainsKey("D")))
            throw ApiException.BadRequest("the description holds \"N\" and \"D\" only");
        var name = shown.Trim();
        if (name.Length is < MinShownName or > MaxShownName || name.Any(char.IsControl))
            throw ApiException.BadRequest($"the clan's name must be {MinShownName} to {MaxShownName} characters");
        if (AppNames.Any(a => shown.Contains(a, StringComparison.Ordinal)))
            throw ApiException.BadRequest("the clan's name may not carry the app's name");
        var description = described.Trim();
        if (description.Length > MaxDescription)
            throw ApiException.BadRequest($"the description must be at most {MaxDescription} characters");
        return new JsonObject { ["N"] = name, ["D"] = description }.ToJsonString();
    }

    /// <summary>"N" of a kept description, empty when there is none.</summary>
    public static string ShownName(string description)
    {
        try
        {
            return JsonNode.Parse(description)?["N"] is JsonValue n && n.TryGetValue<string>(out var name) ? name : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }

    /// <summary>The user's "C" key for this clan.</summary>
    public static JsonObject ClanKey(GroupRow group) =>
        new() { ["N"] = group.Name, ["DN"] = ShownName(group.Description), ["ID"] = group.Id };

    public static JsonObject Metadata(GroupRow group)
    {
        try
        {
            return JsonNode.Parse(group.Metadata) as JsonObject ?? [];
        }
        catch (JsonException)
        {
            return [];
        }
    }

    /// <summary>A whole number kept under <paramref name="key"/> (as a number or a text), 0 otherwise.</summary>
    public static long WholeNumber(JsonObject metadata, string key) => metadata[key] switch
    {
        JsonValue v when v.TryGetValue<long>(out var n) => n,
        JsonValue v when v.TryGetValue<double>(out var d) => (long)d,
        JsonValue v when v.TryGetValue<string>(out var s) && long.TryParse(s, System.Globalization.CultureInfo.InvariantCulture, out var p) => p,
        _ => 0,
    };

    /// <summary>The clan is blocked by the operators ("L") at this server time.</summary>
    public static bool IsBlocked(GroupRow group, long nowMs) => WholeNumber(Metadata(group), "L") > nowMs;

    public static RpcException Refused(int code, string message) => new(code, message);

    public static RpcException Denied(string message) => new(ErrorCodes.PermissionDenied, message);
}

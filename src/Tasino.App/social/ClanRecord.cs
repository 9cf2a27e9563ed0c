using System.Globalization;
using System.Text.Json.Nodes;
using Tasino.App.State;
using Tasino.Protocol.Api;

namespace Tasino.App.Social;

/// <summary>What a clan's group record says, read once: shown name, description, score and block time.</summary>
public sealed record ClanInfo(string Number, string Name, string Description, long Score, double BlockedUntil)
{
    public static ClanInfo Of(ApiGroup group)
    {
        var description = Parse(group.Description);
        var metadata = Parse(group.Metadata);
        return new ClanInfo(group.Name, Text(description, "N"), Text(description, "D"), Whole(metadata?["S"]), Millis(metadata?["L"]));
    }

    private static JsonObject? Parse(string? text) => JsonRead.ParseObject(text ?? "");

    private static string Text(JsonObject? o, string key) => o?[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    // "S" may come as a number or as its text; anything else counts as no score
    private static long Whole(JsonNode? node) => node switch
    {
        JsonValue v when v.TryGetValue<long>(out var n) => n,
        JsonValue v when v.TryGetValue<string>(out var s) && long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) => n,
        _ => 0,
    };

    private static double Millis(JsonNode? node) => node is JsonValue v && v.TryGetValue<double>(out var n) ? n : 0;
}

/// <summary>The founding rules the panel checks before asking (the server checks them again).</summary>
public static class ClanRules
{
    public const int MaxMembers = 100;
    public const int MinName = 5, MaxName = 15, MaxDescription = 50;
    public const int MinNumber = 999_999, MaxNumber = 99_999_999;
    public const int MaxPost = 100;
    public const long PostMinClanScore = 50;
    public const double PostEveryMs = 86_400_000;

    /// <summary>The refusal text for this name and description, or null when both pass.</summary>
    public static string? CheckFounding(string name, string description)
    {
        var trimmed = name.Trim();
        if (trimmed.Length is < MinName or > MaxName)
            return ClanTexts.NameLength;
        if (name.Contains(ClanTexts.AppNameFa, StringComparison.Ordinal) || name.Contains("tasino", StringComparison.Ordinal) || name.Contains("Tasino", StringComparison.Ordinal))
            return ClanTexts.NameHasAppName;
        return description.Trim().Length > MaxDescription ? ClanTexts.DescriptionLength : null;
    }

    /// <summary>The description text of a new clan: {"N","D"}, compact, "N" first.</summary>
    public static string Description(string name, string description) =>
        new JsonObject { ["N"] = name.Trim(), ["D"] = description.Trim() }.ToJsonString();

    public static string NewNumber(Random random) => random.Next(MinNumber, MaxNumber).ToString(CultureInfo.InvariantCulture);
}

using System.Text.Json.Nodes;
using Tasino.Server.Hosting;

namespace Tasino.Server.Leaderboards;

/// <summary>
/// The reward rules ("winners"."Rules"): our defaults, each board's entry replaced by the operator's
/// <c>board-rules.json</c>. "T" is the tournament prize as the players read it and "TR" its coins.
/// </summary>
public sealed class BoardRules(ServerSettings settings, ILogger<BoardRules> log)
{
    public const string FileName = "board-rules.json";
    public const string TournamentCoinsKey = "TR";

    private static JsonObject Defaults() => new()
    {
        ["T"] = "۵۰۰۰ سکه",
        [TournamentCoinsKey] = 5000,
        ["RG"] = new JsonObject { ["reward"] = 2000 },
        ["P"] = League(10000, 10, 30, 2000, 500, 200),
        ["A"] = League(5000, 10, 40, 1000, 300, 100),
        ["B"] = League(3000, 20, 60, 500, 200, 50),
        ["C"] = League(2000, 30, 0, 300, 0, 100),
    };

    private static JsonObject League(long reward, long moveUp, long moveDown, long coinUp, long coinDown, long coinMoveless) => new()
    {
        ["reward"] = reward, ["moveUp"] = moveUp, ["moveDown"] = moveDown,
        ["coinUp"] = coinUp, ["coinDown"] = coinDown, ["coinMoveless"] = coinMoveless,
    };

    public JsonObject Read()
    {
        var rules = Defaults();
        foreach (var (key, value) in Procedures.SystemData.ReadOperatorObject(Path.Combine(settings.DataDirectory, FileName), log))
            rules[key] = value?.DeepClone();
        return rules;
    }

    /// <summary>A whole-number rule; 0 when missing or not a number.</summary>
    public static long Value(JsonObject rules, string board, string key) =>
        rules[board]?[key] is JsonValue v && v.TryGetValue<long>(out var n) ? n : 0;
}

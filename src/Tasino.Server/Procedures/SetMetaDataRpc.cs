using System.Text.Json.Nodes;
using Tasino.Server.Accounts;
using Tasino.Server.Groups;
using Tasino.Server.Rpc;

namespace Tasino.Server.Procedures;

/// <summary>
/// Metadata pairs the app may set itself: [key₁, value₁, key₂, value₂, …], a null value removing the key. Only the
/// build marks are free to set; the clan keys follow the user's real membership: "C" and "CS" may only be stated as
/// the clan's records have them (null when the user is in no clan), so a failed lookup or join erases no clan score;
/// everything else (score, league, VIP time, rating, …) is the server's. One refused pair refuses all.
/// </summary>
internal sealed class SetMetaDataRpc(AccountService accounts, IClanMembership clans) : IRpcHandler
{
    private const int MaxPairs = 16;
    private const int MaxBuildMark = 99;

    /// <summary>Which build the user last ran: the app store and the platform code.</summary>
    private static readonly HashSet<string> BuildMarks = new(StringComparer.Ordinal) { "MK", "OS" };

    /// <summary>Clan membership: set by the clan procedures, which own it.</summary>
    private static readonly HashSet<string> ClanKeys = new(StringComparer.Ordinal) { "C", "CS" };

    public string Id => "SetMetaDataRpc";

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var list = ProcedureJson.Array(payload);
        if (list.Count % 2 != 0)
            throw ProcedureJson.Invalid("the list must alternate keys and values");
        if (list.Count / 2 > MaxPairs)
            throw ProcedureJson.Invalid("too many pairs");
        var pairs = new List<(string Key, JsonNode? Value)>(list.Count / 2);
        for (var i = 0; i < list.Count; i += 2)
        {
            if (list[i] is not JsonValue k || !k.TryGetValue<string>(out var key))
                throw ProcedureJson.Invalid("every key must be a text");
            var value = list[i + 1]?.DeepClone();
            // An empty clan entry is the same as none.
            if (ClanKeys.Contains(key) && value is JsonValue e && e.TryGetValue<string>(out var text) && text.Length == 0)
                value = null;
            pairs.Add((key, value));
        }
        foreach (var (key, value) in pairs)
            if (BuildMarks.Contains(key))
                CheckBuildMark(key, value);
            else if (!ClanKeys.Contains(key))
                throw ProcedureJson.Denied($"metadata key '{key}' is set by the server only");

        var clan = pairs.Any(p => ClanKeys.Contains(p.Key)) ? await clans.ClanOfAsync(context.UserId) : null;
        await accounts.UpdateMetadataAsync(context.UserId, metadata =>
        {
            foreach (var (key, value) in pairs)
                if (ClanKeys.Contains(key) && !JsonNode.DeepEquals(value, Membership(key, clan, metadata)))
                    throw ProcedureJson.Denied($"'{key}' must match the user's clan membership");
            foreach (var (key, value) in pairs)
                if (value is null)
                    metadata.Remove(key);
                else
                    metadata[key] = value.DeepClone();
        });
        return MainRpc.Done;
    }

    /// <summary>The clan key as the membership has it: "C" from the clan's record, "CS" as the server keeps it; none without a clan.</summary>
    private static JsonNode? Membership(string key, ClanOfUser? clan, JsonObject metadata) =>
        clan is null ? null : key == "C" ? clan.Key : metadata[key];

    private static void CheckBuildMark(string key, JsonNode? value)
    {
        if (value is null)
            return;
        if (value is not JsonValue v || !v.TryGetValue<int>(out var n) || n is < 0 or > MaxBuildMark)
            throw ProcedureJson.Invalid($"'{key}' must be a small whole number");
    }
}

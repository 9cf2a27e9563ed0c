using System.Text.Json.Nodes;
using Tasino.Server.Data;
using Tasino.Server.Groups;
using Tasino.Server.Procedures;
using Tasino.Server.Rooms;
using Tasino.Server.Rpc;

namespace Tasino.Server.Social;

/// <summary>
/// A player's report: {"TYPE": "profile" | "chat" | "room" | "clan", "ID": the reported user's id, and by kind "TEXT",
/// "pRoom", "ROOMID", "ROOMNAME", "CLANID"}. The reporter is the caller's session, whatever the payload says; only
/// the known keys are kept. A room report names its room ("ROOMID"), a clan report a clan that exists ("CLANID"),
/// and "ID" a player who exists (5 when not). Replies the JSON string "true" once the report is stored. Refused under a "report" or "all"
/// limit (7), within two minutes of the reporter's last report (8), and for a kind and target this reporter already
/// reported this month (6).
/// </summary>
internal sealed class ReportUserRpc(ReportStore reports, IRoomAccounts accounts, IDatabase database, TimeProvider time) : IRpcHandler
{
    public const string ReportBan = "report";
    private const int MaxIdLength = 128;
    private const int MaxTextLength = 1000;

    private static readonly HashSet<string> Types = new(StringComparer.Ordinal) { "profile", "chat", "room", "clan" };
    private static readonly string[] TextKeys = ["TEXT", "ROOMID", "ROOMNAME", "CLANID"];

    public string Id => "reportUser";

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var data = ProcedureJson.Object(payload);
        var type = ProcedureJson.Text(data, "TYPE");
        if (type is null || !Types.Contains(type))
            throw ProcedureJson.Invalid("\"TYPE\" must be profile, chat, room or clan");
        var targetId = ProcedureJson.Text(data, "ID");
        if (string.IsNullOrEmpty(targetId) || targetId.Length > MaxIdLength || ProcedureJson.HasControl(targetId))
            throw ProcedureJson.Invalid("\"ID\" must name a player");
        if (targetId == context.UserId)
            throw ProcedureJson.Invalid("a player cannot report themself");
        var reporter = await accounts.GetAsync(context.UserId) ?? throw ProcedureJson.Invalid("no such account");
        if (reporter.IsBanned(ReportBan, time.GetUtcNow().ToUnixTimeMilliseconds()))
            throw ProcedureJson.Denied("reporting is banned for this account");
        if (await accounts.GetAsync(targetId) is null)
            throw new RpcException(Tasino.Protocol.Api.ErrorCodes.NotFound, "no such player");

        var kept = new JsonObject { ["TYPE"] = type, ["ID"] = targetId };
        foreach (var key in TextKeys)
        {
            if (data[key] is null)
                continue;
            var text = ProcedureJson.Text(data, key);
            if (text is null || text.Length > MaxTextLength)
                throw ProcedureJson.Invalid($"\"{key}\" must be a text of at most {MaxTextLength} characters");
            kept[key] = text;
        }
        await CheckNamedAsync(type, kept);
        if (data["pRoom"] is { } open)
            kept["pRoom"] = open is JsonValue v && v.TryGetValue<bool>(out var flag) ? flag : throw ProcedureJson.Invalid("\"pRoom\" must be true or false");
        await reports.AddAsync(context.UserId, targetId, type, kept.ToJsonString());
        return MainRpc.Done;
    }

    /// <summary>A room or clan report names what it reports; a clan outlives its rooms, so only it is looked up.</summary>
    private async Task CheckNamedAsync(string type, JsonObject kept)
    {
        var key = type switch { "room" => "ROOMID", "clan" => "CLANID", _ => null };
        if (key is null)
            return;
        if (kept[key] is not JsonValue named || named.GetValue<string>().Length == 0)
            throw ProcedureJson.Invalid($"a {type} report names its \"{key}\"");
        if (type != "clan")
            return;
        await using var connection = await database.OpenAsync();
        if (await GroupRepository.GetAsync(connection, named.GetValue<string>()) is null)
            throw new RpcException(Tasino.Protocol.Api.ErrorCodes.NotFound, "no such clan");
    }
}

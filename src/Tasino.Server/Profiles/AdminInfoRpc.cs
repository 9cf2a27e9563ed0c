using Dapper;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Hosting;
using Tasino.Server.Procedures;
using Tasino.Server.Rpc;

namespace Tasino.Server.Profiles;

/// <summary>
/// "adminInfo" {"ID"}: an operator (user name in <c>AdminUsernames</c>) looks at another player's card; the look is
/// written to the audit table. Anyone else is refused (7). Replies {}.
/// </summary>
internal sealed class AdminInfoRpc(IDatabase database, AccountService accounts, ServerSettings settings, TimeProvider time) : IRpcHandler
{
    public const string Action = "adminInfo";

    public string Id => "adminInfo";

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var targetId = ProcedureJson.Text(ProcedureJson.Object(payload), "ID");
        if (string.IsNullOrEmpty(targetId) || targetId.Length > 128)
            throw ProcedureJson.Invalid("\"ID\" must name a player");
        // Rights follow the account's own user name, never the payload.
        var caller = await accounts.GetUserAsync(context.UserId) ?? throw ProcedureJson.Invalid("no such account");
        if (!PlayerRecords.IsAdmin(settings, caller.Username))
            throw ProcedureJson.Denied("operators only");
        if (await accounts.GetUserAsync(targetId) is null)
            throw new RpcException(ErrorCodes.NotFound, "no such player");
        await using var connection = await database.OpenAsync();
        await connection.ExecuteAsync(
            "INSERT INTO admin_audit (id, admin_id, action, target_id, create_time) VALUES (@id, @adminId, @action, @targetId, @now)",
            new { id = Guid.NewGuid().ToString(), adminId = context.UserId, action = Action, targetId, now = time.NowMs() });
        return "{}";
    }
}

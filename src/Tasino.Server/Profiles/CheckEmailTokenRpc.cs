/*
 * Redeems an e-mailed code in a single database transaction and answers with one of the reply
 * words. HandleAsync splits the payload, locks the caller's user row, checks the stored code
 * through EmailCodes and uses it up, then hands over to SetAsync or ChangeAsync according to who
 * owns the address. The address comes from the stored row, never from the payload. Bad payloads
 * and missing codes throw, while a wrong code is an ordinary reply.
 */
using Microsoft.Extensions.Options;
using Tasino.Protocol.Api;
using Tasino.Server.Data;
using Tasino.Server.Hosting;
using Tasino.Server.Procedures;
using Tasino.Server.Realtime;
using Tasino.Server.Rpc;

namespace Tasino.Server.Profiles;

/// <summary>
/// "checkEmailTokenRpc" with "{code},{set|change}" as plain text; replies one word as plain text. "set" makes the
/// code's address the caller's recovery e-mail; "change" moves the device of the calling session to the account that
/// holds the address and ends that session (its tokens stop working; the app signs in again by device). No live code
/// (none sent, expired, used, or voided by its last wrong try) → 9.
/// </summary>
internal sealed class CheckEmailTokenRpc(IDatabase database, IGrainFactory grains, IOptions<ProfileOptions> options, TimeProvider time) : IRpcHandler
{
    public const string WrongPassword = "WrongPassword";
    public const string EmailIsYours = "EmailIsYours";
    public const string EmailIsYourAccount = "EmailIsYourAccount";
    public const string EmailUsed = "EmailUsed";
    public const string EmailNotExist = "EmailNotExist";
    public const string EmailSet = "EmailSet";
    public const string AccountChanged = "AccountChanged";

    public string Id => "checkEmailTokenRpc";

    public Task<string> HandleAsync(RpcContext context, string payload)
    {
        // Splits at the last comma: "123456,set" gives code "123456" and act "set". With no comma,
        // or one in first place, both stay empty and the check below refuses them.
        var comma = payload.LastIndexOf(',');
        var code = comma > 0 ? MobileNumbers.FoldDigits(payload[..comma]).Trim() : "";
        var act = comma > 0 ? payload[(comma + 1)..].Trim() : "";
        if (act is not ("set" or "change") || code.Length == 0 || code.Length > 32)
            throw ProcedureJson.Invalid("the payload is \"{code},set\" or \"{code},change\"");
        return database.InTransactionAsync(async (connection, tx) =>
        {
            var userId = context.UserId;
            // The row is read for update so that parallel checks by one player take turns and each
            // sees the current count of wrong tries.
            _ = await UserRepository.GetAsync(connection, userId, tx, forUpdate: true, database.Dialect)
                ?? throw ProcedureJson.Invalid("no such account");
            var now = time.NowMs();
            var live = await EmailCodes.ReadAsync(connection, tx, userId);
            if (live is null || live.Expires <= now || live.Attempts >= options.Value.EmailAttemptsPerCode)
                throw new RpcException(ErrorCodes.FailedPrecondition, "no live code: ask for one first");
            if (!EmailCodes.Matches(live, code))
            {
                // Attempts holds the earlier wrong tries: with a limit of 5, the fifth finds 4 and
                // deletes the code.
                if (live.Attempts + 1 >= options.Value.EmailAttemptsPerCode)
                    await EmailCodes.VoidAsync(connection, tx, userId);
                else
                    await EmailCodes.CountWrongAsync(connection, tx, userId);
                // Returned, not thrown, so the transaction ends normally and keeps the count.
                return WrongPassword;
            }
            // Used up before the outcome is known, so replies such as EmailUsed or EmailNotExist
            // also cost the code.
            await EmailCodes.VoidAsync(connection, tx, userId);
            var owner = await EmailCodes.OwnerOfAsync(connection, tx, live.Email);
            return act == "set"
                ? await SetAsync(connection, tx, userId, owner, live.Email, now)
                : await ChangeAsync(connection, tx, context, owner, now);
        });
    }

    private static async Task<string> SetAsync(System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction tx,
        string userId, string? owner, string email, long now)
    {
        // Must come before the null test, or the caller's own address would be reported as
        // EmailUsed.
        if (owner == userId)
            return EmailIsYours;
        if (owner is not null)
            return EmailUsed;
        await EmailCodes.SetAddressAsync(connection, tx, userId, email, now);
        return EmailSet;
    }

    private async Task<string> ChangeAsync(System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction tx,
        RpcContext context, string? owner, long now)
    {
        if (owner is null)
            return EmailNotExist;
        if (owner == context.UserId)
            return EmailIsYourAccount;
        if (!await AccountSwitch.MoveAsync(connection, tx, grains, context, owner, now))
            throw new RpcException(ErrorCodes.FailedPrecondition, "this session's device cannot be moved");
        return AccountChanged;
    }
}

using Microsoft.Extensions.Options;
using Tasino.Protocol.Api;
using Tasino.Server.Data;
using Tasino.Server.Hosting;
using Tasino.Server.Profiles;
using Tasino.Server.Rpc;

namespace Tasino.Server.Procedures.Mobile;

/// <summary>
/// Checks a phone code: {"token", "change"?}. A code is good for its own user and number, until it expires or its
/// tries run out. Registering makes the number the account's custom id; a change moves the calling device to the
/// account the number belongs to and ends the calling session (the app then logs in again). Replies a JSON string: the number on success, else
/// "isMobile", "wrong", "yours" or "error".
/// </summary>
internal sealed class CheckMobileTokenRpc(IDatabase database, IServiceProvider services, IOptions<PhoneCodeOptions> options, IGrainFactory grains,
    TimeProvider time)
    : IRpcHandler
{
    private readonly PhoneCodeStore _codes = ActivatorUtilities.GetServiceOrCreateInstance<PhoneCodeStore>(services);

    public const string IsMobile = "isMobile";
    public const string Wrong = "wrong";
    private const int CodeDigits = 6;

    public string Id => "checkMobileToken";

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var body = ProcedureJson.Object(payload);
        var code = MobileNumbers.FoldDigits(ProcedureJson.Text(body, "token") ?? "").Trim();
        var kind = ProcedureJson.Bool(body, "change") ? PhoneCodeKind.Change : PhoneCodeKind.Register;
        return ProcedureJson.String(await CheckAsync(context, code, kind));
    }

    private Task<string> CheckAsync(RpcContext context, string code, PhoneCodeKind kind) =>
        database.InTransactionAsync(async (connection, tx) =>
        {
            var userId = context.UserId;
            var now = time.NowMs();
            var user = await UserRepository.GetAsync(connection, userId, tx, forUpdate: true, database.Dialect)
                       ?? throw ProcedureJson.Invalid("no such account");
            if (kind == PhoneCodeKind.Register && user.CustomId is not null)
                return IsMobile;
            var secret = await _codes.ReadSecretAsync(userId, kind, tx);
            if (secret is null || secret.ExpiresMs <= now || secret.Attempts >= options.Value.AttemptsPerCode)
                return Wrong;
            // Every try counts, a good one included, so a code cannot be guessed in more tries than it allows.
            var tried = secret with { Attempts = secret.Attempts + 1 };
            if (code.Length != CodeDigits || !code.All(char.IsAsciiDigit) || !PhoneCodeStore.Matches(secret, userId, code))
            {
                await _codes.SaveAttemptAsync(userId, kind, tried, tx);
                return Wrong;
            }
            await _codes.VoidAsync(userId, kind, tried, tx);

            var owner = await MobileRepository.OwnerOfAsync(connection, secret.Number, tx);
            if (kind == PhoneCodeKind.Register)
            {
                // Someone else verified the number after this code went out.
                if (owner is not null)
                    return SendMobileTokenRpc.MobileExist;
                await MobileRepository.SetNumberAsync(connection, userId, secret.Number, now, tx);
                return secret.Number;
            }
            if (owner is null)
                return SendMobileTokenRpc.MobileNoExist;
            if (owner == userId)
                return SendMobileTokenRpc.Yours;
            return await AccountSwitch.MoveAsync(connection, tx, grains, context, owner, now) ? secret.Number : SendMobileTokenRpc.Error;
        });
}

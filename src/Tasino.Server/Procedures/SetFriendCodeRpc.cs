using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Rpc;
using Tasino.Server.Storage;

namespace Tasino.Server.Procedures;

/// <summary>
/// The referral code: {"ID": the referring player's id}. The code is that player's ten-character user name; a player
/// names a referrer once, never themself nor an account newer than their own, and only while unsigned. The user
/// record's "friendCode" becomes the referrer's user name and the player gets the referral gift. Replies the JSON
/// string "true"; a refusal changes nothing.
/// </summary>
internal sealed class SetFriendCodeRpc(IDatabase database, StorageService storage, WalletService wallet) : IRpcHandler
{
    public const string FriendCodeKey = "friendCode";
    public const int CodeLength = 10;
    /// <summary>What the referral share promises the new player.</summary>
    public const long GiftCoins = 100;
    private const int MaxIdLength = 128;

    public string Id => "setFriendCode";

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var referrerId = ProcedureJson.Text(ProcedureJson.Object(payload), "ID");
        if (string.IsNullOrEmpty(referrerId) || referrerId.Length > MaxIdLength || ProcedureJson.HasControl(referrerId))
            throw ProcedureJson.Invalid("\"ID\" must name a player");
        if (referrerId == context.UserId)
            throw ProcedureJson.Denied("a player cannot refer themself");
        await database.InTransactionAsync(async (connection, tx) =>
        {
            var me = await UserRepository.GetAsync(connection, context.UserId, tx, forUpdate: true, database.Dialect)
                     ?? throw ProcedureJson.Invalid("no such account");
            var referrer = await UserRepository.GetAsync(connection, referrerId, tx)
                           ?? throw new RpcException(ErrorCodes.NotFound, "no such player");
            if (referrer.Username.Length != CodeLength)
                throw new RpcException(ErrorCodes.NotFound, "no such referral code");
            if (referrer.CreateTime > me.CreateTime)
                throw new RpcException(ErrorCodes.FailedPrecondition, "the referrer joined after the player");
            var data = await UserDataRecord.ReadAsync(storage, context.UserId, tx);
            if (data[FriendCodeKey]?.GetValue<string>() is { Length: > 0 } || data[SetSignatureRpc.SignatureKey]?.GetValue<bool>() == true)
                throw new RpcException(ErrorCodes.FailedPrecondition, "the referral code is already set");
            await UserDataRecord.UpdateAsync(storage, context.UserId, d => d[FriendCodeKey] = referrer.Username, tx);
            await wallet.ChangeAsync(context.UserId, new Dictionary<string, long> { [Economy.StoreCatalog.Coin] = GiftCoins },
                Economy.RewardService.LedgerNote("referral", referrer.Username), tx);
            return 0;
        });
        return MainRpc.Done;
    }
}

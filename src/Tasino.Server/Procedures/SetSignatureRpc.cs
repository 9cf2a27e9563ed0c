using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Rpc;
using Tasino.Server.Storage;

namespace Tasino.Server.Procedures;

/// <summary>The player's signature: no payload; the user record's "signature" becomes true. Replies the JSON string "true".</summary>
internal sealed class SetSignatureRpc(IDatabase database, StorageService storage) : IRpcHandler
{
    public const string SignatureKey = "signature";

    public string Id => "setSignature";

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        await database.InTransactionAsync((_, tx) =>
            UserDataRecord.UpdateAsync(storage, context.UserId, data => data[SignatureKey] = true, tx));
        return MainRpc.Done;
    }
}

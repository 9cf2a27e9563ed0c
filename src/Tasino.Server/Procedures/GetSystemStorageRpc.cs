using Tasino.Protocol.Api;
using Tasino.Server.Hosting;
using Tasino.Server.Rpc;
using Tasino.Server.Storage;

namespace Tasino.Server.Procedures;

/// <summary>
/// An app-wide document of the "System" collection: the payload is the key as plain text, the reply a JSON string
/// holding the document's value. Only documents published for everyone to read are served.
/// </summary>
internal sealed class GetSystemStorageRpc(StorageService storage) : IRpcHandler
{
    public const string Collection = "System";
    private const int MaxKeyLength = StorageService.MaxNameLength;

    public string Id => "getSystemStorageRpc";

    public async Task<string> HandleAsync(RpcContext context, string payload)
    {
        var key = payload;
        if (key.Length is 0 or > MaxKeyLength || ProcedureJson.HasControl(key))
            throw ProcedureJson.Invalid("the payload must be a storage key");
        var document = await storage.ReadAsServerAsync(Collection, key, Clock.SystemUserId);
        if (document is null || document.PermissionRead != StoragePermissionRead.PublicRead)
            throw new RpcException(ErrorCodes.NotFound, $"no system document '{key}'");
        return ProcedureJson.String(document.Value);
    }
}

using System.Data.Common;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Storage;

namespace Tasino.Server.Accounts;

/// <summary>
/// The user's own data object ("User"/"UserData"), written only by server code. Every account has one from its
/// creation; a change to an account that lost it starts again from the new-account record.
/// </summary>
public static class UserDataRecord
{
    public static async Task<JsonObject> ReadAsync(StorageService storage, string userId, DbTransaction tx) =>
        await storage.ReadAsServerAsync(NewAccountDefaults.UserDataCollection, NewAccountDefaults.UserDataKey, userId, tx) is { } row
            ? AccountService.ParseObject(row.Value)
            : AccountService.ParseObject(NewAccountDefaults.UserData());

    /// <summary>Reads, changes in place and writes back the record, inside <paramref name="tx"/>.</summary>
    public static async Task<JsonObject> UpdateAsync(StorageService storage, string userId, Action<JsonObject> mutate, DbTransaction tx)
    {
        var data = await ReadAsync(storage, userId, tx);
        mutate(data);
        await storage.WriteAsServerAsync(
        [
            new ServerStorageWrite(NewAccountDefaults.UserDataCollection, NewAccountDefaults.UserDataKey, userId, data.ToJsonString(),
                StoragePermissionRead.OwnerRead, StoragePermissionWrite.NoWrite),
        ], tx);
        return data;
    }
}

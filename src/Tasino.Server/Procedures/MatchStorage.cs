using System.Data.Common;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Storage;

namespace Tasino.Server.Procedures;

/// <summary>
/// The user's "Match" objects: "GameID" (the unfinished game) and "RoomID" (the last room), each {"ID": match id}.
/// The server writes them; the owner reads them.
/// </summary>
public static class MatchStorage
{
    public const string Collection = "Match";
    public const string GameKey = "GameID";
    public const string RoomKey = "RoomID";

    public static Task WriteAsync(StorageService storage, string userId, string key, string matchId, DbTransaction? tx = null) =>
        storage.WriteAsServerAsync([Write(userId, key, matchId)], tx);

    public static Task WriteManyAsync(StorageService storage, IEnumerable<string> userIds, string key, string matchId) =>
        userIds.Any() ? storage.WriteAsServerAsync(userIds.Select(u => Write(u, key, matchId)).ToList()) : Task.CompletedTask;

    /// <summary>Removes the object of each user while it still names <paramref name="matchId"/> (a newer game stays).</summary>
    public static Task ClearAsync(IDatabase database, IEnumerable<string> userIds, string key, string matchId) =>
        database.InTransactionAsync(async (connection, tx) =>
        {
            foreach (var userId in userIds)
            {
                var row = await StorageRepository.GetAsync(connection, Collection, key, userId, tx);
                if (row is not null && IdOf(row.Value) == matchId)
                    await StorageRepository.DeleteAsync(connection, Collection, key, userId, tx);
            }
            return 0;
        });

    public static string? IdOf(string value) =>
        AccountService.ParseObject(value)["ID"] is JsonValue v && v.TryGetValue<string>(out var id) ? id : null;

    private static ServerStorageWrite Write(string userId, string key, string matchId) =>
        new(Collection, key, userId, new JsonObject { ["ID"] = matchId }.ToJsonString(),
            StoragePermissionRead.OwnerRead, StoragePermissionWrite.NoWrite);
}

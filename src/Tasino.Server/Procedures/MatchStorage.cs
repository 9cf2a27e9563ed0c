using System.Data.Common;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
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

    private static ServerStorageWrite Write(string userId, string key, string matchId) =>
        new(Collection, key, userId, new JsonObject { ["ID"] = matchId }.ToJsonString(),
            StoragePermissionRead.OwnerRead, StoragePermissionWrite.NoWrite);
}

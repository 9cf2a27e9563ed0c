using System.Data.Common;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Protocol.Api;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Hosting;
using Tasino.Server.Storage;

namespace Tasino.Server.Ludo.Services;

/// <summary>The match's players from their accounts and storage; the re-join mark in each player's storage.</summary>
/// <remarks>
/// The mark is only a hint for the home screen (which removes a stale one itself), so failing to write or delete it
/// is logged and never stops a game from starting or ending.
/// </remarks>
public sealed partial class LudoAccountPlayers(
    IDatabase database, AccountService accounts, StorageService storage, TimeProvider time, ILogger<LudoAccountPlayers> log) : ILudoPlayers
{
    /// <summary>The home screen's re-join mark: {"ID": match id}.</summary>
    public const string MatchCollection = "Match";
    public const string GameKey = "GameID";

    public async Task<LudoSeat> SeatAsync(string userId, string userName)
    {
        try
        {
            var user = await accounts.GetUserAsync(userId);
            if (user is not null)
            {
                var (dice, nut) = await SkinsAsync(userId);
                return new LudoSeat(user.Id, user.Username, LudoPlayerRecords.PlayerInfo(user), DiceSkin: dice, NutSkin: nut);
            }
        }
        catch (Exception e) when (e is DbException or TimeoutException)
        {
            // the joiner must still get a seat and the lobby, or they would wait on a screen that never comes
            LogRecordFailed(e, userId);
        }
        // a session without an account (nothing of it to show): the name it signed in with
        return new LudoSeat(userId, userName, LudoBots.PlayerInfo(userId, userName, userName, 0));
    }

    public async Task<(LudoSkin Dice, LudoSkin Nut)> SkinsAsync(string userId)
    {
        var data = await storage.ReadAsServerAsync(NewAccountDefaults.UserDataCollection, NewAccountDefaults.UserDataKey, userId);
        return LudoPlayerRecords.Skins(data?.Value, time.NowMs());
    }

    public async Task<bool> IsVipAsync(string userId)
    {
        var user = await accounts.GetUserAsync(userId);
        return user is not null && LudoResultRules.IsVip(AccountService.ParseObject(user.Metadata), time.NowMs());
    }

    public async Task GameStartedAsync(string matchId, IReadOnlyList<string> userIds)
    {
        if (userIds.Count == 0)
            return;
        var value = new JsonObject { ["ID"] = matchId }.ToJsonString();
        try
        {
            // server-written only; the owner may still delete it when a re-join finds the match gone
            await storage.WriteAsServerAsync(userIds
                .Select(u => new ServerStorageWrite(MatchCollection, GameKey, u, value, StoragePermissionRead.OwnerRead, StoragePermissionWrite.NoWrite))
                .ToList());
        }
        catch (Exception e) when (e is DbException or TimeoutException)
        {
            LogMarkFailed(e, "written", matchId);
        }
    }

    public async Task GameEndedAsync(string matchId, IReadOnlyList<string> userIds)
    {
        if (userIds.Count == 0)
            return;
        try
        {
            await DeleteMarksAsync(matchId, userIds);
        }
        catch (Exception e) when (e is DbException or TimeoutException)
        {
            LogMarkFailed(e, "deleted", matchId);
        }
    }

    private Task DeleteMarksAsync(string matchId, IReadOnlyList<string> userIds) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            foreach (var userId in userIds)
            {
                var mark = await StorageRepository.GetAsync(connection, MatchCollection, GameKey, userId, transaction);
                // a mark of a newer game (the player left this one and started another) stays
                if (mark is not null && MatchIdOf(mark.Value) == matchId)
                    await StorageRepository.DeleteAsync(connection, MatchCollection, GameKey, userId, transaction);
            }
            return 0;
        });

    [LoggerMessage(LogLevel.Warning, "The record of user {UserId} could not be read; seated by name")]
    private partial void LogRecordFailed(Exception e, string userId);

    [LoggerMessage(LogLevel.Warning, "Match {MatchId}: the re-join marks could not be {What}")]
    private partial void LogMarkFailed(Exception e, string what, string matchId);

    internal static string? MatchIdOf(string json)
    {
        try
        {
            return JsonNode.Parse(json)?["ID"] is JsonValue id && id.TryGetValue<string>(out var text) ? text : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

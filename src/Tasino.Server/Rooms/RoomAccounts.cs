using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Server.Accounts;
using Tasino.Server.Hosting;
using Tasino.Server.Leaderboards;
using Tasino.Server.Ludo.Services;
using Tasino.Server.Procedures;
using Tasino.Server.Storage;

namespace Tasino.Server.Rooms;

/// <summary>What a room knows of one account, read from the server's own records when the user enters.</summary>
public sealed record RoomAccount(
    string UserId, string Username, string DisplayName, string AvatarUrl, int DefaultAvatar, string PlayerInfoJson,
    bool Vip, bool Operator, int Level, IReadOnlyDictionary<string, long> BansUntil)
{
    /// <summary>A ban of <paramref name="kind"/> (or of everything, "all") runs past <paramref name="nowMs"/>.</summary>
    public bool IsBanned(string kind, long nowMs) =>
        BansUntil.GetValueOrDefault(RoomBans.All) > nowMs || BansUntil.GetValueOrDefault(kind) > nowMs;

    public JsonObject PlayerInfo() => JsonNode.Parse(PlayerInfoJson) as JsonObject ?? [];
}

public static class RoomBans
{
    public const string All = "all";
    public const string Room = "room";
    public const string Chat = "chat";
}

/// <summary>The features whose level gate the rooms apply, by their index in the "LIMIT" remote setting.</summary>
public static class RoomFeatures
{
    public const int CreateRoom = 0;
    public const int EnterRoom = 1;
}

/// <summary>What the rooms ask of accounts, wallets and boards.</summary>
public interface IRoomAccounts
{
    Task<RoomAccount?> GetAsync(string userId);

    /// <summary>The lowest level that may use the feature.</summary>
    int LevelGate(int feature);

    /// <summary>Takes the gems with a ledger row; false when the user has too few.</summary>
    Task<bool> ChargeGemsAsync(string userId, int gems, string matchId, string reason);

    /// <summary>Gives back gems taken for something that then could not be done, with its own ledger row.</summary>
    Task RefundGemsAsync(string userId, int gems, string matchId, string reason);

    /// <summary>The gems the user holds now.</summary>
    Task<long> GemsAsync(string userId);

    /// <summary>The match id of the user's unfinished game ("Match"/"GameID"), or null.</summary>
    Task<string?> UnfinishedGameAsync(string userId);

    /// <summary>Adds room points to the user's weekly "RG" board.</summary>
    Task CreditRoomPointsAsync(string userId, string username, long points);

    /// <summary>Remembers the room as the user's last room (the home screen's way back).</summary>
    Task RememberRoomAsync(string userId, string matchId);
}

internal sealed class RoomAccounts(
    Data.IDatabase database, AccountService accounts, StorageService storage, WalletService wallet, LeaderboardStore boards,
    ServerSettings settings, TimeProvider time, ILoggerFactory logs) : IRoomAccounts
{
    // only the remote settings are read: the level gates an operator may change
    private readonly SystemData _system = new(settings, Economy.StoreCatalog.Load(settings.DataDirectory), new ProfileStrips(database, time),
        new LeaderboardOptions(), logs.CreateLogger<SystemData>());

    public async Task<RoomAccount?> GetAsync(string userId)
    {
        if (await accounts.GetUserAsync(userId) is not { } user)
            return null;
        var metadata = AccountService.ParseObject(user.Metadata);
        var data = await storage.ReadAsServerAsync(NewAccountDefaults.UserDataCollection, NewAccountDefaults.UserDataKey, userId);
        return new RoomAccount(
            user.Id, user.Username, user.DisplayName ?? "", user.AvatarUrl ?? "",
            metadata["a"] is JsonValue a && a.TryGetValue<int>(out var avatar) ? avatar : 0,
            LudoPlayerRecords.PlayerInfo(user),
            PlayerRecords.IsVip(metadata, time.NowMs()),
            PlayerRecords.IsAdmin(settings, user.Username),
            RoomLevels.LevelOf(metadata["S"] is JsonValue s && s.TryGetValue<double>(out var score) ? (long)score : 0),
            Bans(data?.Value));
    }

    public int LevelGate(int feature) => _system.LevelGate(feature);

    public async Task<bool> ChargeGemsAsync(string userId, int gems, string matchId, string reason)
    {
        if (gems <= 0)
            return true;
        try
        {
            var note = new JsonObject { ["reason"] = reason, ["match"] = matchId }.ToJsonString();
            await wallet.ChangeAsync(userId, new Dictionary<string, long> { ["gem"] = -gems }, note);
            return true;
        }
        catch (InsufficientFundsException)
        {
            return false;
        }
    }

    public async Task RefundGemsAsync(string userId, int gems, string matchId, string reason)
    {
        if (gems <= 0)
            return;
        var note = new JsonObject { ["reason"] = reason, ["match"] = matchId }.ToJsonString();
        await wallet.ChangeAsync(userId, new Dictionary<string, long> { ["gem"] = gems }, note);
    }

    public async Task<long> GemsAsync(string userId) => (await wallet.GetAsync(userId)).GetValueOrDefault("gem");

    public async Task<string?> UnfinishedGameAsync(string userId)
    {
        var stored = await storage.ReadAsServerAsync(MatchStorage.Collection, MatchStorage.GameKey, userId);
        try
        {
            return stored?.Value is { } value && JsonNode.Parse(value)?["ID"] is JsonValue id && id.TryGetValue<string>(out var matchId)
                && matchId.Length > 0 ? matchId : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public Task CreditRoomPointsAsync(string userId, string username, long points) =>
        boards.WriteAsync(LudoBoards.PublicRooms, userId, username, points);

    public Task RememberRoomAsync(string userId, string matchId) => MatchStorage.WriteAsync(storage, userId, MatchStorage.RoomKey, matchId);

    /// <summary>The "limit" map of the user's own data: ban kind → server time (ms) it runs until.</summary>
    private static Dictionary<string, long> Bans(string? userData)
    {
        var bans = new Dictionary<string, long>(StringComparer.Ordinal);
        try
        {
            if (userData is not null && JsonNode.Parse(userData)?["limit"] is JsonObject limit)
                foreach (var (kind, until) in limit)
                    if (until is JsonValue v && v.TryGetValue<double>(out var ms))
                        bans[kind] = (long)ms;
        }
        catch (JsonException)
        {
            // unreadable own data holds no ban the server could apply
        }
        return bans;
    }
}

public static class RoomLevels
{
    /// <summary>The first level from 1 whose threshold 50·i·(i+1) exceeds the score, as the app's level table reads.</summary>
    public static int LevelOf(long score)
    {
        var level = 1;
        while (level < 1000 && 50L * level * (level + 1) <= score)
            level++;
        return level;
    }
}

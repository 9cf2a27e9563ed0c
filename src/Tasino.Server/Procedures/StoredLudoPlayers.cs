using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Ludo;
using Tasino.Server.Storage;

namespace Tasino.Server.Procedures;

/// <summary>
/// The Ludo match's view of its users from the accounts and storage: seat records from the account, voice for VIP
/// users, and the "Match"/"GameID" object kept while a game runs. Skins are not chosen yet: every seat plays the
/// default ones.
/// </summary>
internal sealed class StoredLudoPlayers(AccountService accounts, StorageService storage, IDatabase database, TimeProvider time) : ILudoPlayers
{
    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public async Task<LudoSeat> SeatAsync(string userId, string userName)
    {
        var user = await accounts.GetUserAsync(userId);
        if (user is null)
            return new LudoSeat(userId, userName, LudoBots.PlayerInfo(userId, userName, userName, 0));
        var info = new JsonObject
        {
            ["ID"] = user.Id,
            ["UN"] = user.Username,
            ["DN"] = user.DisplayName ?? "",
            ["A"] = user.AvatarUrl ?? "",
            ["M"] = user.Metadata,
            ["CT"] = user.CreateTime / 1000,
            ["UT"] = user.UpdateTime / 1000,
            ["LT"] = user.LangTag ?? "",
            ["L"] = user.Location ?? "",
            ["TZ"] = user.Timezone ?? "",
        };
        return new LudoSeat(user.Id, user.Username, info.ToJsonString(Relaxed));
    }

    public Task<(LudoSkin Dice, LudoSkin Nut)> SkinsAsync(string userId) => Task.FromResult((LudoSkin.None, LudoSkin.None));

    public async Task<bool> MayRequestVoiceAsync(string userId) =>
        await accounts.GetUserAsync(userId) is { } user
        && PlayerRecords.IsVip(AccountService.ParseObject(user.Metadata), time.GetUtcNow().ToUnixTimeMilliseconds());

    public Task GameStartedAsync(string matchId, IReadOnlyList<string> userIds) =>
        MatchStorage.WriteManyAsync(storage, userIds, MatchStorage.GameKey, matchId);

    public Task GameEndedAsync(string matchId, IReadOnlyList<string> userIds) =>
        MatchStorage.ClearAsync(database, userIds, MatchStorage.GameKey, matchId);
}

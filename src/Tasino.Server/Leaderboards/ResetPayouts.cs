/*
 * Turns one ranked record into account changes at the weekly reset. SettleAsync takes coins and
 * league move from Earned, then gives trophies to clan members on clan boards or pays, decorates
 * and moves the owner on the others; rank 1 also stores the board's winner entry. WeeklyReset
 * calls it in rank order for records with points, and uses LeagueOf, Below and MoveAsync directly
 * for idle league members. Every write takes the caller's transaction, so a batch that loses the
 * progress check undoes its payouts too.
 */
using System.Data.Common;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tasino.Server.Accounts;
using Tasino.Server.Data;
using Tasino.Server.Economy;

namespace Tasino.Server.Leaderboards;

/// <summary>What one ranked record earns at the reset: coins, a trophy, a new league, the board's winner entry.</summary>
public sealed class ResetPayouts(AccountService accounts, WalletService wallet, BoardRules rules)
{
    /// <summary>
    /// Board id to the account metadata key that counts its wins. The lookup throws on an unknown
    /// id, so a weekly board needs an entry here or its first-place payout rolls back the batch.
    /// </summary>
    private static readonly Dictionary<string, string> Trophies = new(StringComparer.Ordinal)
    {
        ["T"] = "TC", ["GW"] = "GWC", ["RG"] = "RGC", ["ClW"] = "ClWC", ["P"] = "LPC", ["A"] = "LAC", ["B"] = "LBC", ["C"] = "LCC",
    };

    /// <summary>Public rooms: ranks 2 to this one share the twentieth of the first prize.</summary>
    private const long RoomPrizeRanks = 10;

    internal async Task SettleAsync(DbConnection c, DbTransaction tx, LeaderboardBoard board, LeaderboardRecord record, long rank)
    {
        var r = rules.Read();
        var (coins, moveTo) = Earned(r, board.Id, rank);
        var owner = record.OwnerId;
        // On clan boards the record's owner is a group, so there is no wallet to pay or league to
        // change.
        if (LeaderboardCatalog.IsClanBoard(board.Id))
        {
            if (rank == 1)
                foreach (var member in await Groups.GroupRepository.MembersAsync(c, owner, 1000, tx))
                    if (member.State <= 2)
                        await TrophyAsync(tx, member.UserId, Trophies[board.Id]);
        }
        else if (await UserRepository.GetAsync(c, owner, tx) is not null)
        {
            if (coins > 0)
                await wallet.ChangeAsync(owner, new Dictionary<string, long>(StringComparer.Ordinal) { [StoreCatalog.Coin] = coins },
                    new JsonObject { ["reason"] = "board", ["board"] = board.Id, ["period"] = record.PeriodStart }.ToJsonString(), tx);
            if (rank == 1)
                await TrophyAsync(tx, owner, Trophies[board.Id]);
            if (moveTo is not null)
                await MoveAsync(tx, owner, moveTo);
        }
        // Stands outside the branches above, so a winner whose account no longer exists is still
        // shown.
        if (rank == 1)
            await WeeklyResetLog.SetWinnerAsync(c, tx, board.Id, WinnerEntry(r, board.Id, record, coins).ToJsonString());
    }

    /// <summary>The coins of a rank and the league it sends the owner to (null: stays).</summary>
    internal static (long Coins, string? MoveTo) Earned(JsonObject rules, string board, long rank)
    {
        if (board == LeaderboardCatalog.Tournament.Id)
            return (rank == 1 ? TournamentCoins(rules) : 0, null);
        if (board == LeaderboardCatalog.PublicRooms.Id)
        {
            // Integer division: a reward of 1000 gives 50 to each of ranks 2 to 10, and a reward
            // below 20 gives them nothing.
            var reward = BoardRules.Value(rules, board, "reward");
            return (rank == 1 ? reward : rank <= RoomPrizeRanks ? reward / 20 : 0, null);
        }
        if (!LeaderboardCatalog.Leagues.Contains(board))
            return (0, null);
        long Rule(string key) => BoardRules.Value(rules, board, key);
        // Bands are tested from the top. With moveUp 10 and moveDown 40, ranks 1 to 10 rise, 11 to
        // 40 stay and 41 onwards drop.
        if (rank <= Rule("moveUp"))
            return (rank == 1 ? Rule("reward") : Rule("coinUp"), Above(board));
        // The entry league has nothing below it, so everyone past moveUp is paid as staying.
        if (rank <= Rule("moveDown") || board == LeaderboardCatalog.EntryLeague)
            return (Rule("coinMoveless"), null);
        return (Rule("coinDown"), Below(board));
    }

    private static long TournamentCoins(JsonObject rules) =>
        rules[BoardRules.TournamentCoinsKey] is JsonValue v && v.TryGetValue<long>(out var n) ? n : 0;

    private static JsonObject WinnerEntry(JsonObject rules, string board, LeaderboardRecord record, long coins)
    {
        JsonNode meta;
        try
        {
            // Metadata that is valid JSON but not an object becomes an empty object, as does
            // malformed text below, so one bad record can't stop the reset.
            meta = JsonNode.Parse(record.Metadata) as JsonObject ?? new JsonObject();
        }
        catch (JsonException)
        {
            meta = new JsonObject();
        }
        var entry = new JsonObject { ["UN"] = record.Username, ["S"] = record.Score, ["M"] = meta, ["ID"] = record.OwnerId };
        // The tournament shows the whole "T" rule rather than the coins. It is cloned because a
        // JsonNode can have only one parent. Clan boards get no "R".
        if (board == LeaderboardCatalog.Tournament.Id)
            entry["R"] = rules["T"]?.DeepClone();
        else if (board == LeaderboardCatalog.PublicRooms.Id || LeaderboardCatalog.Leagues.Contains(board))
            entry["R"] = coins;
        return entry;
    }

    /// <summary>
    /// A missing or non-integer count reads as 0, so the first trophy writes 1.
    /// </summary>
    internal Task TrophyAsync(DbTransaction tx, string userId, string key) =>
        accounts.UpdateMetadataAsync(userId, m => m[key] = (m[key] is JsonValue v && v.TryGetValue<long>(out var n) ? n : 0) + 1, tx);

    internal Task MoveAsync(DbTransaction tx, string userId, string league) =>
        accounts.UpdateMetadataAsync(userId, m => m["L"] = league, tx);

    /// <summary>"L" of an account's metadata text, or null.</summary>
    internal static string? LeagueOf(string metadata)
    {
        try
        {
            return JsonNode.Parse(metadata)?["L"] is JsonValue v && v.TryGetValue<string>(out var l) ? l : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The league above (the premier league stays).</summary>
    internal static string Above(string league) => LeaderboardCatalog.Leagues[Math.Max(0, Index(league) - 1)];

    /// <summary>The league below (the entry league stays).</summary>
    internal static string Below(string league) => LeaderboardCatalog.Leagues[Math.Min(LeaderboardCatalog.Leagues.Count - 1, Index(league) + 1)];

    /// <summary>
    /// Leagues run from the highest at index 0 to the entry league at the end. An unknown name
    /// gives -1, raised to 0, and so counts as the highest.
    /// </summary>
    private static int Index(string league) => Math.Max(0, LeaderboardCatalog.Leagues.ToList().IndexOf(league));
}

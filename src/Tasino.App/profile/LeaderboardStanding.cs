/*
 * Works out what a leaderboard shows, without touching the screen or the network. RulesOf reads a
 * board's reward rules from the server's winners object, and the other methods take those rules as
 * input. Lines turns the fetched records into rows with ad slots between them, while Own turns the
 * player's or clan's record into a rank, colour, message and reward. Board ids steer every choice:
 * "P", "A", "B" and "C" are leagues, "Cl" and "ClW" are clan boards, and "T" and "RG" have reward
 * rules of their own. Numbers that can't be parsed count as 0.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Tasino.App.State;
using Tasino.Engine;
using Tasino.Protocol.Api;

namespace Tasino.App.Profile;

/// <summary>A board's reward rules from the server's "winners"."Rules"; a missing value reads as 0.</summary>
public sealed record BoardRules(long Reward = 0, long MoveUp = 0, long MoveDown = 0, long CoinUp = 0, long CoinDown = 0, long CoinMoveless = 0, string Prize = "");

/// <summary>The own row's standing: what <see cref="LeaderboardRows.MyScore"/> is given.</summary>
public sealed record OwnStanding(string Rank, string Score, Color Color, string Message = "", string Reward = "", string RewardT = "");

/// <summary>One line of a board's list: a row, or a native-ad slot with its number.</summary>
public sealed record BoardLine(LeaderboardRowView? Row, int Ad = 0, string OwnerId = "");

/// <summary>What a board shows from its records, the rules and last period's winner: the lines, the own standing, the rules text.</summary>
public static class LeaderboardStanding
{
    /// <summary>
    /// These are 0 to 1 channels, scaled by LeaderboardRows.Of to bytes: 0.5 gives 128.
    /// </summary>
    public static readonly Color WinnerColor = LeaderboardRows.Of(0.2395867f, 0.04692765f, 0.6377357f);
    public static readonly Color Up = LeaderboardRows.Of(0.03421143f, 0.5849056f, 0.06457213f);
    public static readonly Color Stay = LeaderboardRows.Of(0.05557126f, 0.386947f, 0.8415094f);
    public static readonly Color Grey = LeaderboardRows.Of(0.5f, 0.5f, 0.5f);

    public static bool IsLeague(string id) => id is "P" or "A" or "B" or "C";
    public static bool IsClan(string id) => id is "Cl" or "ClW";

    /// <summary>The rules of board <paramref name="id"/>, or null when the board needs rules the server did not send.</summary>
    public static BoardRules? RulesOf(JsonObject? winners, string id)
    {
        var all = winners.GetObject("Rules");
        var prize = all.GetStringOrNull("T");
        // Board "T" pays a prize text and no coins, so the prize alone decides whether its rules
        // exist.
        if (id == "T")
            return prize is null ? null : new BoardRules(Prize: prize);
        // Leagues and "RG" can't be shown without their own rules object. Other boards go on with
        // all numbers at 0 and just the shared prize text.
        if (all.GetObject(id) is not { } r)
            return IsLeague(id) || id == "RG" ? null : new BoardRules(Prize: prize ?? "");
        return new BoardRules(r.GetLong("reward"), r.GetLong("moveUp"), r.GetLong("moveDown"), r.GetLong("coinUp"), r.GetLong("coinDown"),
            r.GetLong("coinMoveless"), prize ?? "");
    }

    public static string Coins(long coins) => coins.ToString(CultureInfo.InvariantCulture) + BoardTexts.CoinSuffix;

    /// <summary>The coin badge of a list row at rank <paramref name="r"/>: on a league every rank but 1 shows <c>coinUp</c>.</summary>
    public static string RecordCoin(string id, BoardRules rules, long r) => id switch
    {
        _ when IsLeague(id) => Coins(r == 1 ? rules.Reward : rules.CoinUp),
        "RG" => RoomCoin(rules, r),
        _ => "",
    };

    /// <summary>
    /// With a reward of 1000, rank 1 shows 1000, ranks 2 to 10 show 50 and rank 11 shows nothing.
    /// The division drops the remainder, and rank 0, meaning unreadable, gets no coins.
    /// </summary>
    private static string RoomCoin(BoardRules rules, long r) => r == 1 ? Coins(rules.Reward) : r is >= 2 and <= 10 ? Coins(rules.Reward / 20) : "";

    /// <summary>The own row by the rules; <paramref name="own"/> null is the no-record row (null: no own row at all).</summary>
    public static OwnStanding? Own(string id, BoardRules rules, ApiLeaderboardRecord? own, string myLeague, bool hasClan)
    {
        // A player without a record still gets a row, with a hint in place of a standing.
        if (own is null)
            return NoRecord(id, myLeague, hasClan);
        // Parsed only for comparing; the row keeps the server's own rank and score texts.
        var r = long.TryParse(own.Rank, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rank) ? rank : 0;
        var s = long.TryParse(own.Score, NumberStyles.Integer, CultureInfo.InvariantCulture, out var score) ? score : 0;
        var standing = new OwnStanding(own.Rank, own.Score, LeaderboardRows.Highlight);
        if (IsLeague(id))
            standing = League(id, rules, standing, r, s);
        else if (id == "RG")
            standing = standing with { Reward = RoomCoin(rules, r) };
        else if (id == "T" && r == 1)
            standing = standing with { RewardT = rules.Prize };
        // Runs last so that it overrides the branches above: a score of 0, or one that can't be
        // read, earns nothing and turns red, but a league's message stays.
        return own.Score is "" or "0" || s == 0 ? standing with { Reward = "", RewardT = "", Color = LeaderboardRows.Red } : standing;
    }

    private static OwnStanding League(string id, BoardRules rules, OwnStanding standing, long r, long s)
    {
        // The texts go by position: 0 for no score, 1 for the move-up band, 2 for the band that
        // stays, 3 for ranks below it.
        var texts = BoardTexts.Standing[id];
        if (s == 0)
            return standing with { Message = texts[0], Color = LeaderboardRows.Red };
        // Has to precede the band checks, because rank 0 would otherwise pass as within MoveUp.
        if (r == 0)
            return standing with { Color = LeaderboardRows.Red };
        // The limits are inclusive last ranks. With MoveUp 10 and MoveDown 50, rank 5 moves up,
        // rank 30 stays and rank 51 falls to the last case.
        if (r <= rules.MoveUp)
            return standing with { Message = texts[1], Reward = Coins(r == 1 ? rules.Reward : rules.CoinUp), Color = Up };
        if (r <= rules.MoveDown)
            return standing with { Message = texts[2], Reward = Coins(rules.CoinMoveless), Color = Stay };
        // League "C" has no demotion: its last band keeps the Stay colour and shows no coins.
        return id == "C"
            ? standing with { Message = texts[3], Color = Stay }
            : standing with { Message = texts[3], Reward = Coins(rules.CoinDown), Color = LeaderboardRows.Red };
    }

    private static OwnStanding? NoRecord(string id, string myLeague, bool hasClan)
    {
        // Without a clan there is nothing to stand for on a clan board, so the own row is left
        // out.
        if (IsClan(id) && !hasClan)
            return null;
        // In the player's own league the row is red and urges play; in another league it is grey,
        // with a text picked by the player's league, or the one for "C" if that is unknown.
        if (IsLeague(id))
            return id == myLeague
                ? new OwnStanding("", "", LeaderboardRows.Red, BoardTexts.OwnLeagueIdle[id])
                : new OwnStanding("", "", Grey, BoardTexts.NotInLeague.GetValueOrDefault(myLeague, BoardTexts.NotInLeague["C"]));
        return new OwnStanding("", "", Grey, BoardTexts.NoRecord.GetValueOrDefault(id, ""));
    }

    /// <summary>The board's rules text with its rules' values.</summary>
    public static string RulesText(string id, BoardRules rules)
    {
        if (!BoardTexts.Rules.TryGetValue(id, out var text))
            return "";
        // The order must match the placeholders of the board's text in BoardTexts.Rules. A
        // placeholder beyond the list makes string.Format throw, and "A" and "B" pass MoveUp and
        // MoveDown twice because each value fills two places.
        object[] args = id switch
        {
            "T" => [rules.Prize],
            "RG" => [rules.Reward, rules.Reward / 20],
            "P" => [rules.Reward, rules.MoveUp, rules.CoinUp, rules.MoveDown, rules.CoinDown],
            "A" or "B" => [rules.Reward, rules.MoveUp, rules.CoinUp, rules.MoveUp, rules.MoveDown, rules.CoinMoveless, rules.MoveDown, rules.CoinDown],
            "C" => [rules.Reward, rules.MoveUp, rules.CoinUp, rules.CoinMoveless],
            _ => [],
        };
        return string.Format(CultureInfo.InvariantCulture, text, args);
    }

    /// <summary>
    /// The list: last period's winner with an ad after it, then the records, an ad after every fourth line counted
    /// from the winner's place, at most two ads; none when ads are removed.
    /// </summary>
    public static List<BoardLine> Lines(GameStorage? state, string id, BoardRules rules, JsonObject? winners,
        IReadOnlyList<ApiLeaderboardRecord> records, string myId, string myClanId, bool adsRemoved)
    {
        var lines = new List<BoardLine>();
        // Number of the next ad slot; the winner's ad uses up number 1, and slots stop after
        // number 2.
        var ads = 1;
        if (WinnerRow(state, id, rules, winners.GetObject(id)) is { } winner)
        {
            lines.Add(new BoardLine(winner));
            if (!adsRemoved)
                lines.Add(new BoardLine(null, 1));
            ads = 2;
        }
        // Starting at 2 puts an ad after the second record, where the counter is 4. Without a
        // winner a second ad follows the sixth record, at 8.
        var counter = 2;
        foreach (var record in records)
        {
            // Counted before the skip, so a record without a score still takes a place in the ad
            // rhythm.
            counter++;
            if (record.Score.Length == 0)
                continue;
            var r = long.TryParse(record.Rank, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rank) ? rank : 0;
            // The clan id is compared only when there is one, so an owner id that is empty can't
            // match a missing clan.
            var mine = record.OwnerId == myId || (myClanId.Length > 0 && record.OwnerId == myClanId);
            var clan = IsClan(id);
            // On clan boards the owner id is a clan's, so it goes into the clan argument and a
            // press opens the clan, not a player.
            lines.Add(new BoardLine(LeaderboardRows.Player(state, record.Username, record.Rank, record.Score, record.Metadata,
                mine ? LeaderboardRows.Highlight : LeaderboardRows.Plain, RecordCoin(id, rules, r), id == "T" && r == 1 ? rules.Prize : "",
                clan ? "" : record.OwnerId, clan ? record.OwnerId : ""), OwnerId: record.OwnerId));
            if (counter % 4 == 0 && ads <= 2 && !adsRemoved)
                lines.Add(new BoardLine(null, ads++));
        }
        return lines;
    }

    private static LeaderboardRowView? WinnerRow(GameStorage? state, string id, BoardRules rules, JsonObject? entry)
    {
        // A winner needs both a score "S" and an object "M"; otherwise the list starts with the
        // records.
        if (entry is null || entry.GetLongOrNull("S") is not { } score || entry.GetObject("M") is not { } meta)
            return null;
        string reward = "", rewardT = "";
        // The prize may come as any JSON kind: missing gives no badge, a string is used as it is,
        // a number such as 5 becomes "5", and an object or array falls back to the rules' prize.
        if (id == "T")
            rewardT = entry["R"] switch { null => "", JsonValue v when v.TryGetValue<string>(out var t) => t, JsonValue v => v.ToJsonString(), _ => rules.Prize };
        else if (IsLeague(id) || id == "RG")
            reward = Coins(entry.GetLongOrNull("R") ?? rules.Reward);
        var clan = IsClan(id);
        // The metadata goes back to text because LeaderboardRows.Winner parses it from a string,
        // as it does for records.
        return LeaderboardRows.Winner(state, entry.GetString("UN"), score.ToString(CultureInfo.InvariantCulture), meta.ToJsonString(), WinnerColor,
            reward, rewardT, clan ? "" : entry.GetString("ID"), clan ? entry.GetString("ID") : "");
    }
}

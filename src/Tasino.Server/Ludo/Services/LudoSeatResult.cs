using System.Text.Json.Nodes;

namespace Tasino.Server.Ludo.Services;

/// <summary>What one player gets from a finished game.</summary>
public sealed record LudoSeatResult(
    int Seat,
    string UserId,
    int Points,
    bool Won,
    bool Left,
    int TournamentPoints,
    int RoomPoints,
    long PrizeCoins);

/// <summary>
/// The rules of the end of a game, as the lobby tells them to the players: a win gives "S" "W" points on the
/// leagues and the other boards and W (VIP: W × the VIP factor) on the tournament; a loss gives "S" "L" points and
/// nothing on the tournament. Games from a public room also count their points on the rooms board.
/// </summary>
public static class LudoResultRules
{
    public static LudoSeatResult For(LudoOutcome outcome, int seat, bool vip, int vipTournamentFactor)
    {
        var won = outcome.Winners.Contains(seat);
        var points = outcome.Points[seat];
        var tournament = won ? checked(points * (vip ? vipTournamentFactor : 1)) : 0;
        var room = outcome.PublicRoom ? points : 0;
        // the prize is shared by the winners' seats; a bot's share is not paid to anyone
        var prize = won && outcome.Prize > 0 && outcome.Winners.Count > 0 ? outcome.Prize / outcome.Winners.Count : 0;
        return new LudoSeatResult(seat, outcome.UserIds[seat], points, won, outcome.Left.Contains(seat), tournament, room, prize);
    }

    private const long MsPerMinute = 60_000;

    /// <summary>Adds the game to the player's score and Ludo statistics in the account metadata.</summary>
    public static void ApplyToMetadata(JsonObject metadata, LudoSeatResult result, long durationMs)
    {
        Add(metadata, "S", result.Points);
        Add(metadata, "LuS", result.Points);
        // LuGN counts every game, LuG those played to the end: the profile shows LuW / LuG as wins and
        // LuG / LuGN as the share of games finished.
        Add(metadata, "LuGN", 1);
        if (!result.Left)
            Add(metadata, "LuG", 1);
        if (result.Won)
            Add(metadata, "LuW", 1);
        Add(metadata, "LuT", (durationMs + MsPerMinute / 2) / MsPerMinute);
    }

    public static bool IsVip(JsonObject metadata, long nowMs) => Number(metadata, "V") > nowMs;

    public static string? League(JsonObject metadata) =>
        metadata["L"] is JsonValue value && value.TryGetValue<string>(out var letter) ? letter : null;

    private static void Add(JsonObject metadata, string key, long amount) =>
        metadata[key] = checked((long)Math.Floor(Number(metadata, key)) + amount);

    /// <summary>A metadata number; missing, text or broken values read as 0.</summary>
    internal static double Number(JsonObject metadata, string key)
    {
        if (metadata[key] is not JsonValue value)
            return 0;
        if (value.TryGetValue<double>(out var number))
            return double.IsFinite(number) ? number : 0;
        if (value.TryGetValue<long>(out var whole))
            return whole;
        return value.TryGetValue<int>(out var small) ? small : 0;
    }
}

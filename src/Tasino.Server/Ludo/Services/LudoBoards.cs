using Tasino.Server.Leaderboards;

namespace Tasino.Server.Ludo.Services;

/// <summary>The leaderboards a finished Ludo game writes to, by the ids the app's leaderboard menu asks for.</summary>
public static class LudoBoards
{

    public static readonly LeaderboardBoard Players = new("G", LeaderboardReset.AllTime, LeaderboardOperator.Incr);
    public static readonly LeaderboardBoard PlayersWeek = new("GW", LeaderboardReset.Weekly, LeaderboardOperator.Incr);
    public static readonly LeaderboardBoard Tournament = new("T", LeaderboardReset.Weekly, LeaderboardOperator.Incr);
    public static readonly LeaderboardBoard PublicRooms = new("RG", LeaderboardReset.Weekly, LeaderboardOperator.Incr);

    public const string EntryLeague = "C";
    private static readonly string[] Leagues = ["P", "A", "B", EntryLeague];

    /// <summary>The board of a league letter (metadata "L"); anything unknown is the entry league.</summary>
    public static LeaderboardBoard League(string? letter) =>
        new(letter is not null && Leagues.Contains(letter) ? letter : EntryLeague, LeaderboardReset.Weekly, LeaderboardOperator.Incr);

}

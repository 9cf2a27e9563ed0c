namespace Tasino.Server.Leaderboards;

/// <summary>Every board the app reads, by id, in the order the weekly reset ranks them.</summary>
public static class LeaderboardCatalog
{
    public static readonly LeaderboardBoard Tournament = new("T", LeaderboardReset.Weekly, LeaderboardOperator.Incr);
    public static readonly LeaderboardBoard PlayersWeek = new("GW", LeaderboardReset.Weekly, LeaderboardOperator.Incr);
    public static readonly LeaderboardBoard Players = new("G", LeaderboardReset.AllTime, LeaderboardOperator.Incr);
    public static readonly LeaderboardBoard ClansWeek = new("ClW", LeaderboardReset.Weekly, LeaderboardOperator.Incr);
    public static readonly LeaderboardBoard Clans = new("Cl", LeaderboardReset.AllTime, LeaderboardOperator.Incr);
    public static readonly LeaderboardBoard PublicRooms = new("RG", LeaderboardReset.Weekly, LeaderboardOperator.Incr);

    public const string EntryLeague = "C";
    /// <summary>Highest first: promotion runs from the end towards the start.</summary>
    public static readonly IReadOnlyList<string> Leagues = ["P", "A", "B", EntryLeague];

    public static readonly IReadOnlyList<LeaderboardBoard> All =
    [
        Tournament, PlayersWeek, Players, ClansWeek, Clans, PublicRooms,
        .. Leagues.Select(l => new LeaderboardBoard(l, LeaderboardReset.Weekly, LeaderboardOperator.Incr)),
    ];

    public static LeaderboardBoard? Find(string id) => All.FirstOrDefault(b => b.Id == id);

    /// <summary>The board of a league letter (metadata "L"); anything unknown is the entry league.</summary>
    public static LeaderboardBoard League(string? letter) => Find(letter is not null && Leagues.Contains(letter) ? letter : EntryLeague)!;

    public static bool IsClanBoard(string id) => id == Clans.Id || id == ClansWeek.Id;
}

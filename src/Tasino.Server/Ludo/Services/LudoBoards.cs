using Tasino.Server.Leaderboards;

namespace Tasino.Server.Ludo.Services;

/// <summary>The leaderboards a finished Ludo game writes to, by the ids the app's leaderboard menu asks for.</summary>
public static class LudoBoards
{
    public static readonly LeaderboardBoard Players = LeaderboardCatalog.Players;
    public static readonly LeaderboardBoard PlayersWeek = LeaderboardCatalog.PlayersWeek;
    public static readonly LeaderboardBoard Tournament = LeaderboardCatalog.Tournament;
    public static readonly LeaderboardBoard PublicRooms = LeaderboardCatalog.PublicRooms;
    public static readonly LeaderboardBoard Clans = LeaderboardCatalog.Clans;
    public static readonly LeaderboardBoard ClansWeek = LeaderboardCatalog.ClansWeek;

    public const string EntryLeague = LeaderboardCatalog.EntryLeague;

    /// <summary>The board of a league letter (metadata "L"); anything unknown is the entry league.</summary>
    public static LeaderboardBoard League(string? letter) => LeaderboardCatalog.League(letter);
}

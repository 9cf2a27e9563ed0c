namespace Tasino.Ludo;

/// <summary>The kind of board: how many seats play, whether seats pair into teams, and whether castles and bombs exist.</summary>
public readonly record struct LudoVariant
{
    public LudoVariant(int players, bool team, bool modern)
    {
        if (players is < 2 or > LudoRules.SeatCount)
            throw new ArgumentOutOfRangeException(nameof(players), players, "A board seats 2 to 4 players.");
        if (team && players != LudoRules.SeatCount)
            throw new ArgumentException("A team game needs four players.", nameof(team));
        Players = players;
        Team = team;
        Modern = modern;
    }

    public int Players { get; }
    public bool Team { get; }
    /// <summary>Castles and bombs are part of the modern variant only.</summary>
    public bool Modern { get; }

    /// <summary>Seats in play are 0 .. Players-1: two players are red and blue on opposite corners.</summary>
    public bool InPlay(int seat) => seat >= 0 && seat < Players;

    /// <summary>Pieces are sent home by a move in every variant but the classic team game, where pieces only race.</summary>
    public static bool HasCaptures(bool team, bool modern) => modern || !team;

    public bool Captures => HasCaptures(Team, Modern);

    /// <summary>Same seat, or team-mates in a team game.</summary>
    public bool AreAllies(int seatA, int seatB) =>
        seatA == seatB || (Team && LudoRules.TeamOf(seatA) == LudoRules.TeamOf(seatB));
}

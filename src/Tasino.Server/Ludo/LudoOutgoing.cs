namespace Tasino.Server.Ludo;

public enum LudoAudienceKind
{
    /// <summary>Every presence of the match: players and spectators.</summary>
    All,
    /// <summary>The presences of the users in these seats.</summary>
    Seats,
    /// <summary>Every presence except those of these seats.</summary>
    AllExceptSeats,
    /// <summary>The presences of one user (a joiner, a spectator, the sender of a refused request).</summary>
    User,
}

public sealed record LudoAudience(LudoAudienceKind Kind, IReadOnlyList<int> Seats, string? UserId)
{
    public static readonly LudoAudience All = new(LudoAudienceKind.All, [], null);

    public static LudoAudience Seat(int seat) => new(LudoAudienceKind.Seats, [seat], null);

    public static LudoAudience AllBut(int seat) => new(LudoAudienceKind.AllExceptSeats, [seat], null);

    public static LudoAudience User(string userId) => new(LudoAudienceKind.User, [], userId);
}

/// <summary>
/// One match frame the game wants sent: op code (<see cref="Tasino.Protocol.MatchOpCodes"/>), JSON text, and the
/// user id to show as sender when the frame relays a player's act (null: the server's own frame).
/// </summary>
public sealed record LudoOutgoing(LudoAudience To, long OpCode, string Payload, string? SenderUserId = null);

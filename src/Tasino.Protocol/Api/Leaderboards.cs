namespace Tasino.Protocol.Api;

/// <summary>One owner's standing on a board in its current period; numbers are written as texts.</summary>
public sealed record ApiLeaderboardRecord
{
    public string LeaderboardId { get; init; } = "";
    /// <summary>The account id, or the group id on the clan boards.</summary>
    public string OwnerId { get; init; } = "";
    /// <summary>The account's user name, or the clan's name.</summary>
    public string Username { get; init; } = "";
    public string Score { get; init; } = "0";
    /// <summary>From 1: by score, then the earlier write.</summary>
    public string Rank { get; init; } = "";
    /// <summary>JSON object as text: the owner's {"DN", "A", "a"} at the write.</summary>
    public string Metadata { get; init; } = "{}";
}

/// <summary>Reply of GET /v2/leaderboard/{id}.</summary>
public sealed record LeaderboardRecordListReply
{
    public IReadOnlyList<ApiLeaderboardRecord> Records { get; init; } = [];
    /// <summary>The records of the owners asked for, on the page or not, each with its rank.</summary>
    public IReadOnlyList<ApiLeaderboardRecord> OwnerRecords { get; init; } = [];
    public string? NextCursor { get; init; }
    public string? PrevCursor { get; init; }
}

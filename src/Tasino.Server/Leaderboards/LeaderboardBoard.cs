namespace Tasino.Server.Leaderboards;

/// <summary>How a new score meets the one already on the board.</summary>
public enum LeaderboardOperator
{
    /// <summary>Keeps the higher score (the subscore breaks a tie).</summary>
    Best,
    /// <summary>Adds to the score and subscore.</summary>
    Incr,
    /// <summary>Replaces both.</summary>
    Set,
}

public enum LeaderboardReset
{
    AllTime,
    /// <summary>A fresh board every week; earlier weeks stay stored.</summary>
    Weekly,
}

/// <summary>A board: its id as clients ask for it, when it starts again, and how writes combine.</summary>
public sealed record LeaderboardBoard(string Id, LeaderboardReset Reset, LeaderboardOperator Operator);

/// <summary>One owner's standing on one board in one period.</summary>
public sealed class LeaderboardRecord
{
    public string BoardId { get; set; } = "";
    public string OwnerId { get; set; } = "";
    /// <summary>Start of the period (ms); 0 on an all-time board.</summary>
    public long PeriodStart { get; set; }
    public string Username { get; set; } = "";
    public long Score { get; set; }
    public long Subscore { get; set; }
    /// <summary>How many writes made this record.</summary>
    public long NumScore { get; set; }
    public string Metadata { get; set; } = "{}";
    public long CreateTime { get; set; }
    public long UpdateTime { get; set; }
}

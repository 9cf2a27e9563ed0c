namespace Tasino.Server.Leaderboards;

/// <summary>The "Tasino:Leaderboards" settings section.</summary>
public sealed class LeaderboardOptions
{
    public const string Section = "Tasino:Leaderboards";

    /// <summary>The default "CRON": weekly boards start again on this day at midnight of <see cref="UtcOffset"/> (the players' week).</summary>
    public DayOfWeek WeekStartsOn { get; set; } = DayOfWeek.Saturday;
    public TimeSpan UtcOffset { get; set; } = new(3, 30, 0);

    /// <summary>How often a host looks for a due or unfinished weekly reset; zero or less: never (tests run it by hand).</summary>
    public TimeSpan ResetPollInterval { get; set; } = TimeSpan.FromSeconds(5);
}

public static class LeaderboardPeriods
{
    /// <summary>The start (ms since 1970) of the period that holds <paramref name="nowMs"/>; 0 for all-time boards.</summary>
    public static long StartOf(LeaderboardReset reset, long nowMs, LeaderboardOptions options)
    {
        if (reset == LeaderboardReset.AllTime)
            return 0;
        var local = DateTimeOffset.FromUnixTimeMilliseconds(nowMs).ToOffset(options.UtcOffset);
        var daysBack = ((int)local.DayOfWeek - (int)options.WeekStartsOn + 7) % 7;
        var start = new DateTimeOffset(local.Date, options.UtcOffset).AddDays(-daysBack);
        return start.ToUnixTimeMilliseconds();
    }
}

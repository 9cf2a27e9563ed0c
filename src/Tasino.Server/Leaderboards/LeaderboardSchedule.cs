using System.Data.Common;
using System.Text.Json.Nodes;
using Cronos;
using Dapper;
using Microsoft.Extensions.Options;
using Tasino.Server.Data;
using Tasino.Server.Hosting;

namespace Tasino.Server.Leaderboards;

/// <summary>
/// When the weekly boards start again: the remote setting "CRON" (five fields, UTC) that the app counts down to.
/// The current weekly period runs from the last reset begun to the next occurrence after it; its start is kept in
/// one row, so every host and every write agrees on it.
/// </summary>
public sealed partial class LeaderboardSchedule(
    IDatabase database, ServerSettings settings, TimeProvider time, IOptions<LeaderboardOptions> options, ILogger<LeaderboardSchedule> log)
{
    internal const string Schema =
        """
        CREATE TABLE IF NOT EXISTS leaderboard_period (
            id INTEGER PRIMARY KEY,
            current_start BIGINT NOT NULL
        );
        """;

    private readonly Lock _gate = new();
    private string? _lastText;
    private CronExpression? _lastGood;

    /// <summary>The reset as the app is told it: the operator's "CRON", else the players' week start.</summary>
    public string CronText()
    {
        var remote = Procedures.SystemData.ReadOperatorObject(
            Path.Combine(settings.DataDirectory, Procedures.SystemData.RemoteSettingsFile), log);
        return remote["CRON"] is JsonValue v && v.TryGetValue<string>(out var text)
            ? text
            : Procedures.SystemData.WeeklyResetCron(options.Value);
    }

    /// <summary>The parsed "CRON"; an invalid one keeps the last good one (the week start when there was none).</summary>
    public CronExpression Cron()
    {
        var text = CronText();
        lock (_gate)
        {
            if (text == _lastText && _lastGood is not null)
                return _lastGood;
            _lastText = text;
            try
            {
                _lastGood = CronExpression.Parse(text, CronFormat.Standard);
            }
            catch (CronFormatException e)
            {
                LogInvalidCron(text, e.Message);
                _lastGood ??= CronExpression.Parse(Procedures.SystemData.WeeklyResetCron(options.Value), CronFormat.Standard);
            }
            return _lastGood;
        }
    }

    /// <summary>The last occurrence at or before <paramref name="nowMs"/> (searched back up to a year).</summary>
    public long LastOccurrence(long nowMs)
    {
        var cron = Cron();
        var now = DateTimeOffset.FromUnixTimeMilliseconds(nowMs).UtcDateTime;
        DateTime? last = null;
        foreach (var at in cron.GetOccurrences(now.AddDays(-366), now, fromInclusive: true, toInclusive: true))
            last = at;
        return last is { } found ? new DateTimeOffset(found, TimeSpan.Zero).ToUnixTimeMilliseconds() : nowMs;
    }

    /// <summary>The first occurrence after <paramref name="startMs"/>, or null when the expression has none.</summary>
    public long? NextOccurrence(long startMs)
    {
        var from = DateTimeOffset.FromUnixTimeMilliseconds(startMs).UtcDateTime;
        return Cron().GetNextOccurrence(from, TimeZoneInfo.Utc) is { } next
            ? new DateTimeOffset(next, TimeSpan.Zero).ToUnixTimeMilliseconds()
            : null;
    }

    /// <summary>
    /// The start of the current weekly period, read inside the caller's transaction; a write then lands in the
    /// period a reset switching at the same moment leaves behind or in the one it opens, never in between.
    /// The first read ever fixes it at the last occurrence.
    /// </summary>
    public async Task<long> CurrentStartAsync(DbConnection connection, DbTransaction? transaction)
    {
        var lockRead = database.Dialect.IsPostgres ? " FOR SHARE" : "";
        if (await connection.ExecuteScalarAsync<long?>($"SELECT current_start FROM leaderboard_period WHERE id = 1{lockRead}", transaction: transaction) is { } start)
            return start;
        var first = LastOccurrence(time.NowMs());
        var conflict = database.Dialect.IsPostgres ? " ON CONFLICT (id) DO NOTHING" : "";
        var verb = database.Dialect.IsPostgres ? "INSERT" : "INSERT OR IGNORE";
        await connection.ExecuteAsync($"{verb} INTO leaderboard_period (id, current_start) VALUES (1, @first){conflict}", new { first }, transaction);
        return await connection.ExecuteScalarAsync<long>("SELECT current_start FROM leaderboard_period WHERE id = 1", transaction: transaction);
    }

    /// <summary>Moves the current period on from <paramref name="from"/>; false when another runner already did.</summary>
    internal static async Task<bool> SwitchAsync(DbConnection connection, DbTransaction transaction, long from, long to) =>
        await connection.ExecuteAsync("UPDATE leaderboard_period SET current_start = @to WHERE id = 1 AND current_start = @from",
            new { from, to }, transaction) == 1;

    [LoggerMessage(LogLevel.Error, "The remote setting CRON \"{Text}\" is not a five-field cron ({Reason}); the last good one stays")]
    private partial void LogInvalidCron(string text, string reason);
}

using Microsoft.Extensions.Options;

namespace Tasino.Server.Leaderboards;

/// <summary>Looks for a due or unfinished reset now and then, from the start (a reset missed while down runs then).</summary>
internal sealed partial class WeeklyResetService(WeeklyReset reset, IOptions<LeaderboardOptions> options, ILogger<WeeklyResetService> log)
    : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var every = options.Value.ResetPollInterval;
        if (every <= TimeSpan.Zero)
            return;
        using var timer = new PeriodicTimer(every);
        do
        {
            try
            {
                await reset.RunDueAsync();
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // the progress row holds what was done; the next look goes on from there
                LogResetFailed(e);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken));
    }

    [LoggerMessage(LogLevel.Error, "The weekly reset stopped; it goes on at the next look")]
    private partial void LogResetFailed(Exception e);
}

public static class LeaderboardSetup
{
    /// <summary>The boards, their reader, the schedule and the weekly reset.</summary>
    public static IServiceCollection AddTasinoLeaderboards(this IServiceCollection services)
    {
        services.AddOptions<LeaderboardOptions>().BindConfiguration(LeaderboardOptions.Section);
        services.AddSingleton<LeaderboardSchedule>();
        services.AddSingleton<LeaderboardStore>();
        services.AddSingleton<LeaderboardReader>();
        services.AddSingleton<BoardRules>();
        services.AddSingleton<BoardWinners>();
        services.AddSingleton<ResetPayouts>();
        services.AddSingleton<WeeklyReset>();
        services.AddHostedService<WeeklyResetService>();
        return services;
    }
}

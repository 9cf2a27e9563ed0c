using Microsoft.Extensions.Options;

namespace Tasino.Server.Matches;

/// <summary>
/// Brings back saved matches whose host is no longer a live member of the cluster, even those nobody calls (a game
/// of bots, or players still away): every host looks now and then, and activating the match is what restores it.
/// </summary>
internal sealed partial class MatchKeeper(
    MatchRecords records,
    IGrainFactory grains,
    IClusterMembershipService membership,
    ILocalSiloDetails silo,
    IOptions<MatchOptions> options,
    ILogger<MatchKeeper> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(options.Value.OrphanSweepInterval);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            try
            {
                await SweepAsync(stoppingToken);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                LogSweepFailed(e);
            }
        }
    }

    private async Task SweepAsync(CancellationToken stop)
    {
        var snapshot = membership.CurrentSnapshot;
        if (snapshot.GetSiloStatus(silo.SiloAddress) != SiloStatus.Active)
            return;
        var live = snapshot.Members.Values
            .Where(m => m.Status == SiloStatus.Active)
            .Select(m => m.SiloAddress.ToParsableString())
            .ToArray();
        var orphans = await records.OrphansAsync(live);
        if (orphans.Length == 0)
            return;
        LogOrphans(orphans.Length);
        await Parallel.ForEachAsync(orphans, new ParallelOptions { MaxDegreeOfParallelism = 16, CancellationToken = stop },
            async (matchId, _) =>
            {
                try
                {
                    await grains.GetGrain<IMatchGrain>(matchId).ResumeAsync();
                }
                catch (Exception e)
                {
                    // The next sweep tries again (its old host may not be declared dead everywhere yet).
                    LogResumeFailed(e, matchId);
                }
            });
    }

    [LoggerMessage(LogLevel.Information, "{Count} saved matches have no live host; bringing them back")]
    private partial void LogOrphans(int count);

    [LoggerMessage(LogLevel.Warning, "Match {MatchId} could not be brought back yet")]
    private partial void LogResumeFailed(Exception e, string matchId);

    [LoggerMessage(LogLevel.Warning, "The sweep for matches without a host failed")]
    private partial void LogSweepFailed(Exception e);
}

namespace Tasino.Server.Realtime;

/// <summary>
/// The per-user socket registries live in memory, on whichever host activated them: when a host dies, the registries
/// it held are gone while sockets of those users stay open elsewhere. On every host lost, each host registers its
/// open sockets again, so pushes (notifications, a ban's close) find them.
/// </summary>
internal sealed partial class SessionsAfterHostLoss(
    RealtimeHost host,
    IGrainFactory grains,
    IClusterMembershipService membership,
    ILogger<SessionsAfterHostLoss> log) : BackgroundService
{
    private const int Parallel = 32;
    private readonly HashSet<SiloAddress> _dead = [];

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(stoppingToken))
            {
                var lost = snapshot.Members.Values
                    .Where(m => m.Status == SiloStatus.Dead && _dead.Add(m.SiloAddress))
                    .Count();
                if (lost > 0 && host.ConnectionCount > 0)
                    await RegisterAgainAsync(stoppingToken);
            }
        }
        catch (OperationCanceledException)
        {
            // the host is stopping
        }
    }

    private async Task RegisterAgainAsync(CancellationToken stop)
    {
        var reference = host.Reference;
        var failed = 0;
        await System.Threading.Tasks.Parallel.ForEachAsync(host.Connections, new ParallelOptions { MaxDegreeOfParallelism = Parallel, CancellationToken = stop },
            async (connection, _) =>
            {
                try
                {
                    await grains.GetGrain<IUserSessionsGrain>(connection.Claims.UserId)
                        .RegisterAsync(connection.SessionId, connection.ConnectionId, reference);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    Interlocked.Increment(ref failed);
                }
            });
        LogRegisteredAgain(host.ConnectionCount, failed);
    }

    [LoggerMessage(LogLevel.Information, "A host was lost: {Count} open sockets registered again ({Failed} failed)")]
    private partial void LogRegisteredAgain(int count, int failed);
}

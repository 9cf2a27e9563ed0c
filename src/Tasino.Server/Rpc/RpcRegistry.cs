/*
 * Collects the handler classes by reflection, looks them up by id and limits how often each user
 * may call. AddHandlersFrom has to run while services are still being registered, because
 * RpcRegistry is built from the handlers the container then supplies. RpcRateLimiter shares no
 * state with the registry; the endpoint asks Find first and TryAcquire later.
 */
using System.Reflection;
using System.Threading.RateLimiting;
using Tasino.Server.Hosting;

namespace Tasino.Server.Rpc;

/// <summary>The procedures by id.</summary>
public sealed class RpcRegistry
{
    /// <summary>
    /// Ids match by exact case, so "checkonline" does not find "CheckOnline". Filled only in the
    /// constructor and just read afterwards, so concurrent calls need no lock.
    /// </summary>
    private readonly Dictionary<string, IRpcHandler> _handlers = new(StringComparer.Ordinal);

    public RpcRegistry(IEnumerable<IRpcHandler> handlers)
    {
        foreach (var handler in handlers)
            if (!_handlers.TryAdd(handler.Id, handler))
                throw new InvalidOperationException($"Two remote procedures have the id {handler.Id}.");
    }

    public IRpcHandler? Find(string id) => _handlers.GetValueOrDefault(id);

    public IEnumerable<string> Ids => _handlers.Keys;

    /// <summary>Registers every handler class of <paramref name="assembly"/>.</summary>
    internal static void AddHandlersFrom(IServiceCollection services, Assembly assembly)
    {
        // GetTypes also returns internal classes, so handlers need not be public.
        foreach (var type in assembly.GetTypes())
            if (type is { IsClass: true, IsAbstract: false, IsGenericTypeDefinition: false } && typeof(IRpcHandler).IsAssignableFrom(type))
                services.AddSingleton(typeof(IRpcHandler), type);
    }
}

/// <summary>Per-user call budget (a token bucket). Kept per host: a generous guard, not an accounting rule.</summary>
public sealed class RpcRateLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string> _limiter;

    public RpcRateLimiter(ServerSettings settings)
    {
        var limits = settings.RpcRateLimit;
        // With Burst 20 and PermitsPerSecond 5, an idle user can make 20 calls at once and then 5
        // a second. Math.Max lifts a zero or negative setting to 1, since the limiter's options
        // must be positive.
        _limiter = PartitionedRateLimiter.Create<string, string>(userId => RateLimitPartition.GetTokenBucketLimiter(userId, _ =>
            new TokenBucketRateLimiterOptions
            {
                TokenLimit = Math.Max(1, limits.Burst),
                TokensPerPeriod = Math.Max(1, limits.PermitsPerSecond),
                ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
    }

    public bool TryAcquire(string userId)
    {
        // Disposing the lease does not give the token back.
        using var lease = _limiter.AttemptAcquire(userId);
        return lease.IsAcquired;
    }

    public void Dispose() => _limiter.Dispose();
}

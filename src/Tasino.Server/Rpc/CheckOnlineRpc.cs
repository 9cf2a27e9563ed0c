using System.Globalization;

namespace Tasino.Server.Rpc;

/// <summary>The app's liveness check and clock: the server time in milliseconds since 1970 UTC, as a JSON number.</summary>
internal sealed class CheckOnlineRpc(TimeProvider time) : IRpcHandler
{
    public string Id => "CheckOnline";

    // The payload (the caller's token text) is not needed: the call itself is already authenticated.
    public Task<string> HandleAsync(RpcContext context, string payload) =>
        Task.FromResult(time.GetUtcNow().ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));
}

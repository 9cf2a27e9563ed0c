using Tasino.App.Backend;
using Tasino.Platform.Ads;
using Tasino.Platform.Backend;

namespace Tasino.App.Shop;

/// <summary>The ad procedures over the connection's current client and session (both change with each login).</summary>
public sealed class HostAdServer(IBackendSessionHost host) : IAdServer
{
    public async Task<string> CallAsync(string procedureId, string payload)
    {
        if (host is not { client: { } client, session: { } session })
            throw new BackendException(BackendErrorKind.Unauthenticated, "Not signed in.");
        return (await client.RpcAsync(session, procedureId, payload).ConfigureAwait(false)).Payload;
    }
}

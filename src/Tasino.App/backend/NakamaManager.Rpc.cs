using Tasino.App.State;
using Tasino.Engine;
using Tasino.Platform.Backend;

namespace Tasino.App.Backend;

// Remote procedure calls.
public sealed partial class NakamaManager
{
    /// <summary>Calls a backend procedure; null when there is no session or the call failed (reported, at most once per 10 s).</summary>
    public async Task<RpcResult?> SendRPC(string rpc, string payload)
    {
        if (client is not { } c || session is not { } s)
            return null;
        try
        {
            var reply = await c.RpcAsync(s, rpc, payload);
            if (!newSocket && !closeSocket)
                setOnline();
            Busy.Hide();
            return reply;
        }
        catch (Exception error)
        {
            Log.Warn($"RPC {rpc} failed: {Describe(error)}");
            AnalyticsSender.Instance?.ReportError("RPC " + rpc, error.Message);
            return null;
        }
    }

    async Task<string?> IBackendSessionHost.SendRPC(string id, string payload) => (await SendRPC(id, payload))?.Payload;
}

using Tasino.Engine;
using Tasino.Platform.Backend;

namespace Tasino.App.Backend;

// The waits of the account and storage fetches, on the engine clock.
public sealed partial class NakamaStorageManager
{
    public const int RetryDelayMs = 1000;

    /// <summary>Waits in one-second steps while the connection is flagged lost.</summary>
    internal static async Task WaitWhileDisconnectedAsync(IBackendSessionHost? host, CancellationToken cancel = default)
    {
        var waiting = new WaitNote("the lost connection to come back");
        while (host is { disConnect: true })
        {
            waiting.Waiting();
            await GameHost.Delay(RetryDelayMs, cancel);
        }
    }

    /// <summary>
    /// A refused session is not retried: the reconnect logic is asked for a new one, and the fetch waits until the
    /// session's token has changed.
    /// </summary>
    internal static async Task WaitForNewSessionAsync(IBackendSessionHost host, BackendException refusal, string? refusedToken, CancellationToken cancel = default)
    {
        host.FlagSessionRebuild(refusal.Message);
        var waiting = new WaitNote("a new session after the server refused one");
        while (host.disConnect || host.session is null || host.session.AuthToken == refusedToken)
        {
            waiting.Waiting();
            await GameHost.Delay(RetryDelayMs, cancel);
        }
    }

    internal static bool IsRefusedSession(Exception error) =>
        error is BackendException { Kind: BackendErrorKind.Unauthenticated };
}

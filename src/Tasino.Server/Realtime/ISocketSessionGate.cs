using Tasino.Server.Auth;

namespace Tasino.Server.Realtime;

/// <summary>
/// What the socket asks of the account layer around a connection's life. The realtime layer alone (no accounts)
/// uses <see cref="OpenSocketGate"/>: every signed token is live and nothing is announced.
/// </summary>
public interface ISocketSessionGate
{
    /// <summary>False when the token's session was ended or its account banned after the token was signed.</summary>
    Task<bool> IsLiveAsync(string token, SessionClaims claims);

    /// <summary>The connection is registered and reachable; runs before its first frame is read.</summary>
    Task OpenedAsync(SessionClaims claims);
}

internal sealed class OpenSocketGate : ISocketSessionGate
{
    public Task<bool> IsLiveAsync(string token, SessionClaims claims) => Task.FromResult(true);

    public Task OpenedAsync(SessionClaims claims) => Task.CompletedTask;
}

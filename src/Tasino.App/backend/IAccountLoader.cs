using Tasino.Protocol.Api;

namespace Tasino.App.Backend;

/// <summary>The account manager's fetch, as the login calls it.</summary>
public interface IAccountLoader
{
    /// <summary>
    /// Fetches the signed-in account; with <paramref name="updateStorage"/> the user's storage object too.
    /// <paramref name="cancel"/> ends its retries and waits (the login's step time-out).
    /// </summary>
    Task<ApiAccount?> getMyAccount(bool updateStorage, bool loading, CancellationToken cancel = default);
}

using Tasino.Protocol.Api;

namespace Tasino.App.Backend;

/// <summary>The account manager's fetch, as the login calls it.</summary>
public interface IAccountLoader
{
    /// <summary>Fetches the signed-in account; with <paramref name="updateStorage"/> the user's storage object too.</summary>
    Task<ApiAccount?> getMyAccount(bool updateStorage, bool loading);
}

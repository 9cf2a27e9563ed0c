namespace Tasino.App.Backend;

/// <summary>What the login screen uses of the connection manager.</summary>
public interface ILoginConnection
{
    event Action? onConnecting;
    event Action? onConnected;

    bool Network();

    Task<int> LoginWithDevice(int cancelTime);
}

using System.Net.NetworkInformation;
using Tasino.Platform.Net;

namespace Tasino.App.Backend;

/// <summary>What the system says about reaching the network.</summary>
public static class NetworkReachability
{
    /// <summary>
    /// A backend on this machine is always reachable; otherwise the system must report a usable interface.
    /// </summary>
    public static Func<bool> For(IEnumerable<string> backendHosts)
    {
        var local = backendHosts.All(IsLocal);
        return local ? static () => true : SystemReportsNetwork;
    }

    public static bool SystemReportsNetwork()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    private static bool IsLocal(string host) =>
        LocalhostResolution.IsLocalhostName(host)
        || (System.Net.IPAddress.TryParse(host, out var address) && System.Net.IPAddress.IsLoopback(address));
}
